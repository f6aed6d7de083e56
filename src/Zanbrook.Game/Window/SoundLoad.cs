using System.Collections.Concurrent;
using System.Diagnostics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Window;

/// <summary>
/// Makes every sound of the game on worker threads while the loading screen keeps drawing. The bank's clips
/// exist from the start, silent, so that scenes can be built around them before their sound is ready; each clip
/// gets its samples in the last step, on the thread that runs the steps.
/// </summary>
public sealed class SoundLoad
{
    public readonly SoundBank Bank = new();
    readonly Func<string, float[]> _render;
    readonly List<string> _names;
    public bool IsDone { get; private set; }
    /// <summary>Wall time from the first step until every clip had its samples.</summary>
    public TimeSpan Elapsed { get; private set; }
    public int ClipCount => _names.Count;

    /// <param name="render">Makes one clip's 48 kHz mono samples from its name; the game's sound design by default. Called on worker threads.</param>
    public SoundLoad(Func<string, float[]> render = null)
    {
        _render = render ?? SoundDesign.Render;
        _names = new List<string>(Bank.Clips.Keys);
        // The music tracks take longest: they start first and the short clips fill in around them.
        _names.Sort((a, b) => IsMusic(b).CompareTo(IsMusic(a)));
    }

    static bool IsMusic(string name) => name.StartsWith("music_", StringComparison.Ordinal);

    /// <summary>
    /// One step a frame, each giving the fraction of clips made so far; the last step hands every clip its samples
    /// and gives 1. A clip that could not be made stays silent, with a warning.
    /// </summary>
    public IEnumerable<float> Steps()
    {
        if (IsDone) { yield return 1f; yield break; }
        var clock = Stopwatch.StartNew();
        var made = new float[_names.Count][];
        var failed = new ConcurrentQueue<string>();
        int done = 0;
        var order = new int[_names.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        // One clip at a time per worker, so that the two tracks never queue on the same one.
        var work = Task.Run(() => Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), i =>
        {
            try { made[i] = _render(_names[i]); }
            catch (Exception e) { failed.Enqueue(_names[i] + ": " + e.Message); }
            Interlocked.Increment(ref done);
        }));
        while (!work.IsCompleted)
        {
            // A short sleep, not a spin, when a loader runs the steps back to back.
            work.Wait(1);
            yield return Volatile.Read(ref done) / (float)_names.Count;
        }
        if (work.IsFaulted) Log.Warning("The sounds could not be made: " + work.Exception?.GetBaseException().Message);
        for (int i = 0; i < _names.Count; i++)
            if (made[i] != null && made[i].Length > 0) Bank.Clips[_names[i]].SetSamples(made[i]);
        foreach (var f in failed) Log.Warning("A sound stays silent: " + f);
        Elapsed = clock.Elapsed;
        IsDone = true;
        yield return 1f;
    }

    /// <summary>Runs every step at once: tools and benchmarks.</summary>
    public SoundBank Run()
    {
        foreach (var _ in Steps()) { }
        return Bank;
    }
}
