using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// Every kind of piece stays apart from every other for players who see fewer colours: the window's shots of a
/// board holding each kind, at each quality, seen through the three dichromacies (the full-severity matrices of
/// Machado, Oliveira and Fernandes, 2009, on linear light), keep a colour difference between the kinds of at least
/// <see cref="Threshold"/> (CIE 1976 ΔE in L*a*b*).
/// </summary>
public class ColourVisionTests
{
    readonly ITestOutputHelper _out;

    public ColourVisionTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// ΔE 2.3 is a just-noticeable difference for two patches side by side; pieces are small, apart and seen at a
    /// glance, so the bar is set at five times that, where two colours are named differently rather than told apart
    /// by careful looking.
    /// </summary>
    const double Threshold = 12;

    /// <summary>
    /// Kinds close in colour must differ in shape: the mean difference of their tops' lightness patterns (each less
    /// its own mean, so that only the drawing counts), in L* units. A flat top against itself reads about 1–2 from
    /// shading and noise; a mark (the cross, the eyes, a frame) covering a fifth of the top at 40 L* from its ground
    /// gives about 8.
    /// </summary>
    const double ShapeThreshold = 5;

    const int Grid = 16;

    /// <summary>The first piece of each kind: its top's linear colours on a grid of <see cref="Grid"/>².</summary>
    static Dictionary<string, double[][]> Patches(string stdout, string shot, Png png)
    {
        var patches = new Dictionary<string, double[][]>();
        foreach (Match m in Regex.Matches(stdout, "piece " + shot + @": (\w+) at (-?\d+) (-?\d+) reach ([\d.]+)"))
        {
            // A second block is kept as the yardstick of two tops that are the same.
            string kind = m.Groups[1].Value;
            if (patches.ContainsKey(kind)) { if (kind != "block" || patches.ContainsKey("another block")) continue; kind = "another block"; }
            double x = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), y = double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
            double reach = double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);
            double cy = y + reach * 0.35, rad = reach * 0.6;
            var patch = new double[Grid * Grid][];
            for (int gy = 0; gy < Grid; gy++)
                for (int gx = 0; gx < Grid; gx++)
                {
                    int px = Math.Clamp((int)(x - rad + (gx + 0.5) * 2 * rad / Grid), 0, png.Width - 1);
                    int py = Math.Clamp((int)(cy - rad + (gy + 0.5) * 2 * rad / Grid), 0, png.Height - 1);
                    int at = (py * png.Width + px) * png.Channels;
                    patch[gy * Grid + gx] = new[] { Linear(png.Pixels[at] / 255.0), Linear(png.Pixels[at + 1] / 255.0), Linear(png.Pixels[at + 2] / 255.0) };
                }
            patches[kind] = patch;
        }
        return patches;
    }

    /// <summary>A top's lightness pattern as the deficiency sees it, less its mean.</summary>
    static double[] Shape(double[][] patch, double[] m)
    {
        var l = patch.Select(c => Lab(Simulate(c, m))[0]).ToArray();
        double mean = l.Average();
        return l.Select(v => v - mean).ToArray();
    }

    static double ShapeDifference(double[] a, double[] b) => a.Zip(b, (x, y) => Math.Abs(x - y)).Average();

    static readonly (string Name, double[] M)[] Deficiencies =
    {
        ("protanopia", new[] { 0.152286, 1.052583, -0.204868, 0.114503, 0.786281, 0.099216, -0.003882, -0.048116, 1.051998 }),
        ("deuteranopia", new[] { 0.367322, 0.860646, -0.227968, 0.280085, 0.672501, 0.047413, -0.011820, 0.042940, 0.968881 }),
        ("tritanopia", new[] { 1.255528, -0.076749, -0.178779, -0.078411, 0.930809, 0.145602, 0.004733, 0.691367, 0.303900 }),
    };

    const string Script = @"until menu
