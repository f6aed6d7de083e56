namespace Zanbrook.Desktop.Tests;

/// <summary>
/// Known positions played in the real window, each shot compared with its committed reference image: the board
/// from tests/…/References/near-and-far.txt (near blocks in front of far ones, a bomb, a cross bomb and a bonus
/// block), the menu, the option panel, the pause panel, each quality level switched in the menu and in a game,
/// after resizes, in portrait and landscape.
/// </summary>
public sealed class ReferenceRuns : IDisposable
{
    public const ulong Seed = 5;

    /// <summary>
    /// A portrait window: a game from the board, drawn before any switch, at each level, after resizes and
    /// fullscreen, paused after the quality button went round; then the menu with its option panel and the
    /// quality button pressed three times.
    /// </summary>
    public const string Portrait = """
        until menu
        wait 1.6
        shot menu
        start
        until awaiting timeout 15
        wait 1
        shot board
        quality low
        frames 3
        shot board-low
        quality high
        frames 3
        shot board-high
        quality medium
        resize 960 540
        frames 4
        shot board-landscape
        resize 540 960
        frames 4
        shot board-back
        key f11
        frames 4
        key f11
        frames 4
        shot board-after-fullscreen
        tap PauseButton
        until paused
        # paused, the level goes round once: LOW, HIGH, MEDIUM
        tap QualityButton
        frames 3
        tap QualityButton
        frames 3
        tap QualityButton
        wait 0.8
        shot pause
        tap GiveUpButton
        until menu
        wait 2
        tap OptionsButton
        until paused
        wait 0.8
        shot options
        # the button steps the stored level MEDIUM, LOW, HIGH and back to MEDIUM
        tap QualityButton
        frames 3
        key escape
        until menu
        wait 0.5
        shot menu-low
        tap OptionsButton
        until paused
        tap QualityButton
        frames 3
        key escape
        until menu
        wait 0.5
        shot menu-high
        tap OptionsButton
        until paused
        tap QualityButton
        frames 3
        key escape
        until menu
        wait 0.5
        shot menu-medium
        quit
        """;

    /// <summary>A landscape window from the start, at the high level from the command line.</summary>
    public const string Landscape = """
        until menu
        wait 1.6
        shot menu-wide
        start
        until awaiting timeout 15
        wait 1
        shot board-wide
        quit
        """;

    public static readonly string[] PortraitShots =
        {
            "menu", "board", "board-low", "board-high", "board-landscape", "board-back", "board-after-fullscreen", "pause",
            "options", "menu-low", "menu-high", "menu-medium",
        };
    public static readonly string[] LandscapeShots = { "menu-wide", "board-wide" };

    public readonly string Dir;
    public readonly WindowRun.Result PortraitRun, LandscapeRun;

    public ReferenceRuns()
    {
        if (!WindowRun.CanShowWindows) return;
        Dir = WindowRun.TempDir("references");
        PortraitRun = Play("portrait", Portrait, "540x960");
        LandscapeRun = Play("landscape", Landscape, "960x540", "--quality", "high");
    }

    WindowRun.Result Play(string name, string script, string size, params string[] extra)
    {
        var file = Path.Combine(Dir, name + ".txt");
        File.WriteAllText(file, script);
        var args = new List<string>
        {
            "--script", file, "--capture", Path.Combine(Dir, "shots"), "--profile", Path.Combine(Dir, name + "-profile"),
            "--seed", Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", size,
            "--board", Path.Combine(ReferenceImages.Folder, "near-and-far.txt"),
        };
        args.AddRange(extra);
        return WindowRun.Run(args, underXvfb: true, timeoutSeconds: 240);
    }

    public string Shot(string name) => Path.Combine(Dir, "shots", name + ".png");

    public void Dispose()
    {
        if (Dir != null && Directory.Exists(Dir)) Directory.Delete(Dir, true);
    }
}

public class ReferenceImageTests : IClassFixture<ReferenceRuns>
{
    readonly ReferenceRuns _runs;

    public ReferenceImageTests(ReferenceRuns runs) { _runs = runs; }

    public static IEnumerable<object[]> Shots =>
        ReferenceRuns.PortraitShots.Select(s => new object[] { "portrait", s })
            .Concat(ReferenceRuns.LandscapeShots.Select(s => new object[] { "landscape at the high level", s }));

    [SkippableTheory]
    [MemberData(nameof(Shots))]
    public void TheWindowDrawsWhatTheReferenceShows(string window, string shot)
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        var r = window == "portrait" ? _runs.PortraitRun : _runs.LandscapeRun;
        Assert.True(r.ExitCode == 0, $"the {window} run: exit {r.ExitCode}\n{r.Stderr}\n{r.Stdout}");
        ReferenceImages.AssertMatches(_runs.Shot(shot), shot);
    }
}
