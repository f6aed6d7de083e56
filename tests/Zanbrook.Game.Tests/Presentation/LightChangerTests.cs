/*
 * Tests LightChanger, which colours three lights from a moving hue and switches between stored
 * palettes of rotation, lighten, cap and intensities. The hue runs on a circle of length 3: hue is
 * the target and _hue the value shown, which follows it frame by frame. Palette changes either
 * apply in the call or, with activeLerp on, ease over later frames. MakeRig builds the lights and
 * numbered palettes that most of these tests start from.
 */
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests;

public sealed class LightChangerTests : PresentationTest
{
    static readonly Quaternion Turned = QuaternionUtil.Euler(50f, 30f, 0f);

    /// <summary>
    /// Palette i differs from the others in each value, so a test can tell which one was applied:
    /// palette 2 has a 20 degree turn, lighten 0.2, cap 3 and intensities 0.2, 0.4 and 0.6. The
    /// lights start at 0.5, which none of these palettes contains.
    /// </summary>
    static LightChanger MakeRig(int palettes = 3)
    {
        var lc = Make<LightChanger>();
        var parent = new GameObject("Lights", lc.transform).transform;
        lc.lightParent = parent;
        lc.lights = new Light[3];
        for (int i = 0; i < 3; i++)
        {
            lc.lights[i] = Make<Light>("Light" + i, parent);
            lc.lights[i].intensity = 0.5f;
        }
        for (int i = 0; i < palettes; i++)
            lc.lightChangerProps.Add(new LightChangerProp(QuaternionUtil.Euler(10f * i, 0f, 0f), 0.1f * i, 1f + i, new[] { 0.1f * i, 0.2f * i, 0.3f * i }));
        return lc;
    }

    /// <summary>
    /// One turn of this wheel is 1, with red at 0, green at 1/3 and blue at 2/3. Halfway between
    /// two of them both stand at 0.56, the middle of 0.16 and 0.96. Hues outside 0 to 1 wrap: 2.5
    /// equals 0.5 and -1/6 equals 5/6.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.96f, 0.16f, 0.16f)]
    [InlineData(1f / 6f, 0.56f, 0.56f, 0.16f)]
    [InlineData(1f / 3f, 0.16f, 0.96f, 0.16f)]
    [InlineData(0.5f, 0.16f, 0.56f, 0.56f)]
    [InlineData(2f / 3f, 0.16f, 0.16f, 0.96f)]
    [InlineData(5f / 6f, 0.56f, 0.16f, 0.56f)]
    [InlineData(1f, 0.96f, 0.16f, 0.16f)]
    [InlineData(2.5f, 0.16f, 0.56f, 0.56f)]
    [InlineData(-1f / 6f, 0.56f, 0.16f, 0.56f)]
    public void GetColorByHue_walks_the_three_segment_wheel(float hue, float r, float g, float b)
    {
        var lc = Make<LightChanger>();
        AssertClose(new Color(r, g, b, 1f), lc.GetColorByHue(hue));
    }

    [Fact]
    public void Channels_may_exceed_one_with_a_bright_palette()
    {
        var lc = Make<LightChanger>();
        lc.lighten = 1f;
        lc.cap = 1.5f;
        // The numbers fit (channel + lighten) × cap: (1 + 1) × 1.5 = 3 for red and (0 + 1) × 1.5 =
        // 1.5 for the others, with no clamp at 1.
        AssertClose(new Color(3f, 1.5f, 1.5f, 1f), lc.GetColorByHue(0f));
    }

