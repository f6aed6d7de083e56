using System.Runtime.CompilerServices;
using System.Collections.Concurrent;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation.Sound;

/// <summary>
/// Every sound of the game, made by our own synthesiser (effects and music) or read from the
/// voice recordings built into the game. Device-free: the result is plain float samples at
/// 48 kHz mono. No shared mutable state, so it may run on a loading thread.
/// </summary>
public static class SoundDesign
{
    public const int SampleRate = Dsp.Rate;

    /// <summary>
    /// A bank whose clips carry their samples, their lengths taken from the samples. The clips are
    /// rendered in parallel. <c>new SoundBank()</c> stays the cheap, silent bank of the headless host.
    /// </summary>
    public static SoundBank CreateBank()
    {
        var names = new List<string>(new SoundBank().Clips.Keys);
        var rendered = new ConcurrentDictionary<string, float[]>();
        // The two music tracks take longest: they start first, each on its own worker, and the
        // rest fill in around them (one clip at a time, so the tracks never share a worker).
        names.Sort((a, b) => IsMusic(b).CompareTo(IsMusic(a)));
        Parallel.ForEach(Partitioner.Create(names, EnumerablePartitionerOptions.NoBuffering), name => rendered[name] = Render(name));
        return new SoundBank((name, _) => AudioClip.FromSamples(name, rendered[name], SampleRate, 1));
    }

    static bool IsMusic(string name) => name == MusicDesign.Title.Name || name == MusicDesign.Game.Name;

    /// <summary>The samples of one clip of the bank, by its name.</summary>
    /// <exception cref="KeyNotFoundException">The design has no clip of that name.</exception>
    public static float[] Render(string name)
    {
        if (EffectDesign.All.TryGetValue(name, out var effect)) return RenderEffect(name, effect);
        if (name == MusicDesign.Title.Name) return RenderMusic(MusicDesign.Title);
        if (name == MusicDesign.Game.Name) return RenderMusic(MusicDesign.Game);
        if (Voices.Exists(name)) return Voices.Load(name);
        throw new KeyNotFoundException($"no sound named '{name}'");
    }

    /// <summary>Every clip name the design can make.</summary>
    public static IEnumerable<string> Names
    {
        get
        {
            foreach (var n in EffectDesign.All.Keys) yield return n;
            yield return MusicDesign.Title.Name;
            yield return MusicDesign.Game.Name;
            foreach (var n in Voices.Names) yield return n;
        }
    }

    /// <summary>Loop length of a music track in samples: a whole number of bars.</summary>
    public static int LoopSamples(string musicName) =>
        musicName == MusicDesign.Title.Name ? MusicDesign.Title.LoopSamples
        : musicName == MusicDesign.Game.Name ? MusicDesign.Game.LoopSamples
        : throw new KeyNotFoundException($"no music named '{musicName}'");

    /// <summary>Tempo of a music track in beats a minute, as its whole-sample steps make it.</summary>
    public static double Bpm(string musicName) =>
        SampleRate * 60.0 / (4.0 * (musicName == MusicDesign.Title.Name ? MusicDesign.Title : MusicDesign.Game).StepSamples);

    static float[] RenderEffect(string name, EffectDesign.Effect effect)
    {
        var bus = new Bus(Dsp.Samples(effect.Seconds), ring: false);
        effect.Recipe(new Synth(bus, Seed(name)));
        var d = bus.data;
        if (effect.LowPassHz > 0) LowPass(d, effect.LowPassHz);
        BandLimit(d, loop: false);
        // Whatever the recipe left at the edges, the clip starts and ends on silence.
        Fade(d, Dsp.Samples(0.001), Dsp.Samples(0.008));
        Normalise(d, effect.Peak);
        return d;
    }

    static float[] RenderMusic(Track track)
    {
        var d = MusicDesign.Render(track);
        BandLimit(d, loop: true);
        Normalise(d, track.Peak);
        return d;
    }

