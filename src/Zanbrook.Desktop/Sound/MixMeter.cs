namespace Zanbrook.Desktop.Sound;

/// <summary>
/// Measures a recording of the mix (float samples at 48 kHz, one channel): its peak, how often it sat at the
/// limiter's ceiling, its integrated loudness and its energy above a frequency. Used by the listening test and by
/// the bench tool's mix report.
/// </summary>
public static class MixMeter
{
    public const int Rate = Mixer.Rate;

    public static float Peak(ReadOnlySpan<float> x)
    {
        float p = 0;
        foreach (var v in x) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    public static double Db(double amplitude) => amplitude > 0 ? 20 * Math.Log10(amplitude) : double.NegativeInfinity;

    /// <summary>Of the 100 ms windows that hold any sound, how many reach <paramref name="level"/>, and how many there are.</summary>
    public static (int atLevel, int windows) WindowsAt(ReadOnlySpan<float> x, float level)
    {
        int size = Rate / 10, at = 0, total = 0;
        for (int from = 0; from + size <= x.Length; from += size)
        {
            float p = Peak(x.Slice(from, size));
            if (p < 1e-4f) continue;
            total++;
            if (p >= level) at++;
        }
        return (at, total);
    }

    /// <summary>
    /// Integrated loudness in LUFS of a mono signal heard on both speakers (K-weighting, 400 ms blocks with 75 %
    /// overlap, the absolute gate at −70 LUFS and the relative gate 10 LU under). Silence gives −infinity.
    /// </summary>
    public static double IntegratedLoudness(ReadOnlySpan<float> x)
    {
        var k = KWeighted(x);
        int block = Rate * 4 / 10, hop = block / 4;
        var powers = new List<double>();
        for (int from = 0; from + block <= k.Length; from += hop)
        {
            double sq = 0;
            for (int i = from; i < from + block; i++) sq += (double)k[i] * k[i];
            // Mono played on two speakers counts twice.
            powers.Add(2 * sq / block);
        }
        static double Lufs(double power) => -0.691 + 10 * Math.Log10(power);
        var loud = powers.Where(p => p > 0 && Lufs(p) > -70).ToList();
        if (loud.Count == 0) return double.NegativeInfinity;
        double gate = Lufs(loud.Average()) - 10;
        var kept = loud.Where(p => Lufs(p) > gate).ToList();
        return Lufs(kept.Average());
    }

    /// <summary>The signal as the loudness meter hears it (K-weighting at 48 kHz).</summary>
    public static float[] KWeighted(ReadOnlySpan<float> x)
    {
        var k = new float[x.Length];
        x.CopyTo(k);
        // A high shelf of about +4 dB over 1.5 kHz, then a high-pass near 38 Hz.
        SoundFilter.Biquad(k, 1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585);
        SoundFilter.Biquad(k, 1.0, -2.0, 1.0, -1.99004745483398, 0.99007225036621);
        return k;
    }

    /// <summary>Loudness in LUFS of a span of an already K-weighted signal, without gating (a mono signal on two speakers).</summary>
    public static double SpanLoudness(ReadOnlySpan<float> kWeighted)
    {
        if (kWeighted.Length == 0) return double.NegativeInfinity;
        double sq = 0;
        foreach (var v in kWeighted) sq += (double)v * v;
        return sq > 0 ? -0.691 + 10 * Math.Log10(2 * sq / kWeighted.Length) : double.NegativeInfinity;
    }

    /// <summary>
    /// How much quieter a sound gets through a fourth-order high-pass at <paramref name="hz"/> (a small speaker that
    /// has no bass), in LU: its ungated loudness before, less after.
    /// </summary>
    public static double LossThroughHighPass(ReadOnlySpan<float> x, double hz = 400)
    {
        var h = new float[x.Length];
        x.CopyTo(h);
        HighPass(h, hz);
        return SpanLoudness(KWeighted(x)) - SpanLoudness(KWeighted(h));
    }

    /// <summary>Fourth-order Butterworth high-pass, in place.</summary>
    public static void HighPass(float[] h, double hz)
    {
        double w = 2 * Math.PI * hz / Rate, cos = Math.Cos(w);
        foreach (double q in new[] { 0.5411961, 1.3065630 })
        {
            double alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
            SoundFilter.Biquad(h, (1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
        }
    }

    /// <summary>
    /// The true peak: the highest level between the samples as well as on them, from four times oversampling
    /// (a windowed sinc, 16 taps a phase), as a linear amplitude.
    /// </summary>
    public static float TruePeak(ReadOnlySpan<float> x)
    {
        const int Phases = 4, Half = 8;
        var taps = TruePeakTaps.Value;
        float peak = Peak(x);
        for (int i = 0; i < x.Length; i++)
        {
            for (int p = 1; p < Phases; p++)
            {
                double sum = 0;
                int t = p * 2 * Half;
                for (int j = -Half + 1; j <= Half; j++)
                {
                    int at = i + j;
                    if (at >= 0 && at < x.Length) sum += x[at] * taps[t + j + Half - 1];
                }
                peak = MathF.Max(peak, MathF.Abs((float)sum));
            }
        }
        return peak;
    }

    static readonly Lazy<double[]> TruePeakTaps = new(() =>
    {
        const int Phases = 4, Half = 8;
        var taps = new double[Phases * 2 * Half];
        for (int p = 0; p < Phases; p++)
            for (int j = -Half + 1; j <= Half; j++)
            {
                // The value at i + p/4 from the samples at i + j.
                double d = j - p / (double)Phases;
                double sinc = Math.Abs(d) < 1e-12 ? 1 : Math.Sin(Math.PI * d) / (Math.PI * d);
                double win = 0.5 + 0.5 * Math.Cos(Math.PI * d / Half);
                taps[p * 2 * Half + j + Half - 1] = sinc * win;
            }
        return taps;
    });

    /// <summary>The largest change from one sample to the next, and where it is.</summary>
    public static (float step, int at) LargestStep(ReadOnlySpan<float> x)
    {
        float best = 0;
        int at = -1;
        for (int i = 1; i < x.Length; i++)
        {
            float d = MathF.Abs(x[i] - x[i - 1]);
            if (d > best) { best = d; at = i; }
        }
        return (best, at);
    }

    /// <summary>Energy above <paramref name="hz"/> (a fourth-order high-pass) as RMS in dB over the samples' span.</summary>
    public static double RmsDbAbove(ReadOnlySpan<float> x, double hz)
    {
        var h = new float[x.Length];
        x.CopyTo(h);
        HighPass(h, hz);
        return Db(Rms(h));
    }

    public static double Rms(ReadOnlySpan<float> x)
    {
        if (x.Length == 0) return 0;
        double sq = 0;
        foreach (var v in x) sq += (double)v * v;
        return Math.Sqrt(sq / x.Length);
    }

    /// <summary>A capture file (float32 stereo): one channel, 0 left, 1 right, or −1 for their mean.</summary>
    public static float[] ReadCapture(string path, int channel = -1)
    {
        var bytes = File.ReadAllBytes(path);
        int frames = bytes.Length / 8;
        var x = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float l = BitConverter.ToSingle(bytes, i * 8), r = BitConverter.ToSingle(bytes, i * 8 + 4);
            x[i] = channel == 0 ? l : channel == 1 ? r : 0.5f * (l + r);
        }
        return x;
    }
}
