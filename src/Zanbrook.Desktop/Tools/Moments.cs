namespace Zanbrook.Desktop.Tools;

/// <summary>
/// The moments of a game worth a picture, told from the game's state frame by frame: the first crush, the
/// first bonus block and cross bomb waiting on the board, the first cross-bomb explosion and the game over.
/// </summary>
public sealed class Moments
{
    public sealed record Moment(string Shot, float Delay, bool Calm);

    /// <summary>In the order they usually come; each is shot once, <see cref="Moment.Delay"/> seconds after it first happened.</summary>
    public static readonly Moment[] All =
    {
        new("crushed-bomb", 0.55f, false),
        new("bonus-block", 0.5f, true),
        new("cross-bomb", 0.5f, true),
        new("cross-bomb-explosion", 0.35f, false),
        new("game-over", 1.3f, false),
    };

    int _lastScore = -1, _lastCrossBombs = -1;

    /// <summary>Which moments hold in this frame (indices into <see cref="All"/>), judged against the frame before.</summary>
    public void Seen(WindowView game, Span<bool> now)
    {
        now.Clear();
        game.CountSpecialPieces(out int crossBombs, out bool bonus);
        bool playing = game.Phase == GamePhase.Playing;
        bool calm = playing && game.AwaitingSwipe && !game.Paused;
        now[0] = playing && _lastScore >= 0 && game.Score > _lastScore;
        now[1] = calm && bonus;
        now[2] = calm && crossBombs > 0;
        // A cross bomb leaves the board only by going off.
        now[3] = playing && _lastCrossBombs > 0 && crossBombs < _lastCrossBombs;
        now[4] = game.Phase == GamePhase.GameOver;
        _lastScore = game.Score;
        _lastCrossBombs = crossBombs;
    }
}
