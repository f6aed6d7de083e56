/*
 * Checks that a key turned into a pointer drag is read back by the game as the same board
 * direction. DirectionOf maps the key, DeltaFor sizes the drag for the window width, and FrameOf
 * spreads it over three frames.
 */
using System.Numerics;
using Zanbrook.Desktop;
using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Desktop.Tests;

[Collection(EngineState.Name)]
public class KeyDragTests
{
    public static TheoryData<KeyCode, int, int> Keys => new()
    {
        { KeyCode.W, 0, 1 }, { KeyCode.Up, 0, 1 },
        { KeyCode.D, 1, 0 }, { KeyCode.Right, 1, 0 },
        { KeyCode.S, 0, -1 }, { KeyCode.Down, 0, -1 },
        { KeyCode.A, -1, 0 }, { KeyCode.Left, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void AKeysDragIsReadByTheGameAsItsBoardDirection(KeyCode key, int x, int y)
    {
        Assert.True(KeyDrag.DirectionOf(key, out var dir));
        Assert.Equal(new Coordinate(x, y), dir);
        // The swipe threshold is a share of the width, so the drag must scale too; 64 tries a very
        // narrow window, where rounding or a fixed length would show.
        foreach (int width in new[] { 540, 1920, 64 })
        {
            var delta = KeyDrag.DeltaFor(dir, width);
            Assert.True(delta.Length() > GameController.inputCap * width, "past the swipe threshold");
            Assert.Equal(dir, GameController.DirectionOfSwipe(delta, Coordinate.Zero));
        }
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.F11)]
    public void OtherKeysAreNoMoves(KeyCode key) => Assert.False(KeyDrag.DirectionOf(key, out _));

    [Fact]
    public void TheDragPressesMovesAndReleasesOverThreeFrames()
    {
        var start = new Vector2(100, 200);
        var delta = new Vector2(30, 30);
        Assert.Equal((true, start), KeyDrag.FrameOf(0, start, delta));
        Assert.Equal((true, start + delta), KeyDrag.FrameOf(1, start, delta));
        // The release stays at the end point; a jump back to the start would cancel the drag's
        // distance.
        Assert.Equal((false, start + delta), KeyDrag.FrameOf(2, start, delta));
    }
}
