#nullable enable
namespace Zanbrook.Game.Window;

/// <summary>A board in the game's text notation that every game of a run starts from instead of the dealt one.</summary>
public sealed class StartingBoard
{
    internal BoardText.Board Board { get; }

    StartingBoard(BoardText.Board board) { Board = board; }

    /// <summary>Reads a board text; a malformed one throws a <see cref="FormatException"/> naming its line and column.</summary>
    public static StartingBoard Parse(string text)
    {
        try { return new StartingBoard(BoardText.Parse(text)); }
        catch (BoardText.FormatError e) { throw new FormatException(e.Message, e); }
    }
}
