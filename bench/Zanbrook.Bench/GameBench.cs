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

    /// <summary>A game that keeps its records in a scratch folder, as the window does.</summary>
    public static HeadlessGame WithRecords(Func<ulong, HeadlessGame> make)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zanbrook-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        RecordFiles.Folder = folder;
        var g = make(42);
        RecordFiles.Folder = folder;
        return g;
    }

    /// <summary>
    /// The saved game's size and the time to write it, after a number of turns, and the bytes per turn
    /// when every turn is saved.
    /// </summary>
    public static (long bytes, double micros, int turns, double bytesPerTurn) SaveCost(int turns)
    {
        var g = WithRecords(_ => AwaitingSwipe());
        long total = 0;
        int played = 0;
        foreach (long used in MovedTurns(g, takeContinue: true).Take(turns))
        {
            total += used;
            played++;
            if (g.Game.IsAwaitingSwipe && g.Game.MovesSoFar.Length >= 60) break;
        }
        if (!g.Game.IsAwaitingSwipe) g.StepUntil(() => g.Game.IsAwaitingSwipe);
        var path = SavedGame.PathIn(RecordFiles.Folder);
        const int n = 200;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++) RecordFiles.Write(path, g.Game.CurrentSave().ToJson());
        double micros = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds / n;
        long size = new FileInfo(path).Length;
        int movesSoFar = g.Game.MovesSoFar.Length;
        var folder = RecordFiles.Folder;
        g.Dispose();
        RecordFiles.Folder = null;
        try { Directory.Delete(folder, true); } catch (IOException) { }
        return (size, micros, movesSoFar, total / (double)Math.Max(1, played));
    }

    /// <summary>
    /// Microseconds of the frame that ends each turn (the one in which the next swipe is first awaited and the game
    /// is saved), over random turns, sorted; with <paramref name="records"/> the saves go to a scratch folder on disk.
    /// </summary>
    public static double[] TurnEndFrames(int turns, bool records)
    {
        var g = records ? WithRecords(_ => AwaitingSwipe()) : AwaitingSwipe();
        var rng = new Pcg32(5);
        var micros = new List<double>(turns);
        while (micros.Count < turns)
        {
            if (g.InMenu) { g.StartGame(); continue; }
            if (g.Game.phase == GamePhase.Continue) { g.AnswerContinue(false); continue; }
            if (!g.Game.IsAwaitingSwipe) { g.StepUntil(() => g.Game.IsAwaitingSwipe || g.InMenu || g.Game.phase == GamePhase.Continue); continue; }
            int attempts = g.Game.AttemptCount;
            g.QueueSwipe(Dirs[rng.Range(0, 4)]);
            g.StepUntil(() => g.Game.AttemptCount > attempts);
            for (int i = 0; i < 20000 && !g.Game.IsAwaitingSwipe && g.Game.phase == GamePhase.Playing; i++)
            {
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                g.Step();
                double us = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                if (g.Game.IsAwaitingSwipe && g.Game.LastAttemptMoved) micros.Add(us);
            }
        }
        var folder = RecordFiles.Folder;
        g.Dispose();
        RecordFiles.Folder = null;
        if (folder != null) try { Directory.Delete(folder, true); } catch (IOException) { }
        micros.Sort();
        return micros.ToArray();
    }

    static readonly Coordinate[] Dirs = { Coordinate.Up, Coordinate.Right, Coordinate.Down, Coordinate.Left };

    /// <summary>Bytes allocated by whole turns (swipe to the next swipe wait), over a played game.</summary>
    public static (int turns, long bytes, long max) TurnAllocations(int turns)
    {
        var g = AwaitingSwipe();
        long total = 0, max = 0;
        int played = 0;
        foreach (long used in MovedTurns(g, takeContinue: false).Take(turns))
        {
            total += used;
            max = Math.Max(max, used);
            played++;
        }
        g.Dispose();
        return (played, total, max);
    }

    /// <summary>Random swipes for as long as the caller takes them, a new game after each end: the bytes each turn that moved allocated.</summary>
    static IEnumerable<long> MovedTurns(HeadlessGame g, bool takeContinue)
    {
        var rng = new Pcg32(3);
        while (true)
        {
            if (g.InMenu) { g.StartGame(); continue; }
            if (g.Game.phase == GamePhase.Continue) { g.AnswerContinue(takeContinue); continue; }
            if (!g.Game.IsAwaitingSwipe) { g.StepUntil(() => g.Game.IsAwaitingSwipe || g.InMenu || g.Game.phase == GamePhase.Continue); continue; }
            long before = GC.GetAllocatedBytesForCurrentThread();
            g.PlayAttempt(Dirs[rng.Range(0, 4)]);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (g.Game.LastAttemptMoved) yield return used;
        }
    }
}
