/*
 * Chooses what the bench program does from its first argument. The named modes skip
 * BenchmarkDotNet and print quick figures or write sound files, each handing its own result back
 * as the exit code; anything else goes to the benchmark switcher with the arguments untouched.
 * Exit code 2 means a bad command line, while the allocation checks return 1 when frames that
 * should allocate nothing did.
 */
using System.Diagnostics;
using BenchmarkDotNet.Running;
using Zanbrook.Bench;
using Zanbrook.Engine;

if (args.Length > 0 && args[0] == "--alloc-check")
{
    int frames = 10_000;
    // Without a second argument the default of 10,000 frames stands; text that is not an integer
    // stops here with code 2.
    if (args.Length > 1 && !int.TryParse(args[1], out frames)) { Console.Error.WriteLine("usage: --alloc-check [frames]"); return 2; }
    return AllocCheck.Run(frames);
}

if (args.Length > 0 && args[0] == "--game-check")
    return GameCheck.Run();

if (args.Length > 0 && args[0] == "--platform-check")
    return PlatformScene.Check();

if (args.Length > 0 && args[0] == "--audio-check")
{
    int frames = 10_000;
    if (args.Length > 1 && !int.TryParse(args[1], out frames)) { Console.Error.WriteLine("usage: --audio-check [frames]"); return 2; }
    return MixerScene.Check(frames);
}

if (args.Length > 0 && args[0] == "--sound-dump")
{
    if (args.Length < 2) { Console.Error.WriteLine("usage: --sound-dump FOLDER"); return 2; }
    return SoundDump.Run(args[1]);
}

// The mode word is cut off, so the report sees only its own arguments.
if (args.Length > 0 && args[0] == "--mix-report")
    return MixReport.Run(args[1..]);

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

static class AllocCheck
{
    /// <summary>Quick figures without a full benchmark run: bytes allocated and microseconds per steady-state frame.</summary>
    public static int Run(int frames)
    {
        var host = FrameScene.Build();
        // Let the runtime finish optimising the frame code first, or the figures mostly measure the first-tier compiler.
        long warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm).TotalMilliseconds < 500) host.RunFrame(FrameBench.FrameTime);

        // Timestamps, not a Stopwatch: the measurement itself must not allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) host.RunFrame(FrameBench.FrameTime);
        // Time is taken before the allocation counter is read, so that read is not part of the
        // timing.
        var elapsed = Stopwatch.GetElapsedTime(start);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        EngineHost.ResetAll();

        Console.WriteLine($"frames: {frames}");
        Console.WriteLine($"allocated: {allocated} bytes in total, {(double)allocated / frames:0.###} bytes per frame");
        Console.WriteLine($"time: {elapsed.TotalMicroseconds / frames:0.###} us per frame");
        // The test is on the exact total, not the printed average: 3 bytes over 10,000 frames
        // prints as 0 per frame yet still returns 1.
        return allocated == 0 ? 0 : 1;
    }
}

static class GameCheck
{
    /// <summary>Quick figures for the running game: bytes per idle frame in the menu and at a swipe wait, and per turn.</summary>
    public static int Run()
    {
        Log.WriteToStandardError = false;
        int bad = 0;
        // The list holds factories, not games, so each game is built only when its turn comes and
        // is disposed before the next one is made.
        foreach (var (name, make) in new (string, Func<HeadlessGame>)[]
                 { ("menu idle", () => GameRuns.InMenu()), ("swipe wait", () => GameRuns.AwaitingSwipe()),
                   ("swipe wait, saving games", () => GameRuns.WithRecords(GameRuns.AwaitingSwipe)) })
        {
            using var g = make();
            // 600 unmeasured frames come first, so late start-up work and first-time compilation
            // weigh less on the 3000 counted ones.
            for (int i = 0; i < 600; i++) g.Host.RunFrame(g.Host.FrameTime);
            const int frames = 3000;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++) g.Host.RunFrame(g.Host.FrameTime);
            var elapsed = Stopwatch.GetElapsedTime(start);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"{name}: {(double)allocated / frames:0.###} bytes per frame, {elapsed.TotalMicroseconds / frames:0.###} us per frame");
            // Only these idle scenes decide the exit code; the turn and save figures below are
            // printed for reading and cannot fail the check.
            if (allocated != 0) bad++;
        }
        var (turns, bytes, max) = GameRuns.TurnAllocations(200);
        Console.WriteLine($"turns: {turns}, {bytes / (double)turns:0} bytes per turn on average, {max} at most");
        var (saveBytes, saveMicros, savedTurns, savedBytes) = GameRuns.SaveCost(200);
        Console.WriteLine($"save: {saveBytes} bytes after {savedTurns} turns, {saveMicros:0.#} us per save (written, flushed to disk, renamed); "
            + $"turns with saving: {savedBytes:0} bytes per turn on average");
        foreach (bool records in new[] { false, true })
        {
            // The indexing below relies on the times arriving sorted ascending: with 300 turns the
            // median is f[150], p95 is f[285] and the maximum f[299].
            var f = GameRuns.TurnEndFrames(300, records);
            Console.WriteLine($"turn's last frame{(records ? ", saving the game on disk" : ", keeping nothing")}: median {f[f.Length / 2]:0.#} us, "
                + $"p95 {f[f.Length * 95 / 100]:0.#} us, max {f[^1]:0.#} us over {f.Length} turns");
        }
        return bad == 0 ? 0 : 1;
    }
}
