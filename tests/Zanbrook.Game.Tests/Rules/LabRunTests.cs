/*
 * Replays recorded lab sessions and compares the whole printed report, so a change in rules,
 * timing, scoring or output format shows up as a text difference. Each case loads one of the
 * boards, runs its operations in order on the same game and joins the reports. Board, score and
 * round carry over from one operation to the next, while events and their times start afresh for
 * each.
 */
namespace Zanbrook.Game.Tests.Rules;

/// <summary>
/// Runs of the console tool's lab, pasted as they were printed: the tests' lab must print the same, events included.
/// </summary>
public class LabRunTests
{
    /// <summary>
    /// The first move takes the player through the bombs to 4,0. The cross bomb crushed at 3,0 sets
    /// off the one at 3,2, whose row turns the bonus block at 1,2 into a cross bomb. The two
    /// explosions bring 1 + 4 of the 7 points. That leftover cross bomb is what explode:1,2 then
    /// clears for the eighth.
    /// </summary>
    const string Chain = """
        # a chain: two bombs, a cross bomb, a second cross bomb up the column, a bonus block in its row
        . . . . .
        . . . . .
        b B b x b
        . . . . .
        P o o x .
        """;

    /// <summary>
    /// The left column is full from the start, yet the two moves leave it alone; only checkline
    /// turns it into bombs. The bottom row has four blocks and stays as it is.
    /// </summary>
    const string Lines = """
        b . . . .
        b . . . .
        b . P . .
        B . . . .
        b b b b .
        """;

    /// <summary>
    /// Printed without events, so the spawn shows only on the board. The second move meets the wall
    /// and reports moved=false.
    /// </summary>
    const string Empty = """
        . . . . .
        . . . . .
        . . P . .
        . . . . .
        . . . . .
        """;

    // lab --board chain.txt --events move:right move:right explode:1,2 spawn:41
    const string ChainRun = """
        # op: move:right
        . . . . .
        . . . . .
        . x . . .
        . . . . .
        . . . . P
        round=-20 score=7 moved=true stuck=false hint=None
        event t=0.033 crush-bomb 1,0
        event t=0.100 crush-bomb 2,0
        event t=0.200 crush-cross 3,0
        event t=0.233 explode 3,0 score=1
        event t=0.433 explode 3,2 score=4
        event t=0.433 to-bomb 1,2
        # op: move:right
        . . . . .
        . . . . .
        . x . . .
        . . . . .
        . . . . P
        round=-20 score=7 moved=false stuck=false hint=None
        # op: explode:1,2
        . . . . .
        . . . . .
        . . . . .
        . . . . .
        . . . . P
        round=-20 score=8 moved=false stuck=false hint=None
        event t=0.000 explode 1,2 score=1
        event t=0.100 explode 1,2 score=0
        # op: spawn:41
        . . . . .
        . . . . .
        . . . . .
        . . . . .
        . B . . P
        round=41 score=8 moved=false stuck=false hint=Bomb
        event t=0.000 spawn 1,0
        """;

    // lab --board lines.txt --events move:down move:left checkline
    const string LinesRun = """
        # op: move:down
        b . . . .
        b . . . .
        b . . . .
        B . P . .
        b b b b .
        round=-20 score=0 moved=true stuck=false hint=None
        # op: move:left
        b . . . .
        b . . . .
        b . . . .
        B P . . .
        b b b b .
        round=-20 score=0 moved=true stuck=false hint=None
        # op: checkline
        o . . . .
        o . . . .
        o . . . .
        x P . . .
        o b b b .
        round=-20 score=0 moved=true stuck=false hint=None
        event t=0.333 to-bomb 0,0
        event t=0.333 to-bomb 0,1
        event t=0.333 to-bomb 0,2
        event t=0.333 to-bomb 0,3
        event t=0.333 to-bomb 0,4
        """;

    // lab --board empty.txt spawn:41 move:right move:right (no events)
    const string EmptyRun = """
        # op: spawn:41
        . . . . .
        . . . . .
        . . P . .
        . . . . .
        . B . . .
        round=41 score=0 moved=false stuck=false hint=Bomb
        # op: move:right
        . . . . .
        . . . . .
        . . . . P
        . . . . .
        . B . . .
        round=41 score=0 moved=true stuck=false hint=Bomb
        # op: move:right
        . . . . .
        . . . . .
        . . . . P
        . . . . .
        . B . . .
        round=41 score=0 moved=false stuck=false hint=Bomb
        """;

    [Theory]
    [InlineData(Chain, "move:right move:right explode:1,2 spawn:41", true, ChainRun)]
    [InlineData(Lines, "move:down move:left checkline", true, LinesRun)]
    [InlineData(Empty, "spawn:41 move:right move:right", false, EmptyRun)]
    public void The_lab_prints_what_the_console_tool_printed(string board, string ops, bool events, string printed)
    {
        // Keeps the default seed; the recorded spawn position at 1,0 belongs to it.
        using var f = new RulesFixture();
        // Loads through the lab and not through the fixture's Load, which would strip the spaces
        // from the "#" line in Chain and spread it out as if it were a row.
        f.Lab.Load(board);
        var text = new System.Text.StringBuilder();
        foreach (var word in ops.Split(' '))
        {
            var op = LabOperation.Parse(word);
            text.Append(BoardLab.Report(op, f.Lab.Do(op), events));
        }
        // A raw string literal has no line break after its last line, so the report's final one is
        // added here.
        Assert.Equal(printed + "\n", text.ToString());
    }
}
