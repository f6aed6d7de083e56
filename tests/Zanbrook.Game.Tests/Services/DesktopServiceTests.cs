/*
 * Checks how the desktop build opens links, keeps scores and achievements in local files, and
 * shows them with dialogs and toasts on an overlay. Calls made through ServiceManager or
 * HF_APIController go to the DesktopPlatformPlugin held in NativePlugin.Current, which works on a
 * LocalGameService and leaves its result in NativeOverlay, where the tests read it.
 * UrlOpener.Launch, NativePlugin.Current, Prefs.Current and the game settings are process-wide, so
 * fixtures that need them set them in the constructor or a helper. File tests work in a folder
 * named by a new GUID, and a second LocalGameService on that folder plays the part of a restart.
 */
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Services;

/// <summary>
/// Runs UrlOpener with its Launch hook replaced, so that no program starts and each test decides
/// when and how the opener ends.
/// </summary>
public class UrlOpenerTests : IDisposable
{
    readonly Log.LogCapture log = Log.Capture();
    /// <summary>
    /// An empty list after Open means the address was turned down before any launch was tried.
    /// </summary>
    readonly List<(string program, string[] args)> launched = new();
    /// <summary>
    /// Messages for the player, in order. Guarded by a lock on the list itself, because the
    /// opener's report may come in on another thread.
    /// </summary>
    readonly List<string> told = new();
    /// <summary>What the stand-in opener reports: its exit code, or null for one that could not be started.</summary>
    TaskCompletionSource<int?> opener = new();
    /// <summary>
    /// When false, Launch returns null instead of a task, which UrlOpener has to take as a failed
    /// start.
    /// </summary>
    bool startable = true;

    /// <summary>
    /// The lambda reads startable and opener when it is called, not when it is set, so a test can
    /// still change them after construction. The task it returns stays unfinished until the test
    /// sets a result, which lets a test look at the state while the opener is still running.
    /// </summary>
    public UrlOpenerTests() => UrlOpener.Launch = (p, a) =>
    {
        launched.Add((p, a));
        return startable ? opener.Task : null;
    };

    /// <summary>
    /// Launch is static: left in place, it would go on recording into this finished test's lists.
    /// </summary>
    public void Dispose()
    {
        UrlOpener.Launch = null;
        log.Dispose();
    }

    void Tell(string text) { lock (told) told.Add(text); }

    /// <summary>
    /// The last address has its non-ASCII characters percent-encoded, so the string itself is plain
    /// ASCII and passes. The same kind of characters written raw are refused in the next test.
    /// </summary>
    [Theory]
    [InlineData("https://zanbrook.games/")]
    [InlineData("http://example.org.uk/a?b=c&d=e")]
    [InlineData("market://details?id=com.Ardevin.Zanbrook")]
    [InlineData("https://zanbrook.games/caf%C3%A9?q=%E2%80%AE")]
    public void Web_and_store_addresses_go_to_the_opener_as_one_argument(string url)
    {
        Assert.True(UrlOpener.Open(url, Tell));
        var (program, args) = Assert.Single(launched);
        Assert.Equal(UrlOpener.OpenerCommand().program, program);
        // The whole address, with its ? and &, has to arrive as the last argument, neither split
        // nor rewritten.
        Assert.Equal(url, args[^1]);
        opener.SetResult(0);
        Assert.Empty(told);
    }

