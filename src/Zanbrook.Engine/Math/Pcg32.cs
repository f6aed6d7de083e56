using System.Numerics;

namespace Zanbrook.Engine;

/// <summary>
/// PCG32 generator (64-bit state and increment, XSH RR output). Integer arithmetic only, so a seed
/// gives the same sequence on every machine and runtime.
/// </summary>
public sealed class Pcg32
{
    const ulong Multiplier = 6364136223846793005ul;
    const ulong Stream = 54;

    ulong state;
    readonly ulong inc;

    /// <summary>Seeds on the fixed stream 54: state 0, one step, add the seed, one step.</summary>
    public Pcg32(ulong seed)
    {
        inc = (Stream << 1) | 1ul;
        state = 0;
        Step();
        state += seed;
        Step();
    }

    void Step() => state = unchecked(state * Multiplier + inc);

    public uint NextUInt()
    {
        ulong old = state;
        Step();
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return BitOperations.RotateRight(xorShifted, rot);
    }

    /// <summary>
    /// Uniform integer in [min, max). When max ≤ min returns min without drawing, so an empty
    /// choice does not shift the sequence.
    /// </summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(((ulong)NextUInt() * span) >> 32));
    }

    /// <summary>Uniform float in [0, 1], both ends included (24 random bits).</summary>
    public float value => (NextUInt() >> 8) / 16777215f;

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * value;
}
