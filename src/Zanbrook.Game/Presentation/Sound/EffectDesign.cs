namespace Zanbrook.Game.Presentation.Sound;

/// <summary>
/// The sound effects, each a short recipe for the synthesiser. Everything pitched sits in
/// C major pentatonic (C D E G A), so effects that pile up in one turn form chords.
/// </summary>
internal static class EffectDesign
{
    // MIDI numbers of the notes the effects use.
    const int C2 = 36, G2 = 43, C3 = 48, G3 = 55, C4 = 60, E4 = 64, G4 = 67, A4 = 69;
    const int C5 = 72, D5 = 74, E5 = 76, G5 = 79, A5 = 81, C6 = 84, D6 = 86, E6 = 88, G6 = 91, A6 = 93, C7 = 96, E7 = 100;

    /// <summary>
    /// The bomb's pop is played faster the later it pops (1.1, 1.2, 1.3, 1.4 times). Its base pitch
    /// is chosen so that the middle one, 1.2 times, lands exactly on G5; at 1.0 it is a hair under E5.
    /// </summary>
    public static readonly float BombPopHz = Dsp.Hz(G5) / 1.2f;

    /// <param name="LowPassHz">When above zero, the whole effect is band-limited there (a fourth-order low-pass).</param>
    public sealed record Effect(double Seconds, float Peak, Action<Synth> Recipe, float LowPassHz = 0f);

    /// <summary>Where the slide is band-limited: it plays every move, so it keeps out of the top octaves.</summary>
    public const float SlideLowPassHz = 4000f;

    public static readonly IReadOnlyDictionary<string, Effect> All = new Dictionary<string, Effect>
    {
        // Quiet: it plays on every move.
        ["slide"] = new(0.16, 0.35f, Slide, SlideLowPassHz),
        ["countdown_tick"] = new(0.14, 0.5f, CountdownTick),
        ["spawn_block"] = new(0.22, 0.6f, SpawnBlock),
        ["spawn_bomb"] = new(0.25, 0.65f, SpawnBomb),
        ["spawn_cross"] = new(0.3, 0.6f, SpawnCross),
        ["bonus"] = new(0.45, 0.6f, Bonus),
        ["bomb_round"] = new(0.35, 0.8f, BombRound),
        ["full_bomb_round"] = new(0.7, 0.85f, FullBombRound),
        ["line_pop"] = new(0.5, 0.7f, LinePop),
        ["pop_block"] = new(0.18, 0.6f, s => Pop(s, Dsp.Hz(A5), 0.045)),
        ["pop_bomb"] = new(0.22, 0.65f, s => Pop(s, BombPopHz, 0.055)),
        ["pop_cross"] = new(0.3, 0.65f, PopCross),
        ["cross_explode"] = new(0.8, 0.9f, CrossExplode),
        ["block_pop"] = new(0.15, 0.55f, BlockPop),
        ["player_fall"] = new(0.6, 0.6f, PlayerFall),
        ["continue_button"] = new(0.35, 0.6f, ContinueButton),
        ["revive"] = new(1.4, 0.75f, Revive),
        ["revive_land"] = new(0.5, 0.8f, ReviveLand),
        ["high_score"] = new(1.0, 0.75f, HighScore),
        ["button_down"] = new(0.08, 0.35f, s => Click(s, Dsp.Hz(G6), 0.012)),
        ["button_up"] = new(0.1, 0.3f, s => Click(s, Dsp.Hz(C7), 0.016)),
        // The splash plays it on its own, outside any group: a few LU under the game's loudest moments.
        ["logo_jingle"] = new(1.6, 0.27f, Logo),
    };

