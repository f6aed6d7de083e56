using System.Diagnostics;

namespace Zanbrook.Desktop.Tests;

/// <summary>A virtual display of the test's own (-noreset: a server resetting after its last client refuses the next), so that a window manager or a screen read sees only its game.</summary>
static class PrivateDisplay
{
    /// <summary>Starts Xvfb on a free display number (it says which) and returns its name; the caller ends it.</summary>
    public static string Start(List<Process> started)
    {
        var psi = new ProcessStartInfo(CaptureTools.OnPath("Xvfb")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var x = Process.Start(psi)!;
        started.Add(x);
        x.ErrorDataReceived += (_, _) => { };
        x.BeginErrorReadLine();
        var line = x.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(30_000) && int.TryParse(line.Result, out _), "the virtual display did not start");
        return ":" + line.Result.Trim();
    }

    /// <summary>Runs a small X tool (xdotool, xprop) against the display and returns what it printed.</summary>
    public static string Tool(string display, string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return text;
    }

    /// <summary>Ends what a test started, the last started first (the game before its window manager and display).</summary>
    public static void StopAll(List<Process> started)
    {
        foreach (var p in Enumerable.Reverse(started))
        {
            try { if (!p.HasExited) { p.Kill(); p.WaitForExit(5000); } } catch (InvalidOperationException) { }
            p.Dispose();
        }
    }
}
