/*
 * Runs at most one video export at a time as a child process, so the game keeps its own frames.
 * Start launches the copy, whose output handlers update the percentage and the error lines from
 * other threads; Update, called each frame, notices the exit and reports the result, while Draw
 * shows the bar. Cancel and Update both finish through End, which disposes the process and deletes
 * the scratch profile, so exit codes are read before it is called.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Raylib_cs;
using Zanbrook.Desktop.Ui;
using Zanbrook.Engine;
using static Raylib_cs.Raylib;

namespace Zanbrook.Desktop.Tools;

/// <summary>
/// Saves a replay as a video while the game goes on: a second copy of the program makes it off-screen
/// (<c>--export-video</c>, on a scratch profile of its own) and reports its progress, drawn here as a bar along
/// the window's foot. Escape cancels: the copy is stopped and its parts removed. The film lands in the pictures
/// folder under Zanbrook/.
/// </summary>
public sealed class VideoSaver : IDisposable
{
    readonly NativeOverlay _overlay;
    readonly Func<string?> _quality;
    /// <summary>
    /// Doubles as the running flag: set once the copy has started, and null again only through End.
    /// </summary>
    Process? _child;
    string? _output, _scratch;
    /// <summary>
    /// Written on the output reader's thread and read while drawing, hence volatile.
    /// </summary>
    volatile int _percent;
    readonly Queue<string> _errors = new();

    public VideoSaver(NativeOverlay overlay, Func<string?> quality)
    {
        _overlay = overlay;
        _quality = quality;
        Icons.NoFfmpeg = VideoExport.FindFfmpeg() == null;
    }

    public bool Running => _child != null;
    public int Percent => _percent;

    public void Start(string? replay)
    {
        if (Running) { _overlay.ShowToast("A video is being saved already"); return; }
        // Looked up again on each request, because the answer from construction may be out of
        // date.
        if (VideoExport.FindFfmpeg() == null) { Icons.NoFfmpeg = true; _overlay.ShowToast(VideoExport.InstallHint); return; }
        if (replay == null || !File.Exists(replay)) { _overlay.ShowToast("No finished game to save yet"); return; }
        string folder = Path.Combine(WindowGame.PicturesFolder(), "Zanbrook");
        string stem = "Zanbrook-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string output = Path.Combine(folder, stem + ".mp4");
        // Two saves within one second share a stem, so a taken name gets "-2", then "-3", up to
        // "-99".
        for (int n = 2; File.Exists(output) && n < 100; n++) output = Path.Combine(folder, stem + "-" + n + ".mp4");
        // The process id and tick count keep this profile apart from those of other running games
        // and earlier saves.
        _scratch = Path.Combine(Path.GetTempPath(), "zanbrook-video-" + Environment.ProcessId + "-" + Environment.TickCount64);

        var psi = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = false, UseShellExecute = false,
        };
        // Run as `dotnet Zanbrook.Desktop.dll`, the copy needs the program's file too.
        if (Path.GetFileNameWithoutExtension(psi.FileName) == "dotnet") psi.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        foreach (var a in new[] { "--export-video", replay, output, "--profile", _scratch }) psi.ArgumentList.Add(a);
        if (_quality() is string q) { psi.ArgumentList.Add("--quality"); psi.ArgumentList.Add(q); }
        try
        {
            var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, e) =>
            {
                // The prefix is 16 characters long, so "export-progress 42" parses as 42.
                // NumberStyles.None refuses signs and spaces, and other output lines leave the
                // percentage as it was.
                if (e.Data != null && e.Data.StartsWith("export-progress ", StringComparison.Ordinal)
                    && int.TryParse(e.Data.AsSpan(16), NumberStyles.None, CultureInfo.InvariantCulture, out int pc))
                    _percent = Math.Clamp(pc, 0, 100);
            };
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                // The handler runs off the game's thread while Update may be joining the lines,
                // hence the lock. Only the last six are kept.
                lock (_errors) { _errors.Enqueue(e.Data); while (_errors.Count > 6) _errors.Dequeue(); }
            };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // Lower priority leaves processor time to the game. A copy that has already exited
            // throws here, which must not count as a failed start.
            try { p.PriorityClass = ProcessPriorityClass.BelowNormal; } catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
            _child = p;
            _output = output;
            _percent = 0;
            Log.Info($"Saving the video {output}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _overlay.ShowToast("The video could not be started");
            Log.Warning("Could not start the video maker: " + e.Message);
        }
    }

    /// <summary>Escape while a video is made: stops it, and nothing of it is left.</summary>
    public void Cancel()
    {
        if (_child == null) return;
        // Killing the whole tree also stops the ffmpeg that the copy started. The wait, three
        // seconds at most, lets files be released before they are deleted.
        try { if (!_child.HasExited) _child.Kill(entireProcessTree: true); _child.WaitForExit(3000); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        // A copy that completed before the kill keeps its film, and no cancellation is announced.
        bool finished = _child.HasExited && _child.ExitCode == 0;
        End();
        if (!finished && _output != null)
        {
            VideoExport.RemoveParts(_output);
            _overlay.ShowToast("The video was cancelled");
        }
    }

    /// <summary>Each frame: tells the player when the copy has finished.</summary>
    public void Update()
    {
        if (_child == null || !_child.HasExited) return;
        // HasExited can be true while redirected lines are still arriving; this wait drains them,
        // so the warning below has the last errors.
        _child.WaitForExit();
        bool ok = _child.ExitCode == 0 && _output != null && File.Exists(_output);
        string? output = _output;
        if (!ok)
        {
            string why;
            lock (_errors) why = string.Join(" / ", _errors);
            Log.Warning($"The video could not be made (exit {_child.ExitCode}): {why}");
            if (output != null) VideoExport.RemoveParts(output);
        }
        End();
        _overlay.ShowToast(ok ? "Saved the video: " + output : "The video could not be made");
    }

    void End()
    {
        _child?.Dispose();
        _child = null;
        // Deletion is best effort: a locked folder stays behind without disturbing the game.
        if (_scratch != null)
            try { if (Directory.Exists(_scratch)) Directory.Delete(_scratch, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _scratch = null;
    }

    /// <summary>The bar along the window's foot while a video is made.</summary>
    public void Draw(int width, int height, float scale, TextPainter text)
    {
        if (_child == null) return;
        float s = Math.Max(0.5f, scale);
        var card = new Rectangle(width * 0.5f - 220f * s, height - 96f * s, 440f * s, 72f * s);
        UiDraw.Rounded(card, 16f * s, new Raylib_cs.Color(14, 16, 28, 225));
        var track = new Rectangle(card.X + 20f * s, card.Y + card.Height - 26f * s, card.Width - 40f * s, 10f * s);
        UiDraw.Rounded(track, 5f * s, new Raylib_cs.Color(255, 255, 255, 40));
        // The fill is never narrower than its height, so its round ends hold. At scale 1 the track
        // is 400 by 10: 25% gives 100, while 0% to 2% give 10.
        UiDraw.Rounded(track with { Width = MathF.Max(track.Height, track.Width * _percent / 100f) }, 5f * s, UiDraw.Accent);
        var label = string.Format(CultureInfo.InvariantCulture, "Saving the video: {0}%   Escape cancels", _percent);
        text.DrawCentred(label, new Vector2(card.X + card.Width * 0.5f, card.Y + 22f * s), MathF.Max(18f * s, TextPainter.MinReadable),
            Zanbrook.Engine.Color.white, 0.9f, false, default);
    }

    /// <summary>
    /// Closing the game during a save stops the copy just as Escape does.
    /// </summary>
    public void Dispose() => Cancel();
}