    /// <summary>Fourth-order Butterworth low-pass (two biquads), in place.</summary>
    internal static void LowPass(float[] d, float hz)
    {
        double w = 2 * Math.PI * hz / SampleRate, cos = Math.Cos(w);
        foreach (double q in new[] { 0.5411961, 1.3065630 })
        {
            double alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
            double b0 = (1 - cos) / 2 / a0, b1 = (1 - cos) / a0, a1 = -2 * cos / a0, a2 = (1 - alpha) / a0;
            SoundFilter.Biquad(d, b0, b1, b0, a1, a2);
        }
    }

    /// <summary>
    /// Eighth-order Butterworth low-pass at <see cref="Dsp.BandTop"/>, in place: what the noise leaves above the
    /// band goes. A loop is filtered as it is heard, its end running into its start, so that the join stays seamless.
    /// </summary>
    internal static void BandLimit(float[] d, bool loop)
    {
        int lead = loop ? Math.Min(d.Length, Dsp.Samples(0.05)) : 0;
        var x = new float[lead + d.Length];
        Array.Copy(d, d.Length - lead, x, 0, lead);
        Array.Copy(d, 0, x, lead, d.Length);
        double w = 2 * Math.PI * Dsp.BandTop / SampleRate, cos = Math.Cos(w);
        foreach (double q in new[] { 0.5097956, 0.6013449, 0.8999762, 2.5629154 })
        {
            double alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
            double b0 = (1 - cos) / 2 / a0, b1 = (1 - cos) / a0, a1 = -2 * cos / a0, a2 = (1 - alpha) / a0;
            SoundFilter.Biquad(x, b0, b1, b0, a1, a2);
        }
        Array.Copy(x, lead, d, 0, d.Length);
    }

    internal static void Fade(float[] d, int inSamples, int outSamples)
    {
        inSamples = Math.Min(inSamples, d.Length);
        outSamples = Math.Min(outSamples, d.Length);
        for (int i = 0; i < inSamples; i++) d[i] *= Dsp.SoftRise(i / (float)inSamples);
        for (int i = 0; i < outSamples; i++) d[d.Length - 1 - i] *= Dsp.SoftRise(i / (float)outSamples);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Normalise(float[] d, float peak)
    {
        float max = 0;
        for (int i = 0; i < d.Length; i++) max = MathF.Max(max, MathF.Abs(d[i]));
        if (max <= 0) return;
        float g = peak / max;
        for (int i = 0; i < d.Length; i++) d[i] *= g;
    }

    /// <summary>FNV-1a of the name: each clip has its own noise, the same on every run and machine.</summary>
    static ulong Seed(string name)
    {
        ulong h = 14695981039346656037ul;
        foreach (char c in name) h = unchecked((h ^ c) * 1099511628211ul);
        return h;
    }
}

/// <summary>The spoken words, recorded offline (tools/render-voices.sh) and built into the game.</summary>
internal static class Voices
{
    const string Prefix = "Zanbrook.Voices.";
    static readonly System.Reflection.Assembly Assembly = typeof(Voices).Assembly;

    public static IEnumerable<string> Names
    {
        get
        {
            foreach (var r in Assembly.GetManifestResourceNames())
                if (r.StartsWith(Prefix, StringComparison.Ordinal) && r.EndsWith(".wav", StringComparison.Ordinal))
                    yield return r.Substring(Prefix.Length, r.Length - Prefix.Length - 4);
        }
    }

    public static bool Exists(string name) => Assembly.GetManifestResourceInfo(Prefix + name + ".wav") != null;

    /// <summary>The recording as 48 kHz mono.</summary>
    public static float[] Load(string name)
    {
        using var stream = Assembly.GetManifestResourceStream(Prefix + name + ".wav")
            ?? throw new KeyNotFoundException($"no voice named '{name}'");
        var wav = WavFile.Read(stream);
        var mono = wav.Samples;
        if (wav.Channels > 1)
        {
            mono = new float[wav.Samples.Length / wav.Channels];
            for (int i = 0; i < mono.Length; i++)
            {
                float sum = 0;
                for (int c = 0; c < wav.Channels; c++) sum += wav.Samples[i * wav.Channels + c];
                mono[i] = sum / wav.Channels;
            }
        }
        return WavFile.Upsample(mono, wav.SampleRate, Dsp.Rate);
    }
}
