using System.Diagnostics;
using Zanbrook.Engine;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// The game itself, killed with SIGKILL while it rewrites the player's files as fast as a player can make it (the
/// quality button pressed every other frame), many times over: every file must stay whole, the stored best must
/// never drop, and the next start must find its profile free and clean.
/// </summary>
[Collection(InProcessEngine.Name)]
public sealed class KillTests : IDisposable
{
    const int Kills = 30;
    readonly string _dir = WindowRun.TempDir("kill");
    Process _xvfb;

    public void Dispose()
    {
        if (_xvfb != null)
        {
            try { if (!_xvfb.HasExited) { _xvfb.Kill(); _xvfb.WaitForExit(5000); } } catch (InvalidOperationException) { }
            _xvfb.Dispose();
        }
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static string Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Where(d => d.Length > 0)
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    /// <summary>One display for every run: the game is killed, the display is not (a killed one leaves its lock behind).</summary>
    string StartDisplay()
    {
        var started = new List<Process>();
        var display = PrivateDisplay.Start(started);
        _xvfb = started[0];
        return display;
    }

    Process StartGame(string display, string script, string profile, Action onMenu)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { WindowRun.DesktopDll, "--script", script, "--profile", profile, "--size", "270x480", "--quality", "low" })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["LP_NUM_THREADS"] = "2";
        var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data?.StartsWith("first menu frame") == true) onMenu(); };
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    static readonly string Filler = new('z', 2 << 20);

    static int StoredBest(string profile, out int warnings)
    {
        AppPaths.ProfileDir = profile;
        try
        {
            using var log = Log.Capture();
            var store = new FilePreferenceStore(AppPaths.PreferencesFile);
            var best = GameDataBridgeText(store.GetString("topscore", "0"));
            warnings = log.Entries.Count + (store.GetString("filler") == Filler ? 0 : 1);
            return best;
        }
        finally { AppPaths.ProfileDir = null; }
    }

    static int GameDataBridgeText(string text) => int.TryParse(text.Trim(), out int n) ? n : -1;

    [SkippableFact]
    public void Killing_the_game_mid_save_leaves_every_file_whole_and_the_best_never_lower()
    {
        Skip.If(Which("Xvfb") == null, "Xvfb is not installed: the window cannot be shown here");
        string display = StartDisplay();
        string profile = Path.Combine(_dir, "profile");
        Directory.CreateDirectory(Path.Combine(profile, "config"));
        // A large entry the game does not know makes every save long, so that kills land inside saves; it must survive too.
        File.WriteAllText(Path.Combine(profile, "config", "preferences.json"),
            "{\"entries\": {\"topscore\": {\"type\": \"text\", \"value\": \"500\"}, \"play_duration\": {\"type\": \"text\", \"value\": \"01:30:00\"}, "
            + $"\"filler\": {{\"type\": \"text\", \"value\": \"{Filler}\"}}}}}}");
        string script = Path.Combine(_dir, "saves.txt");
        File.WriteAllText(script, "until menu\ntap OptionsButton\nframes 20\n" + string.Concat(Enumerable.Repeat("tap QualityButton\nframes 1\n", 5000)) + "quit\n");

        var rng = new System.Random(424242);
        int leftTemporary = 0, reachedMenu = 0, losses = 0;
        for (int k = 0; k < Kills; k++)
        {
            using var menu = new ManualResetEventSlim();
            using var game = StartGame(display, script, profile, menu.Set);
            if (menu.Wait(60_000)) reachedMenu++;
            else Assert.Fail($"run {k + 1} never reached the menu (exit {(game.HasExited ? game.ExitCode : "none")})");
            // Into the stream of saves (once the first has landed), at a different moment each time.
            var prefs = Path.Combine(profile, "config", "preferences.json");
            var before = File.GetLastWriteTimeUtc(prefs);
            var waiting = Stopwatch.StartNew();
            while (File.GetLastWriteTimeUtc(prefs) == before && waiting.Elapsed < TimeSpan.FromSeconds(30) && !game.HasExited) Thread.Sleep(5);
            Thread.Sleep(rng.Next(1000));
            Assert.False(game.HasExited, $"run {k + 1} ended before it was killed (exit {(game.HasExited ? game.ExitCode : 0)})");
            game.Kill(); // SIGKILL
            Assert.True(game.WaitForExit(10_000));

            if (Directory.GetFiles(Path.Combine(profile, "config"), "*.tmp").Length > 0) leftTemporary++;
            int best = StoredBest(profile, out int warnings);
            Assert.True(warnings == 0, $"after kill {k + 1} the preferences were not whole");
            if (best < 500) losses++;
            Assert.True(best >= 500, $"after kill {k + 1} the best is {best}");
        }

        // A last clean start: the profile is free (no stale lock), the cut-short writes are cleaned away.
        string quit = Path.Combine(_dir, "quit.txt");
        File.WriteAllText(quit, "until menu\nquit\n");
        using (var menu = new ManualResetEventSlim())
        using (var last = StartGame(display, quit, profile, menu.Set))
        {
            Assert.True(last.WaitForExit(60_000));
            Assert.Equal(0, last.ExitCode);
        }
        Assert.Empty(Directory.GetFiles(Path.Combine(profile, "config"), "*.tmp"));
        Assert.Equal(500, StoredBest(profile, out _));
        Console.WriteLine($"kill test: {Kills} SIGKILLs of the game mid-save, {leftTemporary} left a temporary file, {losses} losses, every file whole");
    }
}
