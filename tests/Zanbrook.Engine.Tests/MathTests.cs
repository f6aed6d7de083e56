/*
 * Pins down the engine's maths helpers: easings, keyframe curves, random generators, scalar and
 * colour functions, and Euler angles. Many expected values can be worked out by hand from the
 * formulas, whereas the random tests hold reference draws that must stay the same for a given
 * seed. The global Random is shared static state, so the tests that use it call InitState first.
 * The last class checks that evaluating easings, curves and noise allocates nothing on the heap.
 */
using System.Numerics;
using Zanbrook.Engine;
using Random = Zanbrook.Engine.Random;

namespace Zanbrook.Engine.Tests;

public class EasingTests
{
    /// <summary>
    /// The values are read from the enum, so a newly added easing is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_exactly_0_and_ends_at_exactly_1(Ease ease)
    {
        // There is no precision argument, so the floats must match exactly. A formula whose
        // rounding leaves it a hair away from 0 or 1 fails.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    /// <summary>
    /// Worked by hand: OutCubic at 0.5 is 1 - 0.5³ = 0.875, OutCirc at 0.4 is √(1 - 0.6²) = 0.8,
    /// and InOutCubic at 0.25 is 4 · 0.25³ = 0.0625. Unset must behave as OutQuad. OutBounce at 1 /
    /// 2.75 is the first touch of 1, where one arc hands over to the next.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.Unset, 0.5f, 0.75f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    public void Known_mid_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void Bounce_stays_in_range_while_back_and_elastic_overshoot()
    {
        // The minimum starts at 1 and the maxima at 0, so the samples can only widen the range
        // found.
        float bounceMin = 1f, bounceMax = 0f, backMax = 0f, elasticMax = 0f;
        for (int i = 0; i <= 1000; i++)
        {
            float t = i / 1000f;
            float bounce = Easing.Evaluate(Ease.OutBounce, t);
            bounceMin = MathF.Min(bounceMin, bounce);
            bounceMax = MathF.Max(bounceMax, bounce);
            backMax = MathF.Max(backMax, Easing.Evaluate(Ease.OutBack, t));
            elasticMax = MathF.Max(elasticMax, Easing.Evaluate(Ease.OutElastic, t));
        }
        Assert.Equal(0f, bounceMin);
        Assert.Equal(1f, bounceMax, 5);
        Assert.InRange(backMax, 1.09f, 1.11f);
        Assert.InRange(elasticMax, 1.3f, 1.4f);
        // The elastic wobble has died out well before the end.
        Assert.Equal(1f, Easing.Evaluate(Ease.OutElastic, 0.9f), 2);
    }

    [Fact]
    public void Time_is_not_clamped()
    {
        Assert.Equal(1.5f, Easing.Evaluate(Ease.Linear, 1.5f));
        // OutQuad is 1 - (1 - t)², so t = -1 gives 1 - 4 = -3.
        Assert.Equal(-3f, Easing.Evaluate(Ease.OutQuad, -1f));
    }
}

public class AnimationCurveTests
{
    // (0, 1) leaving with slope 2, (2, 3) arriving with slope -1, then a flat key at (3, 0).
    static AnimationCurve ThreeKeys() => new AnimationCurve(
        new Keyframe(3f, 0f),
        new Keyframe(0f, 1f, 0f, 2f),
        new Keyframe(2f, 3f, -1f, 0f));

    /// <summary>
    /// Inside a segment the curve is a cubic Hermite, whose slopes are multiplied by the segment's
    /// length. In the row for 0.5 the slopes 2 and -1 over a length of 2 become 4 and -2, and the
    /// last weight is itself negative, so that term adds. Outside the keys the nearest key's value
    /// holds, whatever its slope.
    /// </summary>
    [Theory]
    [InlineData(-5f, 1f)]        // before the first key
    [InlineData(0f, 1f)]
    [InlineData(2f, 3f)]
    [InlineData(3f, 0f)]
    [InlineData(9f, 0f)]         // after the last key
    [InlineData(0.5f, 1.96875f)] // s = 1/4 over a segment of length 2: 0.84375 + 0.140625·4 + 0.15625·3 + 0.046875·2
    [InlineData(2.5f, 1.5f)]     // flat tangents at the midpoint
    public void Evaluates_keys_segments_and_outside(float t, float expected)
    {
        Assert.Equal(expected, ThreeKeys().Evaluate(t), 5);
    }

