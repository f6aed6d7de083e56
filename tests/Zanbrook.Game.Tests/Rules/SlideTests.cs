namespace Zanbrook.Game.Tests.Rules;

// Boards are written top row first, rows separated by '/'; row 0 is the last one.
public class SlideTests
{
    [Theory]
    // Row 0, to the right.
    [InlineData("...../...../...../...../P.b..", "right", "...../...../...../...../...Pb", 0, true)]
    [InlineData("...../...../...../...../...Pb", "right", "...../...../...../...../...Pb", 0, false)]
    [InlineData("...../...../...../...../P..Bb", "right", "...../...../...../...../..PBb", 0, true)]
    [InlineData("...../...../...../...../P.o.b", "right", "...../...../...../...../...Pb", 1, true)]
    [InlineData("...../...../...../...../Pbo.b", "right", "...../...../...../...../..Pbb", 1, true)]
    [InlineData("...../...../...../...../P..oo", "right", "...../...../...../...../....P", 2, true)]
    [InlineData("...../...../...../...../...Po", "right", "...../...../...../...../....P", 1, true)]
    [InlineData("...../...../...../...../Pb.b.", "right", "...../...../...../...../..Pbb", 0, true)]
    [InlineData("...../...../...../...../Pbbbb", "right", "...../...../...../...../Pbbbb", 0, false)]
    // Pieces behind the player and beyond a bonus block stay.
    [InlineData("...../...../...../...../bP.b.", "right", "...../...../...../...../b..Pb", 0, true)]
    [InlineData("...../...../...../...../bPB.b", "right", "...../...../...../...../bPB.b", 0, false)]
    // Columns and the other directions.
    [InlineData("...../...../..b../...../..P..", "up", "..b../..P../...../...../.....", 0, true)]
    [InlineData("...../....b/....o/...../....P", "up", "....b/....P/...../...../.....", 1, true)]
    [InlineData("...../...../.b.P./...../.....", "left", "...../...../bP.../...../.....", 0, true)]
    [InlineData(".P.../...../...../.B.../.b...", "down", "...../...../.P.../.B.../.b...", 0, true)]
    [InlineData("...../...../.bP../...../.....", "left", "...../...../bP.../...../.....", 0, true)]
    [InlineData("...../...../..PB./...../.....", "right", "...../...../..PB./...../.....", 0, false)]
    [InlineData("..b../...../..P../...../..o..", "down", "..b../...../...../...../..P..", 1, true)]
    // Crushed cross bombs go off one after another; a bonus block they hit becomes a cross bomb that waits.
    [InlineData("..B../...b./...../...../P.xxb", "right", "..x../...../...../...../...P.", 3, true)]
    [InlineData("b..../B..../x..../o..../PB...", "up", "...../x..../P..../...../.B...", 3, true)]
    public void A_slide_packs_the_line_ahead_and_crushes_its_bombs(string before, string dir, string after, int score, bool moved)
    {
        var o = RulesFixture.Run(before, "move:" + dir);
        Assert.Equal(RulesFixture.Normal(after), o.Board);
        Assert.Equal(score, o.Score);
        Assert.Equal(moved, o.Moved);
    }

    [Theory]
    [InlineData("...../...../...../...../P.o.b", "right", "1.1")]
    // The nearer bomb pops first at the lower pitch; the farther one is higher.
    [InlineData("...../...../...../...../P..oo", "right", "1.1,1.2")]
    [InlineData("...../...../...../...../Pooo.", "right", "1.1,1.2,1.3")]
    [InlineData("o..../o..../...../b..../P....", "up", "1.1,1.2")]
    [InlineData("...../...../...../...../Pb.b.", "right", "")]
    public void Crushed_bombs_sound_higher_the_more_are_crushed(string before, string dir, string pitches)
    {
        using var f = new RulesFixture(before);
        f.Do("move:" + dir);
        Assert.Equal(RulesFixture.Pitches(pitches), f.Sounds.Pitches("pop_bomb"));
    }

    [Fact]
    public void A_crushed_cross_bomb_explodes_before_the_players_travel_ends()
    {
        // The cross bomb at (2,0) is crushed; its explosion takes the block left at (4,0) and the one at (2,3).
        using var f = new RulesFixture("...../..b../...../...../P.x.b");
        var slide = f.Gc.StartRoutine(f.Gc.OnSlideForwardPlayer(Coordinate.Right));
        Assert.True(f.Host.StepUntil(() => slide.IsDone, 300));
        int ended = Zanbrook.Engine.Time.frameCount;

        Assert.Equal(RulesFixture.Normal("...../...../...../...../...P."), f.Board);
        Assert.Equal(2, f.Gc.score);
        var boom = Assert.Single(f.Sounds.All, p => p.Clip == "cross_explode");
        Assert.True(boom.Frame < ended, $"exploded at frame {boom.Frame}, the slide ended at {ended}");
        f.Settle();
        Assert.Equal(2, f.Gc.score);
    }
}
