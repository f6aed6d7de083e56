using BenchmarkDotNet.Attributes;
using Zanbrook.Game;

namespace Zanbrook.Bench;

/// <summary>
/// What the sound design costs at start-up: the whole bank (clips in parallel, as the game makes
/// it), and its parts one after another.
/// </summary>
[MemoryDiagnoser]
public class SoundBench
{
    static readonly string[] Effects = EffectDesign.All.Keys.ToArray();
    static readonly string[] VoiceNames = Voices.Names.ToArray();

    [Benchmark(Baseline = true)]
    public SoundBank WholeBank() => SoundDesign.CreateBank();

    /// <summary>The same render as the desktop's loading step runs it: on workers, into the clips the scene already holds.</summary>
    [Benchmark]
    public SoundBank LoadingStep() => new SoundLoad().Run();

    [Benchmark]
    public int Effects_OneByOne()
    {
        int n = 0;
        foreach (var name in Effects) n += SoundDesign.Render(name).Length;
        return n;
    }

    [Benchmark]
    public float[] TitleMusic() => SoundDesign.Render("music_title");

    [Benchmark]
    public float[] GameMusic() => SoundDesign.Render("music_game");

    [Benchmark]
    public int Voices_OneByOne()
    {
        int n = 0;
        foreach (var name in VoiceNames) n += SoundDesign.Render(name).Length;
        return n;
    }
}
