/*
 * Steps the text animations frame by frame and compares them with values worked out from their
 * curves. The first class covers text that pops, counts or blinks in place, and counts pops
 * through the audio sources they take. The second covers floating texts, which a manager copies
 * from a template, spawns and takes back into a pool. Both build their scene objects by hand and
 * move time only through the host, so the frame counts in the tests stand for exact durations.
 */
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests;

public sealed class AnimatedTextTests : PresentationTest
{
    static readonly AudioClip PopSound = new("pop", 10f);

    /// <summary>
    /// At 60 frames a second, 15 steps are a quarter of a second and a half-second pop takes 30.
    /// The step counts in this class rest on that.
    /// </summary>
    public AnimatedTextTests() : base(1f / 60f) { }

    /// <summary>
    /// The shadow is attached before a caller adds an animation component, the order with which
    /// isHasShadow comes out true. Its alpha of 0.6 differs from the text's 1, so each has to
    /// return to its own value.
    /// </summary>
    static (GameObject go, UIText text, Shadow shadow) MakeText(string shown = "", Transform parent = null)
    {
        var go = new GameObject("Text", parent);
        var text = go.AddComponent<UIText>();
        text.text = shown;
        text.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var shadow = go.AddComponent<Shadow>();
        shadow.effectColor = new Color(0.1f, 0.1f, 0.1f, 0.6f);
        return (go, text, shadow);
    }

    static JuicyQuillon MakeQuillon(string shown = "")
    {
        var q = MakeText(shown).go.AddComponent<JuicyQuillon>();
        q._sfxToPlay = PopSound;
        return q;
    }

    /// <summary>Every pop of a text with a sound takes one source; the clip outlasts the test, so none comes back.</summary>
    static int PopsHeard => World.CountObjectsOfType<AudioManager>() == 0 ? 0 : AudioManager.instance.gameObject.GetComponentsInChildren<AudioSource>().Count;

