namespace Zanbrook.Desktop.Tests;

/// <summary>
/// Compares what the window drew with committed reference images. Software rendering on another machine may
/// round a little differently along edges; a piece drawn in the wrong order, missing or in the wrong place
/// changes far more pixels than that, and by far more.
/// </summary>
public static class ReferenceImages
{
    /// <summary>A pixel differs when one of its channels is off by more than this.</summary>
    public const int PixelTolerance = 40;
    /// <summary>The share of differing pixels a frame may have and still match.</summary>
    public const double ShareTolerance = 0.006;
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

    public readonly record struct Comparison(int Differing, int Total, int Largest, bool SizeMatches)
    {
        public double Share => Total == 0 ? 1 : Differing / (double)Total;
        public bool Matches => SizeMatches && Share <= ShareTolerance;
    }

    public static Comparison Compare(Png actual, Png reference, byte[] diff = null)
    {
        if (actual.Width != reference.Width || actual.Height != reference.Height)
            return new Comparison(0, 0, 255, false);
        int n = actual.Width * actual.Height, differing = 0, largest = 0;
        for (int i = 0; i < n; i++)
        {
            int a = i * actual.Channels, r = i * reference.Channels, d = 0;
            for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(actual.Pixels[a + c] - reference.Pixels[r + c]));
            largest = Math.Max(largest, d);
            bool off = d > PixelTolerance;
            if (off) differing++;
            if (diff != null)
            {
                // The reference dimmed to grey, differing pixels in red, small differences in blue.
                int grey = (reference.Pixels[r] + reference.Pixels[r + 1] + reference.Pixels[r + 2]) / 9;
                diff[i * 3] = (byte)(off ? 255 : grey);
                diff[i * 3 + 1] = (byte)(off ? 0 : grey);
                diff[i * 3 + 2] = (byte)(off ? 0 : d > 8 ? 160 : grey);
            }
        }
        return new Comparison(differing, n, largest, true);
    }

    /// <summary>
    /// Checks a shot against its reference; on a mismatch writes reference, shot and diff side by side into
    /// <see cref="FailureFolder"/> and fails with the path. While updating, the shot becomes the reference.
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
        var actual = Png.Read(shotPath);
        var reference = Png.Read(refPath);
        var diff = new byte[Math.Max(1, reference.Width * reference.Height * 3)];
        var result = Compare(actual, reference, diff);
        if (result.Matches) return;
        Directory.CreateDirectory(FailureFolder);
        string sheet = Path.Combine(FailureFolder, name + "-diff.png");
        if (result.SizeMatches) WriteSheet(sheet, reference, actual, diff);
        File.Copy(shotPath, Path.Combine(FailureFolder, name + "-actual.png"), overwrite: true);
        Assert.Fail(result.SizeMatches
            ? $"'{name}' differs from its reference in {result.Share:P2} of its pixels (at most {ShareTolerance:P2} may differ by more than {PixelTolerance}); reference, shot and differences: {sheet}"
            : $"'{name}' is {actual.Width}x{actual.Height}, its reference {reference.Width}x{reference.Height}; the shot: {FailureFolder}");
    }

    /// <summary>Reference, shot and diff map in one row.</summary>
    static void WriteSheet(string path, Png reference, Png actual, byte[] diff)
    {
        int w = reference.Width, h = reference.Height, sw = w * 3;
        var rgb = new byte[sw * h * 3];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x, row = y * sw;
                for (int c = 0; c < 3; c++)
                {
                    rgb[(row + x) * 3 + c] = reference.Pixels[i * reference.Channels + c];
                    rgb[(row + w + x) * 3 + c] = actual.Pixels[i * actual.Channels + c];
                    rgb[(row + 2 * w + x) * 3 + c] = diff[i * 3 + c];
                }
            }
        PngWriter.Write(path, sw, h, rgb);
    }
}
