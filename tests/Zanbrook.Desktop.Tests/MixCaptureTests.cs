using Zanbrook.Game;
using static Zanbrook.Desktop.Tests.Recording;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// Listens to the real game with its own sounds: the opening of the built-in game (crushes, a four-bomb move, a
/// line, a full-bomb round, voice lines over the game music), recorded whole, and recorded again with the music
/// alone and with the voices alone, as each is heard in that mix (the music also as it was played).
/// </summary>
[Collection(Listening.Name)]
public sealed class MixCaptureTests : IClassFixture<MixCaptureTests.Sessions>
{
    // The first full-bomb round comes after the 31st move.
    const int Moves = 36;

    public sealed class Sessions : IDisposable
    {
        internal readonly CapturedRun Mix, Music, Voices, Crush;

        public Sessions()
        {
            if (CaptureTools.Missing != null) return;
            string script = BuiltInScript.Opening(Moves);
            Mix = CapturedRun.StartReal("mix", script, BuiltInScript.Seed);
            Music = CapturedRun.StartReal("music-alone", script, BuiltInScript.Seed, "music");
            Voices = CapturedRun.StartReal("voices-alone", script, BuiltInScript.Seed, "voice");
            Crush = CapturedRun.StartReal("crush", AudioCaptureTests.CrushScript, AudioCaptureTests.Seed);
            foreach (var r in new[] { Mix, Music, Voices, Crush }) r.Finish(TimeSpan.FromSeconds(150));
        }

        public void Dispose()
        {
            Mix?.Dispose();
            Music?.Dispose();
            Voices?.Dispose();
            Crush?.Dispose();
        }
    }

    readonly Sessions _s;
    public MixCaptureTests(Sessions sessions) { _s = sessions; }

    [SkippableFact]
    public void AnOrdinaryGameSitsAtItsLoudnessWithTheLimiterOnlyASafety()
    {
        Skip.If(CaptureTools.Missing != null, CaptureTools.Missing);
        foreach (var r in new[] { _s.Mix, _s.Crush })
        {
            r.AssertPlayed();
            var x = r.Sound.Mono;
            // As loud as players' other games: about -18 LUFS over the whole game.
            double lufs = MixMeter.IntegratedLoudness(x);
            Assert.InRange(lufs, -19.0, -17.0);
            // Between the samples too, the wave stays under -1 dBFS.
            double truePeak = MixMeter.Db(MixMeter.TruePeak(x));
            Assert.True(truePeak <= -1.0, $"{r.Name}: the true peak is {truePeak:0.00} dBTP");
            // The limiter is there for rare stacks, not for every turn: at most one 100 ms window in a hundred touches it.
            var (atCeiling, windows) = MixMeter.WindowsAt(x, Mixer.Ceiling - 5e-3f);
            Assert.True(atCeiling * 100 <= windows, $"{r.Name}: {atCeiling} of {windows} windows of 100 ms reach the limiter");
        }
        // What the two games held: a full-bomb round with voice lines over the game music, and four bombs crushed at once.
        Assert.Contains(_s.Mix.Plays, m => m.Name == "full_bomb_round");
        Assert.Contains(_s.Mix.Plays, m => m.Name.StartsWith("voice_colour_round", StringComparison.Ordinal));
        Assert.True(_s.Crush.Plays.Count(m => m.Name == "pop_bomb") >= 4, "the crush game crushed too few bombs");
        Assert.Contains(_s.Crush.Plays, m => m.Name == "music_game");
    }

