namespace Zanbrook.Engine;

/// <summary>
/// The game's one global generator: every gameplay choice draws from it, so a seeded game replays
/// exactly. Until <see cref="InitState"/> is called it is seeded from the clock. Purely visual
/// jitter uses its own <see cref="Pcg32"/> so it cannot shift the game's sequence.
/// </summary>
public static class Random
{
    static Pcg32 generator = new Pcg32((ulong)DateTime.UtcNow.Ticks);

    public static void InitState(ulong seed) => generator = new Pcg32(seed);

    /// <summary>Uniform integer in [min, max); min without drawing when max ≤ min.</summary>
    public static int Range(int min, int max) => generator.Range(min, max);

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => generator.Range(min, max);

    /// <summary>Uniform float in [0, 1], both ends included.</summary>
    public static float value => generator.value;
}
