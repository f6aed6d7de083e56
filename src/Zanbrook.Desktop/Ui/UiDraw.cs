using System.Numerics;
using Raylib_cs;
using Zanbrook.Engine;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Zanbrook.Desktop.Ui;

/// <summary>The interface's colours and the shapes its pieces are made of.</summary>
public static class UiDraw
{
    public static readonly RColor Ink = new(14, 16, 28, 255);
    public static readonly RColor Accent = new(255, 211, 90, 255);
    public static readonly RColor AccentDeep = new(240, 160, 60, 255);
    public static readonly RColor OnAccent = new(52, 36, 12, 255);
    public static readonly RColor White = new(255, 255, 255, 255);
    public static readonly RColor Mint = new(110, 231, 190, 255);
    public static readonly RColor Coral = new(255, 112, 96, 255);

    /// <summary>An engine screen rectangle (y up) as a window rectangle (y down).</summary>
    public static Rectangle ToWindow(ScreenRect r, int windowHeight) => new(r.x, windowHeight - r.y - r.height, r.width, r.height);

    public static Vector2 Centre(Rectangle r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);

    /// <summary>A colour from channel values that may fall outside 0..255 (they are clamped).</summary>
    public static RColor Rgba(float r, float g, float b, float a) => new(
        (byte)Math.Clamp((int)(r + 0.5f), 0, 255), (byte)Math.Clamp((int)(g + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(b + 0.5f), 0, 255), (byte)Math.Clamp((int)(a + 0.5f), 0, 255));

    public static RColor Faded(RColor c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp((int)(c.A * alpha + 0.5f), 0, 255));

    public static RColor WithA(RColor c, int a, float alpha = 1f) => new(c.R, c.G, c.B, (byte)Math.Clamp((int)(a * alpha + 0.5f), 0, 255));

    public static RColor Mix(RColor a, RColor b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    /// <summary>A rounded rectangle with a corner radius in pixels (the drawing library wants a fraction of the short side).</summary>
    public static void Rounded(Rectangle r, float radius, RColor c)
    {
        if (c.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        float shortSide = MathF.Min(r.Width, r.Height);
        float roundness = Math.Clamp(radius * 2f / shortSide, 0f, 1f);
        DrawRectangleRounded(r, roundness, Segments(radius), c);
    }

    public static void RoundedOutline(Rectangle r, float radius, float thickness, RColor c)
    {
        if (c.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        float shortSide = MathF.Min(r.Width, r.Height);
        float roundness = Math.Clamp(radius * 2f / shortSide, 0f, 1f);
        DrawRectangleRoundedLinesEx(r, roundness, Segments(radius), thickness, c);
    }

    static int Segments(float radius) => Math.Clamp((int)(radius * 0.5f), 6, 24);

    public static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    public static Rectangle Shift(Rectangle r, float dx, float dy) => new(r.X + dx, r.Y + dy, r.Width, r.Height);

    /// <summary>A soft shadow under a rounded shape: a few widening, fading layers.</summary>
    public static void SoftShadow(Rectangle r, float radius, float s, float alpha, float depth = 1f)
    {
        for (int i = 3; i >= 1; i--)
        {
            float grow = i * 5f * s * depth;
            Rounded(Shift(Grow(r, grow), 0, 6f * s * depth), radius + grow, Rgba(0, 0, 0, (alpha * 26 / i)));
        }
    }

    public static void SoftShadowCircle(Vector2 c, float radius, float s, float alpha)
    {
        for (int i = 3; i >= 1; i--)
            DrawCircleV(c + new Vector2(0, 4f * s), radius + i * 3f * s, Rgba(0, 0, 0, (alpha * 30 / i)));
    }

    /// <summary>A translucent dark card with rounded corners, a faint rim and a lit top edge.</summary>
    public static void Card(Rectangle r, Zanbrook.Engine.Color fill, float alpha, float s)
    {
        float radius = 28f * s;
        SoftShadow(r, radius, s, alpha * fill.a, 1.4f);
        var top = Rgba((fill.r * 255 + 10), (fill.g * 255 + 12), (fill.b * 255 + 20), (fill.a * alpha * 255));
        var bottom = Rgba((fill.r * 255), (fill.g * 255), (fill.b * 255), (fill.a * alpha * 255));
        Rounded(r, radius, bottom);
        // The upper part a shade lighter, as if lit from above.
        var upper = new Rectangle(r.X, r.Y, r.Width, r.Height * 0.5f);
        BeginScissorMode((int)upper.X, (int)upper.Y, (int)MathF.Ceiling(upper.Width), (int)MathF.Ceiling(upper.Height));
        Rounded(r, radius, WithA(top, 40, alpha * fill.a));
        EndScissorMode();
        RoundedOutline(r, radius, MathF.Max(1f, 1.5f * s), Rgba(255, 255, 255, (30 * alpha)));
    }

    /// <summary>A pill: accent (the main choice) or quiet (the others).</summary>
    public static void Pill(Rectangle r, bool accent, float alpha, float s)
    {
        float radius = r.Height * 0.5f;
        if (accent)
        {
            SoftShadow(r, radius, s, alpha * 0.9f);
            Rounded(r, radius, Faded(AccentDeep, alpha));
            Rounded(new Rectangle(r.X, r.Y, r.Width, r.Height - 4f * s), radius, Faded(Accent, alpha));
            Rounded(new Rectangle(r.X + radius * 0.6f, r.Y + 5f * s, r.Width - radius * 1.2f, r.Height * 0.28f), r.Height * 0.14f, Rgba(255, 255, 255, (55 * alpha)));
        }
        else
        {
            Rounded(r, radius, Rgba(255, 255, 255, (22 * alpha)));
            RoundedOutline(r, radius, MathF.Max(1f, 2f * s), Rgba(255, 255, 255, (60 * alpha)));
        }
    }

    /// <summary>A round icon button's disc: dark glass over the scene with a faint rim.</summary>
    public static void Disc(Vector2 c, float radius, float alpha, float s, bool onCard)
    {
        if (!onCard) SoftShadowCircle(c, radius, s, alpha);
        DrawCircleV(c, radius, onCard ? Rgba(255, 255, 255, (20 * alpha)) : Rgba(18, 21, 36, (205 * alpha)));
        DrawRing(c, radius - MathF.Max(1f, 2f * s), radius, 0, 360, 48, Rgba(255, 255, 255, ((onCard ? 60 : 48) * alpha)));
    }

    /// <summary>A filled triangle whatever the order of its corners (the drawing library culls one winding).</summary>
    public static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) DrawTriangle(a, c, b, col);
        else DrawTriangle(a, b, c, col);
    }

    /// <summary>A thick line with round ends.</summary>
    public static void Stroke(Vector2 a, Vector2 b, float width, RColor c)
    {
        DrawLineEx(a, b, width, c);
        DrawCircleV(a, width * 0.5f, c);
        DrawCircleV(b, width * 0.5f, c);
    }

    /// <summary>An arc of a ring, angles in degrees clockwise from the right (window y is down).</summary>
    public static void Arc(Vector2 c, float radius, float width, float from, float to, RColor col)
    {
        if (to <= from) return;
        DrawRing(c, radius - width * 0.5f, radius + width * 0.5f, from, to, Math.Max(8, (int)((to - from) / 6f)), col);
    }
}
