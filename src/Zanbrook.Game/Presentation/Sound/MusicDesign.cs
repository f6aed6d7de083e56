namespace Zanbrook.Game.Presentation.Sound;

/// <summary>
/// One line of a track. A pattern has one character per sixteenth note: a digit starts a note
/// (for chord layers the index into the chord's tones, counted upwards from <see cref="Low"/>;
/// for bass layers 1 = root, 3 = the chord's third, 5 = fifth, 8 = octave), 'x' starts the whole
/// voicing (or a drum hit), 'o' a soft drum hit, '-' holds the note, '.' is silence.
/// Patterns are used in turn, one per bar; <see cref="Bars"/> marks with 'x' the bars the layer plays.
/// </summary>
internal sealed record Layer(LayerKind Kind, Instrument Sound, float Gain, string[] Patterns)
{
    public int Low { get; init; } = 60;
    public int[] Voicing { get; init; } = { 0, 1, 2, 3 };
    public string Bars { get; init; }
}

internal enum LayerKind { Chord, Bass, Kick, Snare, Hat }

/// <summary>A looping track: a chord per bar, layers over it. Its length is a whole number of bars.</summary>
internal sealed record Track(string Name, double Bpm, string Progression, Layer[] Layers, float Peak)
{
    /// <summary>A sixteenth note, rounded to whole samples so that every bar, and so the loop, is a whole number of samples.</summary>
    public int StepSamples => (int)Math.Round(Dsp.Rate * 60.0 / Bpm / 4.0);
    public string[] Chords => Progression.Split(' ', StringSplitOptions.RemoveEmptyEntries);
    public int BarSamples => 16 * StepSamples;
    public int LoopSamples => Chords.Length * BarSamples;
}

/// <summary>
/// The two music tracks, in C major like the effects: the title track at 96 bpm, sparse and
/// floating; the game track at 112 bpm with a steady pulse. They share chords and sounds.
/// </summary>
internal static class MusicDesign
{
    static readonly Instrument Pad = new()
    {
        // The warm table is its own filter: no per-sample filter on the longest notes of the track.
        Wave = Dsp.SoftSawWarm, Attack = 0.6, Decay = 2.0, Sustain = 0.75f, Release = 1.0, DetuneCents = 6f,
    };
    static readonly Instrument Bass = new()
    {
        // A soft saw rather than a triangle: its upper harmonics keep the bass line heard on speakers without bass.
        Wave = Dsp.SoftSawDark, Attack = 0.01, Decay = 0.5, Sustain = 0.5f, Release = 0.12,
    };
    static readonly Instrument Bells = new()
    {
        Wave = Dsp.Sine, Attack = 0.004, Decay = 0.5, Release = 0.3, FmRatio = 2f, FmIndex = 1.3f, FmDecay = 0.15,
        Echoes = 3, EchoDelay = 0.46875, Echo = 0.35f,
    };
    static readonly Instrument PluckArp = new()
    {
        Wave = Dsp.Sine, Attack = 0.003, Decay = 0.16, Release = 0.08, FmRatio = 1f, FmIndex = 1.8f, FmDecay = 0.05,
        Echoes = 2, EchoDelay = 0.402, Echo = 0.3f,
    };
    static readonly Instrument Kick = new()
    {
        Wave = Dsp.Sine, Attack = 0.002, Decay = 0.13, Release = 0.12, Drop = 3f, DropTime = 0.025,
    };
    static readonly Instrument NoDrum = new();

    /// <summary>
    /// The tracks' peaks: under the effects and voices, so the mix keeps its headroom (see the README). The title
    /// track is denser for its peak, so it peaks lower to sound as loud as the game track.
    /// </summary>
    const float TitlePeak = 0.62f, GamePeak = 0.76f;

    public static readonly Track Title = new("music_title", 96,
        "Cadd9 Am7 Fmaj7 Gsus4 Cadd9 Em7 Fmaj7 G6 Am7 Em7 Fmaj7 Cadd9 Dm7 Am7 Fmaj7 Gsus4",
        new Layer[]
        {
            new(LayerKind.Chord, Pad, 0.16f, new[] { "x---------------" }) { Low = 55 },
            new(LayerKind.Bass, Bass, 0.36f, new[] { "1-------5-------", "1-------8---5---" }) { Low = 36 },
            new(LayerKind.Chord, Bells, 0.2f, new[]
            {
                "2.....4.....3...", "....5.....4.....", "2.....4.....6...", "........3...2...",
            }) { Low = 67, Bars = "xxxxxxxx.xxxxxx." },
            new(LayerKind.Hat, NoDrum, 0.05f, new[] { "..o...x...o...x." }) { Bars = "........xxxxxxxx" },
        }, TitlePeak);

