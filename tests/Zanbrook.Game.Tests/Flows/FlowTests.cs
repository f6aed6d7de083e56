/*
 * Plays whole games on a headless host and checks turns, pausing, the continue offer, the back
 * key, score recording and the rating prompt. Each FlowTests test begins with Boot, which keeps
 * the host in a field that Dispose closes, and calls StartGame where it needs a game. LoadAtSwipe
 * swaps in a drawn board once the game awaits a swipe, and ReachContinueOffer uses it to end a
 * game in a single move. The host is stepped frame by frame, 30 frames to a game second, so the
 * frame counts stand for durations. GameClockRateTests runs its own host to check the rating
 * prompt against the game clock.
 */
using Zanbrook.Engine;
using Zanbrook.Game.Tests.Rules;

namespace Zanbrook.Game.Tests.Flows;

/// <summary>The main loop from menu to menu, driven like a player on the headless host.</summary>
public class FlowTests : IDisposable
{
    readonly Log.LogCapture log = Log.Capture();
    HeadlessGame g;

    /// <summary>
    /// The game closes before the log capture, so whatever it logs while closing is still captured.
    /// The null check covers a test that failed before Boot had set the field.
    /// </summary>
    public void Dispose()
    {
        g?.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// Starts the host on an empty preference store and steps it to the menu. A topScore of zero
    /// writes nothing, so the best stays at what an empty store gives; the tutorial test relies on
    /// that being zero.
    /// </summary>
    HeadlessGame Boot(ulong seed = 7, int topScore = 0)
    {
        var prefs = new MemoryPreferenceStore();
        g = new HeadlessGame(seed, prefs);
        if (topScore > 0) GameDataManager.TopScore = topScore;
        Assert.True(g.StepUntil(() => g.InMenu));
        return g;
    }

    // After one Right move, the spawn fills the only free cell (0, 0) and the player at (1, 0) is stuck.
    const string OneMoveFromStuck = @"
o o o o o
o o o o o
B B o o o
b b o o o
P . b B o";

    /// <summary>
    /// Waits until the game awaits a swipe before replacing the pieces, so no move or spawn is
    /// still running on the old board. Drawn boards have y = 0 in the bottom row and x = 0 in the
    /// left column. The round is set too, because the drawing does not carry it.
    /// </summary>
    void LoadAtSwipe(string board, int round)
    {
        Assert.True(g.StepUntil(() => g.Game.IsAwaitingSwipe));
        BoardText.Load(g.Game, BoardText.Parse(board));
        g.Game.round = round;
    }

    /// <summary>
    /// Gets to the offer in one move: the player goes from (0, 0) to (1, 0), the spawn closes the
    /// cell behind it, and no neighbour is left free. Needs a started game that will come to await
    /// a swipe, and returns with the offer open and unanswered.
    /// </summary>
    void ReachContinueOffer()
    {
        LoadAtSwipe(OneMoveFromStuck, 0);
        g.PlayAttempt(Coordinate.Right);
        Assert.Equal(GamePhase.Continue, g.Game.phase);
    }

    [Fact]
    public void A_game_goes_from_the_menu_through_turns_and_back_to_the_menu()
    {
        Boot();
        g.StartGame();
        Assert.Equal(-20, g.Game.round);
        Assert.True(g.Game.allCube.Count >= 2, "the opening blocks are placed");
        Assert.Equal(new Coordinate(2, 2), g.Game.player.coordinate);
        // Every opening block is on a line-safe cell: no complete line at the start.
        Assert.Null(BoardInvariants.Check(g.Game));
        ReachContinueOffer();
        g.AnswerContinue(accept: false);
        Assert.True(g.InMenu);
        Assert.Single(g.Game.allCube); // back in the menu the board holds only the player again
    }

    [Fact]
    public void The_first_turn_counts_from_minus_twenty_and_the_full_bomb_hint_climbs()
    {
        Boot();
        g.StartGame();
        Assert.Equal(-20, g.Game.round);
        // The opening board depends on the seed, so the direction is looked up: a bump would leave
        // the round at -20.
        g.PlayAttempt(FirstMovingDirection());
        Assert.Equal(-19, g.Game.round);
        // One second of frames lets the hint finish its climb. It then rests 0.15 below the round
        // number, -19 giving -19.15, compared to three decimals.
        g.Step(30);
        Assert.Equal(-19.15f, g.Game.fullBombHint.localPosition.Y, 3);
    }

    /// <summary>
    /// Returns the first of up, right, down and left that leads to an empty cell, so a swipe that
    /// way moves the player and is no bump. Throws when the player is boxed in, which fails the
    /// test at its cause.
    /// </summary>
    Coordinate FirstMovingDirection()
    {
        foreach (var d in new[] { Coordinate.Up, Coordinate.Right, Coordinate.Down, Coordinate.Left })
        {
            // The bounds test comes first, so the grid is only asked about cells that are on the
            // board.
            var c = g.Game.player.coordinate + d;
            if (g.Game.CheckIfInsideGameSize(c) && g.Game.GetCubeOnGrid<Cube>(c) == null) return d;
        }
        throw new InvalidOperationException("no free neighbour");
    }

    [Fact]
    public void Giving_up_during_input_counts_the_turn_once_and_returns_to_the_menu_unrecorded()
    {
        Boot(topScore: 10);
        g.StartGame();
        // A value other than zero, so that the zero checked further down proves that giving up
        // reset it.
        GameController.LastScore = 33;
        int blocks = g.Game.allCube.Count;
        g.Game.OnPuase();
        g.Game.OnGiveUpGame();
        // Stops in the Ending phase because the board must be looked at before the menu, which
        // leaves only the player on it. By now the round has gone from -20 to -19, one turn, with
        // the block count unchanged.
        Assert.True(g.StepUntil(() => g.Game.phase == GamePhase.Ending));
        Assert.Equal(-19, g.Game.round);
        Assert.Equal(blocks, g.Game.allCube.Count); // no spawn followed
        Assert.True(g.Game.player.gameObject.activeSelf);
        Assert.Equal(0, GameController.LastScore);
        Assert.True(g.StepUntil(() => g.InMenu));
        Assert.Equal(10, GameDataManager.TopScore);
        Assert.Empty(g.Plugin.CallsTo("UploadNewScore"));
    }

    /// <summary>
    /// An attempt and a turn are counted apart: a swipe into a neighbouring piece raises
    /// AttemptCount by one but leaves the round alone, and the game goes on awaiting a swipe.
    /// </summary>
    [Fact]
    public void A_bump_moves_nothing_and_waits_for_another_swipe()
    {
        Boot();
        g.StartGame();
        LoadAtSwipe(@"
. . . . .
. . . . .
. . . . .
. . . . .
. . . P b", round: -20);
        int attempts = g.Game.AttemptCount;
        g.PlayAttempt(Coordinate.Right);
        Assert.Equal(attempts + 1, g.Game.AttemptCount);
        Assert.False(g.Game.LastAttemptMoved);
        Assert.True(g.Game.IsAwaitingSwipe);
        Assert.Equal(-20, g.Game.round); // the turn has not ended
        Assert.Equal(new Coordinate(3, 0), g.Game.player.coordinate);
    }

    [Fact]
    public void A_spawned_block_that_completes_a_line_waits_half_a_second_before_the_line_check()
    {
        Boot();
        g.StartGame();
        // Every free cell left after the move completes a column or the top row.
        LoadAtSwipe(@"
b b b b .
b b b b o
b b b b o
b b b b o
P . . . .", round: 0);
        // The swipe is queued, not played through, so that the test steps the frames itself and
        // can catch the one in which the block appears. A spawn at (0, 0) fills the left column,
        // for example, and one at (4, 4) the top row.
        g.QueueSwipe(Coordinate.Right);
        // Counts afresh at each call, so the conditions below see the board as it is in the frame
        // being tested.
        int blocksOnBoard() => g.Game.allCube.Count(c => c is Block);
        int before = blocksOnBoard();
        Assert.True(g.StepUntil(() => blocksOnBoard() == before + 1, 300));
        float spawnedAt = Time.time;
        Assert.True(g.StepUntil(() => blocksOnBoard() < before, 300));
        float clearedAt = Time.time;
        // The wait is seen only at whole frames, so up to two frames more are allowed: 0.5 s to
        // about 0.567 s. The millisecond below takes up float rounding.
        Assert.InRange(clearedAt - spawnedAt, 0.5f - 1e-3f, 0.5f + 2f / 30f);
    }

    [Theory]
    [InlineData(true, true, true)]   // accepted with the network: revived
    [InlineData(true, false, false)] // accepted without the network: not granted
    [InlineData(false, true, false)] // skipped
    public void The_continue_offer_revives_only_when_accepted_and_granted(bool accept, bool network, bool revived)
    {
        Boot();
        g.StartGame();
        // Has to be set before the offer is answered, since the answer is where the revive is
        // granted or refused.
        g.NetworkReachable = network;
        ReachContinueOffer();
        g.AnswerContinue(accept);
        if (revived)
        {
            Assert.True(g.Game.IsAwaitingSwipe);
            Assert.True(g.Game.isGaming);
            // An accepted offer leaves reviveTime at 1, while one that runs out leaves it at 2, as
            // the countdown test below checks.
            Assert.Equal(1, g.Game.reviveTime);
            Assert.True(g.Game.score > 0, "the revive's explosion scores what it removes");
            // The player's row and column are clear but for cross bombs made from hit bonus blocks.
            var p = g.Game.player.coordinate;
            // Walks the column through p.x and the row through p.y, five cells each on the 5 by 5
            // board. The player's own cell comes up in both, which is why a Player is allowed.
            for (int i = 0; i < 5; i++)
            {
                foreach (var c in new[] { new Coordinate(p.x, i), new Coordinate(i, p.y) })
                {
                    var piece = g.Game.GetCubeOnGrid<Cube>(c);
                    Assert.True(piece == null || piece is Player || piece is CrossBomb, $"{c} holds {piece}");
                }
            }
        }
        else
        {
            Assert.True(g.InMenu);
            Assert.Single(g.Plugin.CallsTo("UploadNewScore"));
        }
    }

    [Fact]
    public void Letting_the_countdown_run_out_ends_the_game()
    {
        Boot();
        g.StartGame();
        ReachContinueOffer();
        // Allows 300 frames, ten seconds, for a countdown of five ticks a second apart, so a
        // countdown that sticks fails here and does not hang the test.
        Assert.True(g.StepUntil(() => g.Game.phase != GamePhase.Continue, 10 * 30));
        // No revive was granted in this game, yet the value is 2, so reviveTime cannot be read as
        // the number of revives.
        Assert.Equal(2, g.Game.reviveTime);
        Assert.True(g.StepUntil(() => g.InMenu));
        Assert.Single(g.Plugin.CallsTo("UploadNewScore"));
    }

    [Fact]
    public void The_countdown_ticks_once_a_second_on_the_effects_the_last_second_higher()
    {
        Boot();
        g.StartGame();
        var sounds = new SoundLog();
        // The recording backend goes in before the offer opens; later, the first tick could be
        // missed.
        Audio.Backend = sounds;
        ReachContinueOffer();
        Assert.True(g.StepUntil(() => g.Game.phase != GamePhase.Continue, 10 * 30));
        var ticks = sounds.All.Where(p => p.Clip == "countdown_tick").ToList();
        Assert.Equal(new[] { 1.0, 1.0, 1.0, 1.0, 1.5 }, sounds.Pitches("countdown_tick"));
        Assert.All(ticks, t => Assert.Equal("Sfx", t.Output));
        // Ticks are compared by frame number: a second is 30 frames, with one frame of slack
        // either way.
        for (int i = 1; i < ticks.Count; i++) Assert.InRange(ticks[i].Frame - ticks[i - 1].Frame, 29, 31);
    }

    [Fact]
    public void A_game_gets_one_continue_offer_only()
    {
        Boot();
        g.StartGame();
        ReachContinueOffer();
        g.AnswerContinue(accept: true);
        Assert.True(g.Game.IsAwaitingSwipe);
        // Sets up the same dead end a second time in the same game. As the first offer has been
        // used, the game must go on to the menu without stopping at Continue, and the score is
        // uploaded once for the whole game.
        LoadAtSwipe(OneMoveFromStuck, 2);
        g.PlayAttempt(Coordinate.Right);
        Assert.NotEqual(GamePhase.Continue, g.Game.phase);
        Assert.True(g.StepUntil(() => g.InMenu));
        Assert.Single(g.Plugin.CallsTo("UploadNewScore"));
    }

    /// <summary>
    /// Checks both the object's active state and the state machine's flag, as the tutorial needs
    /// the two to agree. The zero case relies on Boot leaving the best unset.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(5, false)]
    public void The_tutorial_opens_after_the_opening_blocks_only_while_the_best_is_zero(int topScore, bool shown)
    {
        Boot(topScore: topScore);
        g.StartGame();
        var tutorial = g.Game.tutorialStateMachine;
        Assert.Equal(shown, tutorial.gameObject.activeSelf);
        Assert.Equal(shown, tutorial.GetBool(GameController.tutorialStateKey));
        if (shown) Assert.Equal("Show", tutorial.currentState);
    }

    /// <summary>
    /// Presses Escape and steps one frame for the game to read it, so two calls make two separate
    /// presses.
    /// </summary>
    void PressBack()
    {
        g.Pointer.Key(KeyCode.Escape);
        g.Step();
    }

    [Theory]
    [InlineData(GamePhase.GameOver)]
    [InlineData(GamePhase.Continue)]
    public void Quitting_with_the_back_key_after_the_game_ended_still_records_the_game(GamePhase when)
    {
        Boot(topScore: 10);
        g.StartGame();
        LoadAtSwipe(OneMoveFromStuck, 0);
        // Well above the stored best of 10, so the new best and the uploaded score can both be
        // recognised as this game's.
        g.Game.score = 640;
        // Queued and stepped so that the test can stop in the GameOver phase; playing the attempt
        // through would run on to the offer.
        g.QueueSwipe(Coordinate.Right);
        Assert.True(g.StepUntil(() => g.Game.phase == when));
        // Past the last turn the game is no longer in play: the back key asks for a second press, as in the menu,
        // and leaves the game-over sequence and the offer running.
        PressBack();
        Assert.Equal(GameController.QuitHint, Assert.Single(g.Plugin.CallsTo("HF_ShowToastMessage")).args[0]);
        Assert.Equal(when, g.Game.phase);
        Assert.False(Application.QuitRequested);
        PressBack();

        Assert.True(Application.QuitRequested);
        Assert.Equal(640, GameDataManager.TopScore);
        Assert.True(GameDataManager.Play_Duration > TimeSpan.Zero);
        var upload = Assert.Single(g.Plugin.CallsTo("UploadNewScore"));
        Assert.Equal(640, upload.args[1]);
        // The game's own end, should it still come, records nothing twice.
        g.Step(30 * 12);
        Assert.Single(g.Plugin.CallsTo("UploadNewScore"));
    }

    [Fact]
    public void The_back_key_in_the_menu_hints_first_and_quits_on_a_second_press_within_a_second()
    {
        Boot();
        PressBack();
        Assert.Single(g.Plugin.CallsTo("HF_ShowToastMessage"));
        Assert.Equal(GameController.QuitHint, g.Plugin.CallsTo("HF_ShowToastMessage")[0].args[0]);
        // Each hint opens a new window. The press after 1.5 s is too late for the first and only
        // hints again, and the press half a second after that one quits, although about two
        // seconds have passed since the first.
        g.Step(45); // 1.5 s: the window has passed
        PressBack();
        Assert.Equal(2, g.Plugin.CallsTo("HF_ShowToastMessage").Count);
        Assert.False(Application.QuitRequested);
        g.Step(15);
        PressBack();
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void The_back_key_closes_the_option_panel_in_the_menu_and_toggles_pause_in_a_game()
    {
        Boot();
        g.Game.OnOpenMenuOption();
        PressBack();
        Assert.False(g.Game.isPause);
        Assert.Equal((int)UIState.Menu, g.Game.uiStateMachine.GetInteger(GameController.UIParameter));
        Assert.Empty(g.Plugin.CallsTo("HF_ShowToastMessage"));

        g.StartGame();
        PressBack();
        Assert.True(g.Game.isPause);
        Assert.Equal((int)UIState.G_Option, g.Game.uiStateMachine.GetInteger(GameController.UIParameter));
        // The best is zero here, so the tutorial opened with the game; its flag being off is the
        // effect of the pause.
        Assert.False(g.Game.tutorialStateMachine.GetBool(GameController.tutorialStateKey));
        PressBack();
        Assert.False(g.Game.isPause);
        Assert.Equal((int)UIState.Game, g.Game.uiStateMachine.GetInteger(GameController.UIParameter));
    }

    [Fact]
    public void A_swipe_made_while_paused_is_dropped()
    {
        Boot();
        g.StartGame();
        var before = BoardText.Format(g.Game);
        g.Game.OnPuase();
        // A direction that would move the player, so an unchanged board after a second means that
        // the swipe was dropped and did not merely bump.
        g.QueueSwipe(FirstMovingDirection());
        g.Step(30);
        Assert.Equal(before, BoardText.Format(g.Game));
        Assert.Equal(-20, g.Game.round);
    }

    [Fact]
    public void A_failing_leaderboard_submit_is_logged_and_the_game_still_ends()
    {
        Boot();
        // Set before the game ends, because the submit happens on the way back to the menu. The
        // exception must end up in the log as an error and must not keep the game from reaching
        // the menu.
        g.Plugin.Throws("UploadNewScore", () => new InvalidOperationException("service down"));
        g.StartGame();
        ReachContinueOffer();
        g.AnswerContinue(accept: false);
        Assert.True(g.InMenu);
        Assert.True(log.Contains(LogLevel.Error, "service down"));
    }

    [Fact]
    public void An_unreadable_play_time_is_logged_and_left_as_it_was()
    {
        Boot();
        // Written before the game is played, so that adding this game's time at its end meets text
        // it cannot parse. The text must survive, as overwriting it would lose whatever was
        // stored.
        Prefs.Current.SetString(GameDataManager.PP_PLAY_DURATION, "not a time");
        g.StartGame();
        ReachContinueOffer();
        g.AnswerContinue(accept: false);
        Assert.True(g.InMenu);
        Assert.Equal("not a time", Prefs.Current.GetString(GameDataManager.PP_PLAY_DURATION));
        Assert.True(log.Contains(LogLevel.Warning, "Play time"));
    }

    [Theory]
    [InlineData(true, 6, 0, 0, true)]    // a new best more than five minutes in
    [InlineData(true, 4, 0, 0, false)]   // too soon
    [InlineData(false, 16, 60, 80, true)]
    [InlineData(false, 16, 60, 70, false)] // last score below 76
    [InlineData(false, 14, 60, 80, false)] // not fifteen minutes yet
    [InlineData(false, 16, 40, 80, false)] // best not above 50
    public void The_rate_us_check(bool highScore, int minutes, int best, int last, bool prompts)
    {
        Boot();
        // The clock is fixed at a chosen number of minutes after the game's own last prompt time,
        // so each row depends on the interval alone and not on when the test runs.
        var start = g.Game.lastRateUsTimes;
        GameController.Now = () => start.AddMinutes(minutes);
        GameDataManager.TopScore = best;
        GameController.LastScore = last;
        // Selects the rule that applies: with a new best, six minutes are enough even with both
        // scores at zero; without one, the longer wait and both score limits must all be met.
        g.Game.isHighScore = highScore;
        g.Game.OnRateUsCheck();
        var calls = g.Plugin.CallsTo("HF_ShowRateUsDialog");
        Assert.Equal(prompts ? 1 : 0, calls.Count);
        if (prompts) Assert.Equal(new object[] { "Enjoy Zanbrook?", "Cancel", "Rate", "Later" }, calls[0].args);
    }

    [Fact]
    public void The_rate_us_prompt_never_shows_once_rated()
    {
        Boot();
        GameDataManager.RegistRated();
        var start = g.Game.lastRateUsTimes;
        // An hour and a new best meet the time and score conditions, which leaves the rated mark
        // as the one thing that can hold the prompt back.
        GameController.Now = () => start.AddMinutes(60);
        g.Game.isHighScore = true;
        g.Game.OnRateUsCheck();
        Assert.Empty(g.Plugin.CallsTo("HF_ShowRateUsDialog"));
    }
}

/// <summary>
/// Checks that, once switched to the game clock, the rating interval grows with stepped frames and
/// not with real time.
/// </summary>
public sealed class GameClockRateTests : IDisposable
{
    HeadlessGame g;

    public void Dispose() => g?.Dispose();

    [Fact]
    public void By_the_game_clock_only_game_time_brings_the_rate_prompt()
    {
        g = new HeadlessGame(7, new MemoryPreferenceStore());
        Assert.True(g.StepUntil(() => g.InMenu));
        GameController.TimeByGameClock();
        // Restarts the interval on the game clock, so that both ends of it are read from the same
        // clock.
        g.Game.lastRateUsTimes = GameController.Now();
        g.Game.isHighScore = true;
        // However long the machine takes between frames, no game time passes.
        var before = GameController.Now();
        Assert.True(SpinUntilTheWallClockMoves());
        Assert.Equal(before, GameController.Now());
        g.Game.OnRateUsCheck();
        Assert.Empty(g.Plugin.CallsTo("HF_ShowRateUsDialog"));
        // 301 s of frames at 30 a second.
        g.Step(301 * 30);
        Assert.InRange((GameController.Now() - before).TotalSeconds, 300.9, 301.1);
        g.Game.OnRateUsCheck();
        Assert.Single(g.Plugin.CallsTo("HF_ShowRateUsDialog"));
    }

    /// <summary>
    /// Busy-waits until the wall clock has moved by more than 20 ms, without stepping the game. The
    /// stopwatch gives up after five seconds and returns false, so a clock that stands still fails
    /// the test and does not hang it.
    /// </summary>
    static bool SpinUntilTheWallClockMoves()
    {
        var at = DateTime.Now;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 5) if ((DateTime.Now - at).TotalMilliseconds > 20) return true;
        return false;
    }
}
