/*
 * Loads two weights of a typeface into raylib fonts and draws text with them, centred with a
 * shadow or outlined. The constructor bakes the listed characters into each font's atlas, so it
 * needs an open window, and Dispose belongs before that window closes. Callers pass Bold or Medium
 * back into the measuring and drawing methods, which share one letter spacing so that measured and
 * drawn widths agree.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = Zanbrook.Engine.Color;

namespace Zanbrook.Desktop.Rendering;

/// <summary>The game's one typeface, in two weights, and text drawing with a soft shadow.</summary>
public sealed class Fonts : IDisposable
{
    public const int BaseSize = 128;
    public Font Bold, Medium;

    public static string AssetDir => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    public Fonts()
    {
        // Latin letters and the few signs the game writes.
        var codepoints = new List<int>();
        // A character outside these three sets gets no glyph in the atlas, and raylib draws its
        // fallback glyph instead; new signs in the game's text must be added here.
        for (int c = 32; c <= 126; c++) codepoints.Add(c);
        foreach (int c in "×·•…’‘“”–—€°") codepoints.Add(c);
        for (int c = 0xC0; c <= 0xFF; c++) codepoints.Add(c);
        var cps = codepoints.ToArray();
        Bold = Load("Quicksand-Bold.ttf", cps);
        Medium = Load("Quicksand-Medium.ttf", cps);
    }

    static Font Load(string file, int[] codepoints)
    {
        string path = Path.Combine(AssetDir, file);
        if (!File.Exists(path))
        {
            Zanbrook.Engine.Log.Warning("Font missing: " + path + "; using the built-in one.");
            return GetFontDefault();
        }
        var f = LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (!IsFontValid(f))
        {
            Zanbrook.Engine.Log.Warning("Font unreadable: " + path + "; using the built-in one.");
            return GetFontDefault();
        }
        // Mipmaps come first, since trilinear filtering blends between them; they keep text drawn
        // far below BaseSize smooth.
        GenTextureMipmaps(ref f.Texture);
        SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest: 0.5 gives 128. The clamp keeps channels beyond
    /// 0..1 from wrapping round in the byte.
    /// </summary>
    public static Color ToRl(EColor c, float alpha = 1f) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.a * alpha * 255f + 0.5f), 0, 255));

    public static float Spacing(float size) => size * 0.02f;

    public Vector2 Measure(Font font, string text, float size) => MeasureTextEx(font, text, size, Spacing(size));

    /// <summary>Text centred on <paramref name="centre"/> (window pixels, y down), with a drop shadow.</summary>
    public void DrawCentred(Font font, string text, Vector2 centre, float size, Color color, Color shadow, Vector2 shadowOffset)
    {
        if (size < 1f || color.A == 0) return;
        var m = Measure(font, text, size);
        // Whole pixels keep the glyph edges from blurring; the shadow is left out of the centring.
        var at = new Vector2(MathF.Round(centre.X - m.X * 0.5f), MathF.Round(centre.Y - m.Y * 0.5f));
        if (shadow.A > 0)
        {
            DrawTextEx(font, text, at + shadowOffset, size, Spacing(size), shadow);
            // A second copy at half the offset and half the alpha softens the shadow's edge.
            DrawTextEx(font, text, at + shadowOffset * 0.5f, size, Spacing(size), new Color(shadow.R, shadow.G, shadow.B, (byte)(shadow.A / 2)));
        }
        DrawTextEx(font, text, at, size, Spacing(size), color);
    }

    /// <summary>
    /// Words that must read over anything, bursts and glow included: a dark outline all round, a drop shadow
    /// under it, then the words; <paramref name="alignX"/> 0.5 centres them on the point, 0 starts them there.
    /// </summary>
    public void DrawOutlined(Font font, string text, Vector2 centre, float size, Color color, Color outline, float alignX = 0.5f)
    {
        if (size < 1f || color.A == 0) return;
        var m = Measure(font, text, size);
        var at = new Vector2(MathF.Round(centre.X - m.X * alignX), MathF.Round(centre.Y - m.Y * 0.5f));
        // At size 100 the outline is 7 pixels wide; below about 21 the 1.5 minimum holds. The
        // shadow drops 1.6 times that, so it shows beneath the outline.
        float w = MathF.Max(1.5f, size * 0.07f);
        float spacing = Spacing(size);
        DrawTextEx(font, text, at + new Vector2(0, w * 1.6f), size, spacing, new Color(outline.R, outline.G, outline.B, (byte)(outline.A * 0.6f)));
        // Eight copies, 45 degrees apart, form the ring; the words go last to cover its inside.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            DrawTextEx(font, text, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * w, size, spacing, outline);
        }
        DrawTextEx(font, text, at, size, spacing, color);
    }

    public void Dispose()
    {
        UnloadFont(Bold);
        UnloadFont(Medium);
    }
}
