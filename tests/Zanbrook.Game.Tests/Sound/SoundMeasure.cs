/*
 * Measures rendered samples for the sound tests: level, pitch, and how much energy lies in a
 * frequency band. The filter measurements run second-order sections over a copy of the samples and
 * compare energies, while BandDbUnderLoudest goes through windowed spectra from Fft. Input arrays
 * are never changed, which matters because tests share one rendered bank. The filters and the bin
 * arithmetic are fixed to 48 kHz.
 */
namespace Zanbrook.Game.Tests.Sound;

/// <summary>Small measurements on rendered samples.</summary>
static class SoundMeasure
{
    public static float Peak(float[] s)
    {
        float p = 0;
        foreach (var v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>
    /// Squares are summed as doubles so that long clips lose no precision. An empty array gives
    /// NaN, where Peak gives 0.
    /// </summary>
    public static double Rms(float[] s)
    {
        double sq = 0;
        foreach (var v in s) sq += (double)v * v;
        return Math.Sqrt(sq / s.Length);
    }

    /// <summary>Pitch from the zero crossings between two times: half the crossings a second.</summary>
    public static double ZeroCrossingHz(float[] s, double fromSeconds, double toSeconds)
    {
        int a = (int)(fromSeconds * SoundDesign.SampleRate), b = (int)(toSeconds * SoundDesign.SampleRate);
        int crossings = 0;
        // Zero counts as positive, so touching zero from above is no crossing. A tone crosses
        // twice a cycle: 880 Hz over 0.07 s gives about 123 crossings, and 123 / 2 / 0.07 is 878.6
        // Hz. One crossing more or less moves that by about 7 Hz, or 14 cents. The end time must
        // lie within the clip.
        for (int i = a + 1; i < b; i++) if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
        return crossings / 2.0 / ((b - a) / (double)SoundDesign.SampleRate);
    }

    /// <summary>
    /// Positive when hz is above the reference; a semitone is 100 and an octave 1200.
    /// </summary>
    public static double Cents(double hz, double reference) => 1200 * Math.Log2(hz / reference);

    /// <summary>RMS in dB of what lies above <paramref name="hz"/> (a fourth-order Butterworth high-pass at 48 kHz).</summary>
    public static double RmsDbAbove(float[] s, double hz)
    {
        var h = (float[])s.Clone();
        double w = 2 * Math.PI * hz / 48000, cos = Math.Cos(w);
        // Two second-order sections in series make the fourth order. Their Q values multiply to
        // 0.7071, which puts the level 3 dB down exactly at hz.
        foreach (double q in new[] { 0.5411961, 1.3065630 })
        {
            double alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
            double b0 = (1 + cos) / 2 / a0, b1 = -(1 + cos) / a0, a1 = -2 * cos / a0, a2 = (1 - alpha) / a0;
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (int i = 0; i < h.Length; i++)
            {
                // A high-pass section has equal outer coefficients, so b0 serves for x2 as well.
                double x = h[i], y = b0 * x + b1 * x1 + b0 * x2 - a1 * y1 - a2 * y2;
                x2 = x1; x1 = x; y2 = y1; y1 = y;
                h[i] = (float)y;
            }
        }
        // Total silence gives negative infinity, which passes any upper limit.
        return 20 * Math.Log10(Rms(h));
    }

    /// <summary>
    /// The highest level, over 2048-sample Hann windows, of what lies between <paramref name="fromHz"/> and half the
    /// rate, in dB under the loudest window of the whole clip (0 dB: as loud as the loudest).
    /// </summary>
    public static double BandDbUnderLoudest(float[] s, double fromHz)
    {
        const int N = 2048;
        // A bin is 48000 / 2048 = 23.4 Hz wide. For 20000 Hz the quotient is 853.3, rounded up to
        // bin 854 so that nothing below the limit is counted.
        int firstBin = (int)Math.Ceiling(fromHz * N / 48000);
        double loudest = 0, band = 0;
        var re = new double[N];
        var im = new double[N];
        // Windows overlap by half, so a sound faded by the edge of one is near the middle of the
        // next. Samples after the last full window are not measured, and a clip shorter than 2048
        // samples yields negative infinity.
        for (int at = 0; at + N <= s.Length; at += N / 2)
        {
            for (int i = 0; i < N; i++)
            {
                // The Hann window fades both ends to zero; a hard cut would smear loud low notes
                // into the high bins being measured.
                re[i] = s[at + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / N));
                im[i] = 0;
            }
            Fft(re, im);
            double all = 0, high = 0;
            // Bin 0 is the constant offset and is left out. The upper half mirrors the lower for
            // real input.
            for (int k = 1; k < N / 2; k++)
            {
                double p = re[k] * re[k] + im[k] * im[k];
                all += p;
                if (k >= firstBin) high += p;
            }
            // The two maxima are kept apart and may come from different windows, so the band is
            // judged against the loudest moment of the clip.
            loudest = Math.Max(loudest, all);
            band = Math.Max(band, high);
        }
        return band <= 0 ? double.NegativeInfinity : 10 * Math.Log10(band / loudest);
    }

    /// <summary>In-place radix-2 FFT.</summary>
    static void Fft(double[] re, double[] im)
    {
        // The length must be a power of two, since the reordering and the doubling stages both
        // halve it down to 1.
        int n = re.Length;
        // Puts the samples in bit-reversed order, with j counting in reversed bits: for n = 8 it
        // runs 4, 2, 6, 1, 5, 3, 7. Swapping only when i < j keeps a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = Math.Cos(ang * k), wi = Math.Sin(ang * k);
                    // Both inputs are read into locals first because the results overwrite the
                    // same two slots.
                    double ur = re[i + k], ui = im[i + k];
                    double vr = re[i + k + len / 2] * wr - im[i + k + len / 2] * wi;
                    double vi = re[i + k + len / 2] * wi + im[i + k + len / 2] * wr;
                    re[i + k] = ur + vr; im[i + k] = ui + vi;
                    re[i + k + len / 2] = ur - vr; im[i + k + len / 2] = ui - vi;
                }
        }
    }

    /// <summary>
    /// How much quieter a sound is through a fourth-order high-pass at <paramref name="hz"/> (a speaker without bass),
    /// in dB of K-weighted energy, the way a loudness meter would hear the difference.
    /// </summary>
    public static double LossThroughHighPass(float[] s, double hz)
    {
        var k = KWeighted(s);
        var h = KWeighted(HighPassed(s, hz));
        // Both sides have the same length, so plain sums serve as well as means. A result of 10
        // means that a tenth of the weighted energy is left.
        return 10 * Math.Log10(Energy(k) / Energy(h));
    }

    static double Energy(float[] s)
    {
        double e = 0;
        foreach (var v in s) e += (double)v * v;
        return e;
    }

    static float[] KWeighted(float[] s)
    {
        var k = (float[])s.Clone();
        // The K-weighting curve as two sections, a high shelf and then a high-pass. These
        // coefficients hold only at 48 kHz.
        Biquad(k, 1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585);
        Biquad(k, 1.0, -2.0, 1.0, -1.99004745483398, 0.99007225036621);
        return k;
    }

    static float[] HighPassed(float[] s, double hz)
    {
        var h = (float[])s.Clone();
        double w = 2 * Math.PI * hz / 48000, cos = Math.Cos(w);
        foreach (double q in new[] { 0.5411961, 1.3065630 })
        {
            double alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
            Biquad(h, (1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
        }
        return h;
    }

    /// <summary>
    /// Filters in place, so callers pass a copy. Coefficients must already be divided by a0, and
    /// the history starts at zero, as if silence came before the clip.
    /// </summary>
    static void Biquad(float[] d, double b0, double b1, double b2, double a1, double a2)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < d.Length; i++)
        {
            double x = d[i], y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            d[i] = (float)y;
        }
    }
}
