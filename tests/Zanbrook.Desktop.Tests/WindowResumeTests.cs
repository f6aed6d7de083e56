using System.Diagnostics;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// The window killed outright in the middle of a game, then opened again on the same profile:
/// the menu offers to continue, and the game comes back with the board it had.
/// </summary>
public class WindowResumeTests : IDisposable
{
    readonly string _dir = WindowRun.TempDir("resume");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    const string FirstScript = @"
until menu
start
until awaiting
play 9
until awaiting
wait 1.5
shot before
# The next slide is under way when the kill comes.
swipe left
frames 2
shot killed
wait 120
";

    const string SecondScript = @"
until menu
wait 1
shot prompt
start
until awaiting
wait 1.5
shot after
quit
";

    [SkippableFact]
    public void A_game_killed_mid_turn_continues_at_its_last_turn_with_the_same_board()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        string profile = Path.Combine(_dir, "profile"), shots = Path.Combine(_dir, "shots");
        Directory.CreateDirectory(shots);
        File.WriteAllText(Path.Combine(_dir, "first.txt"), FirstScript);
        File.WriteAllText(Path.Combine(_dir, "second.txt"), SecondScript);

        string before = RunAndKill(new[] { "--capture", shots, "--script", Path.Combine(_dir, "first.txt"), "--profile", profile, "--seed", "7" });
        Assert.True(File.Exists(Path.Combine(profile, "data", "savegame.json")), "no save was left by the killed game");

        // Another seed: what comes back must come from the save alone.
        var r = WindowRun.Run(new[] { "--capture", shots, "--script", Path.Combine(_dir, "second.txt"), "--profile", profile, "--seed", "99" },
            underXvfb: true, timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        string after = ShotLine(r.Stdout, "after");
        Assert.Equal(Rules(before), Rules(after));
        Assert.Matches(@"round=-?\d+ score=\d+ board=.*P", after);

        // The same picture: board, pieces, score and hint where they were.
        var a = Png.Read(Path.Combine(shots, "before.png"));
        var b = Png.Read(Path.Combine(shots, "after.png"));
        ReferenceImages.AssertSame(b, a, "resumed", "the continued game looks different from the one killed");
        // The continue prompt is not the bare menu: it differs from a frame of the game.
        var prompt = Png.Read(Path.Combine(shots, "prompt.png"));
        ReferenceImages.AssertDiffers(prompt, a, "the menu shot looks like the game", minShare: 0.05);
        Assert.False(File.Exists(Path.Combine(profile, "data", "savegame.json.tmp")));
    }

    static string Rules(string shotLine) => shotLine[(shotLine.IndexOf(':') + 1)..].Trim();

    static string ShotLine(string stdout, string name) =>
        stdout.Split('\n').Select(l => l.TrimEnd('\r')).FirstOrDefault(l => l.StartsWith($"shot {name}:"))
        ?? throw new Xunit.Sdk.XunitException($"no 'shot {name}' line in:\n{stdout}");

    /// <summary>Runs the window until it has printed the "killed" shot, then kills the game itself with SIGKILL.</summary>
    static string RunAndKill(string[] args)
    {
        var psi = new ProcessStartInfo { FileName = WindowRun.Xvfb, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in WindowRun.DisplayArgs().Concat(new[] { "dotnet", WindowRun.DesktopDll })) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(WindowRun.Isolated(psi))!;
        var stderr = p.StandardError.ReadToEndAsync();
        string before = null;
        var deadline = DateTime.UtcNow.AddSeconds(180);
        string line;
        while ((line = p.StandardOutput.ReadLine()) != null && DateTime.UtcNow < deadline)
        {
            if (line.StartsWith("shot before:")) before = line;
            if (line.StartsWith("shot killed:")) break;
        }
        int game = GameProcessUnder(p.Id);
        try
        {
            Assert.True(before != null && line != null, "the first run never reached its kill point\n" + (p.HasExited ? stderr.Result : ""));
            Assert.True(game > 0, "the game's process was not found under xvfb-run");
            // Process.Kill sends SIGKILL: the game gets no chance to tidy up.
            using (var g = Process.GetProcessById(game)) g.Kill();
        }
        finally
        {
            if (!p.WaitForExit(30_000)) { try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } }
        }
        return before;
    }

    /// <summary>The dotnet process running the game, somewhere under the xvfb-run script.</summary>
    static int GameProcessUnder(int root)
    {
        var queue = new Queue<int>();
        queue.Enqueue(root);
        while (queue.Count > 0)
        {
            int pid = queue.Dequeue();
            try
            {
                var cmd = File.ReadAllText($"/proc/{pid}/cmdline").Replace('\0', ' ');
                if (pid != root && cmd.Contains("Zanbrook.Desktop.dll") && cmd.StartsWith("dotnet")) return pid;
                foreach (var task in Directory.GetDirectories($"/proc/{pid}/task"))
                {
                    var children = File.ReadAllText(Path.Combine(task, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    foreach (var c in children) queue.Enqueue(int.Parse(c));
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return -1;
    }
}
