using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zanbrook.Game.Presentation.Sound;

/// <summary>
/// The small maths of the synthesiser: wave tables, pitches, a filter. The tables are built once
/// and only read afterwards, so renders on several threads share them safely.
/// </summary>
internal static class Dsp
{
    public const int Rate = 48000;
    const int TableSize = 4096;

    public static readonly float[] Sine = Table(p => Math.Sin(2 * Math.PI * p));

    /// <summary>Odd harmonics up to the 15th: a triangle without the buzz of its corners.</summary>
    public static readonly float[] Triangle = Normalised(Table(p =>
    {
        double s = 0;
        for (int n = 1, sign = 1; n <= 15; n += 2, sign = -sign) s += sign * Math.Sin(2 * Math.PI * n * p) / (n * n);
        return s;
    }));

    /// <summary>Warm saw for the music's pads: dark enough to need no filter.</summary>
    public static readonly float[] SoftSawWarm = SoftSaw(0.45);

    /// <summary>Saw for pads and brass in the effects: harmonics fall off as 0.55^n / n.</summary>
    public static readonly float[] SoftSawDark = SoftSaw(0.55);

    /// <summary>Brighter saw for stings.</summary>
    public static readonly float[] SoftSawBright = SoftSaw(0.75);

    /// <summary>
    /// A saw whose n-th harmonic is b^n / n. The series sums to atan2(b sin φ, 1 − b cos φ), so the
    /// table is exact and its upper harmonics are negligible long before they could alias.
    /// </summary>
    static float[] SoftSaw(double b) =>
        Normalised(Table(p => Math.Atan2(b * Math.Sin(2 * Math.PI * p), 1 - b * Math.Cos(2 * Math.PI * p))));

    static float[] Table(Func<double, double> f)
    {
        // One guard point past the end so that interpolation never wraps.
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)f(i / (double)TableSize);
        return t;
    }

    static float[] Normalised(float[] t)
    {
        float peak = 0;
        foreach (var v in t) peak = MathF.Max(peak, MathF.Abs(v));
        for (int i = 0; i < t.Length; i++) t[i] /= peak;
        return t;
    }

    /// <summary>The table's value at a phase in cycles (any value; only its fraction counts).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Lookup(float[] table, double phase)
    {
        double x = (phase - Math.Floor(phase)) * TableSize;
        int i = (int)x;
        if (i >= TableSize) i = TableSize - 1;
        float f = (float)(x - i);
        float a = table[i];
        return a + (table[i + 1] - a) * f;
    }

    /// <summary>The table's value at a phase held as a 32-bit fraction of a cycle; wrapping is free.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Lookup(float[] table, uint phase)
    {
        ref float t0 = ref MemoryMarshal.GetArrayDataReference(table);
        int i = (int)(phase >> FracBits);
        float f = (phase & FracMask) * (1f / (1 << FracBits));
        float a = Unsafe.Add(ref t0, i);
        return a + (Unsafe.Add(ref t0, i + 1) - a) * f;
    }

    const int FracBits = 32 - 12;
    const uint FracMask = (1u << FracBits) - 1;

    /// <summary>Phase step of a 32-bit phase for a frequency.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint PhaseStep(double hz) => (uint)(long)(hz * (4294967296.0 / Rate));

    /// <summary>A fraction of a cycle, below one either way, as a 32-bit phase offset.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint PhaseOffset(float cycles) => (uint)(int)(cycles * 2147483648f) << 1;

    /// <summary>
    /// The top of the band every sound keeps to. Above it nothing is made (a sideband past half the rate would fold
    /// back as a partial that belongs to no note), and what noise leaves there is filtered away.
    /// </summary>
    public const float BandTop = 16000f;

    /// <summary>
    /// The largest FM index (radians) for a carrier at <paramref name="hz"/> whose sidebands that matter end under
    /// <see cref="BandTop"/>: Carson's rule (carrier + (index + 1) × modulator) with one and a half sidebands more to spare, so
    /// that what lies past half the rate is too faint to be heard folded back; 0 when not even that fits.
    /// </summary>
    public static double FmIndexLimit(double hz, double ratio) =>
        ratio <= 0 ? double.MaxValue : Math.Max(0, (BandTop - hz) / (hz * ratio) - 2.5);

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Hz(double midi) => (float)(440.0 * Math.Pow(2.0, (midi - 69) / 12.0));

    public static double Ratio(double semitones) => Math.Pow(2.0, semitones / 12.0);

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Per-sample factor of an exponential fall with this time constant.</summary>
    public static float DecayFactor(double seconds) => seconds <= 0 ? 0f : (float)Math.Exp(-1.0 / (seconds * Rate));

    /// <summary>0 → 1 with zero slope at both ends.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>Half a cosine from 0 to 1, from the sine table: the soft edge of every attack and fade.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SoftRise(float x) => 0.5f + 0.5f * Lookup(Sine, 0.5 * Math.Clamp(x, 0f, 1f) - 0.25);
}

internal enum FilterMode { Low, Band, High }

/// <summary>State-variable filter in trapezoidal form: stable under fast cutoff sweeps.</summary>
internal struct Svf
{
    float a1, a2, a3, k, ic1, ic2;

    public void Set(float cutoff, float q)
    {
        cutoff = Math.Clamp(cutoff, 10f, 0.45f * Dsp.Rate);
        float g = MathF.Tan(MathF.PI * cutoff / Dsp.Rate);
        k = 1f / MathF.Max(q, 0.05f);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float v0, FilterMode mode)
    {
        float v3 = v0 - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        return mode switch
        {
            FilterMode.Low => v2,
            FilterMode.Band => v1,
            _ => v0 - k * v1 - v2,
        };
    }
}

/// <summary>
/// Soft attack (half a cosine), exponential decay towards the sustain level, and a release that
/// falls as (1 − x)² to exactly zero, so every note starts and ends without a step.
/// </summary>
internal static class Envelope
{
    /// <summary>Multiplies the first <paramref name="n"/> samples by the envelope; the release starts at <paramref name="holdN"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply(float[] buf, int n, double attack, double decay, float sustain, int holdN)
    {
        int attackN = Math.Min(Math.Max(1, Dsp.Samples(attack)), n);
        holdN = Math.Clamp(holdN, 0, n);
        float inv = 1f / attackN;
        for (int i = 0; i < attackN; i++) buf[i] *= Dsp.SoftRise(i * inv);
        float k = decay <= 0 ? 1f : Dsp.DecayFactor(decay), fall = 1f, rest = 1f - sustain;
        for (int i = attackN; i < n; i++)
        {
            buf[i] *= sustain + rest * fall;
            fall *= k;
        }
        int releaseN = Math.Max(1, n - holdN);
        float step = 1f / releaseN;
        for (int i = holdN; i < n; i++)
        {
            float x = 1f - (i - holdN) * step;
            buf[i] *= x * x;
        }
    }
}
