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

/// <summary>The pieces read at a glance in the same shots, at every level: each told apart by the colour of its top.</summary>
public class PieceColourTests : IClassFixture<ReferenceRuns>
{
    readonly ReferenceRuns _runs;

    public PieceColourTests(ReferenceRuns runs) { _runs = runs; }

    /// <summary>The mean colour of a patch of the shot (window pixels, y down).</summary>
    static (double r, double g, double b) Mean(Png png, int x0, int y0, int w, int h)
    {
        double r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                int i = (y * png.Width + x) * png.Channels;
                r += png.Pixels[i]; g += png.Pixels[i + 1]; b += png.Pixels[i + 2];
            }
        int n = w * h;
        return (r / n, g / n, b / n);
    }

    [SkippableTheory]
    [InlineData("board")]
    [InlineData("board-low")]
    [InlineData("board-high")]
    public void ThePlayerStaysCoralAndTheBonusBlockGoldBesideThePaleBlocks(string shot)
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        Assert.True(_runs.PortraitRun.ExitCode == 0, _runs.PortraitRun.Stderr);
        var png = Png.Read(_runs.Shot(shot));
        // The tops of the player (bottom middle), a plain block (left) and the bonus block (right) of near-and-far.txt.
        var player = Mean(png, 258, 610, 20, 10);
        var block = Mean(png, 130, 444, 20, 10);
        // The bonus block's gold beside the dark gem set in the middle of its top.
        var bonus = Mean(png, 349, 470, 12, 5);
        Assert.True(player.r < 250 && player.r - player.g > 35, $"{shot}: the player's top is {player}: washed towards white");
        Assert.True(block.g > block.r, $"{shot}: a block's top is {block}, warm like the player's");
        Assert.True(bonus.r - bonus.b > 100 && bonus.g - bonus.b > 80, $"{shot}: the bonus block's top is {bonus}, not gold");
    }
}
