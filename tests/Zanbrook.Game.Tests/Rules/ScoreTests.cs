/*
 * Checks what AddScore does to the score, the shown text, the score level, the voices and the new
 * best. Each test builds its own RulesFixture from a board holding only the player, so points come
 * from the test's own AddScore calls. Several tests first write score, lastScoreLevel or TopScore
 * directly to start just below a threshold, then let AddScore cross it. The shown text can lag
 * behind the score, so tests of the display step the host frame by frame, while rule checks read
 * the controller's fields straight after the call.
 */
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Rules;

public class ScoreTests
{
    const string E = "...../...../..P../...../.....";

    static string Shown(RulesFixture f) => f.Gc.scoreText.GetComponent<UIText>().text;

    [Fact]
    public void Adding_nothing_changes_nothing()
    {
        using var f = new RulesFixture(E);
        string before = Shown(f);
        f.Gc.AddScore(0);
        f.Settle();
        Assert.Equal(0, f.Gc.score);
        Assert.Equal(before, Shown(f));
        Assert.False(f.Gc.isHighScore);
        Assert.Empty(f.Sounds.All);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void One_point_shows_at_once_and_more_count_up(int amount)
    {
        using var f = new RulesFixture(E);
        f.Gc.AddScore(amount);
        var shown = new List<string> { Shown(f) };
        // The first text is read before any frame runs, and later ones are added only when they
        // differ from the last. For an amount of 1 the list must therefore stay at the single
        // entry "1" through all 30 frames.
        for (int i = 0; i < 30; i++)
        {
            f.Host.Step();
            if (shown[^1] != Shown(f)) shown.Add(Shown(f));
        }
        Assert.Equal(amount, f.Gc.score);
        Assert.Equal(amount.ToString(), shown[^1]);
        if (amount == 1) Assert.Equal(new[] { "1" }, shown);
        else
        {
            // Numbers on the way up show, rising.
            var numbers = shown.Where(t => t.Length > 0).Select(int.Parse).ToList();
            Assert.True(numbers.Count >= 4, string.Join(",", shown));
            // Sorting and removing duplicates must change nothing, which holds only if the numbers
            // strictly rise.
            Assert.Equal(numbers.OrderBy(n => n).Distinct(), numbers);
        }
    }

    [Fact]
    public void A_jump_over_two_hundreds_steps_one_score_level_per_call()
    {
        using var f = new RulesFixture(E);
        int palette = f.Gc.lightChanger.lightChangerPropIndex;
        // Writing the field leaves lastScoreLevel at 0. Adding 155 gives 250, past both 100 and
        // 200, yet the level may rise only to 1.
        f.Gc.score = 95;

        f.Gc.AddScore(155);
        Assert.Equal(250, f.Gc.score);
        Assert.Equal(1, f.Gc.lastScoreLevel);
        Assert.Equal(1, f.Sounds.Count("voice_score_level_1"));
        Assert.NotEqual(palette, f.Gc.lightChanger.lightChangerPropIndex);
        palette = f.Gc.lightChanger.lightChangerPropIndex;

        // At 251 the pending second level is taken. The next point gives 252, short of 300, so the
        // level stays at 2.
        f.Gc.AddScore(1);
        Assert.Equal(2, f.Gc.lastScoreLevel);
        Assert.Equal(1, f.Sounds.Count("voice_score_level_2"));
        Assert.NotEqual(palette, f.Gc.lightChanger.lightChangerPropIndex);

        f.Gc.AddScore(1);
        Assert.Equal(2, f.Gc.lastScoreLevel);
        Assert.Equal(0, f.Sounds.Count("voice_score_level_3"));
    }

    [Theory]
    [InlineData(0, "voice_score_level_1")]
    [InlineData(4, "voice_score_level_5")]
    [InlineData(5, "voice_score_level_sp_")]
    public void Each_score_level_has_its_voice_until_the_list_runs_out(int level, string voice)
    {
        using var f = new RulesFixture(E);
        f.Gc.lastScoreLevel = level;
        // One point short of the next hundred: level 4 starts at 499, and reaching 500 plays voice
        // 5. Level 5 goes from 599 to 600, where the clip has the "sp_" prefix instead of a
        // number.
        f.Gc.score = 100 * level + 99;
        f.Gc.AddScore(1);
        var voices = f.Sounds.All.Where(p => p.Clip.StartsWith("voice_score_level")).ToList();
        var v = Assert.Single(voices);
        Assert.StartsWith(voice, v.Clip);
        Assert.Equal("Voice", v.Output);
        Assert.Equal(level + 1, f.Gc.lastScoreLevel);
    }

    [Fact]
    public void The_new_best_is_celebrated_once_when_the_score_passes_the_stored_best()
    {
        using var f = new RulesFixture(E);
        GameDataManager.TopScore = 10;
        int Cheers() => f.Sounds.All.Count(p => p.Clip.StartsWith("voice_new_best") && p.Output == "Voice");

        // Equalling the stored best of 10 is not enough; the eleventh point beats it.
        f.Gc.AddScore(10);
        Assert.False(f.Gc.isHighScore);
        Assert.Equal(0, Cheers());

        f.Gc.AddScore(1);
        Assert.True(f.Gc.isHighScore);
        Assert.Equal(1, Cheers());
        Assert.True(f.Gc.highScorePar.isPlaying);

        f.Gc.AddScore(5);
        f.Settle();
        Assert.Equal(1, Cheers());
    }
}
