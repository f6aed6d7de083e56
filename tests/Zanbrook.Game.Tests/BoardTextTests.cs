/*
 * Checks the text form of a 5 by 5 board, in both directions. BoardText.Parse turns text into a
 * grid indexed by x and y, or throws a FormatError that carries line and column; Load puts a
 * parsed board into a running game and Format writes the game's board back as text.
 */
namespace Zanbrook.Game.Tests;

public class BoardTextTests
{
    const string Board = @"
# a comment line is ignored
x . . . .
. . . . B
. . o . .
. . . . .
P . b . .";

    [Fact]
    public void Rows_run_from_the_top_and_cells_from_the_left()
    {
        // The last text row is y = 0 and the first is y = 4, so the x in the top left corner is
        // read at [0, 4].
        var b = BoardText.Parse(Board);
        Assert.Equal(new Coordinate(0, 0), b.Player);
        Assert.Equal('b', b[2, 0]);
        Assert.Equal('o', b[2, 2]);
        Assert.Equal('B', b[4, 3]);
        Assert.Equal('x', b[0, 4]);
        Assert.Equal('.', b[4, 4]);
    }

    [Theory]
    [InlineData(". . . . .\n. . . . .\n. q . . .\n. . . . .\nP . . . .", 3, 3, "unknown symbol 'q'")]
    [InlineData(". . . . .\n. . . .\n. . . . .\n. . . . .\nP . . . .", 2, 8, "only 4 cells")]
    [InlineData(". . . . . .\n. . . . .\n. . . . .\n. . . . .\nP . . . .", 1, 11, "more than 5 cells")]
    [InlineData(". . . . .\n..  . . .\n. . . . .\n. . . . .\nP . . . .", 2, 2, "single spaces")]
    [InlineData(". . . . .\n. . . . .\nP . . . .", 4, 1, "expected 5 rows")]
    [InlineData(". . . . .\n. . . . .\n. . . . .\n. . . . .\n. . . . .\n. . . . .", 6, 1, "more than 5 rows")]
    [InlineData(". . . . .\n. P . . .\n. . . . .\n. . . . .\nP . . . .", 5, 1, "a second player")]
    public void A_malformed_board_names_its_line_and_column(string text, int line, int column, string message)
    {
        var e = Assert.Throws<BoardText.FormatError>(() => BoardText.Parse(text));
        Assert.Equal(line, e.Line);
        Assert.Equal(column, e.Column);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_board_without_a_player_is_refused()
    {
        var e = Assert.Throws<BoardText.FormatError>(() => BoardText.Parse(". . . . .\n. . . . .\n. . . . .\n. . . . .\n. . . . ."));
        Assert.Contains("no player", e.Message);
    }

    [Fact]
    public void A_loaded_board_formats_back_to_the_same_text_with_the_player_first()
    {
        // Declared before the game, so it is disposed after it and still captures what the game
        // logs while shutting down.
        using var log = Zanbrook.Engine.Log.Capture();
        using var g = new HeadlessGame(1);
        Assert.True(g.StepUntil(() => g.InMenu));
        BoardText.Load(g.Game, BoardText.Parse(Board));
        // Rebuilds the text Format should give: without the comment line, with trimmed rows and a
        // line break after the last one.
        var expected = string.Join("\n", Board.Trim().Split('\n').Skip(1).Select(l => l.Trim())) + "\n";
        Assert.Equal(expected, BoardText.Format(g.Game));
        Assert.Same(g.Game.player, g.Game.allCube[0]);
        // Then x from 0 up and, for each x, y from 0 up.
        Assert.Equal(new[] { new Coordinate(0, 0), new Coordinate(0, 4), new Coordinate(2, 0), new Coordinate(2, 2), new Coordinate(4, 3) },
            g.Game.allCube.Select(c => c.coordinate));
    }
}
