/*
 * Drives ScriptPlayer frame by frame without a window: each BeforeFrame call advances the script
 * by the given seconds, and the tests then read PendingShot, Finished, Error or the synthetic
 * input it left. A small host stands in for the window, noting quality and size changes and
 * answering button searches from a dictionary. The last test runs a whole headless game instead,
 * to check when the gameover condition holds. Engine state is reset around each test, since
 * conditions read the game's state.
 */
using System.Numerics;
using Zanbrook.Desktop;
using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Desktop.Tests;

[Collection(InProcessEngine.Name)]
public class ScriptPlayerTests : IDisposable
{
    /// <summary>
    /// Fixed at 540 by 960 whatever Resize is told; changes are noted in Applied, in the order they
    /// come.
    /// </summary>
    sealed class Host : IScriptHost
    {
        public WindowInput Input { get; } = new();
        public WindowView View { get; } = new();
        public NativeOverlay Overlay { get; } = new();
        public readonly Dictionary<string, Vector2> Buttons = new();
        public int Width => 540;
        public int Height => 960;
        public readonly List<string> Applied = new();
        public void ApplyQuality(string level) => Applied.Add(level);
        public void Resize(int width, int height) => Applied.Add($"{width}x{height}");
        /// <summary>
        /// An absent name gives false, which the player takes as "not shown yet"; a test makes a
        /// button appear by adding it to Buttons.
        /// </summary>
        public bool TryFindButton(string name, out Vector2 screen) => Buttons.TryGetValue(name, out screen);
    }

    readonly Host _host = new();

    public ScriptPlayerTests() => EngineHost.ResetAll();
    public void Dispose() => EngineHost.ResetAll();

    static ScriptPlayer Play(string text) => new(ScriptParser.Parse(text));

    [Fact]
    public void WaitsTakeGameTimeShotsTakeTheirFrameAndQuitEnds()
    {
        var p = Play("wait 0.1\nshot a\nquality low\nframes 2\nquit\nshot never\n");
        var shots = new List<string>();
        int frames = 0;
        // The cap of 20 frames ends the test if the script never finishes, in which case the list
        // of shots no longer matches.
        while (!p.Finished && frames < 20)
        {
            p.BeforeFrame(0.05f, _host);
            shots.Add(p.PendingShot);
            frames++;
        }
        // Two frames of waiting, the shot's frame, two counted frames, then the quit.
        Assert.Equal(new string[] { null, null, "a", null, null, null }, shots);
        // Quality takes no frame of its own: it is applied on the way to the first counted frame.
        // The shot after quit never becomes pending.
        Assert.Equal(new[] { "low" }, _host.Applied);
        Assert.Null(p.Error);
    }

    [Fact]
    public void ASwipeIsAPointerDragPastTheThresholdAndWaitsUntilItHasBeenPlayed()
    {
        // The shot after the swipe marks the moment the player moves on, which must not come
        // before the whole drag has been sampled.
        var p = Play("swipe left\nshot after\n");
        p.BeforeFrame(1f / 30f, _host);
        Assert.True(_host.Input.SyntheticActive);
        var frame = new InputFrame();
        var seen = new List<(bool, Vector2)>();
        for (int i = 0; i < 3; i++)
        {
            Assert.Null(p.PendingShot);
            // Sample stands for the game's reading of input in a frame. The drag is spread over
            // three: pressed at the start, pressed at the far end, then released there.
            _host.Input.Sample(ref frame);
            // The swipe must reach the game as pointer movement, so that its own swipe rule
            // decides the direction, not as a ready-made move.
            Assert.Equal(MoveDirection.None, frame.move);
            seen.Add((frame.pointerPressed, frame.pointerPosition));
            p.BeforeFrame(1f / 30f, _host);
        }
        Assert.Equal("after", p.PendingShot);
        Assert.Equal(new[] { true, true, false }, seen.Select(s => s.Item1));
        var delta = seen[1].Item2 - seen[0].Item2;
        Assert.Equal(seen[1].Item2, seen[2].Item2);
        Assert.Equal(Coordinate.Left, GameController.DirectionOfSwipe(delta, Coordinate.Zero));
        // The threshold grows with the window's width (inputCap times width), so the drag has to
        // grow too; a narrow, a usual and a wide window are tried in the four directions.
        foreach (int width in new[] { 540, 1920, 64 })
            foreach (var dir in new[] { Coordinate.Up, Coordinate.Right, Coordinate.Down, Coordinate.Left })
            {
                var d = ScriptPlayer.SwipeDelta(dir.ToMove(), width);
                Assert.True(d.Length() > GameController.inputCap * width, "past the swipe threshold");
                Assert.Equal(dir, GameController.DirectionOfSwipe(d, Coordinate.Zero));
            }
    }

    [Fact]
    public void AConditionThatNeverComesFailsWithItsLine()
    {
        var p = Play("# nothing runs the game here\nuntil awaiting timeout 0.2\n");
        for (int i = 0; i < 20 && !p.Finished; i++) p.BeforeFrame(0.05f, _host);
        Assert.True(p.Finished);
        Assert.StartsWith("script line 2: the game was not at 'awaiting' within 0.2 s", p.Error);
    }

