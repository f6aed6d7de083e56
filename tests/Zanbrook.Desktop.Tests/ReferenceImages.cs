namespace Zanbrook.Desktop.Tests;

/// <summary>
/// The one comparison of frames in the window tests: a shot against its committed reference, or two frames of a run
/// that must look the same. Software rendering on another machine may round a little differently along edges, so a
/// pixel only counts as differing past a tolerance; then three measures must hold. The share of differing pixels
/// catches a frame that is off everywhere; the largest connected patch and the worst tile catch one small piece
/// missing or changed, which is a fraction of a percent of the frame but a solid blob where it stands. Edge
/// rounding leaves thin lines, which neither forms a large patch (pixels connect through their four sides only, so
/// a diagonal staircase falls apart) nor fills a quarter of a tile.
/// </summary>
public static class ReferenceImages
{
    /// <summary>A pixel differs when one of its channels is off by more than this.</summary>
    public const int PixelTolerance = 40;
    /// <summary>The share of differing pixels a frame may have and still match.</summary>
    public const double ShareTolerance = 0.006;
    /// <summary>The largest connected patch of differing pixels allowed in a 540×960 frame; scaled with the frame's area.</summary>
    public const int PatchPixelsAtReferenceSize = 150;
    /// <summary>The frame size the patch limit is given for.</summary>
    public const int ReferenceArea = 540 * 960;
    /// <summary>The side of the square tiles the frame is cut into.</summary>
    public const int TileSize = 16;
    /// <summary>The share of a tile's pixels that may differ.</summary>
    public const double TileTolerance = 0.25;
    /// <summary>Set to 1 to write the shots of this run as the new references instead of comparing.</summary>
    public const string UpdateVariable = "ZANBROOK_UPDATE_REFERENCES";

    public static bool Updating => Environment.GetEnvironmentVariable(UpdateVariable) == "1";

