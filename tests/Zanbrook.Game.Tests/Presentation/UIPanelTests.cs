/*
 * Tests the menu's movement and text: the panel with its camera glide, title flight and score
 * display, then the title's fit, the button bounce and the scrolling background. MakeMenu wires a
 * complete UIManager by hand; a test sets scores or positions, calls a panel method and steps the
 * host at 30 frames a second. Panel routines do their first work inside the call, so start states
 * are checked before any step and end states once IsDone is true. The scores are static, and must
 * be set before the panel is refreshed.
 */
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests;

public sealed class UIPanelTests : PresentationTest
{
    static readonly Vector3 TitlePos = new(0f, 10f, -10f);
    static readonly Vector3 GamePos = new(0f, 14f, -14f);
    static readonly Vector3 FirstStart = new(-10f, 0f, 0f), FirstEnd = Vector3.Zero;
    static readonly Vector3 SecondStart = new(10f, -1f, 0f), SecondEnd = new(0f, -1f, 0f);

    sealed class Menu
    {
        public UIManager ui;
        public Transform cam, first, second, startText;
        public UIText top;
        public JuicyQuillon big;
        public GameObject banner;
    }

    static Menu MakeMenu()
    {
        var m = new Menu();
        var rig = new GameObject("CameraRig").transform;
        // The camera hangs under an offset rig, so moving it in world space instead of local space
        // would leave its local x at -3.
        rig.localPosition = new Vector3(3f, 0f, 0f);
        m.cam = Make<Camera>("Main Camera", rig).transform;

        var title = Make<TitleAnimation>("Title");
        m.first = new GameObject("Zan", title.transform).transform;
        m.second = new GameObject("Brook", title.transform).transform;
        title.firstWord = m.first;
        // The first word flies from 0 to 0.5 seconds and the second from 0.2 to 0.7, so the whole
        // title takes about 21 frames.
        title.firstWordDelay = 0f;
        title.firstWordDuration = 0.5f;
        title.firstWordStart = FirstStart;
        title.firstWordEnd = FirstEnd;
        title.secondWord = m.second;
        title.secondWordDelay = 0.2f;
        title.secondWordDuration = 0.5f;
        title.secondWordStart = SecondStart;
        title.secondWordEnd = SecondEnd;
        title.firstWordInCurve = title.firstWordOutCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        title.secondWordInCurve = title.secondWordOutCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

        m.ui = Make<UIManager>();
        m.banner = new GameObject("ScoreBanner");
        m.top = Make<UIText>("Best", m.banner.transform);
        var bigObject = new GameObject("Last", m.banner.transform);
        bigObject.AddComponent<UIText>();
        m.big = bigObject.AddComponent<JuicyQuillon>();
        m.startText = new GameObject("TapToStart").transform;

        m.ui.topScoreText = m.top;
        m.ui.lastScoreText = m.big;
        m.ui.startText = m.startText;
        m.ui.titleAnimation = title;
        m.ui.scoreBanner = m.banner;
        m.ui.camTitlePos = TitlePos;
        m.ui.camGamePos = GamePos;
        m.ui.camCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        return m;
    }

    string BigText(Menu m) => m.big.GetComponent<UIText>().text;

    [Fact]
    public void PanelIn_without_camera_move_flies_the_title_in_and_only_then_shows_the_prompt()
    {
        var m = MakeMenu();
        m.ui.Resset();
        Assert.Equal(TitlePos, m.cam.localPosition);
        m.startText.gameObject.SetActive(false);
        host.Step();

        var panel = m.ui.PanelIn(false);
        Assert.Equal(FirstStart, m.first.localPosition);
        Assert.Equal(SecondStart, m.second.localPosition);

        // At frame 17 the first word has landed after its 15 frames but the second needs about 21,
        // so the panel must still be waiting.
        host.Step(17);
        Assert.False(panel.IsDone);
        Assert.False(m.startText.gameObject.activeSelf);

        Assert.True(host.StepUntil(() => panel.IsDone, 10));
        Assert.True(m.startText.gameObject.activeSelf);
        Assert.Equal(FirstEnd, m.first.localPosition);
        Assert.Equal(SecondEnd, m.second.localPosition);
        Assert.Equal(TitlePos, m.cam.localPosition);
    }

    [Fact]
    public void PanelIn_with_camera_move_glides_back_and_starts_the_title_halfway_through_the_glide()
    {
        var m = MakeMenu();
        // The word is put on its start by hand, so that a move away from it marks the start of the
        // title.
        m.first.localPosition = FirstStart;
        host.Step();

        var panel = m.ui.PanelIn(true);
        Assert.True(Vector3.Distance(GamePos, m.cam.localPosition) < 1f);

        host.Step(6);
        // The title has not started: a flight in progress would have moved the word off its start.
        Assert.Equal(FirstStart, m.first.localPosition);
        // The first word has no delay, so its first movement dates the title's start to between
        // frames 6 and 9.
        host.Step(3);
        Assert.NotEqual(FirstStart, m.first.localPosition);

        Assert.True(host.StepUntil(() => panel.IsDone, 30));
        Assert.Equal(TitlePos, m.cam.localPosition);
        Assert.True(m.startText.gameObject.activeSelf);
    }