    // Instruments shared by several effects.
    static readonly Instrument PopTone = new()
    {
        // A 4 ms attack: soft enough not to tick, quick enough to pop.
        Wave = Dsp.Sine, Attack = 0.004, Decay = 0.05, Release = 0.03, Drop = 1.8f, DropTime = 0.007,
        FmRatio = 2f, FmIndex = 0.6f, FmDecay = 0.01,
    };
    static readonly Instrument Bubble = new()
    {
        Wave = Dsp.Sine, Attack = 0.003, Decay = 0.11, Release = 0.08, Drop = 0.6f, DropTime = 0.018,
    };
    static readonly Instrument Pluck = new()
    {
        Wave = Dsp.Sine, Attack = 0.003, Decay = 0.09, Release = 0.03, FmRatio = 1f, FmIndex = 2.2f, FmDecay = 0.04,
    };
    /// <summary>Glassy bell: harmonic FM, a bright strike that mellows quickly.</summary>
    static readonly Instrument Glass = new()
    {
        Wave = Dsp.Sine, Attack = 0.003, Decay = 0.25, Release = 0.08, FmRatio = 2f, FmIndex = 1.8f, FmDecay = 0.08,
    };
    /// <summary>Metal bell: the inharmonic ratio gives the shimmer of a struck bar.</summary>
    static readonly Instrument Bell = new()
    {
        Wave = Dsp.Sine, Attack = 0.002, Decay = 0.3, Release = 0.1, FmRatio = 3.5f, FmIndex = 1.6f, FmDecay = 0.1,
    };
    static readonly Instrument Thump = new()
    {
        Wave = Dsp.Sine, Attack = 0.002, Decay = 0.12, Release = 0.08, Drop = 2.6f, DropTime = 0.03,
    };
    /// <summary>A hollow wooden knock: what a small speaker keeps of a thump.</summary>
    static readonly Instrument Knock = new()
    {
        Wave = Dsp.Sine, Attack = 0.002, Decay = 0.07, Release = 0.05, Drop = 1.3f, DropTime = 0.008, FmRatio = 1f, FmIndex = 1.4f, FmDecay = 0.03,
    };
    static readonly Instrument SoftPad = new()
    {
        Wave = Dsp.SoftSawDark, Attack = 0.25, Decay = 1.0, Sustain = 0.8f, Release = 0.3, DetuneCents = 7f,
        Cutoff = 900f, KeyTrack = 1.5f,
    };

    /// <summary>
    /// The cube coming to rest: it is heard once the slide is over, so it is an arrival, not a whoosh. A soft knock
    /// (a short burst of mid noise with a fast start) over a low wooden body that settles onto G3; its second
    /// harmonic carries it on speakers without bass.
    /// </summary>
    static void Slide(Synth s)
    {
        s.Noise(0, 0.05, 0.55f, new NoiseShape
        {
            Mode = FilterMode.Band, From = 1800, Peak = 1400, To = 1000, PeakAt = 0.2f, Q = 1.3f,
            Attack = 0.0015, Decay = 0.012, Release = 0.03,
        });
        var body = new Instrument { Wave = Dsp.Triangle, Attack = 0.002, Decay = 0.035, Release = 0.06, Drop = 1.25f, DropTime = 0.012 };
        s.Tone(0, body, Dsp.Hz(G3), 0.03, 0.8f);
        s.Tone(0, body with { Decay = 0.025 }, Dsp.Hz(G4), 0.02, 0.45f);
    }

    /// <summary>A soft wooden tick for each second of the continue countdown.</summary>
    static void CountdownTick(Synth s)
    {
        s.Tone(0, Pluck with { Attack = 0.003, Decay = 0.035, FmIndex = 1.2f, FmDecay = 0.015 }, Dsp.Hz(G5), 0.04, 1f);
        s.Tone(0, Thump with { Attack = 0.003, Decay = 0.03, Drop = 1.4f }, Dsp.Hz(G4), 0.04, 0.35f);
    }

    static void SpawnBlock(Synth s)
    {
        s.Tone(0, Pluck, Dsp.Hz(E5), 0.15, 0.8f);
        s.Tone(0.004, PopTone with { Decay = 0.03 }, Dsp.Hz(E6), 0.08, 0.2f);
    }

    static void SpawnBomb(Synth s)
    {
        // Rounder and lower than a block: a sine with a sub an octave down and a little thud.
        s.Tone(0, new Instrument
        {
            Wave = Dsp.Sine, Attack = 0.003, Decay = 0.1, Release = 0.04, Drop = 1.5f, DropTime = 0.012, Sub = 0.6f,
            FmRatio = 1f, FmIndex = 1f, FmDecay = 0.02,
        }, Dsp.Hz(C5), 0.18, 0.8f);
        s.Tone(0, Thump with { Decay = 0.05 }, Dsp.Hz(C3), 0.12, 0.5f);
    }

