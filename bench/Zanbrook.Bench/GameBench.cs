using BenchmarkDotNet.Attributes;
using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Bench;

/// <summary>Frames of the running game: the menu idling, and a turn waiting for its swipe.</summary>
[MemoryDiagnoser]
public class GameIdleBench
{
    HeadlessGame _menu;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStandardError = false;
        _menu = GameRuns.InMenu();
    }

    [Benchmark]
    public void MenuIdleFrame() => _menu.Host.RunFrame(_menu.Host.FrameTime);

    [GlobalCleanup]
    public void Cleanup() => _menu.Dispose();
}

[MemoryDiagnoser]
public class GameSwipeWaitBench
{
    HeadlessGame _game;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStandardError = false;
        _game = GameRuns.AwaitingSwipe();
    }

    [Benchmark]
    public void SwipeWaitFrame() => _game.Host.RunFrame(_game.Host.FrameTime);

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}

public static class GameRuns
{
    /// <summary>The game booted to its menu, with every menu sound and ease finished.</summary>
    public static HeadlessGame InMenu(ulong seed = 42)
    {
        var g = new HeadlessGame(seed);
        g.StepUntil(() => g.InMenu);
        g.Step(300);
        return g;
    }

    /// <summary>A game started and settled on its first swipe wait.</summary>
    public static HeadlessGame AwaitingSwipe(ulong seed = 42)
    {
        var g = InMenu(seed);
        g.StartGame();
        g.Step(300);
        return g;
    }

    static readonly Coordinate[] Dirs = { Coordinate.Up, Coordinate.Right, Coordinate.Down, Coordinate.Left };

    /// <summary>Bytes allocated by whole turns (swipe to the next swipe wait), over a played game.</summary>
    public static (int turns, long bytes, long max) TurnAllocations(int turns)
    {
        var g = AwaitingSwipe();
        var rng = new Pcg32(3);
        long total = 0, max = 0;
        int played = 0;
        while (played < turns)
        {
            if (g.InMenu) { g.StartGame(); continue; }
            if (g.Game.phase == GamePhase.Continue) { g.AnswerContinue(false); continue; }
            if (!g.Game.IsAwaitingSwipe) { g.StepUntil(() => g.Game.IsAwaitingSwipe || g.InMenu || g.Game.phase == GamePhase.Continue); continue; }
            long before = GC.GetAllocatedBytesForCurrentThread();
            g.PlayAttempt(Dirs[rng.Range(0, 4)]);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!g.Game.LastAttemptMoved) continue;
            total += used;
            max = Math.Max(max, used);
            played++;
        }
        g.Dispose();
        return (played, total, max);
    }
}