    /// <summary>
    /// The cases cover other schemes, a bare path, a command-line option, spaces and line breaks,
    /// invisible or non-ASCII characters, and an empty or null address. One such character is
    /// enough for refusal, even behind an https address that would otherwise pass.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("https://example.org/ ; rm -rf ~")]
    [InlineData("https://example.org/\nsecond")]
    [InlineData("https://zanbrook.games/\u00A0x")]
    [InlineData("https://zanbrook.games/\u2028x")]
    [InlineData("https://zanbrook.games/\u3000x")]
    [InlineData("https://zanbrook.games/\u200Bx")]
    [InlineData("https://zanbrook.games/\u202Egpj.exe")]
    [InlineData("https://zanbrook.games/\u00E9")]
    [InlineData("https://zanbrook.games/\u007F")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_else_is_refused_logged_escaped_and_the_player_told(string url)
    {
        Assert.False(UrlOpener.Open(url, Tell));
        Assert.Empty(launched);
        var line = Assert.Single(log.Entries, e => e.Message.Contains("Refused to open")).Message;
        // Goes through the log line character by character. A raw line break from the address
        // would split the entry in two, and U+202E would reverse how it reads, so both must have
        // been escaped.
        Assert.All(line, c => Assert.InRange(c, ' ', '~'));
        Assert.Equal(new[] { UrlOpener.NotSetUp }, told);
    }

    /// <summary>
    /// These are well formed but lead nowhere: reserved example and invalid hosts, and a store link
    /// with no id. The check can't simply look for "example" in the host, since example.org.uk has
    /// to open in the first test.
    /// </summary>
    [Theory]
    [InlineData("https://zanbrook.example/")]
    [InlineData("https://www.example.com/zanbrook")]
    [InlineData("https://shop.invalid/")]
    [InlineData("market://details?id=")]
    public void A_placeholder_link_opens_nothing_and_the_player_is_told(string url)
    {
        Assert.False(UrlOpener.Open(url, Tell));
        Assert.Empty(launched);
        Assert.Equal(new[] { UrlOpener.NotSetUp }, told);
    }

    [Theory]
    [InlineData(4, true)]   // the opener found nothing to open the link with
    [InlineData(3, true)]
    [InlineData(0, false)]
    [InlineData(null, false)] // still running when the wait ran out: it took the link
    public void The_player_is_told_once_the_opener_reports_that_nothing_could_open_the_link(int? exitCode, bool toldExpected)
    {
        Assert.True(UrlOpener.Open("market://details?id=com.Ardevin.Zanbrook", Tell));
        // Open has returned before the opener ended: the frame never waits for it.
        Assert.Empty(told);
        opener.SetResult(exitCode);
        // Waits until the exit code has been dealt with. Without this the cases that expect
        // silence would prove nothing, as the list is empty before the report is read too.
        Assert.True(SpinWait.SpinUntil(() => UrlOpener.LastAnswer.IsCompleted, TimeSpan.FromSeconds(10)), "the opener's report was never read");
        // Takes the same lock as Tell. Codes 3 and 4 give exactly one message, while 0 and null
        // leave the list empty.
        lock (told) Assert.Equal(toldExpected ? new[] { UrlOpener.NothingCouldOpen } : Array.Empty<string>(), told);
    }

    [Fact]
    public void An_opener_that_cannot_be_started_is_said_at_once()
    {
        // With no task to wait for, Open itself returns false and has already told the player, so
        // there is no wait on LastAnswer here.
        startable = false;
        Assert.False(UrlOpener.Open("https://zanbrook.games/", Tell));
        Assert.Equal(new[] { UrlOpener.NothingCouldOpen }, told);
    }
}

/// <summary>
/// Tests the score and achievement files directly, without the plug-in. Results are mostly read
/// through a newly built service, so they come from disk and not from the memory of the one that
/// wrote them.
/// </summary>
public class LocalGameServiceTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "zanbrook-lb-" + Guid.NewGuid().ToString("N"));
    readonly Log.LogCapture log = Log.Capture();
    /// <summary>
    /// Shared by the services a test builds, so time keeps running forward across a restart.
    /// </summary>
    DateTime clock = new(2026, 12, 1, 10, 0, 0);

    public void Dispose()
    {
        log.Dispose();
        // DirectoryNotFoundException is an IOException, so a test that never made the folder gets
        // through here as well.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Each reading of the clock moves it on a minute, so entries get different, rising dates and
    /// the order of equal scores can be checked by date.
    /// </summary>
    LocalGameService Service() => new(dir, () => clock = clock.AddMinutes(1));

    [Fact]
    public void The_board_keeps_the_best_ten_best_first_with_their_dates_across_restarts()
    {
        var s = Service();
        // Twelve scores for ten places: sorted, they run from 77 down to 5, and the 3 and the 1
        // fall off the end. The two 50s test how ties are placed.
        int[] scores = { 5, 50, 12, 3, 77, 50, 9, 21, 33, 1, 8, 40 };
        foreach (var score in scores) s.UploadScore("top", score);
        var again = Service().Leaderboard("top");
        Assert.Equal(new[] { 77, 50, 50, 40, 33, 21, 12, 9, 8, 5 }, again.Select(e => e.score));
        // Equal scores keep the earlier one first.
        Assert.True(again[1].date < again[2].date);
        Assert.False(Service().UploadScore("top", 2)); // below the tenth
    }

    /// <summary>
    /// Only a repeat of the best score is dropped. In the third case the second 12 equals an entry
    /// but not the best, 30, so both 12s stay.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30, 30 }, new[] { 30 })]        // the stored best sent again as the view opens
    [InlineData(new[] { 0, 0, 12 }, new[] { 12 })]      // the sign-in sends a best of nothing
    [InlineData(new[] { 30, 12, 12 }, new[] { 30, 12, 12 })]
    public void The_best_sent_again_and_scores_of_nothing_add_no_entries(int[] sent, int[] kept)
    {
        var s = Service();
        foreach (var score in sent) s.UploadScore("top", score);
        Assert.Equal(kept, Service().Leaderboard("top").Select(e => e.score));
    }

    [Fact]
    public void A_corrupt_board_is_moved_aside_and_the_board_starts_afresh()
    {
        Directory.CreateDirectory(dir);
        var s = Service();
        // Broken in two ways, a score of the wrong type and JSON that stops midway, so no entry
        // can be rescued and the board comes back empty.
        File.WriteAllText(s.LeaderboardPath("top"), "{ \"scores\": [ { \"score\": \"not a number\" ");
        Assert.Empty(s.Leaderboard("top"));
        Assert.True(log.Contains(LogLevel.Warning, "kept the file as it was"));
        Assert.Single(Directory.GetFiles(dir, "*.corrupt-*"));
        // Moving the bad file aside must free its name, or this upload would have nowhere to go.
        Assert.True(s.UploadScore("top", 9));
        Assert.Equal(9, Service().Leaderboard("top").Single().score);
    }

    [Fact]
    public void Leaderboard_names_cannot_reach_outside_the_data_folder()
    {
        var s = Service();
        var path = s.LeaderboardPath("../../etc/passwd");
        // GetFullPath resolves any "..", so the parent equals the data folder only if the slashes
        // and dots in the name were made harmless.
        Assert.Equal(Path.GetFullPath(dir), Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    [Fact]
    public void Achievements_unlock_once_and_are_kept()
    {
        var s = Service();
        Assert.True(s.UnlockAchievement("first_bomb"));
        // The return value says whether the unlock is new, so the repeat gives false and the first
        // record stands.
        Assert.False(s.UnlockAchievement("first_bomb"));
        Assert.True(Service().Achievements.ContainsKey("first_bomb"));
    }
}

/// <summary>Hostile game service files, read through the real plug-in: every readable record survives and the game goes on.</summary>
public class HostileServiceFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "zanbrook-hf-" + Guid.NewGuid().ToString("N"));
    readonly Log.LogCapture log = Log.Capture();
    readonly NativeOverlay overlay = new();

    public HostileServiceFileTests()
    {
        // With an empty store the stored best is 0. ShowLearderBoard sends that best before it
        // opens the view, and the board ignores zero, so the scores shown come from the hostile
        // file alone.
        Prefs.Current = new MemoryPreferenceStore();
        GameSettings.ResetForTests();
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        NativePlugin.Current = null;
        GameSettings.ResetForTests();
        log.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Tests write their broken file first and then call this, so the service behind the plug-in
    /// meets the file as a starting game would.
    /// </summary>
    DesktopPlatformPlugin Plugin()
    {
        var plugin = new DesktopPlatformPlugin(overlay, new LocalGameService(dir), _ => true);
        NativePlugin.Current = plugin;
        return plugin;
    }

    /// <summary>
    /// Two valid entries without the enclosing brackets, to be placed before, after or between
    /// broken ones. They are already best first, so the expected scores are 500, 120.
    /// </summary>
    const string Good = "{\"score\": 500, \"date\": \"2026-12-01T10:00:00\"}, {\"score\": 120, \"date\": \"2026-12-02T10:00:00\"}";

    static byte[] U(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Each row holds a label, the bytes of the file and the scores that must survive. For the
    /// invalid UTF-8 row, \xff is first encoded as C3 BF and the C3 is then turned into FF, a byte
    /// that cannot occur in UTF-8. In the row that breaks off, the unfinished third entry is lost
    /// and the two before it are kept.
    /// </summary>
    public static TheoryData<string, byte[], int[]> HostileBoards() => new()
    {
        { "a huge number", U($"{{\"scores\": [{Good}, {{\"score\": 1e400, \"date\": \"2026-12-03T10:00:00\"}}]}}"), new[] { 500, 120 } },
        { "a score as text", U($"{{\"scores\": [{{\"score\": \"900\", \"date\": \"2026-12-03T10:00:00\"}}, {Good}]}}"), new[] { 500, 120 } },
        { "negative and zero scores", U($"{{\"scores\": [{Good}, {{\"score\": -40, \"date\": \"2026-12-03T10:00:00\"}}, {{\"score\": 0, \"date\": \"2026-12-03T10:00:00\"}}]}}"), new[] { 500, 120 } },
        { "a null date", U($"{{\"scores\": [{Good}, {{\"score\": 70, \"date\": null}}]}}"), new[] { 500, 120 } },
        { "a date that is no date", U($"{{\"scores\": [{Good}, {{\"score\": 70, \"date\": \"yesterday\"}}]}}"), new[] { 500, 120 } },
        { "a date in invalid UTF-8", U($"{{\"scores\": [{Good}, {{\"score\": 70, \"date\": \"2026\xff\"}}]}}").Select(b => b == 0xC3 ? (byte)0xFF : b).ToArray(), new[] { 500, 120 } },
        { "an entry that is a number", U($"{{\"scores\": [7, {Good}, null]}}"), new[] { 500, 120 } },
        { "broken off", U($"{{\"scores\": [{Good}, {{\"score\": 7"), new[] { 500, 120 } },
        { "no scores", U("{\"best\": 500}"), Array.Empty<int>() },
        { "not JSON", U("leaderboard"), Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(HostileBoards))]
    public void A_hostile_leaderboard_keeps_its_readable_scores_and_takes_new_ones(string name, byte[] content, int[] kept)
    {
        // This service only works out the file's path; the plug-in gets one of its own.
        var path = new LocalGameService(dir).LeaderboardPath(GameSettings.TopScoreLeaderboardId);
        File.WriteAllBytes(path, content);

        var plugin = Plugin();
        ServiceManager.ShowLearderBoard();
        Assert.Equal(NativeOverlay.View.Leaderboard, overlay.view);
        Assert.Equal(kept, overlay.leaderboard.Select(e => e.score));
        Assert.True(log.Contains(LogLevel.Warning, path), name);
        // Exactly one file was set aside, and it is the player's file byte for byte, so whatever
        // could not be read is still there to recover.
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir, "*.corrupt-*"))));

        // Scores are recorded again, and the next start reads the file without a word.
        ServiceManager.SumbmitLeaderBoard(ServiceIDs.top_score_leader_board_ID, 300);
        // A second capture, so the warnings already logged for the broken file don't count against
        // this reading.
        using var again = Log.Capture();
        var reread = new LocalGameService(dir).Leaderboard(GameSettings.TopScoreLeaderboardId).Select(e => e.score);
        // With 500 and 120 kept, the file now holds 500, 300, 120; where nothing was kept, it
        // holds just 300.
        Assert.Equal(kept.Append(300).OrderDescending(), reread);
        Assert.Empty(again.Entries);
        // Damaged files are a matter for warnings, so the whole run must log no error.
        Assert.Equal(0, log.ErrorCount);
        GC.KeepAlive(plugin);
    }

    /// <summary>
    /// In the invalid UTF-8 row, é is encoded as C3 A9 and dropping the A9 leaves a C3 with a quote
    /// after it, which is no valid sequence. Only that unlock is lost. An "unlocked" that is a list
    /// gives no unlocks, though the name in it is readable.
    /// </summary>
    public static TheoryData<string, byte[], string[]> HostileAchievements() => new()
    {
        { "a null date", U("{\"unlocked\": {\"first_cross\": \"2026-12-01T10:00:00\", \"first_bomb\": null}}"), new[] { "first_cross" } },
        { "a number for a date", U("{\"unlocked\": {\"first_bomb\": 5, \"first_cross\": \"2026-12-01T10:00:00\"}}"), new[] { "first_cross" } },
        { "a name in invalid UTF-8", U("{\"unlocked\": {\"first_cross\": \"2026-12-01T10:00:00\", \"b\u00e9\": \"2026-12-01T10:00:00\"}}").Where(b => b != 0xA9).ToArray(), new[] { "first_cross" } },
        { "broken off", U("{\"unlocked\": {\"first_cross\": \"2026-12-01T10:00:00\", \"first_b"), new[] { "first_cross" } },
        { "unlocked a list", U("{\"unlocked\": [\"first_cross\"]}"), Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(HostileAchievements))]
    public void A_hostile_achievements_file_keeps_its_readable_unlocks(string name, byte[] content, string[] kept)
    {
        var path = new LocalGameService(dir).AchievementsPath;
        File.WriteAllBytes(path, content);

        Plugin();
        ServiceManager.ShowAchievementBoard();
        Assert.Equal(kept, overlay.achievements.Keys);
        Assert.True(log.Contains(LogLevel.Warning, path), name);
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir, "*.corrupt-*"))));

        ServiceManager.UnlockAchievement("first_bomb");
        // A new service lists the keys in ordinal order, so first_bomb comes before first_cross
        // although it was unlocked later.
        Assert.Equal(kept.Append("first_bomb").Order(StringComparer.Ordinal), new LocalGameService(dir).Achievements.Keys);
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void A_folder_in_the_place_of_the_leaderboard_is_moved_aside_and_scores_are_saved()
    {
        var path = new LocalGameService(dir).LeaderboardPath(GameSettings.TopScoreLeaderboardId);
        // A folder under the file's own name can be neither read nor overwritten as a file, so the
        // score is kept only if the folder is moved out of the way.
        Directory.CreateDirectory(path);
        Plugin();
        ServiceManager.SumbmitLeaderBoard(ServiceIDs.top_score_leader_board_ID, 300);
        Assert.Equal(new[] { 300 }, new LocalGameService(dir).Leaderboard(GameSettings.TopScoreLeaderboardId).Select(e => e.score));
        Assert.Equal(0, log.ErrorCount);
    }
}

