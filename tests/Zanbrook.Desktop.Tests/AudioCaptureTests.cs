using Zanbrook.Game;
using static Zanbrook.Desktop.Tests.Recording;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// Listens to the real game: three short scripted sessions play at once, each recorded from the sound card, with
/// the probe tones standing in for the game's sounds (a 220 Hz title track, a 330 Hz game track, a 1 kHz beep for
/// every effect and voice) so that the recording tells what is playing.
/// </summary>
public sealed class AudioCaptureTests : IClassFixture<AudioCaptureTests.Sessions>
{
    // With this seed the fourth move crushes four bombs at once, at pitch levels 1 to 4.
    const ulong Seed = 290;

    const string MusicScript = @"
until menu
wait 2.5
start
until awaiting timeout 15
wait 3
press PauseButton
wait 2.5
quit";

    const string CrushScript = @"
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

    static int BeepFrames(Marker play) => Frames(AudioProbe.BeepSeconds / play.Value);

    [CaptureFact]
    public void TheGameTrackTakesOverFromTheTitleTrackWhenAGameStarts()
    {
        var r = _s.Music;
        r.AssertPlayed();
        long d = r.OffsetFrom(r.First("play"));
        long gameStart = r.Plays.First(m => m.Name == "music_game").Frame + d;
        long pause = r.First("pause", 1).Frame + d;
        Assert.True(gameStart > Frames(2), "the game started before the title track had played alone");

        // The title track alone, from its start to the game's; then the game track, from 2.5 s into the game to the pause.
        int titleFrom = Sound(r).FirstAbove(1e-4f) + Frames(0.2), titleTo = (int)gameStart;
        int gameFrom = (int)gameStart + Frames(2.5), gameTo = (int)pause - Frames(0.1);
        double titleInTitle = Sound(r).Amplitude(AudioProbe.TitleHz, titleFrom, titleTo);
        double gameInTitle = Sound(r).Amplitude(AudioProbe.GameHz, titleFrom, titleTo);
        double titleInGame = Sound(r).Amplitude(AudioProbe.TitleHz, gameFrom, gameTo);
        double gameInGame = Sound(r).Amplitude(AudioProbe.GameHz, gameFrom, gameTo);

        Assert.True(titleInTitle > 0.05 && gameInTitle < titleInTitle / 100,
            $"in the menu: title {titleInTitle:0.0000}, game {gameInTitle:0.0000}");
        Assert.True(gameInGame > 0.05 && titleInGame < gameInGame / 100,
            $"in the game: title {titleInGame:0.0000}, game {gameInGame:0.0000}");
    }

    [CaptureFact]
    public void PausingMufflesTheSound()
    {
        var r = _s.Music;
        r.AssertPlayed();
        long d = r.OffsetFrom(r.First("play"));
        int pause = (int)(r.First("pause", 1).Frame + d);
        // Before: the game track at full. After: the slow-motion ramp (20 frames) is over and the filters are at their lowest.
        int beforeFrom = pause - Frames(1.2), beforeTo = pause - Frames(0.2);
        int afterFrom = pause + Frames(1.0), afterTo = pause + Frames(2.2);
        Assert.True(afterTo < Sound(r).Length, "the recording ends before the pause had settled");

        double highBefore = Sound(r).RmsAbove(2000, beforeFrom, beforeTo), highAfter = Sound(r).RmsAbove(2000, afterFrom, afterTo);
        double baseBefore = Sound(r).Amplitude(AudioProbe.GameHz, beforeFrom, beforeTo), baseAfter = Sound(r).Amplitude(AudioProbe.GameHz, afterFrom, afterTo);
        double highDb = 20 * Math.Log10(highAfter / highBefore), baseDb = 20 * Math.Log10(baseAfter / baseBefore);

        Assert.True(highDb < -10, $"above 2 kHz the pause changed the level by {highDb:0.0} dB");
        // Muffled, not silenced: the track's fundamental goes on.
        Assert.True(Math.Abs(baseDb) < 3, $"the fundamental changed by {baseDb:0.0} dB");
    }

    [CaptureFact]
    public void WithTheMusicOffEveryEffectIsHeardAndNoMusic()
    {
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
            Assert.True(peak > 0.2f, $"{m.Name} at {at / (double)Rate:0.000} s peaks at {peak:0.000}");
        }
        // The tracks played all along, at a level of nothing.
        double title = Sound(r).Amplitude(AudioProbe.TitleHz, 0, Sound(r).Length), game = Sound(r).Amplitude(AudioProbe.GameHz, 0, Sound(r).Length);
        Assert.True(title < 1e-4 && game < 1e-4, $"music heard: title {title:0.000000}, game {game:0.000000}");
    }

    [CaptureFact]
    public void ABombCrushedAtPitchLevelTwoSoundsAtOnePointTwoTimesTheFrequencyOfLevelZero()
    {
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

    [CaptureFact]
    public void MuteSilencesEverything()
    {
        var r = _s.Muted;
        r.AssertPlayed();
        Assert.Contains(r.Plays, m => m.Name == "slide");
        Assert.Contains(r.Plays, m => m.IsMusic);
        Assert.True(Sound(r).Seconds > 2, "the recording is too short to tell");
        Assert.Equal(0f, Sound(r).Peak(0, Sound(r).Length));
    }

    static Recording Sound(CapturedRun r) => r.Sound;
}
