/*
 * Plays the daily game once in a child run of the window, driven by a script of key, tap and pad
 * input, then judges it by what the run leaves behind. The exit code is checked first, since the
 * later checks read the run's printed output, the daily.json in its profile and the card shot. All
 * of these live in one temporary folder, deleted at the end.
 */
namespace Zanbrook.Desktop.Tests;

/// <summary>Today's game in the window: reached by keys, its card by the pad, its result copied to the clipboard.</summary>
public class DailyWindowTests
{
    /// <summary>
    /// The shot is taken while the card is still open, before the pad moves to CloseButton; its
    /// name becomes card.png, which the test reads.
    /// </summary>
    const string Script = """
        until menu
        wait 1
        key tab
        until focus LeaderboardButton timeout 2
        key down
        key down
        key down
        until focus TodaysGameButton timeout 2
        key enter
        until awaiting timeout 15
        play timeout 240
        until continue timeout 30
        tap SkipButton
        until menu timeout 40
        wait 1.2
        key tab
        pad connect
        pad up
        until focus CopyResultButton timeout 2
        pad a
        frames 3
        shot card
        pad down
        until focus CloseButton timeout 2
        pad a
        until menu timeout 5
        quit
        """;

    [SkippableFact]
    public void The_days_card_comes_up_after_its_game_and_copies_its_result()
    {
        Skip.IfNot(WindowRun.CanShowWindows, WindowRun.SkipReason);
        var dir = WindowRun.TempDir("daily");
        try
        {
            var script = Path.Combine(dir, "daily.txt");
            File.WriteAllText(script, Script);
            var profile = Path.Combine(dir, "profile");
            var r = WindowRun.Run(new[] { "--script", script, "--capture", Path.Combine(dir, "shots"), "--profile", profile, "--size", "540x960" }, true);
            Assert.True(r.ExitCode == 0, r.Stderr + r.Stdout);
            // Single also fails the test if the run printed no clipboard line or more than one.
            var copied = r.Stdout.Split('\n').Single(l => l.StartsWith("clipboard: ", StringComparison.Ordinal));
            // The clock is read after the run, so a game begun just before midnight UTC carries
            // yesterday's date; hence both are accepted.
            var today = DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
            var yesterday = DateTime.UtcNow.AddDays(-1).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(copied.Contains("Zanbrook daily " + today) || copied.Contains("Zanbrook daily " + yesterday), copied);
            Assert.Contains(" rounds \u00B7 biggest chain ", copied);
            Assert.DoesNotContain("practice", copied);

            // The day is kept, with a replay that fits it.
            var daily = File.ReadAllText(Path.Combine(profile, "data", "daily.json"));
            Assert.Contains("\"practice\": 0", daily);
            Assert.Contains("\"replay\"", daily);

            // The card is drawn: a bright gold button in the card's lower half.
            var card = Png.Read(Path.Combine(dir, "shots", "card.png"));
            // The bounds are fixed pixels chosen for the 540x960 window, so they must change with
            // --size. They cover 300 x 200 = 60000 pixels, of which over a twelfth must be gold;
            // white fails on its blue of 255.
            int gold = 0;
            for (int y = 500; y < 700; y++)
                for (int x = 120; x < 420; x++)
                {
                    int i = (y * card.Width + x) * card.Channels;
                    if (card.Pixels[i] > 220 && card.Pixels[i + 1] > 170 && card.Pixels[i + 2] < 130) gold++;
                }
            Assert.True(gold > 5000, $"no copy button on the card ({gold} gold pixels)");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
