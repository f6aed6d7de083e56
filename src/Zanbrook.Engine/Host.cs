namespace Zanbrook.Engine;

/// <summary>Runs frames in the one fixed order. A window host and the headless host both drive it.</summary>
public class EngineHost
{
    double _fixedAccumulator;
    /// <summary>Drawing, between the late step and the end of the frame.</summary>
    public Action? Draw { get; set; }

    /// <summary>The thread that makes the host runs the frames: work from other threads is handed to it.</summary>
    public EngineHost() => MainThreadDispatcher.MainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>
    /// One frame:
    /// 0. window events handed over from other threads are delivered; the clock advances by the scaled frame time; background scene loads take a step; physics steps that fall due run;
    /// 1. input is sampled;
    /// 2. components that became active get their first-activation call, in creation order;
    /// 3. every active component's per-frame step, in creation order;
    /// 4. routines whose frame or time has come resume, in the order they began waiting;
    /// 5. tweens advance;
    /// 6. late per-frame steps;
    /// 7. drawing;
    /// 8. routines waiting for the end of the frame resume.
    /// </summary>
    public void RunFrame(float unscaledDt)
    {
        WindowEvents.DeliverWaiting();
        Time.Advance(unscaledDt);
        SceneManager.StepLoads();
        _fixedAccumulator += Time.deltaTime;
        if (_fixedAccumulator >= Time.fixedDeltaTime)
        {
            // Several due steps in one frame resume the physics waiters once.
            _fixedAccumulator %= Time.fixedDeltaTime;
            Scheduler.RunPhysicsStep();
        }
        Input.Sample();
        World.RunStarts();
        World.RunUpdates();
        Scheduler.RunFrameStep();
        Tweens.Step();
        World.RunLateUpdates();
        Audio.Step();
        Draw?.Invoke();
        Scheduler.RunEndOfFrame();
        World.Compact();
    }

    /// <summary>Forgets every scene, routine, tween and clock value: a fresh process, for tests and tools.</summary>
    public static void ResetAll()
    {
        SceneManager.Reset();
        World.Reset();
        Scheduler.Reset();
        Tweens.Reset();
        Time.Reset();
        Input.Reset();
        WindowEvents.Reset();
        Audio.Reset();
        RenderSettings.Reset();
        Application.Reset();
        Resources.Reset();
        Motion.Reset();
        MainThreadScheduler.Instance.Reset();
    }
}

/// <summary>Steps a fixed frame time as fast as it can: tests, tools and bots.</summary>
public sealed class HeadlessHost : EngineHost
{
    public float FrameTime { get; set; }

    public HeadlessHost(float frameTime = 1f / 30f) { FrameTime = frameTime; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) RunFrame(FrameTime);
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame(FrameTime);
        }
        return condition();
    }

    /// <summary>Steps for the given seconds of unscaled time.</summary>
    public void StepSeconds(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(n);
    }
}

/// <summary>Application-level requests the game can make.</summary>
public static class Application
{
    public static bool QuitRequested { get; private set; }
    public static event Action? Quitting;
    public static bool isMobilePlatform { get; set; }
    /// <summary>Where temporary files go (screenshots); see <see cref="AppPaths.CacheDir"/>.</summary>
    public static string temporaryCachePath => AppPaths.CacheDir;
    /// <summary>Where the game keeps its own files; see <see cref="AppPaths.DataDir"/>.</summary>
    public static string persistentDataPath => AppPaths.DataDir;
    /// <summary>Whether any network beyond this machine is reachable; tests inject it.</summary>
    public static Func<bool> NetworkReachable { get; set; } = Network.AnyInterfaceUp;

    /// <summary>Opens a web address with the platform's opener; none is set on a headless host.</summary>
    public static Action<string>? UrlOpener { get; set; }

    public static void OpenURL(string url)
    {
        if (UrlOpener == null) { Log.Info("No opener for " + url); return; }
        UrlOpener(url);
    }

    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    internal static void Reset()
    {
        QuitRequested = false;
        Quitting = null;
        UrlOpener = null;
        NetworkReachable = Network.AnyInterfaceUp;
    }
}

public static class Network
{
    /// <summary>True when a network interface other than loopback is up.</summary>
    public static bool AnyInterfaceUp()
    {
        try
        {
            foreach (var ni in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
                if (ni.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up
                    && ni.NetworkInterfaceType != System.Net.NetworkInformation.NetworkInterfaceType.Loopback)
                    return true;
        }
        catch (Exception e) { Log.Warning("Network state unknown: " + e.Message); }
        return false;
    }
}
