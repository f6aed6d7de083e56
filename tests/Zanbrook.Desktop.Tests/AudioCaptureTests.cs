using Zanbrook.Game;
using static Zanbrook.Desktop.Tests.Recording;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// Listens to the real game: three short scripted sessions play at once, each recorded from the sound card, with
/// the probe tones standing in for the game's sounds (a 220 Hz title track, a 330 Hz game track, a 1 kHz beep for
/// every effect and voice) so that the recording tells what is playing.
/// </summary>
[Collection(Listening.Name)]
public sealed class AudioCaptureTests : IClassFixture<AudioCaptureTests.Sessions>
{
    // With this seed the fourth move crushes four bombs at once, at pitch levels 1 to 4.
    internal const ulong Seed = 89;

    const string MusicScript = @"
until menu
wait 2.5
start
until awaiting timeout 15
wait 3
press PauseButton
wait 2.5
quit";

    internal const string CrushScript = @"
until menu
wait 0.5
start
until awaiting timeout 15
swipe down
until awaiting
swipe right
until awaiting
swipe right
until awaiting
swipe up
until awaiting timeout 30
wait 0.5
quit";

    const string MoveScript = @"
until menu
start
until awaiting timeout 15
swipe down
until awaiting
wait 0.3
quit";

    public sealed class Sessions : IDisposable
    {
        internal readonly CapturedRun Music, Effects, Muted;

        public Sessions()
        {
            if (CaptureTools.Missing != null) return;
            Music = CapturedRun.Start("music", MusicScript, Seed);
            Effects = CapturedRun.Start("sfx", CrushScript, Seed, AudioSetting.Sfx);
            Muted = CapturedRun.Start("mute", MoveScript, Seed, AudioSetting.Mute);
            foreach (var r in new[] { Music, Effects, Muted }) r.Finish(TimeSpan.FromSeconds(150));
        }

        public void Dispose()
        {
            Music?.Dispose();
            Effects?.Dispose();
            Muted?.Dispose();
        }
    }

    readonly Sessions _s;
    public AudioCaptureTests(Sessions sessions) { _s = sessions; }

    // A beep (0.5) in the quietest group of the mix, the effects, with room for the edges of its window.
    static readonly float QuietestBeep = 0.8f * 0.5f * MathF.Pow(10f, GameScene.EffectsDb / 20f);

    static int BeepFrames(Marker play) => Frames(AudioProbe.BeepSeconds / play.Value);

    [SkippableFact]
    public void TheGameTrackTakesOverFromTheTitleTrackWhenAGameStarts()
    {
        Skip.If(CaptureTools.Missing != null, CaptureTools.Missing);
        var r = _s.Music;
        r.AssertPlayed();
        long d = r.OffsetFrom(r.First("play"));
        long gameStart = r.Plays.First(m => m.Name == "music_game").Frame + d;
        long fadeFrom = r.First("tracks", 1).Frame + d, gameAlone = r.First("tracks", 2).Frame + d;
        long pause = r.First("pause", 1).Frame + d;
        Assert.True(fadeFrom > Frames(2) && gameStart >= fadeFrom, "the game started before the title track had played alone");

        // The title track alone until the cross-fade begins; the game track alone from the end of the fade to the pause.
        int titleFrom = Sound(r).FirstAbove(1e-4f) + Frames(0.2), titleTo = (int)fadeFrom - Frames(0.05);
        int gameFrom = (int)gameAlone + Frames(0.3), gameTo = (int)pause - Frames(0.1);
        Assert.True(gameTo - gameFrom > Frames(0.5), "the game track was alone for too short a time to tell");
        double titleInTitle = Sound(r).Amplitude(AudioProbe.TitleHz, titleFrom, titleTo);
        double gameInTitle = Sound(r).Amplitude(AudioProbe.GameHz, titleFrom, titleTo);
        double titleInGame = Sound(r).Amplitude(AudioProbe.TitleHz, gameFrom, gameTo);
        double gameInGame = Sound(r).Amplitude(AudioProbe.GameHz, gameFrom, gameTo);

        Assert.True(titleInTitle > 0.05 && gameInTitle < titleInTitle / 100,
            $"in the menu: title {titleInTitle:0.0000}, game {gameInTitle:0.0000}");
        Assert.True(gameInGame > 0.05 && titleInGame < gameInGame / 100,
            $"in the game: title {titleInGame:0.0000}, game {gameInGame:0.0000}");
    }

