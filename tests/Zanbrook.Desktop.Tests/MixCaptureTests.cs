using static Zanbrook.Desktop.Tests.Recording;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// Listens to the real game with its own sounds: the opening of the built-in game (crushes, a four-bomb move, a
/// line, a full-bomb round, voice lines over the game music), recorded whole, and recorded again with the music
/// alone as it is heard in that mix and as it was played.
/// </summary>
[Collection(Listening.Name)]
public sealed class MixCaptureTests : IClassFixture<MixCaptureTests.Sessions>
{
    // The first full-bomb round comes after the 31st move.
    const int Moves = 36;

    public sealed class Sessions : IDisposable
    {
        internal readonly CapturedRun Mix, Music, Crush;

        public Sessions()
        {
            if (CaptureTools.Missing != null) return;
            string script = BuiltInScript.Opening(Moves);
            Mix = CapturedRun.StartReal("mix", script, BuiltInScript.Seed);
            Music = CapturedRun.StartReal("music-alone", script, BuiltInScript.Seed, "music");
            Crush = CapturedRun.StartReal("crush", AudioCaptureTests.CrushScript, AudioCaptureTests.Seed);
            foreach (var r in new[] { Mix, Music, Crush }) r.Finish(TimeSpan.FromSeconds(150));
        }

        public void Dispose()
        {
            Mix?.Dispose();
            Music?.Dispose();
            Crush?.Dispose();
        }
    }

    readonly Sessions _s;
    public MixCaptureTests(Sessions sessions) { _s = sessions; }

    [SkippableFact]
    public void AnOrdinaryGameKeepsItsHeadroomAndNeverReachesTheLimiter()
    {
        Skip.If(CaptureTools.Missing != null, CaptureTools.Missing);
        foreach (var r in new[] { _s.Mix, _s.Crush })
        {
            r.AssertPlayed();
            var x = r.Sound.Mono;
            float peak = MixMeter.Peak(x);
            // Well under the ceiling: the limiter is there for rare stacks, not for every turn.
            double underDb = MixMeter.Db(Mixer.Ceiling) - MixMeter.Db(peak);
            Assert.True(underDb >= 2.0, $"{r.Name}: the mix peaks at {MixMeter.Db(peak):0.00} dBFS, {underDb:0.00} dB under the ceiling");
            // And it is a mix, not near silence: its loudest moments come within 12 dB of full scale.
            Assert.True(MixMeter.Db(peak) > -12, $"{r.Name}: the mix peaks at only {MixMeter.Db(peak):0.00} dBFS");
        }
        // What the two games held: a full-bomb round with voice lines over the game music, and four bombs crushed at once.
        Assert.Contains(_s.Mix.Plays, m => m.Name == "full_bomb_round");
        Assert.Contains(_s.Mix.Plays, m => m.Name.StartsWith("voice_colour_round", StringComparison.Ordinal));
        Assert.True(_s.Crush.Plays.Count(m => m.Name == "pop_bomb") >= 4, "the crush game crushed too few bombs");
        Assert.Contains(_s.Crush.Plays, m => m.Name == "music_game");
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
