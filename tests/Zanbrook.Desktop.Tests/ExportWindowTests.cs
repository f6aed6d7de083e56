using System.Diagnostics;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// Making a video draws into a target of its own: its window never shows on the player's screen, where the copy
/// that renders a film from the statistics panel would otherwise pop up beside the game.
/// </summary>
public sealed class ExportWindowTests : IDisposable
{
    readonly string _dir = WindowRun.TempDir("export-window");
    readonly List<Process> _started = new();

    public void Dispose()
    {
        PrivateDisplay.StopAll(_started);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void A_video_is_made_without_its_window_ever_showing()
    {
        foreach (var tool in new[] { "Xvfb", "xdotool", "ffmpeg" })
            Skip.If(CaptureTools.OnPath(tool) == null, tool + " is not installed (see .ci/apt-packages)");
        var display = PrivateDisplay.Start(_started);
        var output = Path.Combine(_dir, "film.mp4");
        var psi = WindowRun.Isolated(new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
        foreach (var a in new[] { WindowRun.DesktopDll, "--export-video", Path.Combine(ReferenceImages.Folder, "daily-replay.json"), output, "--size", "180x320", "--profile", Path.Combine(_dir, "p") })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["LP_NUM_THREADS"] = "2";
        var game = Process.Start(psi)!;
        _started.Add(game);
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();

        int looks = 0;
        var shown = new List<string>();
        while (!game.HasExited && looks < 3000)
        {
            var seen = PrivateDisplay.Tool(display, "xdotool", "search", "--onlyvisible", "--name", "^Zanbrook$").Trim();
            if (seen.Length > 0) shown.Add(seen);
            looks++;
            Thread.Sleep(50);
        }
        Assert.True(game.WaitForExit(300_000), "the export did not finish");
        Assert.True(game.ExitCode == 0, stderr.Result + stdout.Result);
        Assert.True(File.Exists(output), "no film was made");
        // Looked at through the whole export, not once before its window would have opened.
        Assert.True(looks >= 20, $"looked only {looks} times");
        Assert.True(shown.Count == 0, "the export's window showed: " + string.Join(", ", shown.Distinct()));
    }
}