    [SkippableFact]
    public void PausingMufflesTheSound()
    {
        Skip.If(CaptureTools.Missing != null, CaptureTools.Missing);
        var r = _s.Music;
        r.AssertPlayed();
        long d = r.OffsetFrom(r.First("play"));
        int gameAlone = (int)(r.First("tracks", 2).Frame + d), pause = (int)(r.First("pause", 1).Frame + d);
        int slowest = (int)(r.First("slowest", 1).Frame + d);
        // Before: the game track at full. After: the slow motion is at its slowest and the filters at their lowest.
        int beforeFrom = Math.Max(gameAlone + Frames(0.3), pause - Frames(1.2)), beforeTo = pause - Frames(0.1);
        int afterFrom = slowest + Frames(0.15), afterTo = Sound(r).Length - Frames(0.1);
        Assert.True(beforeTo - beforeFrom > Frames(0.5) && afterTo - afterFrom > Frames(0.5), "too little sound on either side of the pause to tell");

        double highBefore = Sound(r).RmsAbove(2000, beforeFrom, beforeTo), highAfter = Sound(r).RmsAbove(2000, afterFrom, afterTo);
        double baseBefore = Sound(r).Amplitude(AudioProbe.GameHz, beforeFrom, beforeTo), baseAfter = Sound(r).Amplitude(AudioProbe.GameHz, afterFrom, afterTo);
        double highDb = 20 * Math.Log10(highAfter / highBefore), baseDb = 20 * Math.Log10(baseAfter / baseBefore);

        Assert.True(highDb < -10, $"above 2 kHz the pause changed the level by {highDb:0.0} dB");
        // Muffled, not silenced: the track's fundamental goes on.
        Assert.True(Math.Abs(baseDb) < 3, $"the fundamental changed by {baseDb:0.0} dB");
    }

    [SkippableFact]
    public void WithTheMusicOffEveryEffectIsHeardAndNoMusic()
    {
        Skip.If(CaptureTools.Missing != null, CaptureTools.Missing);
        var r = _s.Effects;
        r.AssertPlayed();
        var effects = r.Plays.Where(m => !m.IsMusic).ToList();
        Assert.Contains(r.Plays, m => m.Name == "music_title");
        Assert.Contains(r.Plays, m => m.Name == "music_game");
        Assert.True(effects.Count >= 10, $"only {effects.Count} effects played");
        long d = r.OffsetFrom(effects[0]);

        foreach (var m in effects)
        {
            long at = m.Frame + d;
            float peak = Sound(r).Peak((int)at, (int)at + BeepFrames(m));
            Assert.True(peak > QuietestBeep, $"{m.Name} at {at / (double)Rate:0.000} s peaks at {peak:0.000}");
        }
        // The tracks played all along, and outside the effects there is nothing at all.
        var heard = new bool[Sound(r).Length];
        foreach (var m in effects)
            for (long i = Math.Max(0, m.Frame + d - Frames(0.002)); i < Math.Min(heard.Length, m.Frame + d + BeepFrames(m) + Frames(0.002)); i++) heard[i] = true;
        float outside = 0;
        for (int i = 0; i < heard.Length; i++) if (!heard[i]) outside = MathF.Max(outside, MathF.Abs(Sound(r).Mono[i]));
        Assert.Equal(0f, outside);
    }

    [SkippableFact]
    public void ABombCrushedAtPitchLevelTwoSoundsAtOnePointTwoTimesTheFrequencyOfLevelZero()
    {
        Skip.If(CaptureTools.Missing != null, CaptureTools.Missing);
        var r = _s.Effects;
        r.AssertPlayed();
        var beeps = r.Plays.Where(m => !m.IsMusic).ToList();
        long d = r.OffsetFrom(beeps[0]);
        bool Alone(Marker m) => beeps.All(o => o == m || o.Frame + BeepFrames(o) <= m.Frame || m.Frame + BeepFrames(m) <= o.Frame);
        double Hz(Marker m)
        {
            int at = (int)(m.Frame + d);
            return Sound(r).ZeroCrossingHz(at + Frames(0.005), at + BeepFrames(m) - Frames(0.005));
        }

        // Every effect is the same clip here, so any effect at pitch 1 is that clip at level 0.
        var levelZero = beeps.First(m => m.Value == 1.0 && Alone(m));
        var pops = beeps.Where(m => m.Name == "pop_bomb" && Alone(m)).ToList();
        Assert.Contains(pops, m => Math.Abs(m.Value - 1.2) < 1e-3);
        double f0 = Hz(levelZero);
        Assert.InRange(f0, AudioProbe.BeepHz * 0.995, AudioProbe.BeepHz * 1.005);
        foreach (var pop in pops)
        {
            double ratio = Hz(pop) / f0;
            Assert.True(Math.Abs(ratio - pop.Value) < 0.003 * pop.Value,
                $"a bomb at pitch {pop.Value:0.0} sounds {ratio:0.0000} times the frequency of pitch 1");
        }
    }

    [SkippableFact]
    public void MuteSilencesEverything()
    {
        Skip.If(CaptureTools.Missing != null, CaptureTools.Missing);
        var r = _s.Muted;
        r.AssertPlayed();
        Assert.Contains(r.Plays, m => m.Name == "slide");
        Assert.Contains(r.Plays, m => m.IsMusic);
        Assert.True(Sound(r).Seconds > 2, "the recording is too short to tell");
        Assert.Equal(0f, Sound(r).Peak(0, Sound(r).Length));
    }

    static Recording Sound(CapturedRun r) => r.Sound;
}

/// <summary>
/// The listening tests record in real time: one class of them at a time, with the machine to themselves (after the
/// parallel classes), so that it keeps up with the sound.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Listening { public const string Name = "Listening"; }
