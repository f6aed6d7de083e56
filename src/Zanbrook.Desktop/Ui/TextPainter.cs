using System.Numerics;
using Raylib_cs;
using Zanbrook.Desktop.Rendering;
using static Raylib_cs.Raylib;
using EColor = Zanbrook.Engine.Color;

namespace Zanbrook.Desktop.Ui;

/// <summary>How a text's shadow falls: colour (alpha included) and offset in window pixels; a zero alpha draws none.</summary>
public readonly record struct TextShadow(Color Color, Vector2 Offset, float Blur);

/// <summary>
/// Draws parsed rich text centred in a rectangle: runs of different colour, size and weight on one baseline,
/// lines stacked, the whole block shrunk to fit the rectangle's width, with a soft drop shadow.
/// Works on cached UTF-8 runs, so a frame allocates nothing.
/// </summary>
public sealed unsafe class TextPainter
{
    readonly Fonts _fonts;
    const int MaxLines = 16;
    readonly float[] _lineWidth = new float[MaxLines], _lineHeight = new float[MaxLines];

    public const float LineSpacing = 1.12f;
    /// <summary>No text is drawn smaller than this at full size, so that small windows stay readable.</summary>
    public const float MinReadable = 13f;

    public TextPainter(Fonts fonts) { _fonts = fonts; }

    /// <summary>The player's text size: every text this draws is that much larger where its box leaves room.</summary>
    public static float Grow => WindowView.TextScale;

    /// <summary>
    /// How much of a larger text's growth its box takes: no wider than the box, and no taller than the box or, when
    /// the ordinary text already stood taller, than that. 1 when it all fits; never below the ordinary size.
    /// </summary>
    public static float GrowFit(Vector2 ordinary, Vector2 grown, Rectangle box)
    {
        float fit = 1f;
        float width = MathF.Max(box.Width, ordinary.X), height = MathF.Max(box.Height, ordinary.Y);
        if (grown.X > width && grown.X > 0f) fit = MathF.Min(fit, width / grown.X);
        if (grown.Y > height && grown.Y > 0f) fit = MathF.Min(fit, height / grown.Y);
        // The ordinary size is the floor: scaled back no further than to where it started.
        float floor = grown.X > 0f ? ordinary.X / grown.X : 1f;
        return MathF.Max(fit, MathF.Min(1f, floor));
    }

    Font FontOf(bool bold) => bold ? _fonts.Bold : _fonts.Medium;

    static float SizeOf(RichText.Run run, float baseSize, float pxPerRef) =>
        (run.Size > 0 ? run.Size * pxPerRef : baseSize) * run.Scale;

    /// <summary>Width and height of the block at <paramref name="baseSize"/> window pixels.</summary>
    public Vector2 Measure(RichText.Block block, float baseSize, float pxPerRef, bool bold)
    {
        float w = 0, h = 0;
        int n = Math.Min(block.Lines.Length, MaxLines);
        for (int i = 0; i < n; i++)
        {
            MeasureLine(block.Lines[i], baseSize, pxPerRef, bold, out float lw, out float lh);
            _lineWidth[i] = lw;
            _lineHeight[i] = lh;
            w = MathF.Max(w, lw);
            h += lh * (i < n - 1 ? LineSpacing : 1f);
        }
        return new Vector2(w, h);
    }

    void MeasureLine(RichText.Line line, float baseSize, float pxPerRef, bool bold, out float width, out float height)
    {
        width = 0;
        height = baseSize;
        var runs = line.Runs;
        for (int r = 0; r < runs.Length; r++)
        {
            var run = runs[r];
            float size = SizeOf(run, baseSize, pxPerRef);
            fixed (byte* p = run.Utf8) width += MeasureTextEx(FontOf(bold || run.Bold), (sbyte*)p, size, Fonts.Spacing(size)).X;
            height = r == 0 ? size : MathF.Max(height, size);
        }
    }

