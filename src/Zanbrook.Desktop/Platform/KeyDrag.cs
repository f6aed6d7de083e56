using System.Numerics;
using Zanbrook.Engine;
using Zanbrook.Game.Core;

namespace Zanbrook.Desktop.Platform;

/// <summary>
/// Keys move along the board's directions as they are drawn: up-left is the board's Up, up-right its Right.
/// A key is played as a short pointer drag, so that the game has one input path.
/// </summary>
public static class KeyDrag
{
    /// <summary>Board direction for a movement key; false for any other key.</summary>
    public static bool DirectionOf(KeyCode key, out Coordinate dir)
    {
        switch (key)
        {
            case KeyCode.W: case KeyCode.Up: dir = Coordinate.Up; return true;
            case KeyCode.D: case KeyCode.Right: dir = Coordinate.Right; return true;
            case KeyCode.S: case KeyCode.Down: dir = Coordinate.Down; return true;
            case KeyCode.A: case KeyCode.Left: dir = Coordinate.Left; return true;
            default: dir = Coordinate.Zero; return false;
        }
    }

    /// <summary>Screen delta (y up) of a drag towards a board direction: into its quadrant, well past the swipe threshold.</summary>
    public static Vector2 DeltaFor(Coordinate dir, int screenWidth)
    {
        float d = Math.Max(screenWidth, 1) * 0.08f;
        if (dir == Coordinate.Right) return new Vector2(d, d);
        if (dir == Coordinate.Up) return new Vector2(-d, d);
        if (dir == Coordinate.Down) return new Vector2(d, -d);
        if (dir == Coordinate.Left) return new Vector2(-d, -d);
        return Vector2.Zero;
    }

    public const int Frames = 3;

    /// <summary>Frame <paramref name="index"/> (0..2) of the drag: pressed at the start, pressed past the threshold, released.</summary>
    public static (bool pressed, Vector2 position) FrameOf(int index, Vector2 start, Vector2 delta) => index switch
    {
        0 => (true, start),
        1 => (true, start + delta),
        _ => (false, start + delta),
    };
}