    [Fact]
    public void PanelOut_hides_the_prompt_at_once_and_ends_with_the_glide_exactly_at_the_game_position()
    {
        var m = MakeMenu();
        // An overshooting curve: the glide is not clamped, but it still ends exactly.
        m.ui.camCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.2f), new Keyframe(1f, 1f));
        m.ui.Resset();
        host.Step();

        var panel = m.ui.PanelOut();
        Assert.False(m.startText.gameObject.activeSelf);

        float furthest = 0f;
        while (!panel.IsDone && Time.frameCount < 100)
        {
            host.Step();
            furthest = MathF.Max(furthest, m.cam.localPosition.Y);
        }
        // The curve peaks at 1.2 of the 4 units between 10 and 14, near 14.8; passing 14.5 shows
        // that the overshoot was not clamped.
        Assert.True(furthest > GamePos.Y + 0.5f);
        Assert.Equal(GamePos, m.cam.localPosition);
        // The title is not waited for: its later word is still on its way out.
        Assert.NotEqual(SecondStart, m.second.localPosition);
        host.Step(10);
        Assert.Equal(FirstStart, m.first.localPosition);
        Assert.Equal(SecondStart, m.second.localPosition);
    }

    /// <summary>
    /// With no last score the best is shown big at once, or the panel is hidden if both are 0. A
    /// last score of 1 appears at once, while 3, 12 and 37 start at "0" and count up. Beside a last
    /// score, the small text shows the best only if it is higher: 40 beside 12, but blank for 37
    /// and 37.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, "", "", "")]
    [InlineData(0, 25, true, "25", "25", "")]
    [InlineData(1, 5, true, "1", "1", "5")]
    [InlineData(37, 37, true, "0", "37", "")]
    [InlineData(12, 40, true, "0", "12", "40")]
    [InlineData(3, 0, true, "0", "3", "")]
    public void RefreshPanel_fills_the_score_panel(int last, int top, bool banner, string bigAtOnce, string bigAfter, string small)
    {
        var m = MakeMenu();
        GameController.LastScore = last;
        GameDataManager.TopScore = top;
        // The banner starts in the opposite state, so the check needs a real change.
        m.banner.SetActive(!banner);
        host.Step();

        m.ui.RefreshPanel();
        Assert.Equal(banner, m.banner.activeSelf);
        Assert.Equal(bigAtOnce, BigText(m));

        host.Step(40);
        Assert.Equal(bigAfter, BigText(m));
        Assert.Equal(small, m.top.text);
    }

    [Fact]
    public void The_last_score_counts_up_over_one_second()
    {
        var m = MakeMenu();
        GameController.LastScore = 37;
        GameDataManager.TopScore = 37;
        host.Step();

        m.ui.RefreshPanel();
        // After half a second the count must be strictly between its ends; 17 more frames make 32,
        // just past the 30 it lasts.
        host.Step(15);
        Assert.InRange(int.Parse(BigText(m)), 1, 36);
        host.Step(17);
        Assert.Equal("37", BigText(m));
    }

    [Theory]
    [InlineData(1, 5, "1", "5")]
    [InlineData(37, 37, "37", "37")]
    [InlineData(12, 40, "12", "40")]
    [InlineData(12, 0, "12", "")]
    [InlineData(0, 25, "25", "")]
    [InlineData(0, 0, "", "")]
    public void RefreshPanelInstant_fills_the_texts_at_once_and_leaves_the_panel_alone(int last, int top, string big, string small)
    {
        var m = MakeMenu();
        GameController.LastScore = last;
        GameDataManager.TopScore = top;
        m.banner.SetActive(false);

        // No step separates the call from the checks, so there is no count-up here: 37 reads "37"
        // at once where RefreshPanel shows "0" first. The hidden banner stays hidden even with
        // scores to show.
        m.ui.RefreshPanelInstant();

        Assert.Equal(big, BigText(m));
        Assert.Equal(small, m.top.text);
        Assert.False(m.banner.activeSelf);
    }

    [Fact]
    public void The_menu_refreshes_its_score_panel_as_it_comes_in()
    {
        var m = MakeMenu();
        GameController.LastScore = 0;
        GameDataManager.TopScore = 52;
        host.Step();

        m.ui.PanelIn(false);

        Assert.Equal("52", BigText(m));
        Assert.True(m.banner.activeSelf);
    }
}

