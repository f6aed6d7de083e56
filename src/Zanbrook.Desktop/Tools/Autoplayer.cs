using Zanbrook.Game;

namespace Zanbrook.Desktop;

/// <summary>
/// The scripts' simple player: it takes the move that crushes the most bombs, or else any move that slides,
/// trying directions in a turning order so that it does not rock back and forth. Deterministic, so a seeded
/// script plays the same game every time.
/// </summary>
public static class Autoplayer
{
    static readonly Coordinate[] Order = { Coordinate.Up, Coordinate.Right, Coordinate.Down, Coordinate.Left };

    public static Coordinate Choose(GameController gc)
    {
        int start = (gc.AttemptCount & int.MaxValue) % Order.Length;
        int best = -1;
        var choice = Order[start];
        for (int k = 0; k < Order.Length; k++)
        {
            var dir = Order[(start + k) % Order.Length];
            int v = Value(gc, dir);
            if (v > best) { best = v; choice = dir; }
        }
        return choice;
    }

    /// <summary>0 when the cube cannot slide that way; otherwise 1 plus ten a crushed bomb, thirty a cross bomb.</summary>
    public static int Value(GameController gc, Coordinate dir)
    {
        var c = gc.player.coordinate + dir;
        int bombs = 0, crosses = 0;
        bool moves = false;
        while (gc.CheckIfInsideGameSize(c))
        {
            var piece = gc.GetCubeOnGrid<Cube>(c);
            if (piece == null) moves = true;
            else if (piece.collideMode == Cube.CollideMode.Static) break;
            else if (piece is CrossBomb) { crosses++; moves = true; }
            else if (piece is Bomb) { bombs++; moves = true; }
            c += dir;
        }
        return moves ? 1 + bombs * 10 + crosses * 30 : 0;
    }
}
