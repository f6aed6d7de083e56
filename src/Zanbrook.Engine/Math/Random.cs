namespace Zanbrook.Engine;

/// <summary>
/// The game's two generators, both seeded from the game's seed by <see cref="InitState"/> (from the clock
/// until then). The static draws are the rules': every choice that changes the board or the score, so
/// that a seed and its moves replay the same game. <see cref="Looks"/> serves every draw that only
/// chooses how the game looks or sounds, however many of those a profile, a setting or a host makes.
/// </summary>
public static class Random
{
    /// <summary>The looks' stream: the same seed there gives a sequence unrelated to the rules'.</summary>
    public const ulong LooksStream = 55;

    /// <summary>One game's generators; the current <see cref="EngineState"/> holds them.</summary>
    internal sealed class State
    {
        internal readonly Pcg32 rules = new((ulong)DateTime.UtcNow.Ticks);
        internal readonly Pcg32 looks = new((ulong)DateTime.UtcNow.Ticks, LooksStream);
    }

    static Pcg32 rules => EngineState.Current.random.rules;
    static Pcg32 looks => EngineState.Current.random.looks;

    public static void InitState(ulong seed)
    {
        rules.Seed(seed);
        looks.Seed(seed, LooksStream);
    }

    /// <summary>The rules' generator; its <see cref="Pcg32.State"/> saves and restores a game's draws.</summary>
    public static Pcg32 Rules => rules;

    /// <summary>The looks' generator: clip and voice variants, particles, shakes, sprite picks.</summary>
    public static Pcg32 Looks => looks;

    /// <summary>Uniform integer in [min, max); min without drawing when max ≤ min.</summary>
    public static int Range(int min, int max) => rules.Range(min, max);

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => rules.Range(min, max);

    /// <summary>Uniform float in [0, 1], both ends included.</summary>
    public static float value => rules.value;
}
