/*
 * End-to-end tests that launch the game through WindowRun with command-line options or a small
 * script, then judge it from outside by exit code, printed text and the PNG files it leaves
 * behind. CaptureRun plays the built-in scripted game and hands the results to the test classes
 * that take it as a fixture. The other classes make their own runs in temporary folders, which
 * they delete in a finally block. Tests that need a window call Skip.IfNot before they touch a run
 * or its files, since without window support there is nothing to look at.
 */
namespace Zanbrook.Desktop.Tests;

/// <summary>The built-in scripted game, played once in a real window under a virtual display, for the tests below.</summary>
public sealed class CaptureRun : IDisposable
{
    /// <summary>
    /// Each name is a shot's file name without ".png"; the tests look for all five in the Shots
    /// folder, so a name here must match what the scripted game saves.
    /// </summary>
    public static readonly string[] Moments = { "menu", "first-turn", "crushed-bomb", "cross-bomb-explosion", "game-over" };
    public readonly string Shots, Profile;
    public readonly WindowRun.Result Result;

    /// <summary>
    /// xUnit builds one fixture for each class that asks for it, so the game is played once for
    /// WindowSmokeTests and once more for PieceLookTests, not once per test.
    /// </summary>
    public CaptureRun()
    {
        // Returning here leaves Shots and Profile null and Result unset. That is why each test
        // using the fixture has to skip before reading _run.
        if (!WindowRun.CanShowWindows) return;
        Shots = WindowRun.TempDir("shots");
        Profile = WindowRun.TempDir("profile");
        Result = WindowRun.Run(new[] { "--capture", Shots, "--profile", Profile }, underXvfb: true);
    }

    public void Dispose()
    {
        // The null check covers the early return in the constructor, where no folder was made.
        foreach (var d in new[] { Shots, Profile })
            if (d != null && Directory.Exists(d)) Directory.Delete(d, true);
    }
}

public class WindowSmokeTests : IClassFixture<CaptureRun>
{
    readonly CaptureRun _run;

    public WindowSmokeTests(CaptureRun run) { _run = run; }

    [SkippableFact]
    public void TheGameBootsPlaysToGameOverAndQuitsCleanly()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        // Checked before the exit code so that a hang is reported as a hang and not as a puzzling
        // exit number.
        Assert.False(_run.Result.TimedOut, "the scripted game did not finish in time");
        Assert.True(_run.Result.ExitCode == 0, $"exit {_run.Result.ExitCode}\n{_run.Result.Stderr}");
        Assert.Contains("first menu frame", _run.Result.Stdout);
        foreach (var m in CaptureRun.Moments) Assert.True(File.Exists(Path.Combine(_run.Shots, m + ".png")), m + ".png is missing");
        // The finished game was recorded in the profile, not in the user's files.
        var prefs = File.ReadAllText(Path.Combine(_run.Profile, "config", "preferences.json"));
        // The file must exist as well: ReadAllText throws if the run never wrote preferences into
        // its own profile.
        Assert.Contains("topscore", prefs);
    }

    [SkippableFact]
    public void CapturedMomentsAreNotBlankAndDifferFromEachOther()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        Assert.True(_run.Result.ExitCode == 0, _run.Result.Stderr);
        // ToList decodes each PNG once; without it, every pass over the frames below would read
        // the files again.
        var frames = CaptureRun.Moments.Select(m => (m, png: Png.Read(Path.Combine(_run.Shots, m + ".png")))).ToList();
        foreach (var (m, png) in frames)
        {
            // The capture was started without a --size option, so this also pins the size the game
            // uses by default for it.
            Assert.Equal((540, 960), (png.Width, png.Height));
            // A picture of one flat colour has a variance of 0, so the threshold separates a drawn
            // scene from an empty window.
            Assert.True(png.LumaVariance() > 40, $"{m} looks blank (variance {png.LumaVariance():0.0})");
        }
        // Starting j at i + 1 compares each pair once and no frame with itself: five frames give 4
        // + 3 + 2 + 1 = 10 comparisons.
        for (int i = 0; i < frames.Count; i++)
            for (int j = i + 1; j < frames.Count; j++)
            {
                ReferenceImages.AssertDiffers(frames[j].png, frames[i].png, $"{frames[i].m} and {frames[j].m} are nearly the same picture");
            }
    }
}

/// <summary>How the pieces read in the captured frames of the built-in game.</summary>
public class PieceLookTests : IClassFixture<CaptureRun>
{
    readonly CaptureRun _run;
    public PieceLookTests(CaptureRun run) { _run = run; }

