using System.Diagnostics;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// Sound devices that misbehave, made with ALSA's file plugin: one whose pipe is never read (it stops taking sound
/// and its close blocks for good), one whose pipe is closed (every write fails). Neither may hold or flood the game.
/// </summary>
[Collection(Alone.Name)]
public sealed class SoundDeviceFailureTests : IDisposable
{
    readonly string _dir = WindowRun.TempDir("sound-device");

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    (string config, string script) Prepare(string pipe, string moves)
    {
        string config = Path.Combine(_dir, "alsa.conf");
        File.WriteAllText(config, $"pcm.!default {{\n type file\n slave.pcm \"null\"\n format \"raw\"\n file \"{pipe}\"\n}}\n");
        string script = Path.Combine(_dir, "script.txt");
        File.WriteAllText(script, moves);
        return (config, script);
    }

    /// <summary>Runs the game and notes when its "quitting" line came and when the process had ended.</summary>
    (int code, string stdout, string stderr, TimeSpan quitToExit) Run(string config, string script)
    {
        var psi = new ProcessStartInfo(WindowRun.Xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in WindowRun.DisplayArgs().Concat(new[] { "dotnet", WindowRun.DesktopDll, "--script", script, "--profile", Path.Combine(_dir, "profile") }))
            psi.ArgumentList.Add(a);
        psi.Environment["ALSA_CONFIG_PATH"] = "/usr/share/alsa/alsa.conf:" + config;
        WindowRun.Isolated(psi);
        var clock = Stopwatch.StartNew();
        TimeSpan quitAt = TimeSpan.Zero;
        var stdout = new System.Text.StringBuilder();
        var stderr = new System.Text.StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            if (e.Data.StartsWith("quitting:")) quitAt = clock.Elapsed;
            lock (stdout) stdout.AppendLine(e.Data);
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool done = p.WaitForExit(120_000);
        var exitAt = clock.Elapsed;
        if (!done) p.Kill(entireProcessTree: true);
        p.WaitForExit(10_000);
        Assert.True(done, $"the game did not end: {stderr}");
        return (p.ExitCode, stdout.ToString(), stderr.ToString(), quitAt == TimeSpan.Zero ? TimeSpan.MaxValue : exitAt - quitAt);
    }

    [SkippableFact]
    public void Quitting_with_a_device_that_stopped_taking_sound_ends_within_two_seconds()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        // The reader keeps the pipe open and never reads it; it leaves the test's output alone and its id behind.
        string pidFile = Path.Combine(_dir, "reader.pid");
        var (config, script) = Prepare($"| echo $$ > {pidFile}; exec sleep 600 > /dev/null 2>&1", "until menu\nwait 1\nquit\n");
        int code; string stdout, stderr; TimeSpan quitToExit;
        try { (code, stdout, stderr, quitToExit) = Run(config, script); }
        finally
        {
            if (File.Exists(pidFile) && int.TryParse(File.ReadAllText(pidFile).Trim(), out int reader))
                try { Process.GetProcessById(reader).Kill(); } catch (ArgumentException) { } catch (InvalidOperationException) { }
        }

        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Contains("stopped taking sound", stderr);
        Assert.Contains("did not close within", stderr);
        // A hang check, not a speed measure: the bound is the one the game promises, with the display's own ending.
        Assert.True(quitToExit < TimeSpan.FromSeconds(2), $"quit to exit took {quitToExit.TotalSeconds:0.00} s\n{stdout}");
        Console.WriteLine($"stalled device: quit to exit {quitToExit.TotalSeconds:0.000} s");
    }

    [SkippableFact]
    public void A_device_whose_writes_fail_is_closed_once_and_says_so_in_a_few_lines()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        var (config, script) = Prepare("| exec true", "until menu\nstart\nuntil awaiting\nswipe right\nwait 2\nuntil awaiting\nquit\n");
        var (code, _, stderr, _) = Run(config, script);

        Assert.True(code == 0, $"exit {code}: {stderr}");
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.Contains("keeps failing"));
        Assert.True(lines.Length <= 8, $"{lines.Length} lines on standard error:\n{string.Join('\n', lines.Take(20))}");
    }
}
