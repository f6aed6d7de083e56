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
    /// 7. sound: playing sources advance by the frame's real time, and the device hears what changed;
    /// 8. drawing;
    /// 9. routines waiting for the end of the frame resume;
    /// 10. components destroyed during the frame leave the world's lists.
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

    /// <summary>A fresh engine state in place of the current one: a fresh process, for tests and tools.</summary>
    public static void ResetAll() => EngineState.Renew();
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
