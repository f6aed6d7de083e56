using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Flows;

/// <summary>A player that crushes the most it can, ties broken by its own generator.</summary>
static class GreedyPlayer
{
    static readonly Coordinate[] Dirs = { Coordinate.Up, Coordinate.Down, Coordinate.Left, Coordinate.Right };

    public static Coordinate Move(GameController gc, Pcg32 rng)
    {
        int start = rng.Range(0, 4), best = -1;
        var pick = Dirs[start];
        for (int k = 0; k < 4; k++)
        {
            var d = Dirs[(start + k) % 4];
            int v = MoveValue.Of(gc, d);
            if (v > best) { best = v; pick = d; }
        }
        return pick;
    }
}