    [Fact]
    public void Keys_come_out_in_time_order()
    {
        // ThreeKeys passes the key at 3 first, so this order can only come from sorting.
        Assert.Equal(new[] { 0f, 2f, 3f }, ThreeKeys().keys.Select(k => k.time));
    }

    [Fact]
    public void One_key_is_constant_and_no_keys_give_zero()
    {
        // The slopes of 9 would show at once if a lone key were extended along its tangents.
        var one = new AnimationCurve(new Keyframe(1f, 4f, 9f, 9f));
        Assert.Equal(4f, one.Evaluate(-1f));
        Assert.Equal(4f, one.Evaluate(7f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
    }

    [Theory]
    [InlineData(0.25f, 1f, 1.5625f)]
    [InlineData(0.5f, 2f, 5f)]
    [InlineData(1f, 4f, 10f)]
    public void Helpers_make_lines_eases_and_constants(float t, float linear, float easeInOut)
    {
        Assert.Equal(linear, AnimationCurve.Linear(0f, 0f, 1f, 4f).Evaluate(t), 5);
        // The ease is 10 · (3t² - 2t³), so t = 0.25 gives 10 · (0.1875 - 0.03125) = 1.5625.
        Assert.Equal(easeInOut, AnimationCurve.EaseInOut(0f, 0f, 1f, 10f).Evaluate(t), 5);
        Assert.Equal(7f, AnimationCurve.Constant(7f).Evaluate(t));
    }
}

public class RandomTests
{
    [Fact]
    public void Seed_42_gives_the_reference_sequence()
    {
        // These constants fix the generator's output. A change to the algorithm or to its seeding
        // breaks them, and with them any game meant to replay from a seed.
        var rng = new Pcg32(42);
        Assert.Equal(0xa15c02b7u, rng.NextUInt());
        Assert.Equal(0x7b47f409u, rng.NextUInt());
        Assert.Equal(0xba1d3330u, rng.NextUInt());
    }

    [Fact]
    public void Derived_draws_follow_the_reference_sequence()
    {
        var ints = new Pcg32(42);
        // An int draw scales the raw number as a fraction of 2³² instead of taking a remainder:
        // the first three fractions are about 0.630, 0.482 and 0.727, which give 6, 4 and 7.
        Assert.Equal(new[] { 6, 4, 7 }, new[] { ints.Range(0, 10), ints.Range(0, 10), ints.Range(0, 10) });
        var floats = new Pcg32(42);
        Assert.Equal(0.6303102f, floats.value, 6);
        // This is the second draw of the generator, since value above took the first.
        Assert.Equal(-0.6 + 10 * 0.48156669626, floats.Range(-0.6f, 9.4f), 4);
    }

    [Fact]
    public void Int_range_excludes_max_and_reaches_every_value()
    {
        var rng = new Pcg32(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 1000; i++)
        {
            // The upper bound is exclusive, so only -2 to 2 can come out. A thousand draws over
            // five values make it all but certain that each appears, and the fixed seed makes the
            // result repeatable.
            int r = rng.Range(-2, 3);
            Assert.InRange(r, -2, 2);
            seen.Add(r);
        }
        Assert.Equal(5, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void Empty_int_range_gives_min_without_drawing(int min, int max)
    {
        var rng = new Pcg32(42);
        Assert.Equal(min, rng.Range(min, max));
        // Still the first reference number for seed 42, so the empty range used up no draw.
        Assert.Equal(0xa15c02b7u, rng.NextUInt());
    }

    [Fact]
    public void Global_generator_replays_after_InitState()
    {
        Random.InitState(42);
        Assert.Equal(6, Random.Range(0, 10));
        float first = Random.value, second = Random.Range(-1f, 1f);

        Random.InitState(42);
        // The first pass drew an int before the floats, so the replay must draw one as well to
        // reach the same place in the sequence.
        Random.Range(0, 10);
        Assert.Equal(first, Random.value);
        Assert.Equal(second, Random.Range(-1f, 1f));
    }

    [Fact]
    public void Draws_for_the_looks_leave_the_rules_sequence_where_it_was()
    {
        Random.InitState(42);
        // Looks and Rules are separate generators, so a hundred draws from one must leave the
        // other at its first number.
        for (int i = 0; i < 100; i++) Random.Looks.Range(0, 7);
        // The rules' generator is seeded exactly as a lone generator on the seed would be.
        Assert.Equal(0xa15c02b7u, Random.Rules.NextUInt());
        Assert.Equal(0x7b47f409u, Random.Rules.NextUInt());

        Random.InitState(42);
        uint firstLook = Random.Looks.NextUInt();
        Assert.NotEqual(0xa15c02b7u, firstLook);
        // Looks takes the same seed as Rules but another stream, which is why its first number
        // differs.
        Assert.Equal(new Pcg32(42, Random.LooksStream).NextUInt(), firstLook);
    }

    [Fact]
    public void A_saved_state_goes_on_with_the_same_numbers()
    {
        Random.InitState(1928);
        Random.Range(0, 25);
        Random.Looks.Range(0, 3);
        var rules = Random.Rules.State;
        var looks = Random.Looks.State;
        var expected = new[] { Random.Rules.NextUInt(), Random.Rules.NextUInt(), Random.Looks.NextUInt() };

        // Reseeding moves both generators elsewhere, so the match below can only come from the
        // restored states.
        Random.InitState(5);
        Random.Rules.State = rules;
        Random.Looks.State = looks;
        Assert.Equal(expected, new[] { Random.Rules.NextUInt(), Random.Rules.NextUInt(), Random.Looks.NextUInt() });

        // A state from another generator carries its stream with it.
        var other = new Pcg32(3, 99);
        other.NextUInt();
        // The copy starts with another seed and stream. It can follow the other generator only if
        // State holds the increment as well as the position.
        var copy = new Pcg32(0);
        copy.State = other.State;
        Assert.Equal(other.NextUInt(), copy.NextUInt());
    }

    [Fact]
    public void An_even_increment_is_refused_and_the_state_is_kept()
    {
        var rng = new Pcg32(42);
        // The second value, 2, is the increment, and a PCG generator needs an odd one for its full
        // period. The draw that follows shows that the refusal came before anything was changed.
        Assert.Throws<ArgumentException>(() => rng.State = new Pcg32State(1, 2));
        Assert.Equal(0xa15c02b7u, rng.NextUInt());
    }
}

public class MathfTests
{
    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 but 3.5 gives 4, and the sign makes no
    /// difference. Rounding halves away from zero would fail the first row.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(1.49f, 1)]
    public void RoundToInt_sends_halves_to_even(float f, int expected)
    {
        Assert.Equal(expected, Mathf.RoundToInt(f));
    }

    [Fact]
    public void Edge_values()
    {
        // A range of no width gives 0 instead of a division by zero. The next two lines clamp: 9
        // in 0 to 4 would be 2.25, and Lerp with 3 stops at the end value.
        Assert.Equal(0f, Mathf.InverseLerp(3f, 3f, 10f));
        Assert.Equal(1f, Mathf.InverseLerp(0f, 4f, 9f));
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 3f));
        Assert.Equal(1f, Mathf.Sign(0f));
        // Repeat wraps negative input upwards, -1 + 3 = 2, where the % operator would leave -1.
        Assert.Equal(2f, Mathf.Repeat(-1f, 3f));
        // The tolerance grows with the values: a gap of about 0.0001 passes at 1000, while 0.001
        // at 1 is too much.
        Assert.True(Mathf.Approximately(1000f, 1000.0001f));
        Assert.False(Mathf.Approximately(1f, 1.001f));
    }

    [Fact]
    public void Perlin_noise_stays_in_0_to_1_and_varies()
    {
        float min = 1f, max = 0f;
        // The uneven steps land between whole numbers nearly everywhere. That matters because the
        // noise is flat 0.5 at whole coordinates, as the last line checks.
        for (float x = -20f; x < 20f; x += 0.37f)
            for (float y = -20f; y < 20f; y += 0.41f)
            {
                float n = Mathf.PerlinNoise(x, y);
                Assert.InRange(n, 0f, 1f);
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
            }
        Assert.True(max - min > 0.5f, $"noise spans only {min}..{max}");
        Assert.Equal(0.5f, Mathf.PerlinNoise(3f, -7f));
    }

    [Fact]
    public void Perlin_noise_is_continuous_and_deterministic()
    {
        for (float x = 0.05f; x < 6f; x += 0.13f)
        {
            float y = x * 0.7f + 1.3f;
            float n = Mathf.PerlinNoise(x, y);
            // A step of 0.001 may change the noise by at most 0.005, so a jump at a cell border
            // would show.
            Assert.InRange(MathF.Abs(Mathf.PerlinNoise(x + 1e-3f, y) - n), 0f, 0.005f);
            Assert.InRange(MathF.Abs(Mathf.PerlinNoise(x, y + 1e-3f) - n), 0f, 0.005f);
            Assert.Equal(n, Mathf.PerlinNoise(x, y));
        }
    }
}

public class ColorTests
{
    [Fact]
    public void Lerp_clamps_and_LerpUnclamped_extrapolates()
    {
        var from = new Color(0f, 0.5f, 1f, 0f);
        var to = new Color(1f, 0.5f, 0f, 1f);
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 0.25f), Color.Lerp(from, to, 0.25f));
        Assert.Equal(to, Color.Lerp(from, to, 3f));
        Assert.Equal(from, Color.Lerp(from, to, -1f));
        // At t = 2 each channel goes twice the way: red 0 + 2 · 1 = 2 and blue 1 + 2 · (-1) = -1,
        // with no limit to the range 0 to 1.
        Assert.Equal(new Color(2f, 0.5f, -1f, 2f), Color.LerpUnclamped(from, to, 2f));
    }

