namespace Zanbrook.Desktop.Tests;

/// <summary>
/// The comparison itself, on frames of the window's real size: it must forgive rounding along edges and see one
/// small piece that is missing, however small a share of the frame that is.
/// </summary>
public class ReferenceComparisonTests
{
    const int W = 540, H = 960;

    static Png Flat(int w, int h, byte v)
    {
        var p = new Png { Width = w, Height = h, Channels = 3, Pixels = new byte[w * h * 3] };
        Array.Fill(p.Pixels, v);
        return p;
    }

    static void Set(Png p, int x, int y, int by) => p.Pixels[(y * p.Width + x) * 3 + 1] = (byte)(100 + by);

    static void Block(Png p, int x0, int y0, int w, int h, int by = 120)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) Set(p, x, y, by);
    }

    /// <summary>What is changed on a grey 540×960 frame, by name.</summary>
    static void Change(Png p, string change)
    {
        switch (change)
        {
            case "nothing": break;
            case "every pixel off by 20": for (int y = 0; y < H; y++) for (int x = 0; x < W; x++) Set(p, x, y, 20); break;
            case "a diagonal edge off by a pixel, 500 long":
                // The board is turned 45°: its edges are staircases, whose pixels touch only at their corners.
                for (int i = 0; i < 500; i++) Set(p, 20 + i, 30 + i, 120);
                break;
            case "a short straight edge off by a pixel, 140 long": Block(p, 100, 500, 140, 1); break;
            case "specks scattered over 0.5 % of the frame": for (int i = 0; i < W * H / 200; i++) Set(p, i * 7 % W, i * 7 / W * 3 % H, 120); break;
            case "an 8×8 speck across four tiles": Block(p, 12, 12, 8, 8); break;
            case "specks over 0.7 % of the frame": for (int i = 0; i < W * H * 7 / 1000; i++) Set(p, i * 7 % W, i * 7 / W * 3 % H, 120); break;
            case "a 10×10 piece inside one tile": Block(p, 33, 33, 10, 10); break;
            case "a 13×13 piece across four tiles": Block(p, 42, 42, 13, 13); break;
            case "a straight edge off by a pixel, 151 long": Block(p, 200, 200, 151, 1); break;
            case "a bomb's area (36×36)": Block(p, 300, 400, 36, 36); break;
            case "the whole frame off": Block(p, 0, 0, W, H, 60); break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    // what changes, whether it still matches, which measure fails ("" when none)
    [InlineData("nothing", true, "")]
    [InlineData("every pixel off by 20", true, "")]
    [InlineData("a diagonal edge off by a pixel, 500 long", true, "")]
    [InlineData("a short straight edge off by a pixel, 140 long", true, "")]
    [InlineData("specks scattered over 0.5 % of the frame", true, "")]
    [InlineData("an 8×8 speck across four tiles", true, "")]
    [InlineData("specks over 0.7 % of the frame", false, "share")]
    [InlineData("a 10×10 piece inside one tile", false, "tile")]
    [InlineData("a 13×13 piece across four tiles", false, "patch")]
    [InlineData("a straight edge off by a pixel, 151 long", false, "patch")]   // the price of a simple rule
    [InlineData("a bomb's area (36×36)", false, "patch tile")]
    [InlineData("the whole frame off", false, "share patch tile")]
    public void RoundingPassesAndAPieceFails(string change, bool matches, string failing)
    {
        var reference = Flat(W, H, 100);
        var actual = Flat(W, H, 100);
        Change(actual, change);
        var c = ReferenceImages.Compare(actual, reference);
        Assert.True(matches == c.Matches, $"{change}: {c.Describe()}");
        var which = string.Join(" ", new[] { ("share", c.ShareFails), ("patch", c.PatchFails), ("tile", c.TileFails) }.Where(m => m.Item2).Select(m => m.Item1));
        Assert.Equal(failing, which);
    }

    [Theory]
    // frame, the largest patch allowed in it
    [InlineData(540, 960, 150)]
    [InlineData(960, 540, 150)]
    [InlineData(1920, 1080, 600)]
    [InlineData(270, 480, 38)]
    [InlineData(100, 100, 25)]   // a tenth of a tile at the least
    public void ThePatchLimitFollowsTheFramesArea(int w, int h, int limit)
    {
        Assert.Equal(limit, ReferenceImages.PatchLimit(w * h));
    }

    [Fact]
    public void ThePatchIsMeasuredWhereItStandsAndItsSizeAndBoxAreReported()
    {
        var reference = Flat(W, H, 100);
        var actual = Flat(W, H, 100);
        Block(actual, 300, 400, 20, 10);
        Block(actual, 10, 10, 3, 3);
        var c = ReferenceImages.Compare(actual, reference);
        Assert.Equal((209, 200), (c.Differing, c.LargestPatch));
        Assert.Equal(new ReferenceImages.Box(300, 400, 20, 10), c.PatchBounds);
        // The 20×10 patch straddles two tiles: 4 of its columns fall in one, 16 in the next.
        Assert.Equal(new ReferenceImages.Box(304, 400, 16, 16), c.WorstTileBounds);
        Assert.Equal(16 * 10 / 256.0, c.WorstTile, 6);
    }

    [Fact]
    public void APartOfTheFrameSeesOnlyWhatIsInsideIt()
    {
        var reference = Flat(W, H, 100);
        var actual = Flat(W, H, 100);
        Block(actual, 300, 400, 36, 36);
        Assert.True(ReferenceImages.Compare(ReferenceImages.Crop(actual, 0, 0, 300, 400), ReferenceImages.Crop(reference, 0, 0, 300, 400)).Matches);
        var inside = ReferenceImages.Compare(ReferenceImages.Crop(actual, 290, 390, 340, 440), ReferenceImages.Crop(reference, 290, 390, 340, 440));
        Assert.Equal((50, 50, 36 * 36, new ReferenceImages.Box(10, 10, 36, 36)), (inside.Width, inside.Height, inside.LargestPatch, inside.PatchBounds));
    }

    [Fact]
    public void AFrameOfAnotherSizeNeverMatches()
    {
        Assert.False(ReferenceImages.Compare(Flat(540, 960, 0), Flat(960, 540, 0)).Matches);
    }

    [Fact]
    public void TheDiffImageBoxesTheFailingPatchAndNothingElse()
    {
        var dir = WindowRun.TempDir("diffsheet");
        try
        {
            var reference = Flat(W, H, 100);
            var actual = Flat(W, H, 100);
            Block(actual, 300, 400, 36, 36);
            Set(actual, 50, 50, 120);   // a lone speck: marked red, not boxed
            var c = ReferenceImages.Compare(actual, reference);
            var path = Path.Combine(dir, "sheet.png");
            ReferenceImages.WriteSheet(path, reference, actual, c);
            var sheet = Png.Read(path);
            Assert.Equal((3 * W, H), (sheet.Width, sheet.Height));
            bool Yellow(int x, int y) { int o = (y * sheet.Width + x) * 3; return sheet.Pixels[o] == 255 && sheet.Pixels[o + 1] == 230 && sheet.Pixels[o + 2] == 0; }
            bool Red(int x, int y) { int o = (y * sheet.Width + x) * 3; return sheet.Pixels[o] == 255 && sheet.Pixels[o + 1] == 0; }
            int map = 2 * W;
            // The patch's box, two pixels outside it, on the shot and on the map; the reference is left as it is.
            Assert.True(Yellow(map + 298, 420) && Yellow(map + 337, 420) && Yellow(map + 318, 398) && Yellow(W + 298, 420));
            Assert.False(Yellow(298, 420));
            Assert.True(Red(map + 310, 425) && Red(map + 50, 50));
            Assert.False(Yellow(map + 48, 50) || Yellow(map + 52, 50) || Red(map + 100, 100));
            // The reference panel is the reference; the shot panel the shot.
            Assert.Equal(100, sheet.Pixels[(425 * sheet.Width + 310) * 3 + 1]);
            Assert.Equal(220, sheet.Pixels[(425 * sheet.Width + W + 310) * 3 + 1]);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TheDiffImageIsAReadablePng()
    {
        var dir = WindowRun.TempDir("pngwrite");
        try
        {
            var rgb = new byte[4 * 3 * 3];
            rgb[0] = 255; rgb[rgb.Length - 1] = 7;
            var path = Path.Combine(dir, "x.png");
            PngWriter.Write(path, 4, 3, rgb);
            var back = Png.Read(path);
            Assert.Equal((4, 3, 3), (back.Width, back.Height, back.Channels));
            Assert.Equal(rgb, back.Pixels);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// A menu reference shot before the statistics and how-to-play buttons were drawn, kept to show that a stale
    /// reference cannot pass: the buttons are a sliver of the frame, and each is a solid patch.
    /// </summary>
    [Fact]
    public void AStaleMenuReferenceFails()
    {
        var stale = Png.Read(Path.Combine(ReferenceImages.Folder, "stale", "menu-without-statistics.png"));
        var fresh = Png.Read(Path.Combine(ReferenceImages.Folder, "menu.png"));
        var c = ReferenceImages.Compare(fresh, stale);
        // Against the menu it was shot from, 0.29 % of the pixels differ: under the share, but each button is a patch.
        Assert.False(c.Matches, c.Describe());
        Assert.True(c.PatchFails || c.TileFails, c.Describe());
    }
}