    /// <summary>Pixels of the player's coral: red well over green and blue. No block, light or background is drawn so.</summary>
    static int CoralPixels(Png png)
    {
        // The loop steps by the channel count, so it works with or without an alpha byte, which it
        // ignores.
        int n = 0, c = png.Channels;
        for (int i = 0; i + 2 < png.Pixels.Length; i += c)
        {
            // For example (230, 120, 100) counts, as red leads by 110 and 130. Near-white (240,
            // 235, 230) fails on the lead of 5, and deep red (200, 40, 40) fails on green. Orange
            // such as (255, 140, 0) would count too, so the caller needs a frame without bombs.
            int r = png.Pixels[i], g = png.Pixels[i + 1], b = png.Pixels[i + 2];
            if (r > 170 && r - g > 45 && r - b > 45 && g > 90) n++;
        }
        return n;
    }

    [SkippableFact]
    public void OnTheFirstTurnThePlayerStandsOutInItsOwnColour()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        Assert.True(_run.Result.ExitCode == 0, _run.Result.Stderr);
        // The first turn shows the player and plain blocks only (no bomb yet, whose cores glow orange).
        var first = Png.Read(Path.Combine(_run.Shots, "first-turn.png"));
        int coral = CoralPixels(first);
        // About 950 at 540 x 960; the near-white player it once was gave none.
        Assert.True(coral > 300, $"only {coral} pixels of the player's colour on the first turn: it looks like a block");
    }
}

public class WindowFaultTests
{
    /// <summary>
    /// Not skippable, unlike the tests around it, because the run is expected to end before any
    /// window appears.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":97")]
    public void WithoutADisplayItSaysSoInOneLineAndExitsNonZero(string display)
    {
        var profile = WindowRun.TempDir("nodisplay");
        try
        {
            // WAYLAND_DISPLAY is overridden along with DISPLAY, and no virtual display is started;
            // otherwise a desktop session on the test machine could let the game open a window and
            // the test would fail.
            var r = WindowRun.Run(new[] { "--profile", profile }, underXvfb: false,
                new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, timeoutSeconds: 60);
            Assert.NotEqual(0, r.ExitCode);
            // Dropping empty entries keeps the final line break from counting as a second line.
            var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Contains("needs a graphical display", lines[0]);
            // .NET starts each stack frame with this text, so its absence shows that the user gets
            // a message and not a trace.
            Assert.DoesNotContain("   at ", r.Stderr);
        }
        finally { Directory.Delete(profile, true); }
    }

    /// <summary>
    /// Runs a script with capturing on. The script file is written into the profile folder, which
    /// must already exist, so deleting that folder removes the script as well.
    /// </summary>
    static WindowRun.Result RunScript(string script, string shots, string profile, IDictionary<string, string> env = null, params string[] extra)
    {
        var file = Path.Combine(profile, "script.txt");
        File.WriteAllText(file, script);
        return WindowRun.Run(new[] { "--capture", shots, "--script", file, "--profile", profile }.Concat(extra), underXvfb: true, env, timeoutSeconds: 240);
    }

    [SkippableTheory]
    [InlineData("glow")]
    [InlineData("surface")]
    public void AShaderThatDoesNotCompileFallsBackToTheLowLevel(string which)
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        var shots = WindowRun.TempDir("shots");
        var profile = WindowRun.TempDir("profile");
        try
        {
            // Seed and board are fixed so that the board shot can be compared with a stored
            // reference picture. The waits before each shot give the scene a second to settle.
            var r = RunScript("until menu\nwait 1\nshot menu\nstart\nuntil awaiting timeout 15\nwait 1\nshot board\nquit\n", shots, profile,
                new Dictionary<string, string> { ["ZANBROOK_SHADER_FAULT"] = which },
                "--seed", ReferenceRuns.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--board", Path.Combine(ReferenceImages.Folder, "near-and-far.txt"));
            // A shader fault must not end the game: the run still exits with 0 and tells of the
            // fallback on stderr only.
            Assert.True(r.ExitCode == 0, r.Stderr);
            Assert.Contains("did not compile", r.Stderr);
            Assert.Contains("Falling back to the low quality level", r.Stderr);
            Assert.True(Png.Read(Path.Combine(shots, "menu.png")).LumaVariance() > 20, "the fallback drew nothing");
            // The board must still be drawn, pieces in front of pieces.
            ReferenceImages.AssertMatches(Path.Combine(shots, "board.png"), "fallback-" + which);
        }
        finally { Directory.Delete(shots, true); Directory.Delete(profile, true); }
    }

