/*
 * Checks the desktop program's --export-video mode, from its command line to the finished file.
 * The main test starts the program twice through WindowRun on one replay, first to write an mp4
 * and then to capture the window at chosen replay frames. The frame number ties the two runs
 * together: it selects a picture in ffmpeg and a moment in the window script. Both window tests
 * work in a temporary folder that is deleted at the end, while the option tests call
 * DesktopOptions.Parse without starting a program.
 */
using System.Globalization;
using System.Text.Json;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// A replay made into a video: probed by ffprobe (length, size, sound), and frames taken out of it compared with the
/// window's own shots of the same moments of the same replay.
/// </summary>
public class VideoExportTests
{
    static readonly string Replay = Path.Combine(ReferenceImages.Folder, "daily-replay.json");
    const int W = 360, H = 640;
    /// <summary>
    /// Zero-based frame numbers at 30 a second, so 0.8 s, 5 s and 11 s into the replay. Keep them
    /// ascending: ffmpeg writes the selected frames in film order, and the i-th picture is matched
    /// to the i-th entry here.
    /// </summary>
    static readonly int[] Frames = { 24, 150, 330 };

    /// <summary>
    /// Splits PATH at the Unix separator and looks for a file of that name; an unset PATH counts as
    /// empty instead of throwing.
    /// </summary>
    static bool Has(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, program)));

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is given, so numbers and
    /// percentages come out alike on every machine.
    /// </summary>
    static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    [SkippableFact]
    public void A_replay_becomes_a_video_of_its_length_size_and_sound_that_shows_what_the_window_shows()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        Skip.IfNot(Has("ffmpeg") && Has("ffprobe"), "ffmpeg and ffprobe are not installed (apt-get install ffmpeg)");
        var dir = WindowRun.TempDir("video");
        try
        {
            // The "films" folder is not created here, so the export has to make it.
            var output = Path.Combine(dir, "films", "daily.mp4");
            // The two runs get separate profiles, p1 and p2, so that the second does not start
            // from settings kept by the first.
            var r = WindowRun.Run(new[] { "--export-video", Replay, output, "--size", Inv($"{W}x{H}"), "--profile", Path.Combine(dir, "p1") }, true,
                new Dictionary<string, string> { ["LP_NUM_THREADS"] = "2" }, timeoutSeconds: 300);
            Assert.True(r.ExitCode == 0, r.Stderr + r.Stdout);
            var line = r.Stdout.Split('\n').Single(l => l.StartsWith("video ", StringComparison.Ordinal));
            // Takes the digits between "frames=" and the next space: "frames=400 " gives 400.
            int frames = int.Parse(line.Split("frames=")[1].Split(' ')[0], CultureInfo.InvariantCulture);
            // Nothing but the film is left in its folder.
            Assert.Equal(new[] { output }, Directory.GetFiles(Path.GetDirectoryName(output)!));

            // The film runs from the game's start to past its last move, and the probe agrees on its length.
            double lastMove = JsonDocument.Parse(File.ReadAllText(Replay)).RootElement.GetProperty("times").EnumerateArray().Last().GetDouble();
            // With a last move at 60 s the film may have 1800 to 2400 frames.
            Assert.InRange(frames / 30.0, lastMove, lastMove + 20);
            var probe = WindowRun.Exec("ffprobe", new[] { "-v", "error", "-show_entries", "stream=codec_type,codec_name,width,height,avg_frame_rate,sample_rate,channels:format=duration", "-of", "json", output }, null, 60);
            Assert.True(probe.ExitCode == 0, probe.Stderr);
            var info = JsonDocument.Parse(probe.Stdout).RootElement;
            var streams = info.GetProperty("streams").EnumerateArray().ToList();
            var video = streams.Single(s => s.GetProperty("codec_type").GetString() == "video");
            // Single also fails the test when a stream is missing or there are two of its kind.
            var audio = streams.Single(s => s.GetProperty("codec_type").GetString() == "audio");
            Assert.Equal("h264", video.GetProperty("codec_name").GetString());
            Assert.Equal((W, H), (video.GetProperty("width").GetInt32(), video.GetProperty("height").GetInt32()));
            Assert.Equal("30/1", video.GetProperty("avg_frame_rate").GetString());
            Assert.Equal("aac", audio.GetProperty("codec_name").GetString());
            // ffprobe's JSON gives the sample rate and the duration as strings but the channel
            // count as a number, hence the different getters.
            Assert.Equal("48000", audio.GetProperty("sample_rate").GetString());
            Assert.Equal(2, audio.GetProperty("channels").GetInt32());
            double duration = double.Parse(info.GetProperty("format").GetProperty("duration").GetString()!, CultureInfo.InvariantCulture);
            // One frame of slack either way: 300 frames allow 9.967 to 10.033 s.
            Assert.InRange(duration, frames / 30.0 - 1 / 30.0, frames / 30.0 + 1 / 30.0);

            // The sound is the game's: not silence.
            var volume = WindowRun.Exec("ffmpeg", new[] { "-hide_banner", "-nostats", "-i", output, "-af", "volumedetect", "-vn", "-f", "null", "-" }, null, 60);
            var mean = volume.Stderr.Split('\n').Single(l => l.Contains("mean_volume:", StringComparison.Ordinal));
            double meanDb = double.Parse(mean.Split("mean_volume:")[1].Replace("dB", "", StringComparison.Ordinal).Trim(), CultureInfo.InvariantCulture);
            Assert.InRange(meanDb, -50, -6);

            // Frames out of the film against the window's own shots of the same moments.
            var script = Path.Combine(dir, "shots.txt");
            // For frame 24 this writes a wait for replay-frame 24 and then a shot named frame24,
            // the name read back below. The closing quit ends the run.
            File.WriteAllText(script, string.Concat(Frames.Select(f => Inv($"until replay-frame {f} timeout 120\nshot frame{f}\n"))) + "quit\n");
            var shots = Path.Combine(dir, "shots");
            var w = WindowRun.Run(new[] { "--replay", Replay, "--script", script, "--capture", shots, "--size", Inv($"{W}x{H}"), "--profile", Path.Combine(dir, "p2") }, true,
                new Dictionary<string, string> { ["LP_NUM_THREADS"] = "2" }, timeoutSeconds: 300);
            Assert.True(w.ExitCode == 0, w.Stderr + w.Stdout);
            // Gives eq(n\,24)+eq(n\,150)+eq(n\,330), which is non-zero on just those frames. The
            // commas are escaped because a bare one separates filters.
            var select = string.Join('+', Frames.Select(f => Inv($"eq(n\\,{f})")));
            var taken = Path.Combine(dir, "taken");
            Directory.CreateDirectory(taken);
            // "-vsync 0" passes the selected frames through as they are; at a constant rate ffmpeg
            // would fill the gaps between them with duplicates, and f2.png could be frame 24
            // again.
            var x = WindowRun.Exec("ffmpeg", new[] { "-v", "error", "-i", output, "-vf", $"select='{select}'", "-vsync", "0", Path.Combine(taken, "f%d.png") }, null, 60);
            Assert.True(x.ExitCode == 0, x.Stderr);
            for (int i = 0; i < Frames.Length; i++)
            {
                // ffmpeg numbers its pictures from 1, hence i + 1.
                var film = WithoutCaption(Png.Read(Path.Combine(taken, Inv($"f{i + 1}.png"))));
                var shot = WithoutCaption(Png.Read(Path.Combine(shots, Inv($"frame{Frames[i]}.png"))));
                var c = ReferenceImages.Compare(film, shot);
                Assert.True(c.Matches, Inv($"frame {Frames[i]} of the film differs from the window's shot in {c.Share:P2} of its pixels"));
            }
            // And the moments differ from each other, so the comparison can tell frames apart.
            Assert.False(ReferenceImages.Compare(Png.Read(Path.Combine(taken, "f1.png")), Png.Read(Path.Combine(shots, Inv($"frame{Frames[1]}.png")))).Matches);
        }
        finally
        {
            // A failed delete is swallowed because an exception thrown from finally would hide the
            // assertion that failed.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The window's replay line along the foot ("Replay 1x  move 3 of 25 ..."), which a film leaves out, blacked out.</summary>
    static Png WithoutCaption(Png p)
    {
        // Blacks out the last twentieth of the rows: at height 640 that is 32 rows, from row 608
        // down. The pixels are cleared in place, so the caller's picture changes too.
        int from = p.Height - p.Height / 20;
        Array.Clear(p.Pixels, from * p.Width * p.Channels, (p.Height - from) * p.Width * p.Channels);
        return p;
    }

    [Fact]
    public void The_export_reads_its_replay_and_film_from_the_command_line()
    {
        var o = DesktopOptions.Parse(new[] { "--export-video", "r.json", "out.MP4", "--size", "360x640" });
        // The upper-case extension is accepted and kept as typed, and an export counts as scripted
        // though no --script is given.
        Assert.Equal(("r.json", "out.MP4", true, true, 360, 640), (o.ReplayFile, o.VideoFile, o.IsExport, o.IsScripted, o.Width, o.Height));
    }

    /// <summary>
    /// The cases are missing paths, an option where the film's name belongs, an extension other
    /// than mp4, the option given twice, and a clash with another mode. The error must name
    /// --export-video so the user sees which option was refused.
    /// </summary>
    [Theory]
    [InlineData("--export-video")]
    [InlineData("--export-video", "r.json")]
    [InlineData("--export-video", "r.json", "--size", "360x640")]
    [InlineData("--export-video", "r.json", "out.avi")]
    [InlineData("--export-video", "r.json", "out.mp4", "--export-video", "s.json", "two.mp4")]
    [InlineData("--export-video", "r.json", "out.mp4", "--replay", "s.json")]
    [InlineData("--export-video", "r.json", "out.mp4", "--script", "s.txt")]
    [InlineData("--export-video", "r.json", "out.mp4", "--bench", "10")]
    public void The_export_refuses_what_it_cannot_honour(params string[] args) =>
        Assert.Contains("--export-video", Assert.Throws<OptionsError>(() => DesktopOptions.Parse(args)).Message);

    [SkippableFact]
    public void Without_ffmpeg_the_export_says_what_to_install_and_leaves_nothing()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        var dir = WindowRun.TempDir("video-none");
        try
        {
            var output = Path.Combine(dir, "out.mp4");
            // ZANBROOK_FFMPEG points at a path that does not exist, so the test gives the same
            // answer whether or not ffmpeg is installed.
            var r = WindowRun.Run(new[] { "--export-video", Replay, output, "--profile", Path.Combine(dir, "p") }, true,
                new Dictionary<string, string> { ["ZANBROOK_FFMPEG"] = Path.Combine(dir, "no-ffmpeg-here") }, timeoutSeconds: 120);
            Assert.Equal(1, r.ExitCode);
            Assert.Contains("apt-get install ffmpeg", r.Stderr);
            // GetFiles looks at the top level only, so the profile folder does not count but a
            // partial film would.
            Assert.Empty(Directory.GetFiles(dir));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
