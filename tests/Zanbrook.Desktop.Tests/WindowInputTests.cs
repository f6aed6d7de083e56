/*
 * Checks how what is fed to a WindowInput reads from the engine's static Input once the host has
 * stepped. The constructor resets the engine and installs _input as the backend; the tests then
 * queue drags, taps, keys or a real pointer, step the host, and assert on Input. A step is one
 * frame, so a press, a hold and a release each need their own. Input is shared static state, hence
 * the shared collection and the reset at both ends.
 */
using System.Numerics;
using Zanbrook.Desktop;
using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Desktop.Tests;

/// <summary>The input path through the engine's own sampling, as the game reads it.</summary>
[Collection(EngineState.Name)]
public class WindowInputTests : IDisposable
{
    readonly HeadlessHost _host = new(1f / 30f);
    readonly WindowInput _input = new() { ScreenWidth = 540, ScreenHeight = 960 };

    public WindowInputTests()
    {
        EngineHost.ResetAll();
        // Set after the reset, so that the reset cannot undo it.
        Input.Backend = _input;
    }

    public void Dispose() => EngineHost.ResetAll();

    [Fact]
    public void AQueuedDragIsAPressAMoveAndAReleaseThatTheGameReadsAsTheSwipe()
    {
        // The real pointer stays pressed at (5, 5) for the whole test, so the queued drag has to
        // override it.
        _input.SetRealPointer(true, new Vector2(5, 5));
        _input.QueueDrag(Coordinate.Up);
        _host.Step();
        Assert.True(Input.pointerDown);
        var down = Input.pointerPosition;
        _host.Step();
        Assert.True(Input.pointerHeld);
        // The direction comes from the held position minus the pressed one, so the drag must
        // already have moved by its second frame.
        Assert.Equal(Coordinate.Up, GameController.DirectionOfSwipe(Input.pointerPosition - down, Coordinate.Zero));
        _host.Step();
        Assert.True(Input.pointerUp);
        Assert.False(_input.SyntheticActive);
        // Then the real pointer has the word again.
        _host.Step();
        // The real pointer was never let go, yet it reads as a new press because the drag's
        // release came the frame before.
        Assert.True(Input.pointerDown);
        Assert.Equal(new Vector2(5, 5), Input.pointerPosition);
    }

    [Fact]
    public void ScriptedRunsLeaveTheRealPointerOut()
    {
        _input.UseRealPointer = false;
        _input.SetRealPointer(true, new Vector2(5, 5));
        _host.Step();
        Assert.False(Input.pointerHeld);
    }

    [Fact]
    public void ReleasedKeysReachTheGameForOneFrameOnly()
    {
        _input.ReleaseKey(KeyCode.Escape);
        _input.ReleaseKey(KeyCode.Return);
        _host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.True(Input.GetKeyUp(KeyCode.Return));
        _host.Step();
        Assert.False(Input.GetKeyUp(KeyCode.Escape));
    }

    sealed class TakeWhilePressed : IInputFilter
    {
        /// <summary>
        /// One entry for each call of TakePointer, recorded whether or not the press is then taken.
        /// </summary>
        public readonly List<bool> Seen = new();
        public bool Taking;
        public bool TakePointer(bool pressed, Vector2 position) { Seen.Add(pressed); return Taking; }
        public bool TakeKey(KeyCode key) => Taking && key == KeyCode.Escape;
    }

    [Fact]
    public void TheFilterSeesEveryFrameFirstAndWhatItTakesNeverReachesTheGame()
    {
        var filter = new TakeWhilePressed { Taking = true };
        _input.Filter = filter;
        _input.QueueTap(new Vector2(10, 10));
        _input.ReleaseKey(KeyCode.Escape);
        _input.ReleaseKey(KeyCode.Return);
        _host.Step();
        Assert.False(Input.pointerDown);
        Assert.False(Input.GetKeyUp(KeyCode.Escape));
        Assert.True(Input.GetKeyUp(KeyCode.Return));
        _host.Step(3);
        // A tap is pressed for two frames: one step and then three more give true, true, false,
        // false.
        Assert.Equal(new[] { true, true, false, false }, filter.Seen);
        Assert.False(Input.pointerHeld);

        filter.Taking = false;
        _input.QueueTap(new Vector2(10, 10));
        _host.Step();
        Assert.True(Input.pointerDown);
    }

    [Fact]
    public void AMovementKeyWithNoGameListeningIsKeptBrieflyThenDropped()
    {
        _input.MovementKey(Coordinate.Left, now: 0f);
        Assert.False(_input.SyntheticActive);
        // The key was pressed at 0, so this tick comes 0.01 s after its buffer time has run out.
        _input.Tick(WindowInput.KeyBufferSeconds + 0.01f);
        _host.Step();
        Assert.False(Input.pointerHeld);
    }

    [Fact]
    public void AMovementKeyFollowsTheEnginesListeningFlagAlone()
    {
        // No game at all: only the flag the game would set decides.
        Input.swipeListened = true;
        _input.MovementKey(Coordinate.Up, now: 0f);
        Assert.True(_input.SyntheticActive);
        // A key's drag lasts KeyDrag.Frames steps, after which nothing synthetic is left.
        _host.Step(KeyDrag.Frames);
        Assert.False(_input.SyntheticActive);

        Input.swipeListened = false;
        _input.MovementKey(Coordinate.Right, now: 1f);
        _input.Tick(1.1f);
        Assert.False(_input.SyntheticActive);
        Input.swipeListened = true;
        // The key pressed at 1.0 is 0.2 s old here and still buffered, so the drag starts on the
        // first tick that finds the flag set.
        _input.Tick(1.2f);
        Assert.True(_input.SyntheticActive);
        _host.Step();
        var down = Input.pointerPosition;
        _host.Step();
        Assert.Equal(Coordinate.Right, GameController.DirectionOfSwipe(Input.pointerPosition - down, Coordinate.Zero));
        _host.Step();
        // Played once only.
        _input.Tick(1.3f);
        Assert.False(_input.SyntheticActive);
    }

    [Fact]
    public void TheEngineForgetsTheListeningFlagOnReset()
    {
        Input.swipeListened = true;
        EngineHost.ResetAll();
        Assert.False(Input.swipeListened);
    }
}
