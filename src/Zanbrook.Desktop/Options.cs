using System.Globalization;

namespace Zanbrook.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    public string? CaptureDir;
    public string? ScriptFile;
    /// <summary>A board in the text notation every game of this run starts from.</summary>
    public string? BoardFile;
    public BoardText.Board? Board;
    /// <summary>A replay file to watch.</summary>
    public string? ReplayFile;
    public ulong? Seed;
    public string? ProfileDir;
    public int BenchFrames;
    public int BaselineFrames;
    /// <summary>A quality level to play at without storing it: low, medium or high.</summary>
    public string? Quality;
    public int Width = 540, Height = 960;
    /// <summary>--size was given: this run's size, neither restored nor remembered.</summary>
    public bool SizeGiven;
    /// <summary>--frame-rate: display, 30, 60 or uncapped; kept for the next runs.</summary>
    public FrameRateSetting? FrameRate;
    public bool Help;
    /// <summary>Open the plug-in test screen instead of the game.</summary>
    public bool PluginTest;
    /// <summary>--export-video: the film a replay is made into; the replay is <see cref="ReplayFile"/>.</summary>
    public string? VideoFile;
    string? VideoReplay;

    public const string Usage = @"usage: Zanbrook.Desktop [options]
  --seed N             seed of the game's random generator (default: from the clock)
  --profile DIR        keep every file the game writes under DIR
  --script FILE        play the moves and keys of FILE (see README)
  --board FILE         start every game from the board in FILE (five rows of . P b B o x)
  --replay FILE        watch a finished game again (1, 2, 4: speed; P: pause)
  --capture DIR        play a scripted game (the built-in one, or --script), write PNG shots into DIR, quit
  --bench N            play a fixed scripted game for N frames uncapped, print ms per frame and fps
  --bench-baseline N   draw the same cubes, lighting and bloom in a plain loop for N frames
  --quality LEVEL      low, medium or high for this run (not stored)
  --size WxH           window size in pixels for this run (default: as last time, or 540x960)
  --frame-rate RATE    display (the screen's own rate, the default), 30, 60 or uncapped; kept for next time
  --plugin-test        open the plug-in test screen instead of the game
  --export-video REPLAY OUT.mp4
                       make a replay into a video (30 frames a second, --size, 720x1280 by default) and quit";

    public bool IsBench => BenchFrames > 0 || BaselineFrames > 0;
    /// <summary>Scripted runs step a fixed frame time, so that they play the same on every machine.</summary>
    public bool IsScripted => CaptureDir != null || ScriptFile != null || BenchFrames > 0 || IsExport;
    public bool IsExport => VideoFile != null;

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a is "-h" or "--help") { o.Help = true; continue; }
            if (a == "--") throw new OptionsError("'--' means nothing here");
            if (a == "--plugin-test") { o.PluginTest = true; continue; }
            if (a == "--export-video")
            {
                if (i + 2 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 2].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionsError("--export-video needs a replay and the video's file");
                if (o.VideoFile != null) throw new OptionsError("--export-video makes one replay into one video");
                o.ReplayFile = o.VideoReplay = args[++i];
                o.VideoFile = args[++i];
                if (!o.VideoFile.EndsWith(".mp4", StringComparison.OrdinalIgnoreCase)) throw new OptionsError($"--export-video writes an .mp4 file, not '{o.VideoFile}'");
                if (Directory.Exists(o.VideoFile)) throw new OptionsError($"--export-video wants a file, but '{o.VideoFile}' is a folder");
                continue;
            }
            if (!a.StartsWith("--", StringComparison.Ordinal)) throw new OptionsError($"unexpected argument '{a}'");
            // An option never takes the next option as its value.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new OptionsError($"{a} needs a value");
            string v = args[++i];
            switch (a)
            {
                case "--capture": o.CaptureDir = v; break;
                case "--script": o.ScriptFile = v; break;
                case "--board": o.BoardFile = v; break;
                case "--profile": o.ProfileDir = ProfileFolder(v); break;
                case "--replay": o.ReplayFile = v; break;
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
                case "--frame-rate":
                    if (!FramePacer.TryParse(v, out var rate)) throw new OptionsError($"--frame-rate is display, 30, 60 or uncapped, not '{v}'");
                    o.FrameRate = rate;
                    break;
                case "--size":
                    o.SizeGiven = true;
                    var parts = v.ToLowerInvariant().Split('x');
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out o.Width)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out o.Height)
                        || o.Width < 64 || o.Height < 64 || o.Width > 8192 || o.Height > 8192)
                        throw new OptionsError($"--size wants WIDTHxHEIGHT from 64x64 to 8192x8192, not '{v}'");
                    o.SizeGiven = true;
                    break;
                default: throw new OptionsError($"unknown option '{a}'");
            }
        }
        if (o.BenchFrames > 0 && o.BaselineFrames > 0) throw new OptionsError("--bench and --bench-baseline run one at a time");
        if (o.IsExport && (o.ReplayFile != o.VideoReplay || o.ScriptFile != null || o.CaptureDir != null || o.IsBench || o.PluginTest))
            throw new OptionsError("--export-video runs on its own, without --replay, --script, --capture, --bench or --plugin-test");
        return o;
    }

    /// <summary>An empty name would put the files in the current folder, and a file cannot hold them: both are refused.</summary>
    public static string ProfileFolder(string v)
    {
        if (string.IsNullOrWhiteSpace(v)) throw new OptionsError("--profile wants a folder, not an empty name");
        if (File.Exists(v)) throw new OptionsError($"--profile wants a folder, but '{v}' is a file");
        return v;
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
