#nullable enable
using System.Globalization;
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Core;

/// <summary>A board cell, or a step between cells: x is the column (rightwards), y the row (upwards).</summary>
public struct Coordinate : IEquatable<Coordinate>
{
    public int x;
    public int y;

    public Coordinate(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public static Coordinate Zero => new Coordinate(0, 0);
    public static Coordinate One => new Coordinate(1, 1);
    public static Coordinate Up => new Coordinate(0, 1);
    public static Coordinate Down => new Coordinate(0, -1);
    public static Coordinate Left => new Coordinate(-1, 0);
    public static Coordinate Right => new Coordinate(1, 0);

    public static bool operator ==(Coordinate a, Coordinate b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Coordinate a, Coordinate b) => !(a == b);
    public static Coordinate operator +(Coordinate a, Coordinate b) => new Coordinate(a.x + b.x, a.y + b.y);
    public static Coordinate operator -(Coordinate a, Coordinate b) => new Coordinate(a.x - b.x, a.y - b.y);
    public static Coordinate operator *(Coordinate a, int n) => new Coordinate(a.x * n, a.y * n);

    public readonly bool Equals(Coordinate other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Coordinate other && this == other;

    // Fixed mixing rather than a per-process seeded hash, so hashed sets iterate alike on every run.
    public override readonly int GetHashCode() => unchecked(x * 397 ^ y);

    /// <summary>The cell's point on the board plane: (x, 0, y), y being up in the scene.</summary>
    public readonly Vector3 ToVector3() => new Vector3(x, 0f, y);

    /// <summary>The cell under a scene point: its x and z rounded, halves to even; its height is ignored.</summary>
    public static Coordinate GetFromVector3(Vector3 v) => new Coordinate(Mathf.RoundToInt(v.X), Mathf.RoundToInt(v.Z));

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Coordinate:[{0},{1}]", x, y);

    /// <summary>max(|x|, |y|): the single steps a straight offset covers.</summary>
    public readonly int GetLongistOffset() => Math.Max(Math.Abs(x), Math.Abs(y));

    /// <summary>min(|x|, |y|).</summary>
    public readonly int GetShortestOffset() => Math.Min(Math.Abs(x), Math.Abs(y));

    /// <summary>The board step of an asked-for move; zero for none.</summary>
    public static Coordinate Of(MoveDirection move) => move switch
    {
        MoveDirection.Up => Up,
        MoveDirection.Right => Right,
        MoveDirection.Down => Down,
        MoveDirection.Left => Left,
        _ => Zero,
    };

    /// <summary>The move along this step; none for anything but the four single steps.</summary>
    public readonly MoveDirection ToMove() =>
        this == Up ? MoveDirection.Up : this == Right ? MoveDirection.Right : this == Down ? MoveDirection.Down
        : this == Left ? MoveDirection.Left : MoveDirection.None;
}
