namespace Zanbrook.Game.Core;

/// <summary>What a move towards a direction is worth to a simple player: the bots and the window's scripts use it.</summary>
public static class MoveValue
{
    /// <summary>0 when the cube cannot slide that way; otherwise 1 plus ten a crushed bomb, thirty a cross bomb.</summary>
    public static int Of(GameController gc, Coordinate dir)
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
