/*
 * Watches what outlives a single game or state change: the object pools, the music sources and
 * their low-pass filters. The pool test plays seeded random games back to the menu and then
 * compares the pools with the live objects. The audio tests set isPause or gameMusicState, or
 * start a game, and step a counted number of frames, so their numbers hang on the headless game's
 * default frame time.
 */
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Flows;

public class PoolAndAudioFlowTests : IDisposable
{
    readonly Log.LogCapture log = Log.Capture();
    readonly HeadlessGame g = new(11);

    public void Dispose()
    {
        g.Dispose();
        log.Dispose();
    }

    static readonly Coordinate[] Dirs = { Coordinate.Up, Coordinate.Right, Coordinate.Down, Coordinate.Left };

    [Fact]
    public void Over_many_games_no_piece_is_lost_or_on_two_cells()
    {
        var rng = new Pcg32(5);
        // Twelve games in one world, so later games run on pieces the earlier ones gave back. Even
        // games accept the continue offer, odd ones decline it.
        for (int game = 0; game < 12; game++)
        {
            g.StartGame();
            while (!g.InMenu)
            {
                // Answered before the wait below, because that wait's condition already holds in
                // this phase and the loop would spin without a step.
                if (g.Game.phase == GamePhase.Continue) { g.AnswerContinue(accept: game % 2 == 0); continue; }
                if (!g.Game.IsAwaitingSwipe) { Assert.True(g.StepUntil(() => g.Game.IsAwaitingSwipe || g.InMenu || g.Game.phase == GamePhase.Continue)); continue; }
                g.PlayAttempt(Dirs[rng.Range(0, 4)]);
                // Skipped when the attempt has ended the game or raised the continue question; the
                // board is checked again in the menu.
                if (g.Game.phase == GamePhase.Playing) Assert.Null(BoardInvariants.Check(g.Game));
            }
        }
        g.Step(120); // every departure animation has ended
        // Back in the menu every block, bomb and cross bomb ever made waits in its pool, once.
        var pool = CubeObjectPool.instance;
        // The search includes inactive objects and finds one more of each type than the pool
        // should hold, hence the minus one. Equality works both ways: a lost piece leaves the pool
        // too small, one returned twice makes it too large.
        Assert.Equal(World.CountObjectsOfType<Block>(true) - 1, pool.objectPool[(int)ObjectType.BLOCK].Count);
        Assert.Equal(World.CountObjectsOfType<CrossBomb>(true) - 1, pool.objectPool[(int)ObjectType.CROSSBOMB].Count);
        Assert.Equal(World.CountObjectsOfType<Bomb>(true) - 1, pool.objectPool[(int)ObjectType.BOMB].Count);
        Assert.Null(BoardInvariants.Check(g.Game));
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void Pausing_slows_time_to_its_floor_in_twenty_frames_and_muffles_the_sound()
    {
        Assert.True(g.StepUntil(() => g.InMenu));
        var filters = g.Game.lowPassFilters;
        Assert.NotEmpty(filters);
        Assert.All(filters, f => Assert.False(f.enabled)); // cutoff 22000 at full speed
        g.Game.isPause = true;
        g.Step(19);
        Assert.True(Time.timeScale > 0.01f);
        g.Step(1);
        Assert.Equal(0.01f, Time.timeScale, 5);
        // The filters are read a frame after time reaches its floor, not on that same frame.
        g.Step(1);
        Assert.All(filters, f => { Assert.True(f.enabled); Assert.Equal(715f, f.cutoffFrequency, 1); });
        Assert.Equal(1f, g.Game.titleMusicSource.pitch); // paused music plays at its own pitch
        g.Game.isPause = false;
        g.Step(20);
        Assert.Equal(1f, Time.timeScale);
        g.Step(1);
        Assert.All(filters, f => Assert.False(f.enabled));
    }

    [Fact]
    public void Starting_a_game_crossfades_the_title_track_into_the_game_track()
    {
        Assert.True(g.StepUntil(() => g.InMenu));
        var title = g.Game.titleMusicSource;
        var game = g.Game.gameMusicSource;
        Assert.True(title.volume > 0.9f);
        Assert.False(game.enabled);
        g.StartGame();
        g.Step(90);
        Assert.True(game.enabled && game.isPlaying);
        Assert.True(game.volume > 0.9f);
        Assert.False(title.enabled); // faded below 0.011 in the game state
        Assert.True(game.pitch > 0.95f);
        // At the 5% step per 1/60 s, half a second of fading leaves the title track fast and high.
    }

    [Fact]
    public void The_title_pitch_rises_as_it_fades_and_the_game_pitch_winds_up_from_a_third()
    {
        Assert.True(g.StepUntil(() => g.InMenu));
        // Setting the flag directly leaves just two frames of fading, so both volumes are still on
        // their way.
        g.Game.gameMusicState = true;
        g.Step(2);
        var title = g.Game.titleMusicSource;
        var game = g.Game.gameMusicSource;
        // Pitch follows volume: a title volume of 0.9 gives 3 - 2 * 0.9 = 1.2, and a game volume
        // of 0.1 gives 0.33 + 0.67 * 0.1 = 0.397.
        Assert.Equal(Mathf.Lerp(3f, 1f, title.volume), title.pitch, 4);
        Assert.Equal(Mathf.Lerp(0.33f, 1f, game.volume), game.pitch, 4);
        Assert.True(title.pitch > 1.1f && game.pitch < 0.5f);
    }
}
