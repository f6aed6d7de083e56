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
        var k = new float[x.Length];
        x.CopyTo(k);
        // The two K-weighting stages at 48 kHz: a high shelf of about +4 dB over 1.5 kHz, then a high-pass near 38 Hz.
        SoundDesign.Biquad(k, 1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585);
        SoundDesign.Biquad(k, 1.0, -2.0, 1.0, -1.99004745483398, 0.99007225036621);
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

    /// <summary>Energy above <paramref name="hz"/> (a fourth-order high-pass) as RMS in dB over the samples' span.</summary>
    public static double RmsDbAbove(ReadOnlySpan<float> x, double hz)
    {
        var h = new float[x.Length];
        x.CopyTo(h);
        double w = 2 * Math.PI * hz / Rate, cos = Math.Cos(w);
        foreach (double q in new[] { 0.5411961, 1.3065630 })
        {
            double alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
            SoundDesign.Biquad(h, (1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
        }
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
