using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Zanbrook.Desktop;
using Zanbrook.Desktop.Sound;
using Zanbrook.Engine;

namespace Zanbrook.Bench;

/// <summary>
/// The sound's share of a frame with 16 sounds playing (12 looping at different pitches, a third of them through
/// a low-pass filter, and 4 short ones started in turn): the backend's update on the main thread, and the mixing
/// of one frame's worth of samples (1/60 s) that the device thread does.
/// </summary>
[MemoryDiagnoser]
public class MixerBench
{
    MixerScene _scene;

    [GlobalSetup]
    public void Setup() => _scene = new MixerScene();

    [Benchmark]
    public void BackendUpdate() => _scene.Update();

    [Benchmark]
    public void MixOneFrame() => _scene.Mix();

    [GlobalCleanup]
    public void Cleanup() => EngineHost.ResetAll();
}

public sealed class MixerScene
{
    public const int Loops = 12, Shots = 4;
    readonly MixerBackend _backend = new();
    readonly List<AudioSource> _shots = new();
    readonly float[] _block = new float[Mixer.Rate / 60 * Mixer.Channels];
    int _frame;

    public MixerScene()
    {
        EngineHost.ResetAll();
        Audio.Backend = _backend;
        for (int i = 0; i < Loops; i++)
        {
            var s = Source("loop" + i, 200 + 40 * i, 1.0, loop: true);
            s.pitch = 0.8f + 0.05f * i;
            if (i % 3 == 0) s.gameObject.AddComponent<AudioLowPassFilter>().cutoffFrequency = 800f;
            s.Play();
        }
        for (int i = 0; i < Shots; i++) _shots.Add(Source("shot" + i, 900, 0.2, loop: false));
        foreach (var s in _shots) s.Play();
        Update();
    }

    static AudioSource Source(string name, double hz, double seconds, bool loop)
    {
        var d = new float[(int)(seconds * Mixer.Rate)];
        for (int i = 0; i < d.Length; i++) d[i] = 0.2f * (float)Math.Sin(2 * Math.PI * hz * i / Mixer.Rate);
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.clip = AudioClip.FromSamples(name, d);
        s.loop = loop;
        return s;
    }

    /// <summary>One frame of the main thread's side; a short sound restarts every few frames.</summary>
    public void Update()
    {
        _frame++;
        if (_frame % 4 == 0) _shots[(_frame / 4) % Shots].Play();
        _backend.Update(Audio.Playing);
    }

    public void Mix() => _backend.Mixer.Render(_block);

    /// <summary>Quick figures without a benchmark run: bytes allocated and microseconds per frame for both sides.</summary>
    public static int Check(int frames)
    {
        var scene = new MixerScene();
        long warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm).TotalMilliseconds < 500) { scene.Update(); scene.Mix(); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) scene.Update();
        long t1 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) scene.Mix();
        long t2 = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int voices = scene._backend.ActiveVoices;
        EngineHost.ResetAll();

        double us(long a, long b) => (b - a) * 1e6 / Stopwatch.Frequency / frames;
        Console.WriteLine($"frames: {frames}, voices playing: {voices}");
        Console.WriteLine($"allocated: {allocated} bytes in total, {(double)allocated / frames:0.###} bytes per frame");
        Console.WriteLine($"backend update: {us(t0, t1):0.###} us per frame; mixing 1/60 s: {us(t1, t2):0.###} us");
        return allocated == 0 ? 0 : 1;
    }
}
