namespace Zanbrook.Engine;

/// <summary>The game clock. The host advances it once per frame.</summary>
public static class Time
{
    /// <summary>One game's clock; the current <see cref="EngineState"/> holds it.</summary>
    internal sealed class State
    {
        // Kept in double so that waits and tweens do not drift; the game reads the 32-bit value.
        internal double timeD, unscaledTimeD;
        internal float deltaTime, unscaledDeltaTime;
        internal float timeScale = 1f;
        internal int frameCount;
        internal int targetFrameRate = 60;
        internal float fixedDeltaTime = 0.02f;
    }

    static State S => EngineState.Current.time;
    internal static double timeD { get => S.timeD; set => S.timeD = value; }
    internal static double unscaledTimeD { get => S.unscaledTimeD; set => S.unscaledTimeD = value; }
    public static float time => (float)timeD;
    /// <summary>The game clock at full precision, for tools that print differences of it.</summary>
    public static double timeAsDouble => timeD;
    public static float unscaledTime => (float)unscaledTimeD;
    public static double unscaledTimeAsDouble => unscaledTimeD;
    public static float deltaTime { get => S.deltaTime; internal set => S.deltaTime = value; }
    public static float unscaledDeltaTime { get => S.unscaledDeltaTime; internal set => S.unscaledDeltaTime = value; }
    public static float timeScale { get => S.timeScale; set => S.timeScale = value; }
    public static int frameCount { get => S.frameCount; internal set => S.frameCount = value; }
    public static int targetFrameRate { get => S.targetFrameRate; set => S.targetFrameRate = value; }
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    /// <summary>Wall-clock seconds since the host started.</summary>
    public static float realtimeSinceStartup => (float)unscaledTimeD;

    /// <summary>Advances the clock by one frame of <paramref name="unscaledDt"/> seconds.</summary>
    internal static void Advance(float unscaledDt)
    {
        var s = S;
        s.unscaledDeltaTime = unscaledDt;
        s.deltaTime = unscaledDt * s.timeScale;
        s.unscaledTimeD += unscaledDt;
        s.timeD += s.deltaTime;
        s.frameCount++;
    }

    /// <summary>Puts the game clock at <paramref name="t"/> seconds without running a frame.</summary>
    internal static void SetTimeForTests(double t) => timeD = t;
}