    [Fact]
    public void ALoopingScriptStartsOverInsteadOfFailing()
    {
        // The until can't come true with no game running, so its timeout is what sends the script
        // back to the top; quit is never reached.
        var p = Play("shot top\nuntil menu timeout 0.1\nquit\n");
        p.Loop = true;
        var shots = 0;
        for (int i = 0; i < 30; i++) { p.BeforeFrame(0.05f, _host); if (p.PendingShot == "top") shots++; }
        Assert.Null(p.Error);
        Assert.False(p.Finished);
        Assert.True(p.Restarts >= 2);
        Assert.True(shots >= 3);

        // Here quit itself restarts the script. Shot and quit take a frame each, so six frames
        // show the shot three times.
        var q = Play("shot top\nquit\n");
        q.Loop = true;
        shots = 0;
        for (int i = 0; i < 6; i++) { q.BeforeFrame(0.05f, _host); if (q.PendingShot == "top") shots++; }
        Assert.False(q.Finished);
        Assert.Equal(3, shots);
    }

    [Fact]
    public void ATapByNameWaitsForTheButtonThenTapsItsMiddleOrFailsAfterTenSeconds()
    {
        var p = Play("tap PauseButton\nshot after\n");
        var frame = new InputFrame();
        // Five frames are 0.25 s, far below the ten-second limit, so the player is still waiting
        // for the button.
        for (int i = 0; i < 5; i++) p.BeforeFrame(0.05f, _host);
        Assert.False(_host.Input.SyntheticActive); // not shown yet: nothing pressed
        _host.Buttons["PauseButton"] = new Vector2(470, 890);
        p.BeforeFrame(0.05f, _host);
        Assert.True(_host.Input.SyntheticActive);
        _host.Input.Sample(ref frame);
        Assert.Equal((true, new Vector2(470, 890)), (frame.pointerPressed, frame.pointerPosition));
        // Player and input take turns until the tap has been played out; the last sample must show
        // the pointer released, or the press would stay down.
        while (_host.Input.SyntheticActive) { p.BeforeFrame(0.05f, _host); _host.Input.Sample(ref frame); }
        Assert.False(frame.pointerPressed);
        p.BeforeFrame(0.05f, _host);
        Assert.Equal("after", p.PendingShot);

        var q = Play("tap Nowhere\n");
        // Up to 400 frames of 0.05 s make 20 s, twice the limit, so the failure has room to come.
        for (int i = 0; i < 400 && !q.Finished; i++) q.BeforeFrame(0.05f, _host);
        Assert.StartsWith("script line 1: no button 'Nowhere' showed within 10 s", q.Error);
    }

    [Fact]
    public void TheOverlayConditionsFollowTheWindowsDialogsAndToast()
    {
        var p = Play("until overlay timeout 5\nuntil toast timeout 5\nshot done\n");
        p.BeforeFrame(0.05f, _host);
        _host.Overlay.ShowDialog(new NativeOverlay.Dialog("", "Hi", new[] { new NativeOverlay.Button("OK", null) }));
        p.BeforeFrame(0.05f, _host);
        p.BeforeFrame(0.05f, _host);
        // The dialog has met the first condition, but the toast is still missing, so the script
        // stands at the second.
        Assert.Null(p.PendingShot);
        _host.Overlay.ShowToast("hint");
        p.BeforeFrame(0.05f, _host);
        // A condition that holds takes no frame: the same call passes the until and reaches the
        // shot.
        Assert.Equal("done", p.PendingShot);
        Assert.Null(p.Error);
    }

    [Fact]
    public void UntilGameoverHoldsOnceTheGameIsOverAndNotForAGivenUpGame()
    {
        using var g = new HeadlessGame(11) { NetworkReachable = true };
        g.StartGame();
        var dirs = new[] { Coordinate.Up, Coordinate.Right, Coordinate.Down, Coordinate.Left };
        // Moves cycle through the four directions until the game ends by itself; the cap keeps a
        // game that never ends from hanging the test.
        for (int i = 0; i < 400 && g.Game.phase == GamePhase.Playing; i++) g.PlayAttempt(dirs[i % 4], stopAtGameOver: true);
        Assert.Equal(GamePhase.GameOver, g.Game.phase);
        Assert.True(ScriptParser.Holds(ScriptCondition.GameOver, new WindowView()));
        Assert.True(g.StepUntil(() => g.Game.phase == GamePhase.Continue, 300));
        // While the offer to continue is open the game may still go on, so it doesn't count as
        // over.
        Assert.False(ScriptParser.Holds(ScriptCondition.GameOver, new WindowView()));
        // Declined: from the offer to the game's end within one frame, and it still reads as over until the menu.
        g.Game.continueCheck.remain = 0f;
        Assert.True(g.StepUntil(() => g.Game.phase != GamePhase.Continue, 60));
        Assert.Equal(GamePhase.Ending, g.Game.phase);
        Assert.True(ScriptParser.Holds(ScriptCondition.GameOver, new WindowView()));
        Assert.True(g.StepUntil(() => g.Game.phase == GamePhase.Menu, 300));
        Assert.False(ScriptParser.Holds(ScriptCondition.GameOver, new WindowView()));

        g.StartGame();
        g.Game.OnGiveUpGame();
        Assert.True(g.StepUntil(() => g.Game.phase == GamePhase.Ending, 120));
        // The phase is Ending here as it was after the declined offer, yet the condition must not
        // hold: the phase alone can't decide it, how the game ended matters too.
        Assert.False(ScriptParser.Holds(ScriptCondition.GameOver, new WindowView()));
    }
}