    /// <summary>
    /// Draws <paramref name="block"/> centred on <paramref name="rect"/>. <paramref name="baseSize"/> is the element's
    /// font size in window pixels; <paramref name="pxPerRef"/> turns a size tag's reference pixels into window pixels.
    /// </summary>
    public void Draw(RichText.Block block, Rectangle rect, float baseSize, float pxPerRef, EColor color, float alpha, bool bold, in TextShadow shadow, float align = 0.5f)
    {
        if (block.Lines.Length == 0 || baseSize < 1f || alpha <= 0.003f) return;
        var size = Measure(block, baseSize, pxPerRef, bold);
        float grow = Grow;
        if (grow > 1f)
        {
            var grown = Measure(block, baseSize * grow, pxPerRef * grow, bold);
            grow *= GrowFit(size, grown, rect);
            baseSize *= grow;
            pxPerRef *= grow;
            size = Measure(block, baseSize, pxPerRef, bold);
        }
        // A text wider than its box shrinks to fit rather than spilling over its neighbours.
        float fit = size.X > rect.Width && size.X > 0 ? rect.Width / size.X : 1f;
        if (fit < 1f)
        {
            baseSize *= fit;
            pxPerRef *= fit;
            size = Measure(block, baseSize, pxPerRef, bold);
        }
        float y = rect.Y + (rect.Height - size.Y) * 0.5f;
        int n = Math.Min(block.Lines.Length, MaxLines);
        for (int i = 0; i < n; i++)
        {
            float lh = _lineHeight[i];
            float x = rect.X + (rect.Width - _lineWidth[i]) * align;
            var runs = block.Lines[i].Runs;
            for (int r = 0; r < runs.Length; r++)
            {
                var run = runs[r];
                float s = SizeOf(run, baseSize, pxPerRef);
                var font = FontOf(bold || run.Bold);
                var c = run.HasColor ? run.Color : color;
                float a = alpha * color.a * (run.HasColor ? run.Color.a : 1f);
                // Runs of different sizes share the line's baseline.
                var at = new Vector2(MathF.Round(x), MathF.Round(y + lh - s));
                fixed (byte* p = run.Utf8)
                {
                    if (shadow.Color.A > 0) DrawShadow(font, (sbyte*)p, at, s, shadow, a);
                    DrawTextEx(font, (sbyte*)p, at, s, Fonts.Spacing(s), Fonts.ToRl(c.WithAlpha(1f), a));
                    x += MeasureTextEx(font, (sbyte*)p, s, Fonts.Spacing(s)).X;
                }
            }
            y += lh * LineSpacing;
        }
    }

    static void DrawShadow(Font font, sbyte* text, Vector2 at, float size, in TextShadow shadow, float alpha)
    {
        var c = shadow.Color;
        byte a = (byte)Math.Clamp((int)(c.A * alpha), 0, 255);
        if (a == 0) return;
        float spacing = Fonts.Spacing(size);
        var o = at + shadow.Offset;
        if (shadow.Blur <= 0.5f)
        {
            DrawTextEx(font, text, o, size, spacing, new Color(c.R, c.G, c.B, a));
            return;
        }
        // A soft edge: the shadow drawn a few times around its place, each faint.
        var faint = new Color(c.R, c.G, c.B, (byte)(a * 0.3f));
        float b = shadow.Blur;
        DrawTextEx(font, text, o + new Vector2(-b, 0), size, spacing, faint);
        DrawTextEx(font, text, o + new Vector2(b, 0), size, spacing, faint);
        DrawTextEx(font, text, o + new Vector2(0, -b), size, spacing, faint);
        DrawTextEx(font, text, o + new Vector2(0, b), size, spacing, faint);
        DrawTextEx(font, text, o, size, spacing, new Color(c.R, c.G, c.B, (byte)(a * 0.55f)));
    }

    /// <summary>A plain string in a box, placed by <paramref name="align"/> (0 left, 0.5 centre, 1 right) and centred upright.</summary>
    public void DrawIn(string text, Rectangle rect, float size, EColor color, float alpha, bool bold, in TextShadow shadow, float align) =>
        Draw(RichText.Parse(text, rich: false), rect, size, 1f, color, alpha, bold, shadow, align);

    /// <summary>A plain string (cached as rich text without tags) centred on a point: the overlay's labels.</summary>
    public void DrawCentred(string text, Vector2 centre, float size, EColor color, float alpha, bool bold, in TextShadow shadow)
    {
        var block = RichText.Parse(text, rich: false);
        var m = Measure(block, size, 1f, bold);
        Draw(block, new Rectangle(centre.X - m.X * 0.5f - 1, centre.Y - m.Y * 0.5f, m.X + 2, m.Y), size, 1f, color, alpha, bold, shadow);
    }
}
