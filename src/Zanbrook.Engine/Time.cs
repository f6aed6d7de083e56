namespace Zanbrook.Engine;

/// <summary>The game clock. The host advances it once per frame.</summary>
public static class Time
{
    // Kept in double so that waits and tweens do not drift; the game reads the 32-bit value.
    internal static double timeD, unscaledTimeD;
    public static float time => (float)timeD;
    /// <summary>The game clock at full precision, for tools that print differences of it.</summary>
    public static double timeAsDouble => timeD;
    public static float unscaledTime => (float)unscaledTimeD;
    public static double unscaledTimeAsDouble => unscaledTimeD;
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float timeScale { get; set; } = 1f;
    public static int frameCount { get; internal set; }
    public static int targetFrameRate { get; set; } = 60;
    public static float fixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Wall-clock seconds since the host started.</summary>
    public static float realtimeSinceStartup => (float)unscaledTimeD;

    /// <summary>Advances the clock by one frame of <paramref name="unscaledDt"/> seconds.</summary>
    internal static void Advance(float unscaledDt)
    {
        unscaledDeltaTime = unscaledDt;
        deltaTime = unscaledDt * timeScale;
        unscaledTimeD += unscaledDt;
        timeD += deltaTime;
        frameCount++;
    }

    /// <summary>Puts the game clock at <paramref name="t"/> seconds without running a frame.</summary>
    internal static void SetTimeForTests(double t) => timeD = t;

    internal static void Reset()
    {
        timeD = unscaledTimeD = 0;
        deltaTime = unscaledDeltaTime = 0;
        timeScale = 1f;
        frameCount = 0;
        targetFrameRate = 60;
    }
}
