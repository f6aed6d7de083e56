using System.CommandLine;
using System.Globalization;

namespace Zanbrook.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    public string? CaptureDir;
    public string? ScriptFile;
    /// <summary>The script as read once, at start: the file is never opened twice.</summary>
    public string? ScriptText;
    /// <summary>A script of commands, a line each; far more than any script needs.</summary>
    public const int MaxScriptBytes = 1 << 20;
    /// <summary>A board in the text notation every game of this run starts from.</summary>
    public string? BoardFile;
    public StartingBoard? Board;
    /// <summary>A replay file to watch.</summary>
    public string? ReplayFile;
    /// <summary>The replay as read once, at start.</summary>
    public Replay? Replay;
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
        // "--" would end the options and leave the rest as stray words: it means nothing here.
        if (args.Contains("--")) throw new OptionsError("'--' means nothing here");
        var (videoReplay, videoFile, rest) = TakeExportVideo(args);
        args = rest;
        var values = Valued.ToDictionary(name => name, name => Valued_(name));
        var pluginTest = Flag("--plugin-test");
        var root = new RootCommand("Zanbrook") { pluginTest };
        foreach (var v in values.Values) root.Options.Add(v);
        // The version option reports the library's idea of a version, not ours.
        root.Options.Remove(root.Options.OfType<VersionOption>().Single());
        var result = root.Parse(args, CommandLineRules);
        if (result.Errors.Count > 0) throw new OptionsError(FirstError(result));

        var o = new DesktopOptions { Help = result.Action is System.CommandLine.Help.HelpAction, PluginTest = result.GetValue(pluginTest) };
        string? Get(string name) => result.GetValue(values[name]);
        o.CaptureDir = Get("--capture");
        o.ScriptFile = Get("--script");
        o.BoardFile = Get("--board");
        o.ReplayFile = Get("--replay");
        if (Get("--profile") is { } profile) o.ProfileDir = ProfileFolder(profile);
        if (Get("--seed") is { } seedText)
        {
            if (!ulong.TryParse(seedText, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                throw new OptionsError($"--seed wants a whole number, not '{seedText}'");
            o.Seed = seed;
        }
        if (Get("--bench") is { } bench) o.BenchFrames = Count("--bench", bench);
        if (Get("--bench-baseline") is { } baseline) o.BaselineFrames = Count("--bench-baseline", baseline);
        if (Get("--quality") is { } quality)
        {
            var q = quality.ToLowerInvariant();
            if (q is not ("low" or "medium" or "high")) throw new OptionsError($"--quality is low, medium or high, not '{quality}'");
            o.Quality = q;
        }
        if (Get("--frame-rate") is { } rateText)
        {
            if (rateText.ToLowerInvariant() is not ("display" or "30" or "60" or "uncapped") || !FramePacer.TryParse(rateText, out var rate))
                throw new OptionsError($"--frame-rate is display, 30, 60 or uncapped, not '{rateText}'");
            o.FrameRate = rate;
        }
        if (Get("--size") is { } size)
        {
            var parts = size.ToLowerInvariant().Split('x');
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out o.Width)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out o.Height)
                || o.Width < 64 || o.Height < 64 || o.Width > 8192 || o.Height > 8192)
                throw new OptionsError($"--size wants WIDTHxHEIGHT from 64x64 to 8192x8192, not '{size}'");
            o.SizeGiven = true;
        }
        if (o.BenchFrames > 0 && o.BaselineFrames > 0) throw new OptionsError("--bench and --bench-baseline run one at a time");
        if (videoFile != null)
        {
            if (o.ReplayFile != null) throw new OptionsError("--export-video runs on its own, without --replay, --script, --capture, --bench or --plugin-test");
            o.ReplayFile = o.VideoReplay = videoReplay;
            o.VideoFile = videoFile;
        }
        if (o.IsExport && (o.ReplayFile != o.VideoReplay || o.ScriptFile != null || o.CaptureDir != null || o.IsBench || o.PluginTest))
            throw new OptionsError("--export-video runs on its own, without --replay, --script, --capture, --bench or --plugin-test");
        return o;
    }

    /// <summary>
    /// No response files (an "@name" would be read as more options: a FIFO there would hold the game) and no
    /// bundling of short options, which the game has none of.
    /// </summary>
    internal static readonly ParserConfiguration CommandLineRules = new() { ResponseFileTokenReplacer = null, EnablePosixBundling = false };

    static readonly string[] Valued =
    {
        "--capture", "--script", "--board", "--profile", "--replay", "--seed", "--bench", "--bench-baseline", "--quality", "--frame-rate", "--size",
    };

    /// <summary>What an option says of itself comes before the stray words it leaves behind.</summary>
    internal static string FirstError(ParseResult result) =>
        result.Errors.OrderBy(e => e.SymbolResult is System.CommandLine.Parsing.OptionResult ? 0 : 1).First().Message;

    /// <summary>An option with a value; the next option is never taken as it.</summary>
    static Option<string> Valued_(string name)
    {
        var option = new Option<string>(name);
        option.Validators.Add(r =>
        {
            if (r.IdentifierTokenCount > 1) r.AddError($"{name} is given twice");
            else if (r.Tokens.Count > 0 && r.Tokens[0].Value.StartsWith("--", StringComparison.Ordinal)) r.AddError($"{name} needs a value");
        });
        return option;
    }

    /// <summary>An option that stands alone, given once.</summary>
    internal static Option<bool> Flag(string name)
    {
        var option = new Option<bool>(name) { Arity = ArgumentArity.Zero };
        option.Validators.Add(r =>
        {
            if (r.IdentifierTokenCount > 1) r.AddError($"{name} is given twice");
        });
        return option;
    }

    /// <summary>The one option with two values, taken out before the rest is parsed.</summary>
    static (string? replay, string? video, IReadOnlyList<string> rest) TakeExportVideo(IReadOnlyList<string> args)
    {
        string? replay = null, video = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] != "--export-video") { rest.Add(args[i]); continue; }
            if (i + 2 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 2].StartsWith("--", StringComparison.Ordinal))
                throw new OptionsError("--export-video needs a replay and the video's file");
            if (video != null) throw new OptionsError("--export-video makes one replay into one video");
            replay = args[++i];
            video = args[++i];
            if (!video.EndsWith(".mp4", StringComparison.OrdinalIgnoreCase)) throw new OptionsError($"--export-video writes an .mp4 file, not '{video}'");
            if (Directory.Exists(video)) throw new OptionsError($"--export-video wants a file, but '{video}' is a folder");
        }
        return (replay, video, rest);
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
