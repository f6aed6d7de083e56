using System.Diagnostics;
using System.Text;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// A window really minimised by a window manager (twm, in the test's own display) keeps the game running: a
/// notification that falls due while it is minimised is sent then, not when the window comes back.
/// </summary>
public sealed class MinimisedWindowTests : IDisposable
{
    readonly string _dir = WindowRun.TempDir("minimised");
    readonly List<Process> _started = new();

    public void Dispose()
    {
        PrivateDisplay.StopAll(_started);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    Process Start(string file, IEnumerable<string> args, string display, StringBuilder output = null)
    {
        var psi = WindowRun.Isolated(new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null && output != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null && output != null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        _started.Add(p);
        return p;
    }

    [SkippableFact]
    public void A_notification_falls_due_while_the_window_is_minimised()
    {
        foreach (var tool in new[] { "Xvfb", "twm", "xdotool", "xprop" })
            Skip.If(CaptureTools.OnPath(tool) == null, tool + " is not installed (see .ci/apt-packages)");
        var display = PrivateDisplay.Start(_started);
        var twmrc = Path.Combine(_dir, "twmrc");
        File.WriteAllText(twmrc, "RandomPlacement\nUsePPosition \"on\"\nNoTitle\n");
        Start("twm", new[] { "-f", twmrc }, display);

        // The notification is due 5 s after the press; the script goes on only once the window is minimised, and
        // quits once the notification has come (with no bus it comes as the window's toast, after the bus has
        // answered on its own thread): a loop that stood still while minimised would time out instead.
        var script = Path.Combine(_dir, "script.txt");
        File.WriteAllText(script, "wait 0.3\ntap OneTimePush\nuntil minimised timeout 60\nuntil toast timeout 30\nquit\n");
        var log = new StringBuilder();
        var game = Start("dotnet", new[] { WindowRun.DesktopDll, "--plugin-test", "--script", script, "--profile", Path.Combine(_dir, "profile"), "--size", "270x480" }, display, log);

        string win = "";
        var clock = Stopwatch.StartNew();
        while (win.Length == 0 && clock.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited)
        {
            Thread.Sleep(200);
            win = PrivateDisplay.Tool(display, "xdotool", "search", "--onlyvisible", "--name", "^Zanbrook$").Split('\n')[0].Trim();
        }
        Assert.True(win.Length > 0, "the window never showed: " + log);
        PrivateDisplay.Tool(display, "xdotool", "windowminimize", win);
        bool iconic = false;
        for (int i = 0; i < 50 && !iconic; i++, Thread.Sleep(100)) iconic = PrivateDisplay.Tool(display, "xprop", "-id", win, "WM_STATE").Contains("Iconic");
        Assert.True(iconic, "the window manager did not minimise the window");

        // Nobody restores the window: a loop that stood still while minimised would never get here.
        Assert.True(game.WaitForExit(60_000), "the game stood still while minimised: " + log);
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        string text;
        lock (log) text = log.ToString();
        // No session bus in the test: the due notification goes to the window, saying so once.
        Assert.Contains("notifications show in the window", text);
    }
}