    [SkippableFact]
    public void EveryVoiceLineStandsAtLeastSixLoudnessUnitsOverTheMusicUnderIt()
    {
        Skip.If(CaptureTools.Missing != null, CaptureTools.Missing);
        _s.Voices.AssertPlayed();
        _s.Music.AssertPlayed();
        // Each group as it is heard in the whole mix, K-weighted, over each line's own length.
        var voices = MixMeter.KWeighted(MixMeter.ReadCapture(_s.Voices.SoundFile, 0));
        var music = MixMeter.KWeighted(MixMeter.ReadCapture(_s.Music.SoundFile, 0));
        long vd = _s.Voices.OffsetFrom(_s.Voices.Plays.First(m => m.Name.StartsWith("voice_", StringComparison.Ordinal)));
        long md = _s.Music.OffsetFrom(_s.Music.Plays.First(m => m.IsMusic));
        var lines = _s.Voices.Plays.Where(m => m.Name.StartsWith("voice_", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count >= 4, $"only {lines.Count} voice lines were heard");
        var seen = new Dictionary<string, int>();
        var report = new List<string>();
        double worst = double.MaxValue;
        foreach (var line in lines)
        {
            // The two runs play the same game, though not always to the same frame: the n-th time a line is
            // spoken in one is the n-th time in the other.
            int nth = seen.GetValueOrDefault(line.Name);
            seen[line.Name] = nth + 1;
            var inMusicRun = _s.Music.Plays.Where(m => m.Name == line.Name).ElementAtOrDefault(nth);
            Assert.True(inMusicRun != null, $"the music run never spoke {line.Name} a {nth + 1}. time");
            int length = SoundDesign.Render(line.Name).Length;
            int v0 = (int)(line.Frame + vd), m0 = (int)(inMusicRun.Frame + md);
            Assert.True(v0 >= 0 && v0 + length <= voices.Length && m0 >= 0 && m0 + length <= music.Length, $"{line.Name} lies outside the recordings");
            double margin = MixMeter.SpanLoudness(voices.AsSpan(v0, length)) - MixMeter.SpanLoudness(music.AsSpan(m0, length));
            report.Add($"{line.Name} at {line.Frame / (double)Rate:0.0} s: {margin:+0.0;-0.0} LU");
            worst = Math.Min(worst, margin);
        }
        Assert.True(worst >= 6, "a line is not clear of the music:\n" + string.Join("\n", report));
    }

    [SkippableFact]
    public void TheGameStillCarriesOnASpeakerWithoutBass()
    {
        Skip.If(CaptureTools.Missing != null, CaptureTools.Missing);
        // A phone's or laptop's speaker gives little under 400 Hz: the whole game and each group lose at most 10 dB.
        foreach (var (name, x) in new[]
                 {
                     ("the whole game", _s.Mix.Sound?.Mono), ("the music", MixMeter.ReadCapture(_s.Music.SoundFile, 0)),
                     ("the voices", MixMeter.ReadCapture(_s.Voices.SoundFile, 0)), ("the crush", _s.Crush.Sound?.Mono),
                 })
        {
            Assert.NotNull(x);
            double loss = MixMeter.LossThroughHighPass(x, 400);
            Assert.True(loss <= 10, $"{name} loses {loss:0.0} dB through a 400 Hz high-pass");
        }
    }

    [SkippableFact]
    public void TheMusicStartsWithoutAClick()
    {
        Skip.If(CaptureTools.Missing != null, CaptureTools.Missing);
        var r = _s.Music;
        r.AssertPlayed();
        var heard = MixMeter.ReadCapture(r.SoundFile, 0);
        long d = r.OffsetFrom(r.Plays.First(m => m.IsMusic));
        // A track's start is a fade from silence, not a jump to the wave's level (the loop's first sample carries the
        // tail of its last bar), and no step there is larger than the tracks' own largest at the music's level.
        float own = 0;
        foreach (var name in new[] { "music_title", "music_game" }) own = MathF.Max(own, MixMeter.LargestStep(SoundDesign.Render(name)).step);
        float bound = own * MathF.Pow(10f, -5f / 20f) * 1.1f;
        foreach (var start in r.Plays.Where(m => m.IsMusic))
        {
            int from = (int)(start.Frame + d) - Frames(0.002);
            Assert.True(from >= 0 && from + Frames(0.02) <= heard.Length, "the start lies outside the recording");
            var span = heard.AsSpan(from, Frames(0.02));
            // Where it starts out of silence (the other track not playing), its first sound is nearly none.
            int onset = span.IndexOfAnyExceptInRange(-1e-4f, 1e-4f);
            if (onset >= Frames(0.001))
                Assert.True(MathF.Abs(span[onset]) < 0.005f, $"{start.Name} jumps from silence to {span[onset]:0.0000}");
            var (step, at) = MixMeter.LargestStep(span);
            Assert.True(step <= bound, $"{start.Name} starts with a step of {step:0.0000} ({at} frames in), over its own {bound:0.0000}");
        }
    }

    [SkippableFact]
    public void AFullBombRoundDucksTheMusicByNoMoreThanSixDecibels()
    {
        Skip.If(CaptureTools.Missing != null, CaptureTools.Missing);
        var r = _s.Music;
        r.AssertPlayed();
        var heard = MixMeter.ReadCapture(r.SoundFile, 0);
        var alone = MixMeter.ReadCapture(r.SoundFile, 1);
        long d = r.OffsetFrom(r.Plays.First(m => m.IsMusic));
        var rounds = r.Plays.Where(m => m.Name == "full_bomb_round").ToList();
        Assert.NotEmpty(rounds);
        foreach (var round in rounds)
        {
            int from = (int)(round.Frame + d) - Frames(0.05), to = (int)(round.Frame + d) + Frames(1.0);
            Assert.True(from >= 0 && to <= heard.Length, "the round lies outside the recording");
            double playedRms = MixMeter.Rms(alone.AsSpan(from, to - from));
            Assert.True(playedRms > 0.005, $"no music to hear around the round at {round.Frame}: RMS {playedRms:0.0000}");
            double worst = 0;
            for (int at = from; at + Frames(0.05) <= to; at += Frames(0.05))
            {
                double a = MixMeter.Rms(alone.AsSpan(at, Frames(0.05)));
                if (a < 1e-3) continue;
                worst = Math.Min(worst, MixMeter.Db(MixMeter.Rms(heard.AsSpan(at, Frames(0.05))) / a));
            }
            Assert.True(worst >= -6, $"the full-bomb round at {round.Frame} ducks the music by {-worst:0.0} dB");
        }
    }
}
