using System.Numerics;
using Zanbrook.Desktop;
using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Desktop.Tests;

/// <summary>The input path through the engine's own sampling, as the game reads it.</summary>
public class WindowInputTests : IDisposable
{
    readonly HeadlessHost _host = new(1f / 30f);
    readonly WindowInput _input = new() { ScreenWidth = 540, ScreenHeight = 960 };

    public WindowInputTests()
    {
        EngineHost.ResetAll();
        Input.Backend = _input;
    }

    public void Dispose() => EngineHost.ResetAll();

    [Fact]
    public void AQueuedDragIsAPressAMoveAndAReleaseThatTheGameReadsAsTheSwipe()
    {
        _input.SetRealPointer(true, new Vector2(5, 5));
        _input.QueueDrag(Coordinate.Up);
        _host.Step();
        Assert.True(Input.pointerDown);
        var down = Input.pointerPosition;
        _host.Step();
        Assert.True(Input.pointerHeld);
        Assert.Equal(Coordinate.Up, GameController.DirectionOfSwipe(Input.pointerPosition - down, Coordinate.Zero));
        _host.Step();
        Assert.True(Input.pointerUp);
        Assert.False(_input.SyntheticActive);
        // Then the real pointer has the word again.
        _host.Step();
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

    [Fact]
    public void TheInterfaceSeesEveryPointerFrameFirst()
    {
        var seen = new List<bool>();
        _input.PointerObserver = (pressed, _) => seen.Add(pressed);
        _input.QueueTap(new Vector2(10, 10));
        _host.Step(4);
        Assert.Equal(new[] { true, true, false, false }, seen);
    }

    [Fact]
    public void AMovementKeyWithNoGameListeningIsKeptBrieflyThenDropped()
    {
        _input.MovementKey(Coordinate.Left, now: 0f);
        Assert.False(_input.SyntheticActive);
        _input.Tick(WindowInput.KeyBufferSeconds + 0.01f);
        _host.Step();
        Assert.False(Input.pointerHeld);
    }
}
