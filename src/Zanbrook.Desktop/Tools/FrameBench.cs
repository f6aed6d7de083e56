using System.Diagnostics;

namespace Zanbrook.Desktop.Tools;

/// <summary>
/// The --bench measure: each frame's time, meshes drawn and games begun, and the allocations once the first
/// frames have warmed every path up; one summary line at the end.
/// </summary>
public sealed class FrameBench
{
    readonly double[] _frameMs;
    readonly Stopwatch _clock = new();
    int _frame, _gcAtStart, _gamesStarted;
    long _meshSum, _allocAtStart, _allocAtEnd;
    GamePhase _lastPhase = GamePhase.Boot;

    public FrameBench(int frames) => _frameMs = new double[frames];

    /// <summary>The start of a frame's work: the time measured runs from here to <see cref="FrameDone"/>.</summary>
    public void FrameStarts() => _clock.Restart();

    /// <summary>Counts the frame just run; true once all the frames asked for are in.</summary>
    public bool FrameDone(int meshesDrawn, GamePhase phase)
    {
        _frameMs[_frame++] = _clock.Elapsed.TotalMilliseconds;
        _meshSum += meshesDrawn;
        if (phase == GamePhase.Starting && _lastPhase != GamePhase.Starting) _gamesStarted++;
        _lastPhase = phase;
        if (_frame == WarmUp(_frameMs.Length)) { _gcAtStart = GC.CollectionCount(0); _allocAtStart = GC.GetAllocatedBytesForCurrentThread(); }
        if (_frame < _frameMs.Length) return false;
        _allocAtEnd = GC.GetAllocatedBytesForCurrentThread();
        return true;
    }

    static int WarmUp(int frames) => Math.Min(200, frames / 5);

    /// <summary>The summary line; nothing when no frame was measured.</summary>
    public void Report(int width, int height, string quality)
    {
        int n = _frame;
        if (n == 0) return;
        var sorted = _frameMs.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        double median = sorted[n / 2];
        double p95 = sorted[Math.Min(n - 1, (int)(n * 0.95))];
        double mean = 0;
        for (int i = 0; i < n; i++) mean += sorted[i];
        mean /= n;
        int gcs = GC.CollectionCount(0) - _gcAtStart;
        if (_allocAtEnd == 0) _allocAtEnd = GC.GetAllocatedBytesForCurrentThread();
        double bytesPerFrame = (_allocAtEnd - _allocAtStart) / (double)Math.Max(1, n - WarmUp(_frameMs.Length));
        Console.WriteLine(FormattableString.Invariant(
            $"bench: {n} frames at {width}x{height}, quality {quality}, {(double)_meshSum / n:0.0} meshes a frame: median {median:0.000} ms, p95 {p95:0.000} ms, {1000.0 / mean:0} fps, {gcs} collections, {bytesPerFrame:0} bytes allocated a frame, {_gamesStarted} games"));
    }
}