/// <summary>
/// Exercises the plug-in through the calls the game makes. The data folder is not created here, so
/// the service has to make it when it first saves.
/// </summary>
public class DesktopPluginTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "zanbrook-dp-" + Guid.NewGuid().ToString("N"));
    readonly Log.LogCapture log = Log.Capture();
    readonly NativeOverlay overlay = new();
    readonly List<string> opened = new();
    readonly DesktopPlatformPlugin plugin;

    public DesktopPluginTests()
    {
        Prefs.Current = new MemoryPreferenceStore();
        GameSettings.ResetForTests();
        // Links are collected instead of opened, and the answer is true, as for a link that did
        // open.
        plugin = new DesktopPlatformPlugin(overlay, new LocalGameService(dir), u => { opened.Add(u); return true; });
        NativePlugin.Current = plugin;
    }

    public void Dispose()
    {
        NativePlugin.Current = null;
        GameSettings.ResetForTests();
        log.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_quit_hint_names_the_desktops_back_key()
    {
        // The phone's "return button" would be Enter here, which starts a game.
        HF_APIController.ShowToastMessage(GameController.QuitHint);
        Assert.Equal("Press Escape again to quit.", overlay.toast);
        overlay.backKey = "B";
        HF_APIController.ShowToastMessage(GameController.QuitHint);
        Assert.Equal("Press B again to quit.", overlay.toast);
        // Only the quit hint is reworded for the desktop. Other text stays as it is, even when it
        // mentions the return button.
        HF_APIController.ShowToastMessage("Press return button");
        Assert.Equal("Press return button", overlay.toast);
    }

    [Fact]
    public void The_toast_shows_for_a_few_seconds()
    {
        HF_APIController.ShowToastMessage("Saved");
        Assert.Equal("Saved", overlay.toast);
        // The two ticks fall on either side of the limit: 0.1 seconds short of it, then 0.1
        // seconds past it.
        overlay.Tick(NativeOverlay.ToastSeconds - 0.1f);
        Assert.NotNull(overlay.toast);
        overlay.Tick(0.2f);
        Assert.Null(overlay.toast);
    }

    [Fact]
    public void The_rate_dialog_offers_cancel_rate_later_and_rate_opens_the_store_link()
    {
        HF_APIController.ShowRateUsDialog("Enjoy Zanbrook?", "Cancel", "Rate", "Later");
        Assert.True(overlay.isModal);
        Assert.Equal("Enjoy Zanbrook?", overlay.dialog.message);
        Assert.Equal(new[] { "Cancel", "Rate", "Later" }, overlay.dialog.buttons.Select(b => b.label));
        // Press takes the button's index in the order shown, so 1 is Rate.
        overlay.Press(1);
        Assert.False(overlay.isModal);
        Assert.Equal(new[] { "market://details?id=" + GameSettings.ApplicationId }, opened);
    }

    [Theory]
    [InlineData(0, true)]  // Cancel
    [InlineData(1, true)]  // Rate
    [InlineData(2, false)] // Later
    public void Rate_and_cancel_stop_the_prompt_from_coming_back_and_later_leaves_it(int button, bool rated)
    {
        HF_APIController.ShowRateUsDialog("Enjoy Zanbrook?", "Cancel", "Rate", "Later");
        overlay.Press(button);
        // xUnit builds a new instance, and so an empty preference store, for each case. A flag
        // left by Cancel or Rate would otherwise make the Later case fail.
        Assert.Equal(rated, GameDataManager.IsRated);
    }

    [Fact]
    public void A_toast_posted_from_another_thread_shows_at_the_next_tick()
    {
        var t = new Thread(() => overlay.PostToast(UrlOpener.NothingCouldOpen));
        t.Start();
        // After Join the toast has surely been posted, so the null that follows shows that it
        // waits for Tick and is not merely late.
        t.Join();
        Assert.Null(overlay.toast);
        overlay.Tick(0.01f);
        Assert.Equal(UrlOpener.NothingCouldOpen, overlay.toast);
    }

    [Fact]
    public void Scores_go_to_the_local_leaderboard_and_the_view_shows_it()
    {
        // Only 25 is submitted by hand. The 40 reaches the board because opening the view sends
        // the stored best first.
        GameDataManager.TopScore = 40;
        ServiceManager.SumbmitLeaderBoard(ServiceIDs.top_score_leader_board_ID, 25);
        ServiceManager.ShowLearderBoard();
        Assert.Equal(NativeOverlay.View.Leaderboard, overlay.view);
        Assert.Equal(new[] { 40, 25 }, overlay.leaderboard.Select(e => e.score));
        Assert.True(plugin.service.SignedIn);
        // Dismiss returns true when there was a view to close, and the overlay then stops being
        // modal.
        Assert.True(overlay.Dismiss());
        Assert.False(overlay.isModal);
    }

    [Fact]
    public void A_desktop_has_no_vibration_and_grants_permissions()
    {
        Assert.False(HF_APIController.HasVibrator());
        // There is no one to ask on a desktop, so the state is simply granted and both ways of
        // checking must agree.
        HF_APIController.RequestPermission(AndroidPermission.CAMERA);
        Assert.Equal(AndroidPermissionState.PERMISSION_GRANTED, HF_APIController.CheckPermissionState(AndroidPermission.CAMERA));
        Assert.True(HF_APIController.CheckPermission(AndroidPermission.CAMERA));
    }

    [Fact]
    public void Achievements_unlock_and_show()
    {
        ServiceManager.UnlockAchievement("first_cross");
        ServiceManager.ShowAchievementBoard();
        Assert.Equal(NativeOverlay.View.Achievements, overlay.view);
        Assert.True(overlay.achievements.ContainsKey("first_cross"));
    }
}
