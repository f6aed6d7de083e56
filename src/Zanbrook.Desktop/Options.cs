using System.Globalization;

namespace Zanbrook.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    public string CaptureDir;
    public string ScriptFile;
    /// <summary>A replay file to watch.</summary>
    public string ReplayFile;
    public ulong? Seed;
    public string ProfileDir;
    public int BenchFrames;
    public int BaselineFrames;
    /// <summary>A quality level to play at without storing it: low, medium or high.</summary>
    public string Quality;
    public int Width = 540, Height = 960;
    public bool Help;

    public const string Usage = @"usage: Zanbrook.Desktop [options]
  --seed N             seed of the game's random generator (default: from the clock)
  --profile DIR        keep every file the game writes under DIR
  --script FILE        play the moves and keys of FILE (see README)
  --replay FILE        watch a finished game again (1, 2, 4: speed; P: pause)
  --capture DIR        play a scripted game (the built-in one, or --script), write PNG shots into DIR, quit
  --bench N            play a fixed scripted game for N frames uncapped, print ms per frame and fps
  --bench-baseline N   draw the same cubes, lighting and bloom in a plain loop for N frames
  --quality LEVEL      low, medium or high for this run (not stored)
  --size WxH           window size in pixels (default 540x960)";

    public bool IsBench => BenchFrames > 0 || BaselineFrames > 0;
    /// <summary>Scripted runs step a fixed frame time, so that they play the same on every machine.</summary>
    public bool IsScripted => CaptureDir != null || ScriptFile != null || BenchFrames > 0;

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a is "-h" or "--help") { o.Help = true; continue; }
            if (!a.StartsWith("--", StringComparison.Ordinal)) throw new OptionsError($"unexpected argument '{a}'");
            if (i + 1 >= args.Count) throw new OptionsError($"{a} needs a value");
            string v = args[++i];
            switch (a)
            {
                case "--capture": o.CaptureDir = v; break;
                case "--script": o.ScriptFile = v; break;
                case "--replay": o.ReplayFile = v; break;
                case "--profile": o.ProfileDir = v; break;
                case "--seed":
                    if (!ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                        throw new OptionsError($"--seed wants a whole number, not '{v}'");
                    o.Seed = seed;
                    break;
                case "--bench": o.BenchFrames = Count(a, v); break;
                case "--bench-baseline": o.BaselineFrames = Count(a, v); break;
                case "--quality":
                    var q = v.ToLowerInvariant();
                    if (q is not ("low" or "medium" or "high")) throw new OptionsError($"--quality is low, medium or high, not '{v}'");
                    o.Quality = q;
                    break;
                case "--size":
                    var parts = v.ToLowerInvariant().Split('x');
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out o.Width)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out o.Height)
                        || o.Width < 64 || o.Height < 64 || o.Width > 8192 || o.Height > 8192)
                        throw new OptionsError($"--size wants WIDTHxHEIGHT from 64x64, not '{v}'");
                    break;
                default: throw new OptionsError($"unknown option '{a}'");
            }
        }
        if (o.BenchFrames > 0 && o.BaselineFrames > 0) throw new OptionsError("--bench and --bench-baseline run one at a time");
        return o;
    }

    static int Count(string option, string v)
    {
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
            throw new OptionsError($"{option} wants a number of frames, not '{v}'");
        return n;
    }
}

public sealed class OptionsError : Exception
{
    public OptionsError(string message) : base(message) { }
}