    /// <summary>The committed references, in the source tree.</summary>
    public static string Folder
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Zanbrook.sln"))) dir = dir.Parent;
            if (dir == null) throw new InvalidOperationException("no Zanbrook.sln above " + AppContext.BaseDirectory);
            return Path.Combine(dir.FullName, "tests", "Zanbrook.Desktop.Tests", "References");
        }
    }

    /// <summary>Where failed comparisons leave the shot and its diff image, beside the tests' own output.</summary>
    public static string FailureFolder => Path.Combine(AppContext.BaseDirectory, "reference-failures");

    /// <summary>The largest patch allowed in a frame of <paramref name="pixels"/> pixels (never under a tenth of a tile).</summary>
    public static int PatchLimit(int pixels) =>
        Math.Max(TileSize * TileSize / 10, (int)Math.Round(PatchPixelsAtReferenceSize * (double)pixels / ReferenceArea));

    public readonly record struct Box(int X, int Y, int Width, int Height)
    {
        public override string ToString() => $"{Width}×{Height} at ({X}, {Y})";
    }

    /// <summary>What a comparison found; <see cref="Failing"/> holds the patches and tiles past their limits.</summary>
    public sealed record Comparison(int Width, int Height, bool SizeMatches, int Differing, int LargestPatch, Box PatchBounds,
        double WorstTile, Box WorstTileBounds, IReadOnlyList<Box> Failing, bool[] Off)
    {
        public int Total => Width * Height;
        public double Share => Total == 0 ? 1 : Differing / (double)Total;
        public int PatchLimit => ReferenceImages.PatchLimit(Total);
        public bool ShareFails => Share > ShareTolerance;
        public bool PatchFails => LargestPatch > PatchLimit;
        public bool TileFails => WorstTile > TileTolerance;
        public bool Matches => SizeMatches && !ShareFails && !PatchFails && !TileFails;

        /// <summary>The three measures and their limits, in one line.</summary>
        public string Describe() => !SizeMatches ? "its size differs" :
            $"{Share:P3} of its pixels differ (limit {ShareTolerance:P1}), the largest patch is {LargestPatch} px{(LargestPatch > 0 ? ", " + PatchBounds : "")} " +
            $"(limit {PatchLimit}), the worst {TileSize}×{TileSize} tile is {WorstTile:P0} off{(WorstTile > 0 ? ", " + WorstTileBounds : "")} (limit {TileTolerance:P0})";
    }

    public static Comparison Compare(Png actual, Png expected)
    {
        if (actual.Width != expected.Width || actual.Height != expected.Height)
            return new Comparison(expected.Width, expected.Height, false, 0, 0, default, 0, default, Array.Empty<Box>(), null);
        int w = expected.Width, h = expected.Height, n = w * h, differing = 0;
        var off = new bool[n];
        for (int i = 0; i < n; i++)
        {
            int a = i * actual.Channels, r = i * expected.Channels, d = 0;
            for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(actual.Pixels[a + c] - expected.Pixels[r + c]));
            if (d > PixelTolerance) { off[i] = true; differing++; }
        }

        var failing = new List<Box>();
        int limit = PatchLimit(n), largest = 0;
        Box largestBox = default;
        var seen = new bool[n];
        var stack = new Stack<int>();
        for (int start = 0; start < n; start++)
        {
            if (!off[start] || seen[start]) continue;
            int count = 0, x0 = w, y0 = h, x1 = -1, y1 = -1;
            seen[start] = true;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int p = stack.Pop(), x = p % w, y = p / w;
                count++;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
                if (x > 0) Visit(p - 1);
                if (x < w - 1) Visit(p + 1);
                if (y > 0) Visit(p - w);
                if (y < h - 1) Visit(p + w);
            }
            var box = new Box(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
            if (count > limit) failing.Add(box);
            if (count > largest) { largest = count; largestBox = box; }
        }

        double worst = 0;
        Box worstBox = default;
        for (int ty = 0; ty < h; ty += TileSize)
            for (int tx = 0; tx < w; tx += TileSize)
            {
                int tw = Math.Min(TileSize, w - tx), th = Math.Min(TileSize, h - ty), k = 0;
                for (int y = ty; y < ty + th; y++)
                    for (int x = tx; x < tx + tw; x++)
                        if (off[y * w + x]) k++;
                double share = k / (double)(tw * th);
                var box = new Box(tx, ty, tw, th);
                if (share > TileTolerance) failing.Add(box);
                if (share > worst) { worst = share; worstBox = box; }
            }
        return new Comparison(w, h, true, differing, largest, largestBox, worst, worstBox, failing, off);

        void Visit(int q)
        {
            if (!off[q] || seen[q]) return;
            seen[q] = true;
            stack.Push(q);
        }
    }

    /// <summary>
    /// Checks a shot against its reference in <see cref="Folder"/>; on a mismatch leaves the shot and a diff image in
    /// <see cref="FailureFolder"/> and fails with the measures and the path. While updating, the shot becomes the reference.
    /// </summary>
    public static void AssertMatches(string shotPath, string name)
    {
        Assert.True(File.Exists(shotPath), $"the run wrote no shot '{name}'");
        string refPath = Path.Combine(Folder, name + ".png");
        if (Updating)
        {
            Directory.CreateDirectory(Folder);
            File.Copy(shotPath, refPath, overwrite: true);
            return;
        }
        Assert.True(File.Exists(refPath), $"no reference image {refPath}: write it with {UpdateVariable}=1 (see README) and look at it");
        var result = Check(Png.Read(shotPath), Png.Read(refPath), name);
        if (result != null) Assert.Fail($"'{name}' does not match its reference: {result}");
    }

    /// <summary>Two frames of runs that must look the same, such as a saved picture and the window it was taken of.</summary>
    public static void AssertSame(Png actual, Png expected, string name, string what)
    {
        var result = Check(actual, expected, name);
        if (result != null) Assert.Fail($"{what}: {result}");
    }

    /// <summary>
    /// Two frames that must not look the same: the comparison that forgives rounding must see a change, and at least
    /// <paramref name="minShare"/> of the pixels must differ where a whole scene is meant to have changed.
    /// </summary>
    public static void AssertDiffers(Png actual, Png expected, string what, double minShare = 0)
    {
        var c = Compare(actual, expected);
        Assert.False(c.Matches || c.Share < minShare, $"{what}: {c.Describe()}{(minShare > 0 ? $"; at least {minShare:P0} must differ" : "")}");
    }

    /// <summary>Null when the frames match; otherwise writes the diff image and the shot and says what failed and where.</summary>
    static string Check(Png actual, Png expected, string name)
    {
        var result = Compare(actual, expected);
        if (result.Matches) return null;
        Directory.CreateDirectory(FailureFolder);
        string shot = Path.Combine(FailureFolder, name + "-actual.png");
        PngWriter.Write(shot, actual.Width, actual.Height, Rgb(actual));
        if (!result.SizeMatches)
            return $"it is {actual.Width}x{actual.Height}, the expected frame {expected.Width}x{expected.Height}; the shot: {shot}";
        string sheet = Path.Combine(FailureFolder, name + "-diff.png");
        WriteSheet(sheet, expected, actual, result);
        return $"{result.Describe()}; expected, shot and differences (failing patches and tiles boxed): {sheet}";
    }

    /// <summary>The rectangle from (x0, y0) up to (x1, y1) of a frame (window pixels, y down), to compare one part of it.</summary>
    public static Png Crop(Png p, int x0, int y0, int x1, int y1)
    {
        int w = x1 - x0, h = y1 - y0;
        var c = new Png { Width = w, Height = h, Channels = 3, Pixels = new byte[w * h * 3] };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                for (int k = 0; k < 3; k++) c.Pixels[(y * w + x) * 3 + k] = p.Pixels[((y0 + y) * p.Width + x0 + x) * p.Channels + k];
        return c;
    }

    static byte[] Rgb(Png p)
    {
        var rgb = new byte[p.Width * p.Height * 3];
        for (int i = 0; i < p.Width * p.Height; i++)
            for (int c = 0; c < 3; c++) rgb[i * 3 + c] = p.Pixels[i * p.Channels + c];
        return rgb;
    }

    /// <summary>
    /// Expected frame, shot and diff map in one row. The map shows the expected frame dimmed to grey, differing pixels
    /// in red, and a yellow box round each patch and tile past its limit; the same boxes are drawn over the shot.
    /// </summary>
    public static void WriteSheet(string path, Png expected, Png actual, Comparison result)
    {
        int w = expected.Width, h = expected.Height, sw = w * 3;
        var rgb = new byte[sw * h * 3];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x, row = y * sw;
                int grey = (expected.Pixels[i * expected.Channels] + expected.Pixels[i * expected.Channels + 1] + expected.Pixels[i * expected.Channels + 2]) / 9;
                bool off = result.Off[i];
                for (int c = 0; c < 3; c++)
                {
                    rgb[(row + x) * 3 + c] = expected.Pixels[i * expected.Channels + c];
                    rgb[(row + w + x) * 3 + c] = actual.Pixels[i * actual.Channels + c];
                    rgb[(row + 2 * w + x) * 3 + c] = (byte)(off ? (c == 0 ? 255 : 0) : grey);
                }
            }
        foreach (var b in result.Failing)
            for (int panel = 1; panel <= 2; panel++) Outline(rgb, sw, h, panel * w, b);
        PngWriter.Write(path, sw, h, rgb);
    }

    static void Outline(byte[] rgb, int stride, int h, int left, Box b)
    {
        // Two pixels outside the box, so that the marked pixels stay visible.
        int x0 = b.X - 2, y0 = b.Y - 2, x1 = b.X + b.Width + 1, y1 = b.Y + b.Height + 1;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                bool edge = x - x0 < 2 || x1 - x < 2 || y - y0 < 2 || y1 - y < 2;
                if (!edge || y < 0 || y >= h || x < 0 || x >= stride / 3) continue;
                int o = (y * stride + left + x) * 3;
                rgb[o] = 255; rgb[o + 1] = 230; rgb[o + 2] = 0;
            }
    }
}