    /// <summary>
    /// Keeps the text after each frame, but only when it differs from the one before. A second pop
    /// of the same number leaves no entry, so such pops have to be counted by sound.
    /// </summary>
    List<string> StepRecording(UIText text, int frames)
    {
        var shown = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            if (shown.Count == 0 || shown[^1] != text.text) shown.Add(text.text);
        }
        return shown;
    }

    [Theory]
    [InlineData("quillon")]
    [InlineData("ui")]
    [InlineData("plain")]
    public void A_pop_starts_big_and_clear_and_settles_along_the_out_cubic_curve(string variant)
    {
        var (go, text, shadow) = MakeText();
        Func<string, Routine> pop = variant switch
        {
            "quillon" => go.AddComponent<JuicyQuillon>().SetTextAnimation,
            "ui" => go.AddComponent<JuicyUIText>().SetTextAnimation,
            _ => go.AddComponent<JuicyText>().SetTextAnimation,
        };

        var routine = pop("7");
        // No frame has run yet: the call itself sets the text, the double size and the zero alpha,
        // so the old look is not drawn once more.
        Assert.Equal("7", text.text);
        Assert.Equal(new Vector3(2f), go.transform.localScale);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), text.color);
        Assert.Equal(0f, shadow.effectColor.a);

        // Half way through the half second, the out-cubic curve stands at 1 - 0.5³ = 0.875. The
        // scale has come down from 2 to 2 - 0.875 = 1.125 and the text's alpha is 0.875. The
        // shadow's alpha is half of its 0.6, so it follows time evenly and not the curve.
        host.Step(15);
        Assert.Equal(1.125f, go.transform.localScale.X, 4);
        Assert.Equal(0.875f, text.color.a, 4);
        Assert.Equal(0.3f, shadow.effectColor.a, 4);

        Assert.True(host.StepUntil(() => routine.IsDone, 20));
        Assert.Equal(Vector3.One, go.transform.localScale);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), text.color);
        Assert.Equal(new Color(0.1f, 0.1f, 0.1f, 0.6f), shadow.effectColor);
    }

    /// <summary>Calm motion: the same pop in the same time, fading in at the text's own size.</summary>
    [Fact]
    public void A_calm_pop_fades_in_without_zooming_and_takes_as_long()
    {
        Access.calmMotion = true;
        var (go, text, _) = MakeText();
        var routine = go.AddComponent<JuicyQuillon>().SetTextAnimation("7");
        Assert.Equal(Vector3.One, go.transform.localScale);
        Assert.Equal(0f, text.color.a);
        host.Step(15);
        Assert.Equal(Vector3.One, go.transform.localScale);
        // The same 0.875 at the same frame as in the zooming pop, and not yet done, shows that
        // only the scale is left out.
        Assert.Equal(0.875f, text.color.a, 4);
        Assert.False(routine.IsDone);
        Assert.True(host.StepUntil(() => routine.IsDone, 20));
        Assert.Equal(1f, text.color.a);
    }

    [Fact]
    public void A_pop_during_a_pop_starts_over_with_the_new_text()
    {
        var q = MakeQuillon();
        q.SetTextAnimation("1");
        // After 20 of 30 frames the scale has sunk to about 1.04, so a value above 1.85 right
        // after the second call can only come from a fresh start.
        host.Step(20);

        q.SetTextAnimation("2");
        Assert.Equal("2", q.GetComponent<UIText>().text);
        Assert.True(q.transform.localScale.X > 1.85f);

        // The first pop would have ended 10 frames after the restart.
        host.Step(15);
        // The second pop is half way here, at about 1.125. Had the first one still been running,
        // its end would have put the scale back to 1.
        Assert.True(q.transform.localScale.X > 1.01f);
        Assert.Equal(2, PopsHeard);
    }

    [Fact]
    public void The_shadow_is_optional()
    {
        var go = new GameObject("Text");
        var text = go.AddComponent<UIText>();
        var q = go.AddComponent<JuicyQuillon>();
        Assert.False(q.isHasShadow);

        q.SetTextAnimation("3");
        host.Step(40);
        Assert.Equal("3", text.text);
        Assert.Equal(Vector3.One, go.transform.localScale);
        Assert.True(MakeQuillon().isHasShadow);
    }

    /// <summary>
    /// From "12" to 15 the texts 13, 14 and 15 pop, and 15 pops once more at the end, which makes
    /// four. Text that is no number counts from 0, a lower target counts down, and an equal one
    /// gives only the closing pop.
    /// </summary>
    [Theory]
    [InlineData("12", 15, new[] { "13", "14", "15" }, 4)]
    [InlineData("abc", 3, new[] { "1", "2", "3" }, 4)]
    [InlineData("", 2, new[] { "1", "2" }, 3)]
    [InlineData("5", 2, new[] { "4", "3", "2" }, 4)]
    [InlineData("12", 12, new string[0], 1)]
    public void A_count_pops_every_whole_number_it_passes_and_the_target_once_more(string shown, int target, string[] expected, int pops)
    {
        var q = MakeQuillon(shown);
        var text = q.GetComponent<UIText>();

        var routine = q.SetNumberAnimation(target, 1f);
        var seen = StepRecording(text, 70);

        Assert.True(routine.IsDone);
        // The frames before the first change still show the old text and are skipped. For 12 to 12
        // that is all of them, which leaves the expected empty list.
        Assert.Equal(expected, seen.SkipWhile(s => s == shown).ToArray());
        Assert.Equal(pops, PopsHeard);
    }

    [Fact]
    public void A_count_to_the_shown_number_pops_only_after_its_duration()
    {
        var q = MakeQuillon("12");
        q.SetNumberAnimation(12, 1f);

        // 55 frames are about 0.92 s of the one-second count, and ten more pass its end.
        host.Step(55);
        Assert.Equal(0, PopsHeard);

        host.Step(10);
        Assert.Equal(1, PopsHeard);
        Assert.Equal("12", q.GetComponent<UIText>().text);
    }

    [Fact]
    public void A_new_count_replaces_the_running_one()
    {
        var q = MakeQuillon("0");
        var text = q.GetComponent<UIText>();
        var first = q.SetNumberAnimation(50, 1f);
        host.Step(30);
        // Read from the text rather than worked out, so the second count starts from whatever the
        // first one had reached.
        int reached = int.Parse(text.text);

        q.SetNumberAnimation(reached + 2, 0.2f);
        // 70 frames outlast the 30 that the first count had left. If it were still running, it
        // would push the text past the new target and out of the range checked below.
        var seen = StepRecording(text, 70);

        Assert.Equal(RoutineState.Stopped, first.state);
        Assert.Equal((reached + 2).ToString(), text.text);
        Assert.All(seen, s => Assert.InRange(int.Parse(s), reached, reached + 2));
    }

    [Fact]
    public void JuicyText_waits_its_delay_frames_its_numbers_and_can_pop_its_parent()
    {
        var holder = new GameObject("Holder").transform;
        var (go, text, _) = MakeText("", holder);
        var j = go.AddComponent<JuicyText>();
        j.scaleTarget = ScaleTarget.Parent;

        j.SetNumberAnimation(3, 0.5f, "x", "!", 0.25f);
        // The delay of 0.25 s is 15 frames, so after 12 the text must still be untouched.
        host.Step(12);
        Assert.Equal("", text.text);

        Assert.True(host.StepUntil(() => text.text == "x1!", 40));
        // With the parent as the scale target, the holder zooms while the text's own object keeps
        // its size.
        Assert.True(holder.localScale.X > 1.5f);
        Assert.Equal(Vector3.One, go.transform.localScale);

        host.Step(60);
        Assert.Equal("x3!", text.text);
        Assert.Equal(Vector3.One, holder.localScale);

        // The framed text is no number, so the next count starts from 0.
        j.SetNumberAnimation(2, 0.5f, "", "", 0f);
        Assert.True(host.StepUntil(() => text.text != "x3!", 40));
        // Had the 3 been read out of "x3!", the count would have gone down and shown 2 first.
        Assert.Equal("1", text.text);
    }

    [Fact]
    public void A_blink_starts_hidden_for_half_its_period_then_shows()
    {
        var (go, text, _) = MakeText("TAP");
        var flash = go.AddComponent<QuillonUIFlash>();
        flash.duration = 1f;

        var shown = new bool[90];
        for (int i = 0; i < shown.Length; i++) { host.Step(); shown[i] = text.enabled; }

        // Entry i is taken after frame i + 1, and the end of a range is left out. Entries 29 and
        // 59, which fall on the switches at 0.5 s and 1 s, are therefore not checked, as rounding
        // could put them on either side.
        Assert.All(shown[0..29], Assert.False);
        Assert.All(shown[30..59], Assert.True);
        Assert.All(shown[60..89], Assert.False);
    }
}

