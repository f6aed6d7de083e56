/*
 * Checks the controller's board and the pool of idle pieces and reports the first broken rule,
 * walking allCube once to gather pieces and cells, then comparing the pooled pieces with what it
 * gathered.
 */
#nullable enable
namespace Zanbrook.Game.Core;

/// <summary>What must hold of the board between turns; the bots check it after every turn.</summary>
public static class BoardInvariants
{
    /// <summary>Null when the board is sound, else what is wrong.</summary>
    public static string? Check(GameController gc)
    {
        var list = gc.allCube;
        if (list.Count == 0 || list[0] != gc.player) return "the player is not the first piece on the board";
        // Compares by reference, so what counts is the object itself and not any equality a piece
        // may define.
        var seen = new HashSet<Cube>(ReferenceEqualityComparer.Instance);
        var cells = new Dictionary<Coordinate, Cube>();
        foreach (var c in list)
        {
            // Has to come before the checks that read the piece's coordinate or game object.
            if (!Zanbrook.Engine.EngineObject.IsAlive(c)) return "a destroyed piece is on the board";
            if (!seen.Add(c)) return $"a piece is on the board twice at {c.coordinate}";
            if (!gc.CheckIfInsideGameSize(c.coordinate)) return $"a piece stands outside the board at {c.coordinate}";
            if (cells.TryGetValue(c.coordinate, out var other)) return $"two pieces share {c.coordinate}: {other.GetType().Name} and {c.GetType().Name}";
            cells[c.coordinate] = c;
            if (!c.gameObject.activeSelf) return $"an inactive piece is on the board at {c.coordinate}";
        }
        var pool = CubeObjectPool.instance;
        var pooled = new HashSet<Cube>(ReferenceEqualityComparer.Instance);
        if (pool != null)
            foreach (var q in pool.objectPool)
                foreach (var idle in q)
                {
                    // Pooled pieces must be inactive, listed once and absent from allCube;
                    // otherwise a later spawn could hand out a piece still in play.
                    if (!pooled.Add(idle)) return "a piece waits twice in the pool";
                    if (seen.Contains(idle)) return $"a piece is both on the board and idle in the pool at {idle.coordinate}";
                    if (idle.gameObject.activeSelf) return "an idle pooled piece is active";
                }
        return null;
    }
}
