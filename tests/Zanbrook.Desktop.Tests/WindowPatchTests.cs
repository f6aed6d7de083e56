using Zanbrook.Desktop.Rendering;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// The part of a frame shown alone: where two pictures differ, and the face's area in the framebuffer's pixels.
/// A part too small leaves stale pixels in the window; the window tests see the whole.
/// </summary>
public sealed class WindowPatchTests
{
    /// <summary>Two 5×3 pictures, rows from the bottom, differing at the pixels given as (x, y).</summary>
    public static TheoryData<int[], int, int, int, int> Differences => new()
    {
        { Array.Empty<int>(), 0, 0, 0, 0 },
        { new[] { 3, 1 }, 3, 1, 1, 1 },
        { new[] { 4, 0, 0, 2 }, 0, 0, 5, 3 },
        { new[] { 1, 2, 2, 2, 3, 0 }, 1, 0, 3, 3 },
        { new[] { 4, 2 }, 4, 2, 1, 1 },
        { new[] { 0, 0 }, 0, 0, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Differences))]
    public void The_difference_is_the_smallest_rectangle_holding_every_pixel_that_differs(int[] at, int x, int y, int w, int h)
    {
        const int W = 5, H = 3;
        var a = new uint[W * H];
        var b = new uint[W * H];
        for (int i = 0; i < a.Length; i++) a[i] = b[i] = 0xff102030u + (uint)i;
        for (int i = 0; i < at.Length; i += 2) b[at[i + 1] * W + at[i]] ^= 0x00010000u;
        Assert.Equal(new PixelRect(x, y, w, h), PixelRect.Difference(a, b, W, H));
    }

    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(540, 960, 2f)]
    [InlineData(1920, 1080, 1.5f)]
    public void The_face_area_shown_holds_every_pixel_its_redraw_can_touch(int width, int height, float scale)
    {
        int rw = (int)(width * scale), rh = (int)(height * scale);
        var rng = new Random(7);
        for (int n = 0; n < 200; n++)
        {
            float x = (float)(rng.NextDouble() * width * 1.2 - width * 0.1), y = (float)(rng.NextDouble() * height * 1.2 - height * 0.1);
            float w = (float)(rng.NextDouble() * 300), h = (float)(rng.NextDouble() * 300);
            var shown = PixelRect.FromWindow(x, y, w, h, width, height, rw, rh);
            // The redraw's scissor, as the window library takes it: whole window units from the top left, scaled.
            int sx = (int)MathF.Floor(x), sy = (int)MathF.Floor(y), sw = (int)MathF.Ceiling(w) + 1, sh = (int)MathF.Ceiling(h) + 1;
            int gx0 = (int)(sx * scale), gx1 = (int)((sx + sw) * scale), gy0 = (int)((height - (sy + sh)) * scale), gy1 = (int)((height - sy) * scale);
            gx0 = Math.Clamp(gx0, 0, rw); gx1 = Math.Clamp(gx1, 0, rw); gy0 = Math.Clamp(gy0, 0, rh); gy1 = Math.Clamp(gy1, 0, rh);
            if (gx1 <= gx0 || gy1 <= gy0) continue;
            string what = $"scissor {gx0}..{gx1} x {gy0}..{gy1}, shown {shown}";
            Assert.True(shown.X <= gx0 && shown.X + shown.Width >= gx1, what);
            Assert.True(shown.Y <= gy0 && shown.Y + shown.Height >= gy1, what);
            Assert.True(shown.X >= 0 && shown.Y >= 0 && shown.X + shown.Width <= rw && shown.Y + shown.Height <= rh, what);
        }
    }
}