    /// <summary>
    /// On a circle of 3, going from 2.8 to 0.2 is 0.4 forwards but 2.6 backwards, so the result is
    /// 3.2. It is not wrapped back, which is why -0.1 can come out too. A gap of exactly half, 1.5,
    /// goes forwards, and n is clamped to 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.6f, 1f, 0.6f)]
    [InlineData(0.6f, 0.5f, 1f, 0.5f)]
    [InlineData(2.8f, 0.2f, 1f, 3.2f)]
    [InlineData(0.1f, 2.9f, 1f, -0.1f)]
    [InlineData(0f, 1.5f, 1f, 1.5f)]
    [InlineData(1f, 2f, 0.5f, 1.5f)]
    [InlineData(0f, 1f, 2f, 1f)]
    [InlineData(0f, 1f, -1f, 0f)]
    public void LerpHue_goes_the_shorter_way_round(float from, float to, float n, float expected)
    {
        var lc = Make<LightChanger>();
        Assert.Equal(expected, lc.LerpHue(from, to, n), 4);
    }

    [Fact]
    public void Each_frame_closes_a_frame_rate_independent_share_of_the_gap_and_paints_the_lights()
    {
        var lc = MakeRig();
        lc._hue = 0.5f;
        lc.hue = 0.6f;

        host.Step();

        // 5 % per 1/60 s, two of them in a 1/30 s frame.
        float shown = 0.5f + 0.1f * (1f - 0.95f * 0.95f);
        Assert.Equal(shown, lc._hue, 5);
        for (int i = 0; i < 3; i++)
            AssertClose(lc.GetColorByHue(shown / 3f + i / 3f), lc.lights[i].color);
    }

    [Fact]
    public void The_target_wraps_after_the_frame_while_the_shown_hue_keeps_going_forward()
    {
        var lc = MakeRig();
        lc._hue = 2.9f;
        lc.hue = 3.1f;

        host.Step();
        // 3.1 - 3 = 0.1. The shown hue isn't wrapped with it: it goes on to 3.1, which is the same
        // colour as 0.1, and so never runs backwards through the wheel.
        Assert.Equal(0.1f, lc.hue, 5);
        Assert.True(lc._hue > 2.9f);

        host.Step(200);
        Assert.Equal(3.1f, lc._hue, 3);
        Assert.Equal(0.1f, lc.hue, 5);
    }

    [Fact]
    public void GetLightColor_reads_the_target_hue_not_the_shown_one()
    {
        var lc = MakeRig();
        lc._hue = 0f;
        lc.hue = 0.6f;
        // Light 2 adds 2/3 and the target gives 0.6 / 3 = 0.2. Read from the shown hue of 0, the
        // sum would be 2/3 alone.
        AssertClose(lc.GetColorByHue(2f / 3f + 0.2f), lc.GetLightColor(2));
    }

