/*
 * Plays the built-in game three times in the real window and compares what the runs print, draw
 * and store. ReplayRuns is a class fixture: xUnit constructs it once, before the tests of
 * WindowReplayTests, and disposes it after them, so the slow runs are shared and the tests only
 * read their results. Where no window can be shown the constructor starts nothing, so each test
 * has to skip itself before it touches a result. AllFinished comes next, because output from a
 * failed run is not worth comparing.
 */
namespace Zanbrook.Desktop.Tests;

/// <summary>
/// The built-in scripted game in the window on a fresh profile and, at the same time, on one holding a best of 500;
/// then a second time on that second profile.
/// </summary>
public sealed class ReplayRuns : IDisposable
{
    public readonly string FreshShots, BestShots, AgainShots, FreshProfile, BestProfile;
    /// <summary>
    /// Result is a struct, so a run that never started reads as exit code 0 with null output.
    /// AllFinished would accept that, which is why the skip has to come first.
    /// </summary>
    public readonly WindowRun.Result Fresh, Best, Again;
    readonly List<string> _dirs = new();

    public ReplayRuns()
    {
        if (!WindowRun.CanShowWindows) return;
        string freshProfile = FreshProfile = Dir("fresh-profile"), bestProfile = BestProfile = Dir("best-profile");
        Directory.CreateDirectory(Path.Combine(bestProfile, "config"));
        // The best score has to be on disk before the window starts on this profile.
        File.WriteAllText(Path.Combine(bestProfile, "config", "preferences.json"),
            "{\"entries\":{\"topscore\":{\"type\":\"text\",\"value\":\"500\"}}}");
        FreshShots = Dir("fresh-shots");
        BestShots = Dir("best-shots");
        AgainShots = Dir("again-shots");
        // This run goes on in the background while the next one holds the current thread. They can
        // overlap because they share neither profile nor capture folder.
        var fresh = Task.Run(() => WindowRun.Run(new[] { "--capture", FreshShots, "--profile", freshProfile }, underXvfb: true));
        Best = WindowRun.Run(new[] { "--capture", BestShots, "--profile", bestProfile }, underXvfb: true);
        Fresh = fresh.Result;
        // This one uses the same profile as Best, so it starts only once that run has ended.
        Again = WindowRun.Run(new[] { "--capture", AgainShots, "--profile", bestProfile }, underXvfb: true);
    }

    string Dir(string name)
    {
        var d = WindowRun.TempDir(name);
        _dirs.Add(d);
        return d;
    }

    public void Dispose()
    {
        foreach (var d in _dirs)
            if (Directory.Exists(d)) Directory.Delete(d, true);
    }

    /// <summary>The "shot NAME: round=… score=… board=…" lines a scripted run prints, one a shot.</summary>
    public static string[] RulesAtShots(WindowRun.Result r) =>
        r.Stdout.Split('\n').Where(l => l.StartsWith("shot ")).Select(l => l.TrimEnd('\r')).ToArray();
}

public class WindowReplayTests : IClassFixture<ReplayRuns>
{
    readonly ReplayRuns _runs;

    public WindowReplayTests(ReplayRuns runs) { _runs = runs; }

    void AllFinished()
    {
        foreach (var (name, r) in new[] { ("fresh", _runs.Fresh), ("best 500", _runs.Best), ("again", _runs.Again) })
            Assert.True(r.ExitCode == 0, $"{name}: exit {r.ExitCode}\n{r.Stderr}");
    }

    [SkippableFact]
    public void A_profile_holding_a_best_plays_the_same_boards_to_the_same_score()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        AllFinished();
        var fresh = ReplayRuns.RulesAtShots(_runs.Fresh);
        var best = ReplayRuns.RulesAtShots(_runs.Best);
        // The count also keeps two empty lists from passing as equal.
        Assert.Equal(9, fresh.Length);
        Assert.Equal(fresh, best);
        // The game-over shot holds a board with pieces and a score, not the menu's empty table.
        var gameOver = Assert.Single(fresh, l => l.StartsWith("shot game-over:"));
        // The board is five rows of five cells with slashes between them, and the score may not be
        // zero. The $ can match because RulesAtShots has trimmed any carriage return.
        Assert.Matches(@"score=[1-9]\d* board=([.PbBox]{5}/){4}[.PbBox]{5}$", gameOver);
        // The fresh profile took that score as its best; the other kept its 500.
        string score = gameOver.Split(' ').Single(w => w.StartsWith("score="))["score=".Length..];
        Assert.Contains($"\"value\": \"{score}\"", Prefs(_runs.FreshProfile));
        // The constructor wrote this entry with no space after the colon, so finding it with one
        // shows that the program saved the file again and still kept the 500.
        Assert.Contains("\"value\": \"500\"", Prefs(_runs.BestProfile));
    }

    static string Prefs(string profile) => File.ReadAllText(Path.Combine(profile, "config", "preferences.json"));

    [SkippableFact]
    public void Twice_on_one_profile_gives_the_same_shots()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        AllFinished();
        Assert.Equal(ReplayRuns.RulesAtShots(_runs.Best), ReplayRuns.RulesAtShots(_runs.Again));
        foreach (var shot in Directory.GetFiles(_runs.BestShots, "*.png"))
        {
            var name = Path.GetFileName(shot);
            var again = Path.Combine(_runs.AgainShots, name);
            Assert.True(File.Exists(again), name + " is missing from the second run");
            Png first = Png.Read(shot), second = Png.Read(again);
            // Sizes are compared first so that a mismatch is reported with its numbers.
            Assert.True((first.Width, first.Height) == (second.Width, second.Height),
                $"{name} is {first.Width}x{first.Height} in the first run and {second.Width}x{second.Height} in the second");
            ReferenceImages.AssertSame(second, first, "again-" + Path.GetFileNameWithoutExtension(name), $"{name} differs between two runs on one profile");
        }
    }
}