    static void SpawnCross(Synth s)
    {
        // Two quick bell strikes: a glint that marks the special piece.
        s.Tone(0, Bell with { Decay = 0.12 }, Dsp.Hz(G5), 0.14, 0.6f);
        s.Tone(0.06, Bell with { Decay = 0.15 }, Dsp.Hz(D6), 0.15, 0.55f);
        s.Tone(0, PopTone, Dsp.Hz(G4), 0.1, 0.3f);
    }

    static void Bonus(Synth s)
    {
        int[] run = { C6, D6, E6, G6, A6, C7 };
        var shimmer = Glass with { Decay = 0.16, VibratoCents = 12f, VibratoHz = 7f, VibratoDelay = 0.02 };
        for (int i = 0; i < run.Length; i++)
            s.Tone(0.035 * i, shimmer, Dsp.Hz(run[i]), 0.14, 0.5f - 0.04f * i);
        s.Noise(0, 0.4, 0.12f, new NoiseShape { Mode = FilterMode.High, From = 6000, Peak = 9000, To = 7000, Attack = 0.03, Decay = 0.15, Release = 0.15 });
    }

    static void BombRound(Synth s)
    {
        s.Tone(0, Thump, Dsp.Hz(C2), 0.25, 1f);
        s.Noise(0, 0.06, 0.35f, new NoiseShape { Mode = FilterMode.Low, From = 1500, Peak = 800, To = 200, PeakAt = 0.2f, Attack = 0.002, Decay = 0.02, Release = 0.03 });
        s.Tone(0.01, new Instrument { Wave = Dsp.Triangle, Attack = 0.01, Decay = 0.12, Release = 0.06 }, Dsp.Hz(C3), 0.2, 0.3f);
        // The part a small speaker keeps: a hollow wooden knock on C4 and C5 with a breath of noise over it, so the
        // round is heard as a round even where its low thump is not.
        s.Tone(0, Knock, Dsp.Hz(C4), 0.14, 0.9f);
        s.Tone(0.004, Knock with { Decay = 0.05 }, Dsp.Hz(C5), 0.1, 0.5f);
        s.Noise(0, 0.05, 0.4f, new NoiseShape { Mode = FilterMode.Band, From = 1800, Peak = 1200, To = 700, Q = 1f, Attack = 0.002, Decay = 0.015, Release = 0.03 });
    }

    static void FullBombRound(Synth s)
    {
        s.Tone(0, Thump with { Decay = 0.16 }, Dsp.Hz(C2), 0.4, 1f);
        // The swell: noise opening up with a low fifth under it, cresting just past the middle.
        s.Noise(0.02, 0.66, 0.5f, new NoiseShape
        {
            Mode = FilterMode.Low, From = 250, Peak = 2600, To = 600, PeakAt = 0.6f, Q = 1.2f,
            Attack = 0.35, Decay = 0.25, Release = 0.25,
        });
        foreach (int n in new[] { C3, G3, C4 })
            s.Tone(0.03, SoftPad with { Attack = 0.3, Release = 0.28 }, Dsp.Hz(n), 0.36, 0.28f);
        // The fifth and octave an octave up, so that the swell still rises on a small speaker.
        foreach (int n in new[] { G4, C5 })
            s.Tone(0.03, SoftPad with { Attack = 0.3, Release = 0.28 }, Dsp.Hz(n), 0.36, 0.2f);
        s.Tone(0, Knock with { Decay = 0.08 }, Dsp.Hz(C4), 0.14, 0.45f);
        s.Tone(0.36, Thump with { Decay = 0.1 }, Dsp.Hz(G2), 0.2, 0.45f);
        s.Tone(0.36, Pluck with { Decay = 0.12 }, Dsp.Hz(G4), 0.2, 0.3f);
    }