    [Fact]
    public void Arithmetic_and_alpha()
    {
        // Scaling white halves its alpha too, so the second term adds the missing 0.5 to make the
        // grey opaque.
        Assert.Equal(Color.grey, Color.white * 0.5f + Color.clear.WithAlpha(0.5f) - new Color(0f, 0f, 0f, 0f));
        Assert.Equal(new Color(0f, 1f, 1f, 0.2f), Color.cyan.WithAlpha(0.2f));
        Assert.True(Color.black != Color.clear);
    }
}

public class QuaternionUtilTests
{
    /// <summary>
    /// Compares angles around the circle, so -30 matches 330 and 359.9999 is close to 0. The range
    /// check also makes ToEuler return angles from 0 up to but not including 360.
    /// </summary>
    static void AssertAngles(Vector3 expected, Vector3 actual)
    {
        for (int i = 0; i < 3; i++)
        {
            float diff = MathF.Abs(expected[i] - actual[i]) % 360f;
            Assert.True(MathF.Min(diff, 360f - diff) < 1e-3f, $"expected {expected}, got {actual}");
            Assert.InRange(actual[i], 0f, 359.9999f);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-30f, 200f, -10f)]
    public void Euler_round_trips(float pitch, float yaw, float roll)
    {
        var angles = new Vector3(pitch, yaw, roll);
        AssertAngles(angles, QuaternionUtil.ToEuler(QuaternionUtil.Euler(angles)));
    }