    /// <summary>
    /// Index 0 is the menu palette. Stepping past the last index goes to 1 and not 0, so with two
    /// palettes it stays on 1.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2, 1, 2, 1 })]
    [InlineData(2, new[] { 1, 1, 1 })]
    public void Stepping_cycles_the_play_palettes_and_never_returns_to_the_menu_palette(int palettes, int[] expected)
    {
        var lc = MakeRig(palettes);
        lc.activeLerp = false;
        lc.ResetLightChangerProp();
        var seen = new List<int>();
        foreach (var _ in expected)
        {
            lc.NextLightChangerProp();
            seen.Add(lc.lightChangerPropIndex);
            Assert.Same(lc.lightChangerProps[lc.lightChangerPropIndex], lc.currentLightChangerProp);
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Without_easing_a_palette_takes_effect_in_the_call()
    {
        var lc = MakeRig();
        lc.activeLerp = false;
        // Only two intensities for three lights, so applying a palette must stop at the shorter of
        // the two lists.
        lc.lightChangerProps[2] = new LightChangerProp(Turned, 0.7f, 1.4f, new[] { 0.9f, 0.8f });

        lc.SetLightChangerProp(2);

        Assert.Equal(Turned, lc.lightParent.rotation);
        Assert.Equal(0.7f, lc.lighten);
        Assert.Equal(1.4f, lc.cap);
        Assert.Equal(0.9f, lc.lights[0].intensity);
        Assert.Equal(0.8f, lc.lights[1].intensity);
        // The palette names two lights; the third keeps its own.
        Assert.Equal(0.5f, lc.lights[2].intensity);
    }

    [Fact]
    public void An_eased_change_is_halfway_at_half_its_duration_and_exact_at_the_end()
    {
        var lc = MakeRig();
        lc.lighten = 0.2f;
        lc.cap = 0.8f;
        lc.lightChangerProps[1] = new LightChangerProp(Turned, 1f, 1.6f, new[] { 0.1f, 0.9f });
        host.Step();

        lc.SetLightChangerProp(1);
        host.Step(14);

        // Half of 1 s: the in-out-circ curve stands at exactly one half.
        Assert.Equal(0.6f, lc.lighten, 3);
        Assert.Equal(1.2f, lc.cap, 3);
        Assert.Equal(0.7f, lc.lights[1].intensity, 3);

        host.Step(20);
        // Compared without tolerance: the change has to land on the palette's own values, not on
        // the last point of the curve near them.
        Assert.Equal(Turned, lc.lightParent.rotation);
        Assert.Equal(1f, lc.lighten);
        Assert.Equal(1.6f, lc.cap);
        Assert.Equal(0.1f, lc.lights[0].intensity);
        Assert.Equal(0.9f, lc.lights[1].intensity);
        Assert.Equal(0.5f, lc.lights[2].intensity);
    }

    [Fact]
    public void Overlapping_changes_all_end_on_the_palette_chosen_last()
    {
        var lc = MakeRig();
        host.Step();
        lc.SetLightChangerProp(1);
        // The first change is a third of a second old when the second starts. The 1.5 s wait
        // covers the end of both, so an older change that still wrote its values would be caught.
        host.Step(10);
        lc.SetLightChangerProp(2);

        host.StepSeconds(1.5f);

        var last = lc.lightChangerProps[2];
        Assert.Equal(last.rotation, lc.lightParent.rotation);
        Assert.Equal(last.lighten, lc.lighten);
        Assert.Equal(last.cap, lc.cap);
        Assert.Equal(last.lightIntensity, lc.lights.Select(l => l.intensity).ToArray());
    }

    [Fact]
    public void ResetHue_sets_target_and_shown_hue_at_once()
    {
        var lc = MakeRig();
        lc.hue = 2f;
        lc._hue = 1.7f;
        lc.ResetHue();
        Assert.Equal(0.5f, lc.hue);
        Assert.Equal(0.5f, lc._hue);
    }

    [Fact]
    public void A_palette_taken_from_the_rig_and_saved_reproduces_it()
    {
        var lc = MakeRig();
        lc.activeLerp = false;
        lc.lightParent.rotation = Turned;
        lc.lighten = 0.35f;
        lc.cap = 1.25f;
        lc.lights[2].intensity = 0.75f;

        lc.SaveLightChangerProp(lc.GetSceneProp(), 1);
        // Palette 0 first overwrites the rig (lighten 0, cap 1, intensities 0), so the values
        // checked below can only come from the saved slot 1.
        lc.SetLightChangerProp(0);
        lc.SetLightChangerProp(1);

        // The dot product of two unit quaternions is 1 for the same rotation, so this allows for
        // rounding.
        Assert.True(Quaternion.Dot(Turned, lc.lightParent.rotation) > 0.99999f);
        Assert.Equal(0.35f, lc.lighten);
        Assert.Equal(1.25f, lc.cap);
        Assert.Equal(new[] { 0.5f, 0.5f, 0.75f }, lc.lights.Select(l => l.intensity).ToArray());

        var d = LightChangerProp.GetDefaultProp();
        Assert.Equal((Quaternion.Identity, 1f, 1.5f), (d.rotation, d.lighten, d.cap));
        Assert.Equal(new[] { 0.2f, 0.8f, 0.8f }, d.lightIntensity);
    }
}
