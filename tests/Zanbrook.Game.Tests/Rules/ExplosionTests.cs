namespace Zanbrook.Game.Tests.Rules;

public class ExplosionTests
{
    [Theory]
    // Around the player, as at a revive: every other piece of the row and column goes, one point each;
    // the bonus block leaves a cross bomb that waits; the bomb two cells away pops at pitch level 2.
    [InlineData("..B../...../b.P.o/...../..b..", "2,2", "..x../...../..P../...../.....", 4, false, "1.2")]
    [InlineData("...../...../..P../...../b....", "2,2", "...../...../..P../...../b....", 0, false, "")]
    [InlineData("P..../...../....B/...../.....", "2,2", "P..../...../....x/...../.....", 1, false, "")]
    [InlineData("P..../...../...../...../...o.", "0,0", "P..../...../...../...../.....", 1, false, "1.3")]
    // A second cross bomb in the row goes off in turn and clears its own column.
    [InlineData(".P.../...../...xb/...../...b.", "0,2", ".P.../...../...../...../.....", 3, true, "")]
    // A cross bomb on the exploding cell, as in the sweep at game over, counts itself.
    [InlineData("P..../...../..x../...../..b..", "2,2", "P..../...../...../...../.....", 2, true, "")]
    public void An_explosion_clears_its_row_and_column(string before, string cell, string after, int score, bool chained, string bombPitches)
    {
        using var f = new RulesFixture(before);
        var o = f.Do("explode:" + cell);
        Assert.Equal(RulesFixture.Normal(after), o.Board);
        Assert.Equal(score, o.Score);
        Assert.Equal(chained, o.CrossChained);
        Assert.Equal(RulesFixture.Pitches(bombPitches), f.Sounds.Pitches("pop_bomb"));
    }

    [Fact]
    public void A_chained_explosion_waits_for_the_farthest_cell_reached_so_far()
    {
        // The cross bomb three cells along the row is met at distance 3; its own explosion starts 0.3 s later.
        using var f = new RulesFixture(".P.../...../...xb/...../...b.");
        f.Do("explode:0,2");
        var booms = f.Sounds.All.Where(p => p.Clip == "cross_explode").Select(p => p.Frame).ToArray();
        Assert.Equal(2, booms.Length);
        Assert.InRange(booms[1] - booms[0], 9, 10); // 0.3 s at 30 frames a second
    }
}