/// <summary>
/// MakeManager comes first in each test, because the static spawn and push calls work with the
/// manager and template it sets up.
/// </summary>
public sealed class FloatingTextTests : PresentationTest
{
    static FloatingTextMeshManager MakeManager()
    {
        var manager = Make<FloatingTextMeshManager>("FloatingTexts");
        var templateObject = new GameObject("FloatingText");
        templateObject.AddComponent<TextMesh>();
        var template = templateObject.AddComponent<FloatingTextMesh>();
        // With linear curves from 0 to 1 over one second, a text ends 1.5 higher, at full size and
        // full alpha, so the expected values can be read off directly.
        template.offset = 1.5f;
        template.duration = 1f;
        template.offsetCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        template.scaleCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        template.alphaCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // The template is switched off and serves only to be copied; a spawned text has to be made
        // active, which the tests check.
        templateObject.SetActive(false);
        manager.template = template;
        return manager;
    }

    [Fact]
    public void Texts_rising_together_from_neighbouring_cells_are_kept_apart_as_the_camera_sees_them()
    {
        MakeManager();
        var cam = Make<Camera>("Camera");
        cam.transform.rotation = QuaternionUtil.Euler(50f, 45f, 0f);
        host.Step();
        var rot = cam.transform.rotation;
        // The camera looks down at an angle, so overlap is measured along its own right and up
        // directions and not along the world's axes.
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);

        // A row of four crushed at once, one beside another.
        var texts = new List<Vector3>();
        // The last argument is false, so no rise is started and the positions read are the
        // starting ones.
        for (int x = 0; x < 4; x++)
            texts.Add(FloatingTextMeshManager.SpawnFloatingTextMesh("+ 1", Color.cyan, new Vector3(x, 0.5f, 0f), 8f, null, false).transform.position);
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
            {
                var d = texts[i] - texts[j];
                // Enough distance along either direction is enough to keep a pair apart. The small
                // margin allows for rounding.
                bool apart = MathF.Abs(Vector3.Dot(d, right)) >= FloatingTextMeshManager.ApartWidth - 1e-3f
                    || MathF.Abs(Vector3.Dot(d, up)) >= FloatingTextMeshManager.ApartHeight - 1e-3f;
                Assert.True(apart, $"texts {i} and {j} overlap at {texts[i]} and {texts[j]}");
            }
        // The first text has no neighbour yet, so it stays at the height asked for.
        Assert.Equal(0.5f, texts[0].Y);
        // Only height is added: each text still rises from its own cell.
        for (int x = 0; x < 4; x++) Assert.Equal((x, 0f), (texts[x].X, texts[x].Z));

