#nullable enable
using Zanbrook.Engine;

namespace Zanbrook.Game.Controller;

/// <summary>
/// How a game answers the window's events: looking away pauses a game in progress; in the menu, T opens the
/// statistics, H how to play, N a new game and G today's game (which asks first when a game is saved). Focus coming back leaves
/// the pause to the player.
/// </summary>
public sealed class WindowResponses : IDisposable
{
    readonly GameController _game;

    WindowResponses(GameController game)
    {
        _game = game;
        WindowEvents.FocusLost += OnFocusLost;
        WindowEvents.KeyPressed += OnKey;
    }

    /// <summary>The game listens from now until the returned object is disposed.</summary>
    public static WindowResponses Listen(GameController game) => new(game);

    public void Dispose()
    {
        WindowEvents.FocusLost -= OnFocusLost;
        WindowEvents.KeyPressed -= OnKey;
    }

    void OnFocusLost()
    {
        if (EngineObject.IsAlive(_game) && _game.isGaming && !_game.isPause) _game.OnPuase();
    }

    void OnKey(KeyCode key)
    {
        if (!EngineObject.IsAlive(_game) || _game.phase != GamePhase.Menu || _game.isPause) return;
        if (key == KeyCode.T) _game.OnStatistics();
        else if (key == KeyCode.H) _game.OnHowToPlay();
        else if (key == KeyCode.N) _game.OnNewGame();
        else if (key == KeyCode.G) _game.OnTodaysGame();
    }
}
