namespace Zanbrook.Game.Window;

/// <summary>The filter the game's clips are shaped with and the window's loudness meter weighs them with.</summary>
public static class SoundFilter
{
    /// <summary>One biquad section (direct form I, a0 folded in), in place.</summary>
    public static void Biquad(float[] d, double b0, double b1, double b2, double a1, double a2)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < d.Length; i++)
        {
            double x = d[i];
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            d[i] = (float)y;
        }
    }
}
