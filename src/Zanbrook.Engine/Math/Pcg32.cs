using System.Numerics;

namespace Zanbrook.Engine;

/// <summary>The whole state of a <see cref="Pcg32"/>: saved and put back, it goes on with the same numbers.</summary>
public readonly record struct Pcg32State(ulong State, ulong Increment);

/// <summary>
/// PCG32 generator (64-bit state and increment, XSH RR output). Integer arithmetic only, so a seed
/// gives the same sequence on every machine and runtime.
/// </summary>
public sealed class Pcg32
{
    const ulong Multiplier = 6364136223846793005ul;
    public const ulong DefaultStream = 54;

    ulong state;
    ulong inc;

    /// <summary>Seeds on the fixed stream 54: state 0, one step, add the seed, one step.</summary>
    public Pcg32(ulong seed) : this(seed, DefaultStream) { }

    /// <summary>Seeds on another stream: the same seed there gives an unrelated sequence.</summary>
    public Pcg32(ulong seed, ulong stream) => Seed(seed, stream);

    public void Seed(ulong seed, ulong stream = DefaultStream)
    {
        inc = (stream << 1) | 1ul;
        state = 0;
        Step();
        state += seed;
        Step();
    }

    /// <summary>Read to save where the sequence stands; set to go on from a saved place.</summary>
    public Pcg32State State
    {
        get => new(state, inc);
        set
        {
            // An even increment would shorten the period; every stream's increment is odd.
            if ((value.Increment & 1ul) == 0) throw new ArgumentException("A generator's increment is odd.", nameof(value));
            state = value.State;
            inc = value.Increment;
        }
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
