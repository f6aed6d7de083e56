/*
 * Plays replay files in the real window, run as a child process, and judges each run by its exit
 * code, its printed lines and the frames it captured. MakeReplay records a game on the headless
 * host in this process, and the first test checks that the window reaches the score that game
 * ended with. The other two tests write a replay by hand whose rules number is one too high, so
 * the window refuses it and stays in the menu. Every run is driven by a small script file and
 * given a profile folder under the test's own directory.
 */
using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Desktop.Tests;

/// <summary>A replay file, made by a game on the headless host, watched in the window.</summary>
[Collection(InProcessEngine.Name)]
public class WindowReplayFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no two tests share this
    /// directory.
    /// </summary>
    readonly string _dir = WindowRun.TempDir("replay-file");

    public void Dispose()
    {
        // The folder is static and MakeReplay points it into _dir. It is cleared before the delete
        // so that nothing later in this process is sent to a directory that is gone.
        RecordFiles.Folder = null;
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>A short game played to its end with the continue turned down; returns its replay file.</summary>
    string MakeReplay(out int score)
    {
        var data = Path.Combine(_dir, "made");
        using (var g = new HeadlessGame(12))
        {
            // This stays set after the method returns, until Dispose, because the replay file has
            // to outlive the headless game.
            RecordFiles.Folder = data;
            g.StartGame();
            var dirs = new[] { Coordinate.Up, Coordinate.Right, Coordinate.Down, Coordinate.Left };
            // Each attempt tries the directions in turn and plays the one at i % 4 if MoveValue
            // rates it above zero. Otherwise it plays the one at (i / 4) % 4, unchecked, which
            // changes only every four attempts: at i = 6 a worthless Down gives way to Right. The
            // cap of 400 ends the loop even if the game does not.
            for (int i = 0; g.Game.IsAwaitingSwipe && i < 400; i++) g.PlayAttempt(dirs[MoveValue.Of(g.Game, dirs[i % 4]) > 0 ? i % 4 : (i / 4) % 4]);
            g.StepUntil(() => g.Game.phase is GamePhase.Continue or GamePhase.Menu);
            if (g.Game.phase == GamePhase.Continue) g.AnswerContinue(false);
            g.StepUntil(() => g.InMenu);
            score = GameController.LastScore;
            return g.Game.lastReplayPath;
        }
    }

    [SkippableFact]
    public void A_replay_plays_in_the_window_to_its_score_and_leaves_the_profile_alone()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        var file = MakeReplay(out int score);
        // A score of zero is refused too, since a window that played nothing could match it.
        Assert.True(file != null && score > 0, $"no replay ({score})");
        string profile = Path.Combine(_dir, "profile"), shots = Path.Combine(_dir, "shots"), script = Path.Combine(_dir, "watch.txt");
        File.WriteAllText(script, "until menu\nwait 0.5\nshot before\nuntil playing\nwait 4\nshot during\nuntil menu timeout 200\nwait 1\nquit\n");
        var r = WindowRun.Run(new[] { "--replay", file, "--capture", shots, "--script", script, "--profile", profile }, underXvfb: true, timeoutSeconds: 300);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        // Both numbers must equal the headless game's score, so two separate processes have to
        // agree on how the moves turn out.
        Assert.Contains($"replay over: score={score} recorded={score}", r.Stdout);
        // Pieces are on the board while it plays: the frame is not the menu's.
        var before = Png.Read(Path.Combine(shots, "before.png"));
        var during = Png.Read(Path.Combine(shots, "during.png"));
        ReferenceImages.AssertDiffers(during, before, "the replay's frame looks like the menu", minShare: 0.05);
        // Watching keeps nothing: no replay, no statistics, no save in the profile.
        Assert.False(Directory.Exists(Path.Combine(profile, "data", ReplayStore.FolderName)));
        Assert.False(File.Exists(Path.Combine(profile, "data", PlayStats.FileName)));
        Assert.False(File.Exists(Path.Combine(profile, "data", SavedGame.FileName)));
    }

    [SkippableFact]
    public void A_replay_of_other_rules_says_so_instead_of_playing()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        var file = Path.Combine(_dir, "other.json");
        // Adding one keeps the mismatch whatever the current rules number is. The score of 9
        // differs from the score=0 expected below.
        File.WriteAllBytes(file, new Replay { rules = GameVersion.Rules + 1, moves = "RULD", score = 9, date = DateTime.UtcNow }.ToJson());
        string script = Path.Combine(_dir, "watch.txt"), shots = Path.Combine(_dir, "shots");
        File.WriteAllText(script, "until menu\nwait 3\nshot other\nquit\n");
        var r = WindowRun.Run(new[] { "--replay", file, "--capture", shots, "--script", script, "--profile", Path.Combine(_dir, "p") }, underXvfb: true, timeoutSeconds: 200);
        // A refused replay is no failure of the program: it reports on stderr, the window stays
        // open and the script runs to its quit.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("would play a different game", r.Stderr);
        // Still the menu after three seconds: nothing was played.
        Assert.Contains("shot other: round=-20 score=0", r.Stdout);
    }

    [SkippableFact]
    public void F12_while_watching_keeps_the_window_as_a_picture_as_it_does_in_the_game()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        // A replay the window refuses to play is still watched in the replay's own setting, from the menu.
        var file = Path.Combine(_dir, "other.json");
        File.WriteAllBytes(file, new Replay { rules = GameVersion.Rules + 1, moves = "RULD", score = 9, date = DateTime.UtcNow }.ToJson());
        string script = Path.Combine(_dir, "f12.txt"), shots = Path.Combine(_dir, "shots"), profile = Path.Combine(_dir, "p");
        // The first shot comes before the key press, so it holds no toast and can serve as the
        // reference for both comparisons below.
        File.WriteAllText(script, "until menu\nwait 1\nshot before\nkey f12\nwait 0.5\nshot after\nquit\n");
        var r = WindowRun.Run(new[] { "--replay", file, "--capture", shots, "--script", script, "--profile", profile }, underXvfb: true, timeoutSeconds: 200);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        // The profile starts empty and F12 is pressed once, so exactly one picture must be there.
        var saved = Assert.Single(Directory.GetFiles(Path.Combine(profile, "pictures", "Zanbrook")));
        var before = Png.Read(Path.Combine(shots, "before.png"));
        ReferenceImages.AssertSame(Png.Read(saved), before, "replay-f12", "the F12 picture is not the window");
        // And a toast said where it went.
        ReferenceImages.AssertDiffers(Png.Read(Path.Combine(shots, "after.png")), before, "no toast said where the picture went");
    }
}
