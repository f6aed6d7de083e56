using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Bench;

/// <summary>
/// A busy steady-state frame: 200 routines waiting on a few shared waits or on the next frame,
/// and 200 tweens that run for the whole measurement.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    public const float FrameTime = 1f / 60f;
    HeadlessHost _host;

    [GlobalSetup]
    public void Setup() => _host = FrameScene.Build();

    [Benchmark]
    public void RunFrame() => _host.RunFrame(FrameTime);

    [GlobalCleanup]
    public void Cleanup() => EngineHost.ResetAll();
}

public static class FrameScene
{
    public const int Routines = 200;
    public const int Tweened = 200;

    sealed class RoutineOwner : Component { }

    static IEnumerator Loop(YieldInstruction wait)
    {
        while (true) yield return wait;
    }

    /// <summary>A fresh engine with the routines and tweens in place, warmed up past the first frames.</summary>
    public static HeadlessHost Build()
    {
        EngineHost.ResetAll();
        Yielders.ClearWaitForSeconds();
        var host = new HeadlessHost(FrameBench.FrameTime);

        var owner = new GameObject("routines").AddComponent<RoutineOwner>();
        var waits = new YieldInstruction[]
        {
            Yielders.GetWaitForSeconds(0.05f),
            Yielders.GetWaitForSeconds(0.1f),
            Yielders.GetWaitForSeconds(0.25f),
            Yielders.GetWaitForSeconds(0.5f),
            Yielders.GetWaitForSeconds(1f),
            null, // the next frame
        };
        for (int i = 0; i < Routines; i++) owner.StartRoutine(Loop(waits[i % waits.Length]));

        for (int i = 0; i < Tweened; i++)
        {
            var t = new GameObject("tweened " + i).transform;
            t.TweenLocalPosition(new Vector3(i, 1f, -i), 1e6f);
        }

        // First-activation calls and list growth happen here, not in the measured frames.
        host.Step(120);
        return host;
    }
}
