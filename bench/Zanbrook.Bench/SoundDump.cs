using System.Diagnostics;
using Zanbrook.Game;

namespace Zanbrook.Bench;

/// <summary>
/// Writes every clip of the sound design as a WAV file into a folder and prints, per clip, its
/// length, peak, RMS and a rough pitch from zero crossings; also times the renders.
/// </summary>
static class SoundDump
{
    public static int Run(string folder)
    {
        Directory.CreateDirectory(folder);
        // The first render is the one the game pays for at start-up: code compiled on the way.
        long start = Stopwatch.GetTimestamp();
        SoundDesign.CreateBank();
        var first = Stopwatch.GetElapsedTime(start);

        start = Stopwatch.GetTimestamp();
        var bank = SoundDesign.CreateBank();
        var parallel = Stopwatch.GetElapsedTime(start);

        var serial = new Dictionary<string, double>();
        double serialTotal = 0;
        foreach (var name in bank.Clips.Keys)
        {
            long t = Stopwatch.GetTimestamp();
            SoundDesign.Render(name);
            serialTotal += serial[name] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }

        Console.WriteLine($"first render: {first.TotalMilliseconds:0} ms; again: {parallel.TotalMilliseconds:0} ms in parallel, {serialTotal:0} ms one clip after another");
        Console.WriteLine($"{"clip",-26} {"seconds",8} {"peak",6} {"rms",6} {"zc Hz",7} {"ms",6}");
        foreach (var (name, clip) in bank.Clips)
        {
            var s = clip.samples;
            float peak = 0;
            double sq = 0;
            foreach (var v in s) { peak = MathF.Max(peak, MathF.Abs(v)); sq += v * v; }
            Console.WriteLine($"{name,-26} {clip.length,8:0.000} {peak,6:0.000} {Math.Sqrt(sq / s.Length),6:0.000} {ZeroCrossingHz(s),7:0} {serial[name],6:0.0}");
            WavFile.Write(Path.Combine(folder, name + ".wav"), s, clip.sampleRate, clip.channels);
        }
        return 0;
    }

    /// <summary>Half the zero crossings a second, over the part of the clip above a tenth of its peak.</summary>
    static double ZeroCrossingHz(float[] s)
    {
        float peak = 0;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        int first = Array.FindIndex(s, v => MathF.Abs(v) > 0.1f * peak);
        int last = Array.FindLastIndex(s, v => MathF.Abs(v) > 0.1f * peak);
        int crossings = 0;
        for (int i = first + 1; i <= last; i++) if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
        return last > first ? crossings / 2.0 / ((last - first) / (double)SoundDesign.SampleRate) : 0;
    }
}