    public static readonly Track Game = new("music_game", 112,
        "Cadd9 Am7 Fmaj7 G6 Cadd9 Em7 Fmaj7 Gsus4 Am7 Em7 Fmaj7 G6 Dm7 Am7 Fmaj7 Gsus4",
        new Layer[]
        {
            new(LayerKind.Chord, Pad with { Attack = 0.25, Release = 0.6 }, 0.12f, new[] { "x-------x-------" }) { Low = 55 },
            new(LayerKind.Bass, Bass with { Decay = 0.2, Sustain = 0.35f }, 0.4f, new[] { "1.1.1.1.5.5.8.5.", "1.1.1.1.3.3.5.8." }) { Low = 36 },
            new(LayerKind.Chord, PluckArp, 0.16f, new[]
            {
                "0.1.2.3.4.3.2.1.", "0.2.1.3.2.4.3.5.", "0.1.2.3.4.3.2.1.", "4.3.2.1.0.1.2.3.",
            }) { Low = 67, Bars = ".xxxxxxxxxxxxxxx" },
            new(LayerKind.Kick, Kick, 0.45f, new[] { "x.......x.......", "x.......x.....x." }) { Bars = "xxxxxxxxxxxxxxxx" },
            new(LayerKind.Snare, NoDrum, 0.16f, new[] { "....x.......x..." }) { Bars = "..xxxxxxxxxxxxxx" },
            new(LayerKind.Hat, NoDrum, 0.07f, new[] { "..x...x...x...x.", "..x...x...x.o.x." }),
        }, GamePeak);

    /// <summary>
    /// Renders a track. With a ring (the game's loop) notes that run past the end wrap around to the
    /// start, so the loop carries the tails of its last bar and joins without a seam. Without one the
    /// pattern is played <paramref name="passes"/> times in a row onto a plain buffer, which is how the
    /// tests check that the ring is what playing the loop over and over would sound like.
    /// </summary>
    public static float[] Render(Track track, bool ring = true, int passes = 1)
    {
        int loop = track.LoopSamples;
        if (ring) passes = 1;
        var bus = new Bus(loop * passes, ring);
        var chords = track.Chords;

        // A layer's bar depends only on its chord and pattern. Most of them come round again, and
        // the pads and bass are the costly ones, so a bar that repeats is rendered once and kept
        // until its last use.
        var uses = new Dictionary<string, int>();
        for (int pass = 0; pass < passes; pass++)
            for (int bar = 0; bar < chords.Length; bar++)
                for (int li = 0; li < track.Layers.Length; li++)
                    if (Plays(track.Layers[li], bar)) uses[Key(track, li, bar)] = uses.GetValueOrDefault(Key(track, li, bar)) + 1;

        var kept = new Dictionary<string, float[]>();
        var direct = new Synth(bus, 1);
        for (int pass = 0; pass < passes; pass++)
        {
            for (int bar = 0; bar < chords.Length; bar++)
            {
                var chord = Chord.Parse(chords[bar]);
                for (int li = 0; li < track.Layers.Length; li++)
                {
                    var layer = track.Layers[li];
                    if (!Plays(layer, bar)) continue;
                    var key = Key(track, li, bar);
                    var pattern = layer.Patterns[bar % layer.Patterns.Length];
                    int barStart = pass * loop + bar * track.BarSamples;
                    // Drum noise is seeded by what is played, not where, so a bar sounds the same
                    // wherever it comes and however it is rendered.
                    ulong seed = Seed(key);
                    int left = --uses[key];
                    if (!kept.TryGetValue(key, out var buffer))
                    {
                        if (left == 0)
                        {
                            direct.Reseed(seed);
                            PlayBar(direct, track, layer, chord, pattern, barStart);
                            continue;
                        }
                        var own = new Bus(track.BarSamples + Tail(layer), ring: false);
                        PlayBar(new Synth(own, seed), track, layer, chord, pattern, 0);
                        buffer = kept[key] = own.data;
                    }
                    bus.Mix(buffer, buffer.Length, barStart, 1f);
                    if (left == 0) kept.Remove(key);
                }
            }
        }
        return bus.data;
    }

    static bool Plays(Layer layer, int bar) => layer.Bars == null || (bar < layer.Bars.Length && layer.Bars[bar] == 'x');

    static string Key(Track track, int layerIndex, int bar)
    {
        var layer = track.Layers[layerIndex];
        var pattern = layer.Patterns[bar % layer.Patterns.Length];
        bool pitched = layer.Kind is LayerKind.Chord or LayerKind.Bass;
        return layerIndex + "|" + (pitched ? track.Chords[bar] : "") + "|" + pattern;
    }

    /// <summary>How far a bar of this layer can sound past its end: release, echoes and the longest drum.</summary>
    static int Tail(Layer layer) =>
        Dsp.Samples(layer.Sound.Release + layer.Sound.Echoes * layer.Sound.EchoDelay + 0.3);

    static ulong Seed(string key)
    {
        ulong h = 14695981039346656037ul;
        foreach (char c in key) h = unchecked((h ^ c) * 1099511628211ul);
        return h;
    }

