using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zanbrook.Desktop.Platform;

/// <summary>
/// The game's icon, drawn by code: a warm lit cube on a dark rounded square. Drawn on the CPU, so that the
/// package can write its PNGs without a display, and the window gets the same picture.
/// </summary>
public static class AppIcon
{
    public static readonly int[] PackageSizes = { 256, 512 };

    /// <summary>RGBA pixels, top row first, four subsamples a side for smooth edges.</summary>
    public static byte[] Pixels(int size)
    {
        var px = new byte[size * size * 4];
        const int Sub = 4;
        float cx = 0.5f, cy = 0.53f, s = 0.29f, k = 0.866f;
        Span<Vector2> top = stackalloc Vector2[] { new(cx, cy - s), new(cx + s * k, cy - s / 2), new(cx, cy), new(cx - s * k, cy - s / 2) };
        Span<Vector2> left = stackalloc Vector2[] { new(cx - s * k, cy - s / 2), new(cx, cy), new(cx, cy + s), new(cx - s * k, cy + s / 2) };
        Span<Vector2> right = stackalloc Vector2[] { new(cx, cy), new(cx + s * k, cy - s / 2), new(cx + s * k, cy + s / 2), new(cx, cy + s) };
        // The arrow on the cube's head, pointing to its upper right as the player's does.
        float a = s * 0.5f;
        var ac = new Vector2(cx, cy - s / 2);
        Span<Vector2> arrow = stackalloc Vector2[] { ac + new Vector2(a * k * 0.55f, -a * 0.275f), ac + new Vector2(-a * k * 0.15f, -a * 0.45f), ac + new Vector2(-a * k * 0.05f, a * 0.25f) };

        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < Sub; sy++)
                    for (int sx = 0; sx < Sub; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / Sub) / size, (y + (sy + 0.5f) / Sub) / size);
                        sum += Sample(p, top, left, right, arrow);
                    }
                sum /= Sub * Sub;
                int i = (y * size + x) * 4;
                // Premultiplied while summing; stored straight.
                float alpha = sum.W;
                px[i] = ToByte(alpha > 0 ? sum.X / alpha : 0);
                px[i + 1] = ToByte(alpha > 0 ? sum.Y / alpha : 0);
                px[i + 2] = ToByte(alpha > 0 ? sum.Z / alpha : 0);
                px[i + 3] = ToByte(alpha);
            }
        return px;
    }

    static Vector4 Sample(Vector2 p, ReadOnlySpan<Vector2> top, ReadOnlySpan<Vector2> left, ReadOnlySpan<Vector2> right, ReadOnlySpan<Vector2> arrow)
    {
        if (!InRoundedSquare(p, 0.03f, 0.2f)) return Vector4.Zero;
        // Ground: dark blue, lighter behind the cube.
        var ground = Vector3.Lerp(new Vector3(0.12f, 0.14f, 0.26f), new Vector3(0.04f, 0.05f, 0.10f), p.Y);
        float glow = MathF.Max(0f, 1f - Vector2.Distance(p, new Vector2(0.5f, 0.52f)) / 0.48f);
        var c = ground + new Vector3(1f, 0.83f, 0.35f) * (0.35f * glow * glow);
        if (Inside(p, top)) c = Inside(p, arrow) ? new Vector3(0.20f, 0.14f, 0.05f) : new Vector3(1f, 0.93f, 0.68f);
        else if (Inside(p, left)) c = new Vector3(1f, 0.83f, 0.35f);
        else if (Inside(p, right)) c = new Vector3(0.80f, 0.52f, 0.18f);
        c = Vector3.Clamp(c, Vector3.Zero, Vector3.One);
        return new Vector4(c, 1f);
    }

    static bool InRoundedSquare(Vector2 p, float margin, float radius)
    {
        float lo = margin + radius, hi = 1f - margin - radius;
        var q = new Vector2(Math.Clamp(p.X, lo, hi), Math.Clamp(p.Y, lo, hi));
        return Vector2.DistanceSquared(p, q) <= radius * radius;
    }

    /// <summary>Inside a convex polygon of either winding.</summary>
    static bool Inside(Vector2 p, ReadOnlySpan<Vector2> poly)
    {
        int sign = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            int s = cross > 0 ? 1 : cross < 0 ? -1 : 0;
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A window-library image of the icon; the caller unloads it.</summary>
    public static unsafe Image ToImage(int size)
    {
        var img = GenImageColor(size, size, new Color(0, 0, 0, 0));
        var px = Pixels(size);
        fixed (byte* src = px) Buffer.MemoryCopy(src, img.Data, px.Length, px.Length);
        return img;
    }

    /// <summary>Writes icon-256.png and icon-512.png into a folder.</summary>
    public static void WritePngs(string dir)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        Directory.CreateDirectory(dir);
        foreach (int size in PackageSizes)
        {
            var img = ToImage(size);
            try
            {
                if (!ExportImage(img, Path.Combine(dir, $"icon-{size}.png"))) throw new IOException($"could not write the {size} icon into {dir}");
            }
            finally { UnloadImage(img); }
        }
    }

    /// <summary>The window's own icon, for task bars and switchers.</summary>
    public static void SetOnWindow()
    {
        var img = ToImage(64);
        if (!IsImageValid(img))
        {
            Zanbrook.Engine.Log.Warning("The window's icon could not be made; it keeps the desktop's default one.");
            return;
        }
        SetWindowIcon(img);
        UnloadImage(img);
    }
}
