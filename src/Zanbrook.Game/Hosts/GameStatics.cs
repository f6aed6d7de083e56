#nullable enable
using Zanbrook.Engine;

namespace Zanbrook.Game.Hosts;

/// <summary>Starts the engine and the game afresh, as a new process would start.</summary>
public static class GameStatics
{
    /// <summary>
    /// Lets the saves handed over so far land, then installs a new engine state: the game's own class-level values
    /// live in it (<see cref="Foundation.GameState"/>), so they go with it.
    /// </summary>
    public static void Reset()
    {
        SaveWriter.ResetForTests();
        EngineHost.ResetAll();
    }
}