    static void LinePop(Synth s)
    {
        int[] chord = { C5, E5, G5, A5, C6 };
        for (int i = 0; i < chord.Length; i++)
        {
            s.Tone(0.03 * i, Bubble, Dsp.Hz(chord[i]), 0.26, 0.4f);
            s.Tone(0.03 * i + 0.12, Bubble with { Decay = 0.05 }, Dsp.Hz(chord[i] + 12), 0.1, 0.12f);
        }
    }

    /// <summary>A short pitched pop: the pitch falls onto its note in a few milliseconds.</summary>
    static void Pop(Synth s, float hz, double decay)
    {
        double hold = Math.Min(0.12, decay * 3);
        s.Tone(0, PopTone with { Decay = decay }, hz, hold, 1f);
        s.Noise(0, 0.014, 0.1f, new NoiseShape { Mode = FilterMode.Band, From = 3000, Peak = 3000, To = 3000, Attack = 0.003, Decay = 0.004, Release = 0.005 });
    }

    static void PopCross(Synth s)
    {
        s.Tone(0, PopTone with { Decay = 0.05 }, Dsp.Hz(C6), 0.12, 1f);
        s.Tone(0.02, Bell with { Decay = 0.1 }, Dsp.Hz(G6), 0.18, 0.35f);
    }

    static void CrossExplode(Synth s)
    {
        s.Tone(0, Thump with { Decay = 0.22, Drop = 3f, DropTime = 0.05 }, Dsp.Hz(C2), 0.55, 1f);
        s.Noise(0, 0.7, 0.7f, new NoiseShape { Mode = FilterMode.Low, From = 5000, Peak = 4000, To = 220, PeakAt = 0.05f, Attack = 0.003, Decay = 0.16, Release = 0.2 });
        // The whoosh of the wave running along the row and column.
        s.Noise(0.02, 0.6, 0.35f, new NoiseShape { Mode = FilterMode.Band, From = 500, Peak = 3000, To = 1500, PeakAt = 0.4f, Q = 1.4f, Attack = 0.1, Decay = 0.3, Release = 0.15 });
        // The bright tail.
        int[] tail = { G6, C7, E7 };
        for (int i = 0; i < tail.Length; i++)
            s.Tone(0.12 + 0.04 * i, Bell with { Attack = 0.01, Decay = 0.3 }, Dsp.Hz(tail[i]), 0.42 - 0.04 * i, 0.16f);
    }

    static void BlockPop(Synth s)
    {
        s.Tone(0, Bubble with { Drop = 1.6f, DropTime = 0.006, Decay = 0.04 }, Dsp.Hz(G5), 0.11, 1f);
    }

    static void PlayerFall(Synth s)
    {
        // A whistle sliding from G5 down to C4.
        var whistle = new Instrument
        {
            Wave = Dsp.Triangle, Attack = 0.02, Decay = 0.8, Sustain = 0.55f, Release = 0.1,
            Glide = Dsp.Ratio(C4 - G5), GlideTime = 0.5, VibratoCents = 25f, VibratoHz = 7f, VibratoDelay = 0.05,
            Sub = 0.3f, Cutoff = 3000f,
        };
        s.Tone(0, whistle, Dsp.Hz(G5), 0.49, 1f);
    }

    static void ContinueButton(Synth s)
    {
        s.Tone(0, Glass, Dsp.Hz(G5), 0.2, 0.55f);
        s.Tone(0.07, Glass, Dsp.Hz(C6), 0.2, 0.65f);
        s.Tone(0, Pluck with { Decay = 0.05 }, Dsp.Hz(C5), 0.1, 0.25f);
    }

