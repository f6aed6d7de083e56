namespace Zanbrook.Desktop.Tests;

/// <summary>
/// What the sound card played, as the capture writes it: float32 stereo at 48 kHz, silence included. The game's
/// mixer puts the same signal on both sides; the measurements work on their mean.
/// </summary>
sealed class Recording
{
    public const int Rate = 48000;
    public readonly float[] Mono;

    public Recording(float[] mono) { Mono = mono; }

    public static Recording Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int frames = bytes.Length / 8;
        var mono = new float[frames];
        for (int i = 0; i < frames; i++)
            mono[i] = 0.5f * (BitConverter.ToSingle(bytes, i * 8) + BitConverter.ToSingle(bytes, i * 8 + 4));
        return new Recording(mono);
    }

    public int Length => Mono.Length;
    public double Seconds => Length / (double)Rate;

    public static int Frames(double seconds) => (int)Math.Round(seconds * Rate);

    (int, int) Clamp(int from, int to) => (Math.Clamp(from, 0, Length), Math.Clamp(to, 0, Length));

    public float Peak(int from, int to)
    {
        (from, to) = Clamp(from, to);
        float p = 0;
        for (int i = from; i < to; i++) p = MathF.Max(p, MathF.Abs(Mono[i]));
        return p;
    }

    public double Rms(int from, int to)
    {
        (from, to) = Clamp(from, to);
        double sq = 0;
        for (int i = from; i < to; i++) sq += (double)Mono[i] * Mono[i];
        return to > from ? Math.Sqrt(sq / (to - from)) : 0;
    }

    /// <summary>Amplitude of the sine at <paramref name="hz"/> in the span (Goertzel over a Hann window).</summary>
    public double Amplitude(double hz, int from, int to)
    {
        (from, to) = Clamp(from, to);
        int n = to - from;
        if (n < 2) return 0;
        double w = 2 * Math.PI * hz / Rate, c = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0, windowSum = 0;
        for (int i = 0; i < n; i++)
        {
            double win = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
            windowSum += win;
            double s0 = Mono[from + i] * win + c * s1 - s2;
            s2 = s1; s1 = s0;
        }
        double power = s1 * s1 + s2 * s2 - c * s1 * s2;
        return 2 * Math.Sqrt(Math.Max(0, power)) / windowSum;
    }

    /// <summary>RMS of what lies above <paramref name="hz"/>: a fourth-order Butterworth high-pass, run in from a little before the span.</summary>
    public double RmsAbove(double hz, int from, int to)
    {
        (from, to) = Clamp(from, to);
        var a = new Biquad(hz, 0.5412);
        var b = new Biquad(hz, 1.3066);
        double sq = 0;
        for (int i = Math.Max(0, from - Rate / 50); i < to; i++)
        {
            double y = b.Next(a.Next(Mono[i]));
            if (i >= from) sq += y * y;
        }
        return to > from ? Math.Sqrt(sq / (to - from)) : 0;
    }

    sealed class Biquad
    {
        readonly double b0, b1, b2, a1, a2;
        double x1, x2, y1, y2;
        public Biquad(double hz, double q)
        {
            double w = 2 * Math.PI * hz / Rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
            b0 = (1 + cos) / 2 / a0; b1 = -(1 + cos) / a0; b2 = b0; a1 = -2 * cos / a0; a2 = (1 - alpha) / a0;
        }
        public double Next(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }

    /// <summary>The first frame at or after <paramref name="from"/> louder than <paramref name="level"/>, or -1.</summary>
    public int FirstAbove(float level, int from = 0)
    {
        for (int i = Math.Max(0, from); i < Length; i++) if (MathF.Abs(Mono[i]) > level) return i;
        return -1;
    }

    /// <summary>The last frame before <paramref name="to"/> louder than <paramref name="level"/>, or -1.</summary>
    public int LastAbove(float level, int from, int to)
    {
        for (int i = Math.Min(Length, to) - 1; i >= Math.Max(0, from); i--) if (MathF.Abs(Mono[i]) > level) return i;
        return -1;
    }

    /// <summary>
    /// Frequency from the rising zero crossings between two frames, each placed between its samples by linear
    /// interpolation: whole periods between the first and the last crossing over the time between them.
    /// </summary>
    public double ZeroCrossingHz(int from, int to)
    {
        (from, to) = Clamp(from, to);
        double first = -1, last = -1;
        int periods = -1;
        for (int i = from + 1; i < to; i++)
        {
            float a = Mono[i - 1], b = Mono[i];
            if (a < 0 && b >= 0)
            {
                double t = i - 1 + a / (a - b);
                if (first < 0) first = t;
                last = t;
                periods++;
            }
        }
        return periods > 0 ? periods * Rate / (last - first) : 0;
    }
}
