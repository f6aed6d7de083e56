using System.Text.RegularExpressions;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// The window's one teardown takes off the graphics card everything it put there: the window library's own
/// reports of each texture, shader, mesh and framebuffer it loaded and unloaded, counted by id, balance at exit.
/// </summary>
public class GpuTeardownTests
{
    static readonly Regex Ledger = new(@"^gpu-ledger: loaded textures=(\d+) shaders=(\d+) meshes=(\d+) framebuffers=(\d+); left=(\d+) (.*)$", RegexOptions.Multiline);

    /// <summary>The run's ledger line: something of each kind was loaded, and nothing is left.</summary>
    public static void AssertBalanced(string stdout, int minTextures = 1, int minShaders = 0, int minMeshes = 0, int minFramebuffers = 0)
    {
        var m = Ledger.Match(stdout);
        Assert.True(m.Success, "no ledger line in:\n" + stdout);
        int N(int g) => int.Parse(m.Groups[g].Value);
        Assert.True(N(1) >= minTextures && N(2) >= minShaders && N(3) >= minMeshes && N(4) >= minFramebuffers, "too little was seen to count: " + m.Value);
        Assert.True(N(5) == 0, "left on the graphics card at exit: " + m.Groups[6].Value);
    }

    [SkippableFact]
    public void AGameAtTheHighLevelLeavesNothingOnTheGraphicsCard()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        var dir = WindowRun.TempDir("gpu-ledger");
        try
        {
            var script = Path.Combine(dir, "s.txt");
            // The menu, a turn moved by a key, the pause panel over the board: every kind of thing the window draws.
            File.WriteAllText(script, "until menu timeout 30\nstart\nuntil awaiting timeout 20\nkey d\nwait 1\ntap PauseButton\nuntil paused\nwait 0.3\nquit\n");
            var r = WindowRun.Run(new[] { "--script", script, "--seed", "3", "--quality", "high", "--profile", Path.Combine(dir, "profile") }, underXvfb: true,
                new Dictionary<string, string> { ["ZANBROOK_GPU_LEDGER"] = "1" }, timeoutSeconds: 240);
            Assert.False(r.TimedOut, "the run did not finish in time");
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
            AssertBalanced(r.Stdout, minTextures: 5, minShaders: 4, minMeshes: 5, minFramebuffers: 3);
        }
        finally { Directory.Delete(dir, true); }
    }
}