public sealed class TitleFitTests : PresentationTest
{
    /// <summary>
    /// In these rows the scale is the size over 6.66 but not below 1, so 13.32 gives 2. Height runs
    /// from 14.7 at size 3.5 to 16.3 at 6.66: 5.08 is the midpoint and gives 15.5, while size 2
    /// stays at 14.7.
    /// </summary>
    [Theory]
    [InlineData(6.66f, 16.3f, 1f)]
    [InlineData(5.08f, 15.5f, 1f)]
    [InlineData(3.5f, 14.7f, 1f)]
    [InlineData(2f, 14.7f, 1f)]
    [InlineData(13.32f, 20f, 2f)]
    public void The_title_fits_the_camera_size(float size, float height, float scale)
    {
        var cam = MakeMainCamera(size);
        var title = new GameObject("Title");
        title.transform.position = new Vector3(1f, 20f, 2f);
        title.AddComponent<TitleAnimation>();

        Assert.Equal(height, title.transform.position.Y, 4);
        Assert.Equal(new Vector3(scale), title.transform.localScale);
        Assert.Equal((1f, 2f), (title.transform.position.X, title.transform.position.Z));

        cam.orthographicSize = 13.32f;
        host.Step();
        Assert.Equal(new Vector3(2f), title.transform.localScale);
    }
}

public sealed class ButtonMotionTests : PresentationTest
{
    static readonly AudioClip Down = new("down", 5f), Up = new("up", 5f);

    [Fact]
    public void A_tap_ends_with_the_click_bounce_from_one_and_a_half_even_while_paused()
    {
        var button = new GameObject("Button");
        var existing = button.AddComponent<PointerEventHub>();
        var motion = button.AddComponent<SimpleUIButtonMotion>();
        motion.pressDownSFX = Down;
        motion.pressUpSFX = Up;
        // The motion takes the hub already on the object instead of adding a second; with none
        // there it adds one, as the next test shows.
        Assert.Same(existing, motion.pointerEventHub);
        host.Step();
        Time.timeScale = 0.01f;

        existing.Tap();

        Assert.Equal(new Vector3(1.5f), button.transform.localScale);
        // One tween left means the release replaced the press motion instead of running against it
        // on the same scale.
        Assert.Equal(1, Tweens.CountOn(button.transform));
        var heard = AudioManager.instance.gameObject.GetComponentsInChildren<AudioSource>().Select(s => s.clip).ToArray();
        Assert.Equal(new[] { Down, Up }, heard);

        // At a time scale of 0.01 five frames are under 0.002 seconds of game time, so visible
        // movement means the tween runs on real time.
        host.Step(5);
        Assert.NotEqual(new Vector3(1.5f), button.transform.localScale);
        host.StepSeconds(1f);
        Assert.Equal(Vector3.One, button.transform.localScale);
    }

    [Fact]
    public void Press_grows_to_the_focus_scale_and_release_shrinks_back_from_it()
    {
        var button = new GameObject("Button");
        button.AddComponent<SimpleUIButtonMotion>();
        var hub = button.GetComponent<PointerEventHub>();
        Assert.NotNull(hub);
        host.Step();

        hub.RaiseDown();
        Assert.Equal(Vector3.One, button.transform.localScale);
        host.Step(3);
        // The half-pressed motion is interrupted: release starts from the full focus scale.
        hub.RaiseUp();
        Assert.Equal(new Vector3(SimpleUIButtonMotion.focusScale), button.transform.localScale);
        host.StepSeconds(0.4f);
        Assert.Equal(Vector3.One, button.transform.localScale);
    }
}

public sealed class ScrollTextureTests : PresentationTest
{
    [Fact]
    public void The_texture_scrolls_wrapping_towards_zero_and_its_tiling_breathes()
    {
        var material = new Material("background");
        var scroll = Make<ScrollTexture>();
        scroll.material = material;
        scroll.scrollSpeed = new Vector2(0.75f, -0.5f);
        scroll.tile_sine_duration = 2f;
        scroll.tile_sine_init_scale = 3f;
        scroll.tile_sine_magnetude_scale = 0.5f;
        // A second host with half-second frames gives round numbers: one step scrolls 0.75 x 0.5 =
        // 0.375 and -0.5 x 0.5 = -0.25. It advances the same engine state, so the component made
        // earlier is updated by it.
        var slow = new HeadlessHost(0.5f);

        slow.Step();
        Assert.Equal(new Vector2(0.375f, -0.25f), material.mainTextureOffset);
        // The sine has a period of 2 seconds: at 0.5 it is 1, so the tiling is 3 + 0.5; after
        // three steps, at 1.5, it is -1 and gives 2.5.
        Assert.Equal(3.5f, material.mainTextureScale.X, 5);

        slow.Step(2);
        // The remainder keeps the sign: -0.75 stays negative, 1.125 becomes 0.125.
        Assert.Equal(new Vector2(0.125f, -0.75f), material.mainTextureOffset);
        Assert.Equal(new Vector2(2.5f), material.mainTextureScale);
    }
}