    [Fact]
    public void Roll_then_pitch_then_yaw_with_right_handed_turns()
    {
        // Each check turns one axis and compares where it lands. Those with two angles would end
        // elsewhere if the turns were applied in another order.
        static Vector3 Turn(Vector3 v, float pitch, float yaw, float roll) =>
            Vector3.Transform(v, QuaternionUtil.Euler(new Vector3(pitch, yaw, roll)));

        Assert.True(Vector3.Distance(Vector3.UnitX, Turn(Vector3.UnitZ, 0f, 90f, 0f)) < 1e-6f);
        // Pitch first carries up to forward, then yaw carries forward to right.
        Assert.True(Vector3.Distance(Vector3.UnitX, Turn(Vector3.UnitY, 90f, 90f, 0f)) < 1e-6f);
        // Roll first carries right to up, then pitch carries up to forward.
        Assert.True(Vector3.Distance(Vector3.UnitZ, Turn(Vector3.UnitX, 90f, 0f, 90f)) < 1e-6f);
    }
}

public class MathAllocationTests
{
    [Fact]
    public void Per_frame_evaluations_do_not_allocate()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 2f, 1f, 1f), new Keyframe(1f, 1f));
        // Fetched outside Run because Enum.GetValues builds a new array, which would count as an
        // allocation.
        var eases = Enum.GetValues<Ease>();
        float sum = 0f;
        void Run()
        {
            for (int i = 0; i <= 100; i++)
            {
                float t = i / 100f;
                foreach (Ease e in eases) sum += Easing.Evaluate(e, t);
                sum += curve.Evaluate(t) + Mathf.PerlinNoise(t * 7f, t * 3f);
            }
        }
        // The first run is a warm-up: compiling the methods and setting up static data may
        // allocate once, and must be over before the count is taken.
        Run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Using the sum keeps the evaluations from being dead code, and catches a NaN or infinity
        // among them.
        Assert.True(float.IsFinite(sum));
    }
}