    static void PlayBar(Synth synth, Track track, Layer layer, Chord chord, string pattern, int barStart)
    {
        int step = track.StepSamples;
        for (int i = 0; i < pattern.Length; i++)
        {
            char c = pattern[i];
            if (c == '-' || c == '.') continue;
            int at = barStart + i * step;
            int len = 1;
            while (i + len < pattern.Length && pattern[i + len] == '-') len++;
            int hold = len * step;
            float gain = c == 'o' ? layer.Gain * 0.5f : layer.Gain;
            switch (layer.Kind)
            {
                case LayerKind.Kick:
                    // Tuned to G1, the dominant's root, so the kick never fights the bass.
                    synth.ToneAt(at, layer.Sound, Dsp.Hz(31), Dsp.Samples(0.2), gain);
                    synth.NoiseAt(at, Dsp.Samples(0.015), gain * 0.25f, KickClick);
                    break;
                case LayerKind.Snare:
                    synth.NoiseAt(at, Dsp.Samples(0.22), gain, SnareNoise);
                    synth.ToneAt(at, SnareBody, Dsp.Hz(55), Dsp.Samples(0.05), gain * 0.6f); // body on G3
                    break;
                case LayerKind.Hat:
                    synth.NoiseAt(at, Dsp.Samples(0.07), gain, HatNoise);
                    break;
                case LayerKind.Bass:
                    synth.ToneAt(at, layer.Sound, Dsp.Hz(chord.BassNote(c - '0', layer.Low)), hold, gain);
                    break;
                case LayerKind.Chord:
                    if (c == 'x')
                        foreach (int v in layer.Voicing) synth.ToneAt(at, layer.Sound, Dsp.Hz(chord.Tone(v, layer.Low)), hold, gain);
                    else synth.ToneAt(at, layer.Sound, Dsp.Hz(chord.Tone(c - '0', layer.Low)), hold, gain);
                    break;
            }
        }
    }

    static readonly NoiseShape KickClick = new() { Mode = FilterMode.Low, From = 3000, Peak = 2000, To = 1000, Attack = 0.001, Decay = 0.004, Release = 0.006 };
    static readonly NoiseShape SnareNoise = new() { Mode = FilterMode.Band, From = 2200, Peak = 1800, To = 1500, PeakAt = 0.1f, Q = 0.8f, Attack = 0.002, Decay = 0.07, Release = 0.1 };
    static readonly Instrument SnareBody = new() { Wave = Dsp.Triangle, Attack = 0.002, Decay = 0.04, Release = 0.04, Drop = 1.5f, DropTime = 0.01 };
    static readonly NoiseShape HatNoise = new() { Mode = FilterMode.High, From = 8000, Peak = 7000, To = 6500, Attack = 0.001, Decay = 0.02, Release = 0.04 };
}

/// <summary>A chord from its name, e.g. "Cadd9", "Am7", "Fmaj7", "Gsus4", "G6".</summary>
internal readonly struct Chord
{
    public readonly int Root;
    public readonly int[] Intervals;

    Chord(int root, int[] intervals) { Root = root; Intervals = intervals; }

    static readonly Dictionary<string, int[]> Qualities = new()
    {
        [""] = new[] { 0, 4, 7 },
        ["m"] = new[] { 0, 3, 7 },
        ["6"] = new[] { 0, 4, 7, 9 },
        ["7"] = new[] { 0, 4, 7, 10 },
        ["m7"] = new[] { 0, 3, 7, 10 },
        ["maj7"] = new[] { 0, 4, 7, 11 },
        ["add9"] = new[] { 0, 4, 7, 14 },
        ["sus2"] = new[] { 0, 2, 7 },
        ["sus4"] = new[] { 0, 5, 7 },
    };

    public static Chord Parse(string name)
    {
        int root = name[0] switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"chord '{name}': no such root"),
        };
        int at = 1;
        if (name.Length > 1 && name[1] == '#') { root++; at++; }
        else if (name.Length > 1 && name[1] == 'b') { root--; at++; }
        if (!Qualities.TryGetValue(name.Substring(at), out var intervals))
            throw new FormatException($"chord '{name}': unknown quality");
        return new Chord(root, intervals);
    }

    /// <summary>
    /// The chord's tones folded into the octave from <paramref name="low"/> upwards and sorted, so
    /// that successive chords move by small steps; index n past their count repeats an octave higher.
    /// </summary>
    public int Tone(int index, int low)
    {
        int n = Intervals.Length;
        Span<int> tones = stackalloc int[n];
        for (int i = 0; i < n; i++) tones[i] = low + (((Root + Intervals[i] - low) % 12) + 12) % 12;
        tones.Sort();
        return tones[index % n] + 12 * (index / n);
    }

    /// <summary>A bass degree: 1 root, 3 the chord's third (its fourth when suspended), 5 fifth, 8 octave.</summary>
    public int BassNote(int degree, int low)
    {
        int root = low + (((Root - low) % 12) + 12) % 12;
        return degree switch
        {
            1 => root,
            3 => root + (Intervals[1] is >= 2 and <= 5 ? Intervals[1] : 4),
            5 => root + 7,
            8 => root + 12,
            _ => throw new FormatException($"bass degree {degree}"),
        };
    }
}
