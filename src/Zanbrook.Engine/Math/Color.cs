/*
 * Holds a colour as four floats and does its arithmetic channel by channel, alpha included.
 * Results are not clamped, so sums, scaling and unclamped mixes can leave 0..1; Lerp limits only
 * the mixing factor before handing over to LerpUnclamped. Equality in all its forms comes down to
 * the one == operator.
 */
using System.Globalization;

namespace Zanbrook.Engine;

/// <summary>A linear RGBA colour, each channel nominally in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new Color(1f, 1f, 1f, 1f);
    public static Color black => new Color(0f, 0f, 0f, 1f);
    public static Color clear => new Color(0f, 0f, 0f, 0f);
    public static Color cyan => new Color(0f, 1f, 1f, 1f);
    public static Color grey => new Color(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Mix of <paramref name="a"/> and <paramref name="b"/>; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// Past the ends the line simply continues: a channel going from 0.2 to 0.6 gives 0.8 at t =
    /// 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) => new Color(
        a.r + (b.r - a.r) * t,
        a.g + (b.g - a.g) * t,
        a.b + (b.b - a.b) * t,
        a.a + (b.a - a.a) * t);

    /// <summary>The same colour with its alpha replaced.</summary>
    public readonly Color WithAlpha(float a) => new Color(r, g, b, a);

    /// <summary>
    /// Alpha is scaled too: white * 0.5f has alpha 0.5 and so differs from grey, whose alpha is 1.
    /// </summary>
    public static Color operator *(Color c, float f) => new Color(c.r * f, c.g * f, c.b * f, c.a * f);
    public static Color operator *(float f, Color c) => c * f;
    public static Color operator +(Color x, Color y) => new Color(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    /// <summary>
    /// Subtracts alpha as well, so the difference of two opaque colours has alpha 0.
    /// </summary>
    public static Color operator -(Color x, Color y) => new Color(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);

    // Exact comparison, so that == agrees with Equals and GetHashCode.
    public static bool operator ==(Color x, Color y) => x.r == y.r && x.g == y.g && x.b == y.b && x.a == y.a;
    public static bool operator !=(Color x, Color y) => !(x == y);

    public readonly bool Equals(Color other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Color other && this == other;
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture,
        "Color({0:F3}, {1:F3}, {2:F3}, {3:F3})", r, g, b, a);
}