start
until awaiting
wait 1
quality low
wait 0.5
shot low pieces
quality medium
wait 0.5
shot medium pieces
quality high
wait 0.5
shot high pieces
quit
";

    [SkippableFact]
    public void EveryKindOfPieceStaysDistinctInEveryDichromacyAndQuality()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        var dir = WindowRun.TempDir("colour-vision");
        try
        {
            var script = Path.Combine(dir, "pieces.txt");
            File.WriteAllText(script, Script);
            var shots = Path.Combine(dir, "shots");
            var board = Path.Combine(ReferenceImages.Folder, "near-and-far.txt");
            var r = WindowRun.Run(new[] { "--script", script, "--capture", shots, "--seed", "5", "--size", "540x960", "--board", board, "--profile", Path.Combine(dir, "profile") }, true);
            Assert.True(r.ExitCode == 0, r.Stderr + r.Stdout);
            var report = new List<string>();
            var faults = new List<string>();
            foreach (var quality in new[] { "low", "medium", "high" })
            {
                var png = Png.Read(Path.Combine(shots, quality + ".png"));
                var kinds = Kinds(r.Stdout, quality, png);
                var patches = Patches(r.Stdout, quality, png);
                Assert.Equal(new[] { "block", "bomb", "bonus", "crossbomb", "player" }, kinds.Keys.Order());
                foreach (var (name, m) in Deficiencies.Prepend(("ordinary", (double[])null)))
                {
                    var lab = kinds.ToDictionary(k => k.Key, k => Lab(Simulate(k.Value, m)));
                    var shape = patches.ToDictionary(k => k.Key, k => Shape(k.Value, m));
                    var names = lab.Keys.Order().ToArray();
                    // The measure of shape has eyes: two blocks' tops are the same shape to it.
                    double same = ShapeDifference(shape["block"], shape["another block"]);
                    report.Add(FormattableString.Invariant($"{quality} {name} block/another block: shape {same:0.0}"));
                    if (same >= ShapeThreshold) faults.Add(report[^1] + " (two blocks read as different shapes)");
                    for (int i = 0; i < names.Length; i++)
                        for (int j = i + 1; j < names.Length; j++)
                        {
                            double d = DeltaE(lab[names[i]], lab[names[j]]);
                            double f = ShapeDifference(shape[names[i]], shape[names[j]]);
                            report.Add(FormattableString.Invariant($"{quality} {name} {names[i]}/{names[j]}: colour {d:0.0}, shape {f:0.0}"));
                            if (d < Threshold && f < ShapeThreshold) faults.Add(report[^1]);
                        }
                }
            }
            foreach (var line in report) _out.WriteLine(line);
            Assert.True(faults.Count == 0, "too close:\n" + string.Join("\n", faults) + "\n\nall:\n" + string.Join("\n", report));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Each kind's mean linear colour over its pieces: a disc on the top of each, where its face or core shows.</summary>
    static Dictionary<string, double[]> Kinds(string stdout, string shot, Png png)
    {
        var sums = new Dictionary<string, (double[] Sum, int N)>();
        var lines = Regex.Matches(stdout, "piece " + shot + @": (\w+) at (-?\d+) (-?\d+) reach ([\d.]+)");
        Assert.NotEmpty(lines);
        foreach (Match m in lines)
        {
            string kind = m.Groups[1].Value;
            double x = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), y = double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
            double reach = double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);
            // A little below the top's middle: the top face of a cube, the upper half of a bomb's sphere.
            double cy = y + reach * 0.35, rad = reach * 0.4;
            if (!sums.TryGetValue(kind, out var s)) s = (new double[3], 0);
            for (int py = (int)(cy - rad); py <= (int)(cy + rad); py++)
                for (int px = (int)(x - rad); px <= (int)(x + rad); px++)
                {
                    if ((px - x) * (px - x) + (py - cy) * (py - cy) > rad * rad || px < 0 || py < 0 || px >= png.Width || py >= png.Height) continue;
                    int at = (py * png.Width + px) * png.Channels;
                    for (int c = 0; c < 3; c++) s.Sum[c] += Linear(png.Pixels[at + c] / 255.0);
                    s.N++;
                }
            sums[kind] = s;
        }
        return sums.ToDictionary(k => k.Key, k => k.Value.Sum.Select(v => v / Math.Max(1, k.Value.N)).ToArray());
    }

    static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    static double[] Simulate(double[] rgb, double[] m) => m == null ? rgb : new[]
    {
        Math.Clamp(m[0] * rgb[0] + m[1] * rgb[1] + m[2] * rgb[2], 0, 1),
        Math.Clamp(m[3] * rgb[0] + m[4] * rgb[1] + m[5] * rgb[2], 0, 1),
        Math.Clamp(m[6] * rgb[0] + m[7] * rgb[1] + m[8] * rgb[2], 0, 1),
    };

    /// <summary>Linear sRGB to CIE L*a*b* under D65.</summary>
    static double[] Lab(double[] rgb)
    {
        double x = 0.4124 * rgb[0] + 0.3576 * rgb[1] + 0.1805 * rgb[2];
        double y = 0.2126 * rgb[0] + 0.7152 * rgb[1] + 0.0722 * rgb[2];
        double z = 0.0193 * rgb[0] + 0.1192 * rgb[1] + 0.9505 * rgb[2];
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        double fx = F(x / 0.95047), fy = F(y), fz = F(z / 1.08883);
        return new[] { 116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz) };
    }

    static double DeltaE(double[] a, double[] b) => Math.Sqrt(Math.Pow(a[0] - b[0], 2) + Math.Pow(a[1] - b[1], 2) + Math.Pow(a[2] - b[2], 2));
}
