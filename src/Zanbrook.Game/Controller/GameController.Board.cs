using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Controller;

// The board: the list of pieces on it and the questions the rules ask of it.
public sealed partial class GameController
{
    /// <summary>Every piece on the board, the player first.</summary>
    public List<Cube> allCube = new();

    public bool CheckIfInsideGameSize(Coordinate coordinate) =>
        Math.Max(coordinate.x, coordinate.y) < gameSize && Math.Min(coordinate.x, coordinate.y) >= 0;

    /// <summary>Inside the board and holding neither a block nor the player (bombs count as walkable).</summary>
    public bool GetIfGridWalkable(Coordinate coordinate) =>
        CheckIfInsideGameSize(coordinate) && !GetIfCubeOnGrid<Block>(coordinate) && !GetIfCubeOnGrid<Player>(coordinate);

    public K GetCubeOnGrid<K>(Coordinate coordinate) where K : Cube
    {
        for (int i = 0; i < allCube.Count; i++)
            if (allCube[i] is K k && k.coordinate == coordinate) return k;
        return null;
    }

    public bool GetIfCubeOnGrid<K>(Coordinate coordinate) where K : Cube => GetCubeOnGrid<K>(coordinate) != null;

    public bool GetIfCubeOnGrid<K>(Coordinate coordinate, out K cube) where K : Cube
    {
        cube = GetCubeOnGrid<K>(coordinate);
        return cube != null;
    }

    public K[] GetAllCubesByType<K>() where K : Cube
    {
        int n = 0;
        for (int i = 0; i < allCube.Count; i++) if (allCube[i] is K) n++;
        if (n == 0) return Array.Empty<K>();
        var result = new K[n];
        n = 0;
        for (int i = 0; i < allCube.Count; i++) if (allCube[i] is K k) result[n++] = k;
        return result;
    }

    public CrossBomb GetCrossBomb()
    {
        var all = GetAllCubesByType<CrossBomb>();
        return all.Length > 0 ? all[0] : null;
    }

    public void RemoveCubeFromAllCubeList(Cube cube) => allCube.Remove(cube);

    /// <summary>The cell's position in the space of the environment's parent.</summary>
    public Vector3 Coordinate2TableVector3(Coordinate coordinate) =>
        environment.localPosition + new Vector3(coordinate.x, 0, coordinate.y);

    /// <summary>World position of a cell at table height.</summary>
    Vector3 CellWorldPosition(Coordinate c) => new Vector3(c.x, 0, c.y) + tableOffset;

    void PlaceBoard()
    {
        float a = gameSize * 0.5f;
        environment.localPosition = new Vector3(a, 0, a);
        float f = a - MathF.Floor(a);
        table.localPosition = new Vector3(a - f, table.localPosition.Y, a - f);
        var w = environment.position;
        tableOffset = new Vector3(w.X, 0, w.Z);
    }
}
