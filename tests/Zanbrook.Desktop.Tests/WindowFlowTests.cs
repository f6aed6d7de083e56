using System.Text.Json;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// The whole menu and game flow clicked through the real pointer path in a real window, once, under a virtual
/// display: options (quality and sound switched), the leaderboard view, a game paused, resumed and given up, a game
/// over with the continue declined, one with it accepted, and the back key's quit hint and quit.
/// </summary>
public sealed class FlowRun : IDisposable
{
    public const string Script = """
        until menu timeout 60
        network on
        # quality medium -> low -> high, sound on -> music off
        tap OptionsButton
        until paused
        tap QualityButton
        tap QualityButton
        tap SoundButton
        tap LeaderboardButton
        until overlay
        tap Close
        tap CloseButton
        until menu
        start
        until awaiting timeout 20
        swipe up
        until awaiting
        tap PauseButton
        until paused
        # music off -> muted, from the pause panel
        tap SoundButton
        tap ResumeButton
        until awaiting
        swipe left
        until awaiting
        tap PauseButton
        until paused
        tap GiveUpButton
        until menu timeout 30
        start
        until awaiting timeout 20
        play
        until continue
        tap SkipButton
        until menu timeout 30
        start
        until awaiting timeout 20
        play
        until continue
        tap ContinueButton
        # revived: play goes on
        until awaiting timeout 20
        play
        until menu timeout 30
        wait 1.5
        key escape
        until toast
        key escape
        wait 2
        fail the second back key did not quit
        """;

    public readonly string Profile;
    public readonly WindowRun.Result Result;

    public FlowRun()
    {
        if (!WindowRun.CanShowWindows) return;
        Profile = WindowRun.TempDir("flow");
        var file = Path.Combine(Profile, "flow.txt");
        File.WriteAllText(file, Script);
        // A small window at the low level: the flow is what is tested, not the picture.
        Result = WindowRun.Run(new[] { "--script", file, "--profile", Profile, "--size", "270x480", "--quality", "low", "--seed", "5" }, underXvfb: true);
    }

    public void Dispose()
    {
        if (Profile != null && Directory.Exists(Profile)) Directory.Delete(Profile, true);
    }
}

public class WindowFlowTests : IClassFixture<FlowRun>
{
    readonly FlowRun _run;

    public WindowFlowTests(FlowRun run) { _run = run; }

    static string Pref(JsonElement entries, string key) =>
        entries.TryGetProperty(key, out var e) ? e.GetProperty("value").ToString() : null;

    [SkippableFact]
    public void TheFlowRunsToTheBackKeysQuitAndExitsCleanly()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        Assert.False(_run.Result.TimedOut, "the flow did not finish in time");
        Assert.True(_run.Result.ExitCode == 0, $"exit {_run.Result.ExitCode}\n{_run.Result.Stderr}");
        Assert.DoesNotContain("[error]", _run.Result.Stderr + _run.Result.Stdout);
    }

    [SkippableFact]
    public void ThePreferencesHoldTheSettingsChosenAndTheBestScoreOfTheLocalBoard()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        Assert.True(_run.Result.ExitCode == 0, _run.Result.Stderr);
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_run.Profile, "config", "preferences.json")));
        var entries = prefs.RootElement.GetProperty("entries");
        Assert.Equal("2", Pref(entries, "quality_setting")); // high: medium, then low, then high
        Assert.Equal("2", Pref(entries, "audio_mute"));      // muted: music off from the options, then muted from the pause panel
        Assert.Equal("False", Pref(entries, "IsLastTimeConnect")); // the splash signed in on this first launch

        var boardFile = Directory.GetFiles(Path.Combine(_run.Profile, "data"), "leaderboard-*.json").Single();
        using var board = JsonDocument.Parse(File.ReadAllText(boardFile));
        var scores = board.RootElement.GetProperty("scores").EnumerateArray().Select(e => e.GetProperty("score").GetInt32()).ToList();
        // Two finished games (the given-up one is not recorded); the best of them is the stored best.
        Assert.InRange(scores.Count, 1, 2);
        int top = int.Parse(Pref(entries, "topscore"));
        Assert.True(top > 0, "no best score was stored");
        Assert.Equal(scores.Max(), top);
    }
}
