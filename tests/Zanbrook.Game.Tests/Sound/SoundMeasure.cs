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
        for (int i = a + 1; i < b; i++) if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
        return crossings / 2.0 / ((b - a) / (double)SoundDesign.SampleRate);
    }

    public static double Cents(double hz, double reference) => 1200 * Math.Log2(hz / reference);
}
