/*
 * Drives WindowInput, the desktop's input backend, and checks what the static Input class reports
 * to the game. The tests queue pointer, key or move events on the backend, step a HeadlessHost one
 * or more frames, and then read Input, which changes with the steps and not at the moment of
 * queueing. Buffered movement keys also depend on Tick, which is handed its time explicitly, and
 * on the Input.swipeListened flag. Because this state is static, the engine is reset before and
 * after each test, and the class joins the collection for in-process engine tests.
 */
using System.Numerics;
using Zanbrook.Desktop;
using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Desktop.Tests;

/// <summary>The input path through the engine's own sampling, as the game reads it.</summary>
[Collection(InProcessEngine.Name)]
public class WindowInputTests : IDisposable
{
    readonly HeadlessHost _host = new(1f / 30f);
    readonly WindowInput _input = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one. The backend is set
    /// after the reset, so the test starts with its own input in place.
    /// </summary>
    public WindowInputTests()
    {
        EngineHost.ResetAll();
        Input.Backend = _input;
    }

    public void Dispose() => EngineHost.ResetAll();

    [Fact]
    public void AQueuedDragIsAPressAMoveAndAReleaseThatTheGameReadsAsTheSwipe()
    {
        // The real pointer is held down for the whole test, so the synthetic drag has to override
        // it.
        _input.SetRealPointer(true, new Vector2(5, 5));
        _input.QueueDrag(new Vector2(270, 400), new Vector2(-40, 40));
        _host.Step();
        Assert.True(Input.pointerDown);
        var down = Input.pointerPosition;
        _host.Step();
        Assert.True(Input.pointerHeld);
        // The swipe is the second frame's position less the first's; the drag queued with (-40,
        // 40) reads as Up.
        Assert.Equal(Coordinate.Up, GameController.DirectionOfSwipe(Input.pointerPosition - down, Coordinate.Zero));
        _host.Step();
        Assert.True(Input.pointerUp);
        Assert.False(_input.SyntheticActive);
        // Then the real pointer has the word again.
        _host.Step();
        // The game saw the drag's release, so the real pointer, still held, arrives as a new
        // press.
        Assert.True(Input.pointerDown);
        Assert.Equal(new Vector2(5, 5), Input.pointerPosition);
    }

    [Fact]
    public void AMoveReachesTheGameInOneFrameLeavesThePointerAloneAndKeepsTheInputBusyAsASwipeWould()
    {
        _input.SetRealPointer(true, new Vector2(5, 5));
        // Uses up the frame in which the real press begins, so that pointerDown is false
        // throughout the loop.
        _host.Step();
        _input.Move(MoveDirection.Right);
        var moves = new List<MoveDirection>();
        var busy = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            _host.Step();
            moves.Add(Input.move);
            busy.Add(_input.SyntheticActive);
            // No pixels: the real pointer stays held where it was, and no press is made of the move.
            Assert.True(Input.pointerHeld);
            Assert.False(Input.pointerDown);
            Assert.Equal(new Vector2(5, 5), Input.pointerPosition);
        }
        Assert.Equal(new[] { MoveDirection.Right, MoveDirection.None, MoveDirection.None, MoveDirection.None }, moves);
        // Idle again after the third step, just as the three-frame drag is.
        Assert.Equal(new[] { true, true, false, false }, busy);
    }

    /// <summary>
    /// Stands for a dialog that takes pointer and moves while open but lets keys through.
    /// </summary>
    sealed class Modal : IInputFilter
    {
        public bool Open;
        public bool TakePointer(bool pressed, Vector2 position) => Open;
        public bool TakeKey(KeyCode key) => false;
        public bool TakeMove() => Open;
    }

    [Fact]
    public void AMoveGivenUnderAnOpenDialogNeverReachesTheGame()
    {
        var filter = new Modal { Open = true };
        _input.Filter = filter;
        _input.Move(MoveDirection.Up);
        _host.Step();
        Assert.Equal(MoveDirection.None, Input.move);
        // Lets the refused move run its full length before the dialog closes, so the Up that
        // arrives next belongs to the second Move.
        _host.Step(WindowInput.MoveFrames);
        filter.Open = false;
        _input.Move(MoveDirection.Up);
        _host.Step();
        Assert.Equal(MoveDirection.Up, Input.move);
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
        // Two keys released before one step must both show in that frame, neither replacing the
        // other.
        _input.ReleaseKey(KeyCode.Escape);
        _input.ReleaseKey(KeyCode.Return);
        _host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.True(Input.GetKeyUp(KeyCode.Return));
        _host.Step();
        Assert.False(Input.GetKeyUp(KeyCode.Escape));
    }

    /// <summary>
    /// Records the pressed state of each call before answering. It has no TakeMove of its own and
    /// relies on the interface's default.
    /// </summary>
    sealed class TakeWhilePressed : IInputFilter
    {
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
        // One entry for each of the four frames: the tap is pressed in two, released in the third,
        // and the idle fourth is still shown to the filter.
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
        _input.MovementKey(MoveDirection.Left, now: 0f);
        Assert.False(_input.SyntheticActive);
        // The flag is still off when the key's time runs out, so this tick drops it; raising the
        // flag afterwards must not bring it back.
        _input.Tick(WindowInput.KeyBufferSeconds + 0.01f);
        Input.swipeListened = true;
        _input.Tick(WindowInput.KeyBufferSeconds + 0.02f);
        _host.Step();
        Assert.Equal(MoveDirection.None, Input.move);
        Assert.False(_input.SyntheticActive);
    }

    [Fact]
    public void AMovementKeyFollowsTheEnginesListeningFlagAlone()
    {
        // No game at all: only the flag the game would set decides.
        Input.swipeListened = true;
        // With the flag on, the key becomes a move at once, without waiting for a tick.
        _input.MovementKey(MoveDirection.Up, now: 0f);
        Assert.True(_input.SyntheticActive);
        _host.Step();
        Assert.Equal(MoveDirection.Up, Input.move);
        // One frame of the move is already spent, so MoveFrames - 1 more finish it. Otherwise
        // SyntheticActive would still be true from this move in the checks below.
        _host.Step(WindowInput.MoveFrames - 1);
        Assert.False(_input.SyntheticActive);

        Input.swipeListened = false;
        _input.MovementKey(MoveDirection.Right, now: 1f);
        _input.Tick(1.1f);
        Assert.False(_input.SyntheticActive);
        Input.swipeListened = true;
        // The key was pressed at 1.0 and is played at 1.2, so KeyBufferSeconds must cover 0.2 s
        // for this to pass.
        _input.Tick(1.2f);
        Assert.True(_input.SyntheticActive);
        _host.Step();
        Assert.Equal(MoveDirection.Right, Input.move);
        _host.Step(WindowInput.MoveFrames - 1);
        // Played once only.
        _input.Tick(1.3f);
        // The flag is still on, so a key left in the buffer would start a second move here.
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