    [SkippableFact]
    public void ATinyWindowDoesNotCrashAndPausesTheGame()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        var shots = WindowRun.TempDir("shots");
        var profile = WindowRun.TempDir("profile");
        try
        {
            // The script itself holds the pause check: "until paused timeout 5" fails the run if
            // shrinking to 20 x 20 does not pause. Twenty frames are then run at that size before
            // the window grows back for the shot.
            var r = RunScript("until menu\nstart\nuntil awaiting timeout 15\nresize 20 20\nuntil paused timeout 5\nframes 20\nresize 540 960\nframes 5\nshot back\nquit\n", shots, profile);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
            // Only the existence of the shot is checked, which shows that the game could still
            // draw after being resized back.
            Assert.True(File.Exists(Path.Combine(shots, "back.png")));
        }
        finally { Directory.Delete(shots, true); Directory.Delete(profile, true); }
    }
}

public class WindowKeyTests
{
    [SkippableTheory]
    // Escape pauses a game; the run fails if the game never pauses.
    [InlineData("until menu\nstart\nuntil awaiting timeout 15\nkey escape\nuntil paused timeout 5\nquit\n")]
    // Escape twice in the menu quits; the run fails if it is still there to wait for an ending.
    [InlineData("until menu\nwait 1\nkey escape\nframes 3\nkey escape\nuntil ending timeout 20\n")]
    public void EscapeIsTheBackKey(string script)
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        var profile = WindowRun.TempDir("profile");
        try
        {
            var file = Path.Combine(profile, "script.txt");
            File.WriteAllText(file, script);
            // No --capture here, so no pictures are made. Each script has to bring the run to an
            // end itself, by "quit" or by the second Escape.
            var r = WindowRun.Run(new[] { "--script", file, "--profile", profile }, underXvfb: true, timeoutSeconds: 240);
            // The waits in the script act as the assertions, and the exit code carries their
            // outcome.
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        }
        finally { Directory.Delete(profile, true); }
    }
}

/// <summary>
/// The built-in capture with seeds other than its own: every shot it takes is there, and every moment it missed is
/// named. Each seed is a class of its own so that the two run side by side, in a quarter-size window: what is
/// checked is which shots exist, not how they look.
/// </summary>
public abstract class CaptureSeedTests
{
    /// <summary>
    /// Skip.IfNot works by throwing, so a derived class must call this from a SkippableFact; under
    /// a plain Fact the skip would count as a failure.
    /// </summary>
    protected static void TheCaptureWorksWithAnySeedAndNamesWhatItMissed(ulong seed)
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        var shots = WindowRun.TempDir("seedshots");
        try
        {
            // The profile sits inside the shots folder, so the single delete at the end removes
            // both.
            var r = WindowRun.Run(new[] { "--capture", shots, "--profile", Path.Combine(shots, "profile"), "--size", "270x480", "--quality", "low",
                                          "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture) },
                underXvfb: true, timeoutSeconds: 300);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
            // These five shots are required whatever the seed; the others may be missed as long as
            // the run says so.
            foreach (var always in new[] { "menu", "first-turn", "game-over", "continue", "menu-after" })
                Assert.True(File.Exists(Path.Combine(shots, always + ".png")), $"seed {seed}: {always}.png is missing\n{r.Stderr}");
            // With no such line the text is empty, so nothing counts as named and every moment
            // must have its shot.
            var missed = r.Stderr.Split('\n').FirstOrDefault(l => l.Contains("could not reach", StringComparison.Ordinal)) ?? "";
            foreach (var m in Moments.All)
            {
                bool shot = File.Exists(Path.Combine(shots, m.Shot + ".png"));
                // Passes when exactly one of the two holds. A shot that exists and is not named
                // passes, as does a missing one that is named; both or neither fails.
                Assert.True(shot != missed.Contains(m.Shot, StringComparison.Ordinal),
                    $"seed {seed}: {m.Shot} is {(shot ? "shot and also named missing" : "neither shot nor named missing")}\n{r.Stderr}");
            }
        }
        finally { Directory.Delete(shots, true); }
    }
}

public class CaptureSeed77Tests : CaptureSeedTests
{
    [SkippableFact]
    public void TheCaptureWorksWithSeed77() => TheCaptureWorksWithAnySeedAndNamesWhatItMissed(77);
}

public class CaptureSeed4242Tests : CaptureSeedTests
{
    [SkippableFact]
    public void TheCaptureWorksWithSeed4242() => TheCaptureWorksWithAnySeedAndNamesWhatItMissed(4242);
}
