/*
 * Tests interface parts that update themselves each frame from some other state: an animation
 * player, an animator bool, the stored scores or the window size. A test builds the component and
 * what it reads, assigns the references before the first step, and then checks alpha, text or
 * position. Several inputs are static (scores, GameController.instance, Screen), so a test sets
 * the ones it depends on.
 */
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests;

public class InterfaceMotionTests : PresentationTest
{
    [Fact]
    public void The_logo_is_hidden_until_its_animation_starts_pops_in_and_has_faded_when_it_ends()
    {
        var player = Make<AnimationPlayer>();
        player.length = 2.2f;
        var mark = Make<UIImage>("Mark");
        var word = Make<UIText>("Word");
        var rt = word.gameObject.AddComponent<RectTransform>();
        // The resting place is set before LogoMotion is made, so the later check can show that the
        // rise ends exactly there.
        rt.anchoredPosition = new Vector2(0, 10);
        var motion = Make<LogoMotion>();
        motion.player = player; motion.mark = mark; motion.word = word;
        host.Step(3);
        Assert.Equal((0f, 0f, 0f), (mark.color.a, word.color.a, mark.transform.localScale.X));

        player.Play();
        host.StepSeconds(1.2f);
        Assert.Equal(1f, mark.color.a, 3);
        Assert.Equal(1f, word.color.a, 3);
        Assert.Equal(1f, mark.transform.localScale.X, 3);
        Assert.Equal(new Vector2(0, 10), rt.anchoredPosition); // risen back to its place

        // 2.4 s in total, past the player's length of 2.2 s; the faded state has to remain once it
        // has stopped.
        host.StepSeconds(1.2f);
        Assert.False(player.isPlaying);
        Assert.Equal(0f, mark.color.a, 4);
        Assert.Equal(0f, word.color.a, 4);
    }

    [Fact]
    public void The_tutorial_group_fades_in_with_its_bool_and_out_without_it()
    {
        var animator = Make<Animator>("Tutorial");
        var group = animator.gameObject.AddComponent<CanvasGroup>();
        var fade = animator.gameObject.AddComponent<FadeWithAnimatorBool>();
        fade.animator = animator; fade.group = group;
        animator.SetBool(GameController.tutorialStateKey, true);
        host.Step(1);
        // One frame must give a partial alpha, which rules out both an instant switch and a fade
        // that starts a frame late. After 0.4 s the alpha is exactly 1, so it is clamped at the
        // end.
        Assert.InRange(group.alpha, 0.01f, 0.5f);
        host.StepSeconds(0.4f);
        Assert.Equal(1f, group.alpha);
        animator.SetBool(GameController.tutorialStateKey, false);
        host.StepSeconds(0.4f);
        Assert.Equal(0f, group.alpha);
    }

    /// <summary>
    /// A best of 0 means there is nothing to show yet, and isHighScore replaces the stored number
    /// with the NewBest text.
    /// </summary>
    [Theory]
    [InlineData(0, false, "")]
    [InlineData(42, false, "Best 42")]
    [InlineData(42, true, BestScoreLine.NewBest)]
    public void The_best_line_shows_the_stored_best_or_that_this_game_passed_it(int top, bool isHighScore, string expected)
    {
        GameDataManager.TopScore = top;
        var gc = Make<GameController>();
        GameController.instance = gc;
        gc.isHighScore = isHighScore;
        var line = Make<BestScoreLine>();
        line.text = line.gameObject.AddComponent<UIText>();
        host.Step(2);
        Assert.Equal(expected, line.text.text);
    }

    /// <summary>
    /// Which place is used follows from the texts: a filled best text puts the caption beside it.
    /// Without one it goes under the big number, but only while the last score is 0 and the big
    /// text isn't empty.
    /// </summary>
    [Theory]
    [InlineData(0, "", "", false, 0f)]
    [InlineData(0, "", "37", true, 0f)]     // before any game the big number is the best: the caption goes under it
    [InlineData(12, "37", "12", true, -46f)] // the best beside the last score
    [InlineData(37, "", "37", false, 0f)]   // the last game set the best: nothing to caption
    public void The_best_caption_names_whichever_number_is_the_best(int lastScore, string best, string big, bool shown, float x)
    {
        GameController.LastScore = lastScore;
        var banner = Make<BestCaption>("Banner");
        banner.best = Make<UIText>("Best"); banner.best.text = best;
        banner.big = Make<UIText>("Big"); banner.big.text = big;
        banner.caption = Make<RectTransform>("Caption");
        banner.besideBest = new Vector2(-46, 27); banner.underBig = new Vector2(0, 27);
        host.Step(1);
        Assert.Equal(shown, banner.caption.gameObject.activeSelf);
        // The position of a hidden caption is not tested, so the 0 in those rows means nothing.
        if (shown) Assert.Equal(x, banner.caption.anchoredPosition.X);
    }

    [Fact]
    public void A_wide_window_moves_the_banner_beside_the_board_and_back()
    {
        var rt = Make<RectTransform>("Banner");
        // This anchor and position are the narrow layout. WideLayout overwrites both when the
        // window becomes wider than high, so it has to remember them to bring them back.
        rt.anchor = new Vector2(0.5f, 1f);
        rt.anchoredPosition = new Vector2(0, -300);
        var wide = rt.gameObject.AddComponent<WideLayout>();
        wide.wideAnchor = new Vector2(0, 0.5f);
        wide.widePosition = new Vector2(180, 40);
        host.Step(1);
        Assert.Equal(new Vector2(0, -300), rt.anchoredPosition);
        Screen.width = 960; Screen.height = 540;
        host.Step(1);
        Assert.Equal((new Vector2(0, 0.5f), new Vector2(180, 40)), (rt.anchor, rt.anchoredPosition));
        Screen.width = 540; Screen.height = 960;
        host.Step(1);
        Assert.Equal((new Vector2(0.5f, 1f), new Vector2(0, -300)), (rt.anchor, rt.anchoredPosition));
    }
}
