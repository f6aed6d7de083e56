namespace Zanbrook.Desktop.Tests;

/// <summary>
/// The window's composite is built for each case (ripples or none, a finer scene to resolve or none): every case
/// must draw, pixel for pixel, what the one build that handles them all draws.
/// </summary>
public sealed class CompositeTests
{
    // A cross bomb in the player's way: one swipe sets it off, and its ripple spreads for 0.6 s.
    const string Board = """
        . . . . .
        . . . . .
        . . . . .
        . . . . .
        P x b . .
        """;

    const string Script = """
        until menu
        start
        until awaiting
        wait 1
        quality low
        frames 3
        shot still-low
        quality high
        frames 3
        shot still-high
        quality medium
        frames 3
        shot still-medium
        swipe right
        wait 0.25
        shot ripple-medium
        quality high
        frames 2
        shot ripple-high
        quit
        """;

    static readonly string[] Shots = { "still-low", "still-high", "still-medium", "ripple-medium", "ripple-high" };

    [SkippableFact]
    public void Each_case_draws_what_the_composite_for_every_case_draws()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        var dir = WindowRun.TempDir("composite");
        try
        {
            File.WriteAllText(Path.Combine(dir, "board.txt"), Board);
            File.WriteAllText(Path.Combine(dir, "script.txt"), Script);
            Task<string> Play(string name, string one) => Task.Run(() =>
            {
                var shots = Path.Combine(dir, name);
                var r = WindowRun.Run(new[] { "--script", Path.Combine(dir, "script.txt"), "--capture", shots, "--seed", "5", "--size", "540x960",
                    "--board", Path.Combine(dir, "board.txt"), "--profile", Path.Combine(dir, name + "-profile") }, true,
                    new Dictionary<string, string> { ["ZANBROOK_ONE_COMPOSITE"] = one });
                Assert.True(r.ExitCode == 0, r.Stderr + r.Stdout);
                return shots;
            });
            var both = new[] { Play("cases", null), Play("one", "1") };
            var runs = Task.WhenAll(both).GetAwaiter().GetResult();
            foreach (var shot in Shots)
            {
                var cases = File.ReadAllBytes(Path.Combine(runs[0], shot + ".png"));
                var one = File.ReadAllBytes(Path.Combine(runs[1], shot + ".png"));
                Assert.True(cases.AsSpan().SequenceEqual(one), $"{shot}: the composite built for the case drew another picture");
            }
            // The two shots of the ripple are not the still board's: the explosion is in them.
            Assert.False(File.ReadAllBytes(Path.Combine(runs[0], "ripple-medium.png")).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(runs[0], "still-medium.png"))));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
