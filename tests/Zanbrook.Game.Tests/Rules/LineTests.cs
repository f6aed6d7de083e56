/*
 * Covers line clearing: a row or column filled with blocks turns in place, plain blocks into bombs
 * and bonus blocks into cross bombs. A player, bomb or cross bomb in the line keeps it from
 * counting as full. The second test puts the same question for a single cell.
 */
namespace Zanbrook.Game.Tests.Rules;

public class LineTests
{
    [Theory]
    [InlineData("...../...../..P../...../bbbbb", "...../...../..P../...../ooooo", true)]
    [InlineData("...../...../..P../bbbbb/bbbbb", "...../...../..P../ooooo/ooooo", true)]
    // A crossing row and column: the shared cell is cleared once (two pieces on one cell would fail the fixture).
    [InlineData("b..../b..../b.P../b..../bbbbb", "o..../o..../o.P../o..../ooooo", true)]
    [InlineData("...../...../..P../...../bBbBb", "...../...../..P../...../oxoxo", true)]
    [InlineData("B..../b..../b.P../b..../b....", "x..../o..../o.P../o..../o....", true)]
    [InlineData("...../...../...../...../bbPbb", "...../...../...../...../bbPbb", false)]
    [InlineData("...../...../..P../...../bbobb", "...../...../..P../...../bbobb", false)]
    [InlineData("...../...../..P../...../bbxbb", "...../...../..P../...../bbxbb", false)]
    public void Complete_lines_turn_into_bombs_and_score_nothing(string before, string after, bool cleared)
    {
        using var f = new RulesFixture(before);
        var o = f.Do("checkline");
        Assert.Equal(RulesFixture.Normal(after), o.Board);
        Assert.Equal(0, o.Score);
        // Two lines cleared together still play one sound, as the rows with two full lines show.
        Assert.Equal(cleared ? 1 : 0, f.Sounds.Count("line_pop"));
    }

    /// <summary>
    /// Cells are x,y from the bottom left: 3,0 lies in the full bottom row, while 3,1 is above it
    /// in a column with one block.
    /// </summary>
    [Theory]
    [InlineData("...../...../..P../...../bbbbb", "3,0", true)]
    [InlineData("...../...../..P../...../bbbbb", "3,1", false)]
    [InlineData("b..../b..../b.P../b..../b....", "0,3", true)]
    [InlineData("b..../b..../b.P../b..../b....", "1,3", false)]
    [InlineData("...../...../..P../...../bBbBb", "1,0", true)]
    [InlineData("...../...../...../...../bbPbb", "0,0", false)]
    [InlineData("...../...../..P../...../bbobb", "0,0", false)]
    public void IsCoordinateIsMatch_asks_whether_the_cells_row_or_column_is_full_of_blocks(string board, string cell, bool expected)
    {
        using var f = new RulesFixture(board);
        Assert.Equal(expected, f.Gc.IsCoordinateIsMatch(RulesFixture.Cell(cell)));
    }
}