    static void Revive(Synth s)
    {
        // Everything climbs towards the landing at the end of the clip.
        var rise = new Instrument
        {
            Wave = Dsp.Triangle, Attack = 0.25, Decay = 2.0, Sustain = 0.9f, Release = 0.2,
            Glide = Dsp.Ratio(C6 - C4), GlideTime = 1.15, VibratoCents = 15f, VibratoHz = 6f, Cutoff = 2500f,
        };
        s.Tone(0, rise, Dsp.Hz(C4), 1.18, 0.35f);
        int[] arp = { C5, E5, G5, A5, C6, D6, E6, G6 };
        for (int i = 0; i < arp.Length; i++)
            s.Tone(0.12 + 0.13 * i, Glass with { Decay = 0.2 }, Dsp.Hz(arp[i]), 0.22, 0.2f + 0.025f * i);
        s.Noise(0, 1.38, 0.22f, new NoiseShape { Mode = FilterMode.Band, From = 400, Peak = 5000, To = 3000, PeakAt = 0.85f, Q = 1f, Attack = 0.9, Decay = 3.0, Release = 0.3 });
        foreach (int n in new[] { C6, E6, G6 })
            s.Tone(1.08, Bell with { Decay = 0.25 }, Dsp.Hz(n), 0.2, 0.15f);
    }

    static void ReviveLand(Synth s)
    {
        s.Tone(0, Thump with { Drop = 2f }, Dsp.Hz(C2), 0.3, 1f);
        s.Noise(0, 0.08, 0.3f, new NoiseShape { Mode = FilterMode.Low, From = 2000, Peak = 1000, To = 300, Attack = 0.002, Decay = 0.03, Release = 0.04 });
        int[] chord = { C4, G4, C5, E5 };
        for (int i = 0; i < chord.Length; i++)
            s.Tone(0.01 + 0.012 * i, Pluck with { Decay = 0.18 }, Dsp.Hz(chord[i]), 0.4, 0.25f);
    }

    static void HighScore(Synth s)
    {
        var brass = new Instrument
        {
            Wave = Dsp.SoftSawBright, Attack = 0.02, Decay = 0.3, Sustain = 0.6f, Release = 0.12,
            Cutoff = 1200f, KeyTrack = 2f, DetuneCents = 5f, VibratoCents = 10f, VibratoDelay = 0.2,
        };
        int[] fanfare = { G4, C5, E5, G5 };
        for (int i = 0; i < 3; i++) s.Tone(0.09 * i, brass, Dsp.Hz(fanfare[i]), 0.08, 0.45f);
        s.Tone(0.27, brass with { Release = 0.25 }, Dsp.Hz(G5), 0.45, 0.5f);
        foreach (int n in new[] { C4, E4, G4 })
            s.Tone(0.27, SoftPad with { Attack = 0.05, Release = 0.25 }, Dsp.Hz(n), 0.45, 0.3f);
        int[] sparkle = { C6, E6, G6, C7 };
        for (int i = 0; i < sparkle.Length; i++)
            s.Tone(0.27 + 0.045 * i, Bell with { Decay = 0.25 }, Dsp.Hz(sparkle[i]), 0.3, 0.2f);
    }

    /// <summary>A tiny click: a high sine blip with a breath of noise.</summary>
    static void Click(Synth s, float hz, double decay)
    {
        s.Tone(0, new Instrument { Wave = Dsp.Sine, Attack = 0.003, Decay = decay, Release = 0.02, Drop = 1.3f, DropTime = 0.004 }, hz, 0.05, 1f);
        s.Noise(0, 0.012, 0.2f, new NoiseShape { Mode = FilterMode.High, From = 3000, Peak = 3000, To = 3000, Attack = 0.003, Decay = 0.003, Release = 0.004 });
    }

    static void Logo(Synth s)
    {
        // C5, G5, E6, then home on C6, ringing out over a soft chord.
        var bell = Glass with { Decay = 0.45, Release = 0.25, Echoes = 2, EchoDelay = 0.18, Echo = 0.3f };
        s.Tone(0.05, bell, Dsp.Hz(C5), 0.25, 0.5f);
        s.Tone(0.21, bell, Dsp.Hz(G5), 0.25, 0.5f);
        s.Tone(0.37, bell, Dsp.Hz(E6), 0.3, 0.5f);
        s.Tone(0.6, bell with { Decay = 0.6, Echoes = 1 }, Dsp.Hz(C6), 0.5, 0.6f);
        foreach (int n in new[] { C4, E4, G4, D5 })
            s.Tone(0.0, SoftPad with { Attack = 0.4, Release = 0.5 }, Dsp.Hz(n), 0.9, 0.14f);
    }
}
