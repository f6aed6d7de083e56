/*
 * Measures level, pitch and high-frequency content of sample arrays, so that the sound tests can
 * assert on numbers.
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
        // Zero counts as positive, so a wave that only touches it from above adds nothing. From
        // 0.03 to 0.1 s an 880 Hz tone gives about 123 crossings; one more or less moves the
        // result by about 7 Hz, or 14 cents.
        for (int i = a + 1; i < b; i++) if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
        return crossings / 2.0 / ((b - a) / (double)SoundDesign.SampleRate);
    }

    public static double Cents(double hz, double reference) => 1200 * Math.Log2(hz / reference);

    /// <summary>RMS in dB of what lies above <paramref name="hz"/> (a fourth-order Butterworth high-pass at 48 kHz).</summary>
    public static double RmsDbAbove(float[] s, double hz)
    {
        // The filter writes its output over its input, so it works on a copy and leaves the
        // caller's array, which several tests may share, unchanged.
        var h = (float[])s.Clone();
        double w = 2 * Math.PI * hz / 48000, cos = Math.Cos(w);
        // Two second-order sections in series: the second pass filters the output of the first,
        // and only the two Q values together give the Butterworth response.
        foreach (double q in new[] { 0.5411961, 1.3065630 })
        {
            double alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
            double b0 = (1 + cos) / 2 / a0, b1 = -(1 + cos) / a0, a1 = -2 * cos / a0, a2 = (1 - alpha) / a0;
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (int i = 0; i < h.Length; i++)
            {
                double x = h[i], y = b0 * x + b1 * x1 + b0 * x2 - a1 * y1 - a2 * y2;
                x2 = x1; x1 = x; y2 = y1; y1 = y;
                h[i] = (float)y;
            }
        }
        return 20 * Math.Log10(Rms(h));
    }
}