        // Far away, or a moment later, a text starts where it is asked to.
        var far = FloatingTextMeshManager.SpawnFloatingTextMesh("+ 1", Color.cyan, new Vector3(4f, 0.5f, 4f), 8f, null, false);
        AssertClose(new Vector3(4f, 0.5f, 4f), far.transform.position);
        host.StepSeconds(FloatingTextMeshManager.ApartSeconds + 0.1f);
        // This is the place asked for by the second text of the row. The earlier texts were not
        // returned to the pool, so it is their age that stops them from pushing this one up.
        var later = FloatingTextMeshManager.SpawnFloatingTextMesh("+ 1", Color.cyan, new Vector3(1f, 0.5f, 0f), 8f, null, false);
        AssertClose(new Vector3(1f, 0.5f, 0f), later.transform.position);
    }

    [Fact]
    public void A_spawned_text_rises_grows_and_fades_in_then_returns_to_the_pool_for_reuse()
    {
        var manager = MakeManager();
        var parent = new GameObject("Table").transform;
        // The parent is moved and turned so that world and local coordinates differ. The position
        // check below then shows that the spawn point is taken in world space, even with a parent.
        parent.localPosition = new Vector3(5f, 0f, 0f);
        parent.localRotation = QuaternionUtil.Euler(0f, 45f, 0f);
        host.Step();

        var t = FloatingTextMeshManager.SpawnFloatingTextMesh("+1", Color.cyan, new Vector3(1f, 2f, 3f), 8f, parent, true);

        Assert.True(t.gameObject.activeSelf);
        Assert.Same(parent, t.transform.parent);
        AssertClose(new Vector3(1f, 2f, 3f), t.transform.position);
        var mesh = t.GetComponent<TextMesh>();
        Assert.Equal(("+1", 8f), (mesh.text, mesh.fontSize));
        Assert.Equal(Color.cyan.WithAlpha(0f), mesh.color);
        Assert.Equal(Vector3.Zero, t.transform.localScale);

        // Just past the one-second duration. The text rose from 2 to 3.5, and it keeps its final
        // size and colour while it lies in the pool.
        host.StepSeconds(1.05f);
        Assert.False(t.gameObject.activeSelf);
        Assert.Single(manager.pool);
        AssertClose(new Vector3(1f, 3.5f, 3f), t.transform.position);
        AssertClose(Vector3.One, t.transform.localScale);
        Assert.Equal(Color.cyan, mesh.color);

        var again = FloatingTextMeshManager.SpawnFloatingTextMesh("+1", Color.white, Vector3.Zero, 8f, null, false);
        Assert.Same(t, again);
        Assert.Empty(manager.pool);
        Assert.True(again.gameObject.activeSelf);
        // Spawned without animation, the reused text must carry no tween, neither a new one nor
        // one left from its first use.
        Assert.Equal(0, Tweens.CountOn(again.transform));
    }

    [Fact]
    public void Texts_alive_at_once_are_separate_copies_and_all_come_back()
    {
        var manager = MakeManager();
        host.Step();

        var a = FloatingTextMeshManager.SpawnFloatingTextMesh("+1", Color.cyan, Vector3.Zero, 8f, null, true);
        // Spawned with no frame in between, so the first text is still in use and the pool has
        // nothing to hand out.
        var b = FloatingTextMeshManager.SpawnFloatingTextMesh("+1", Color.cyan, Vector3.One, 8f, null, true);
        Assert.NotSame(a, b);
        Assert.NotSame(manager.template, a);
        Assert.NotSame(a.GetComponent<TextMesh>(), b.GetComponent<TextMesh>());

        host.StepSeconds(1.1f);
        // Both end together and go back in the order in which they were spawned.
        Assert.Equal(new[] { a, b }, manager.pool.ToArray());
    }

    [Fact]
    public void A_text_destroyed_with_its_parent_is_not_handed_out_again()
    {
        var manager = MakeManager();
        var parent = new GameObject("Bomb").transform;
        var t = FloatingTextMeshManager.SpawnFloatingTextMesh("+1", Color.cyan, Vector3.Zero, 8f, parent, false);
        // Goes back to the pool while still a child of the parent, so destroying the parent takes
        // the pooled text with it.
        FloatingTextMeshManager.Push(t);

        EngineObject.Destroy(parent.gameObject);
        // No frame runs after the destruction, so the spawn itself has to pass over the dead entry
        // and supply a live text.
        var next = FloatingTextMeshManager.SpawnFloatingTextMesh();

        Assert.True(EngineObject.IsAlive(next));
        Assert.NotSame(t, next);
        Assert.True(next.gameObject.activeSelf);
    }
}
