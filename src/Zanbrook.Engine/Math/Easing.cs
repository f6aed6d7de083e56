/*
 * Maps progress t to an eased value with one closed formula per curve, chosen by a switch; nothing
 * is stored between calls. The Out curves mostly work on the distance left to the end, and the
 * InOut cubic and circular ones join two mirrored halves at t = 0.5. OutBack and OutElastic pass 1
 * on the way, so a result is not confined to 0..1. A value outside the enum throws.
 */
namespace Zanbrook.Engine;

/// <summary>The named easing curves. <see cref="Unset"/> is what a curve setting left blank means.</summary>
public enum Ease
{
    /// <summary>
    /// Must stay first: its value 0 is what a default-initialised Ease field holds.
    /// </summary>
    Unset,
    Linear,
    OutSine,
    InOutSine,
    OutQuad,
    OutCubic,
    InOutCubic,
    OutCirc,
    InCirc,
    InOutCirc,
    OutBack,
    OutElastic,
    OutBounce,
}

public static class Easing
{
    const float BackOvershoot = 1.70158f;
    /// <summary>
    /// Multiplies 10t inside the sine, so one full swing takes 0.3 of t.
    /// </summary>
    const float ElasticPeriod = 2f * MathF.PI / 3f;
    /// <summary>
    /// Equals BounceSpan squared, which makes the first arc reach 1 exactly at t = 1 / BounceSpan;
    /// changing one alone breaks the joins.
    /// </summary>
    const float BounceScale = 7.5625f;
    const float BounceSpan = 2.75f;

    /// <summary>
    /// Eased value of <paramref name="t"/>: exactly 0 at 0 and 1 at 1. <paramref name="t"/> is not
    /// clamped; outside 0..1 the formulas extrapolate (the circular curves give NaN beyond their domain),
    /// so callers clamp where they need to. <see cref="Ease.Unset"/> behaves as <see cref="Ease.OutQuad"/>.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return (1f - MathF.Cos(MathF.PI * t)) / 2f;
            case Ease.Unset:
            case Ease.OutQuad:
            {
                float u = 1f - t;
                return 1f - u * u;
            }
            case Ease.OutCubic:
            {
                float u = 1f - t;
                return 1f - u * u * u;
            }
            case Ease.InOutCubic:
            {
                if (t < 0.5f) return 4f * t * t * t;
                // Mirrors the first half: t = 0.25 gives 0.0625, and t = 0.75 gives u = 0.5 and
                // 0.9375.
                float u = -2f * t + 2f;
                return 1f - u * u * u / 2f;
            }
            case Ease.OutCirc:
            {
                float u = t - 1f;
                return MathF.Sqrt(1f - u * u);
            }
            case Ease.InCirc:
                return 1f - MathF.Sqrt(1f - t * t);
            case Ease.InOutCirc:
            {
                if (t < 0.5f)
                {
                    float d = 2f * t;
                    return (1f - MathF.Sqrt(1f - d * d)) / 2f;
                }
                float u = -2f * t + 2f;
                return (MathF.Sqrt(1f - u * u) + 1f) / 2f;
            }
            case Ease.OutBack:
            {
                // u runs from -1 to 0, so the cubic term pulls down and the square pushes up: t =
                // 0.5 gives about 1.088.
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.OutElastic:
                if (t == 0f) return 0f;
                // The formula alone would end near 1.0005, because the decaying wave has not quite
                // died out at t = 1.
                if (t == 1f) return 1f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticPeriod) + 1f;
            case Ease.OutBounce:
                return OutBounce(t);
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, null);
        }
    }

    /// <summary>
    /// Four parabolas that meet at 1. Each later branch shifts t to its arc's midpoint, where the
    /// curve dips to 0.75, 0.9375 and then 0.984375.
    /// </summary>
    static float OutBounce(float t)
    {
        if (t < 1f / BounceSpan)
            return BounceScale * t * t;
        if (t < 2f / BounceSpan)
        {
            t -= 1.5f / BounceSpan;
            return BounceScale * t * t + 0.75f;
        }
        if (t < 2.5f / BounceSpan)
        {
            t -= 2.25f / BounceSpan;
            return BounceScale * t * t + 0.9375f;
        }
        t -= 2.625f / BounceSpan;
        return BounceScale * t * t + 0.984375f;
    }
}
