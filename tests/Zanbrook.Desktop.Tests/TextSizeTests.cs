using System.Numerics;
using Raylib_cs;
using Zanbrook.Desktop.Ui;

namespace Zanbrook.Desktop.Tests;

/// <summary>A larger text size grows each text only as far as its box lets it, and never below its ordinary size.</summary>
public class TextSizeTests
{
    [Theory]
    // ordinary w, h; grown w, h; box w, h; expected share of the growth's factor
    [InlineData(100f, 30f, 150f, 45f, 200f, 50f, 1f)]         // room enough: all of it
    [InlineData(100f, 30f, 150f, 45f, 120f, 50f, 0.8f)]       // the box's width stops it
    [InlineData(100f, 30f, 150f, 45f, 200f, 36f, 0.8f)]       // the box's height stops it
    [InlineData(100f, 40f, 150f, 60f, 200f, 30f, 40f / 60f)]  // already taller than its box: it keeps its own height
    [InlineData(100f, 30f, 150f, 45f, 90f, 20f, 100f / 150f)] // no room at all: the ordinary size, not smaller
    public void GrowsUpToItsBox(float ow, float oh, float gw, float gh, float bw, float bh, float expected)
    {
        float fit = TextPainter.GrowFit(new Vector2(ow, oh), new Vector2(gw, gh), new Rectangle(0, 0, bw, bh));
        Assert.Equal(expected, fit, 4);
        Assert.True(gw * fit >= ow - 1e-3f, "smaller than the ordinary text");
        Assert.True(gw * fit <= MathF.Max(bw, ow) + 1e-3f && gh * fit <= MathF.Max(bh, oh) + 1e-3f, "out of its box");
    }
}
