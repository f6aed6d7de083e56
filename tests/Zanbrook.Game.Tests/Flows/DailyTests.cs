/*
 * Plays daily games headlessly and checks the seed, the stored record, the streaks, the shared
 * text and the console tool. Boot starts a game on a test folder with a fixed time, StartToday
 * enters the day's game and PlayToEnd finishes it; the results are then read from the game or
 * loaded again with DailyRecord.Load. The record folder and the clock are static, so a test that
 * opens a second game calls GameStatics.Reset before it. The hostile record tests need no game:
 * they write the file directly and then load it or record a day.
 */
using System.Text;
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Flows;

/// <summary>Today's game: the day's seed, the day's result kept once, streaks, and a daily game continued after midnight.</summary>
// Some cases run the console tool, which takes over the console.
[Collection(ProcessWide.Name)]
public class DailyTests : IDisposable
{
    readonly Log.LogCapture log = Log.Capture();
    readonly string root = Path.Combine(Path.GetTempPath(), "zanbrook-daily-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        log.Dispose();
        GameStatics.Reset();
        // A test that never calls Folder has no root to delete. The DirectoryNotFoundException
        // this gives is an IOException and is ignored here.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    string Folder(string name)
    {
        var f = Path.Combine(root, name);
        Directory.CreateDirectory(f);
        return f;
    }

    /// <summary>
    /// Two minutes before midnight at the end of a year, so ten minutes later the day, the month
    /// and the year have all changed.
    /// </summary>
    static readonly DateTime Eve = new(2026, 12, 31, 23, 58, 0, DateTimeKind.Utc);

    /// <summary>
    /// The clock stands still at utcNow however long the game is played; passing midnight takes a
    /// new Boot with a later time.
    /// </summary>
    static HeadlessGame Boot(ulong seed, string folder, DateTime utcNow)
    {
        var g = new HeadlessGame(seed);
        RecordFiles.Folder = folder;
        GameController.Now = () => utcNow;
        return g;
    }

    /// <summary>Plays with the greedy player until the game is over and back in the menu; the continue is turned down.</summary>
    static void PlayToEnd(HeadlessGame g, Pcg32 rng)
    {
        // Each turn makes one move, turns down one continue, or steps on until one of these or the
        // menu is reached. The result of StepUntil is not looked at, so a wait that ends early
        // just leads to another turn.
        while (true)
        {
            if (g.Game.IsAwaitingSwipe) { g.PlayAttempt(GreedyPlayer.Move(g.Game, rng)); continue; }
            g.StepUntil(() => g.Game.phase is GamePhase.Continue or GamePhase.Menu || g.Game.IsAwaitingSwipe);
            if (g.Game.phase == GamePhase.Continue) { g.AnswerContinue(false); continue; }
            if (g.InMenu) break;
        }
    }

    static void StartToday(HeadlessGame g)
    {
        Assert.True(g.StepUntil(() => g.InMenu));
        g.Game.OnTodaysGame();
        Assert.True(g.StepUntil(() => g.Game.IsAwaitingSwipe));
    }

    // Worked out apart from the game: the first eight bytes of SHA-256("zanbrook-daily-" + day), little-endian.
    [Theory]
    [InlineData("2026-12-31", 0x1541efa533d245baUL)]
    [InlineData("2027-01-01", 0x4f138d78b8087ce9UL)]
    [InlineData("2028-02-29", 0x200fa8c61d3ff713UL)]
    public void The_seed_of_a_day_comes_from_its_date_alone(string day, ulong seed)
    {
        Assert.True(DailySeed.TryParse(day, out var d));
        // The expected values were computed outside the game, so a change to the seed formula
        // shows here even if the game still agrees with itself.
        Assert.Equal(seed, DailySeed.For(d));
        // Any hour of that day in UTC, whatever the local zone says.
        Assert.Equal(d, DailySeed.DayOf(d.ToDateTime(new TimeOnly(0, 0), DateTimeKind.Utc)));
        // The first and the last second of the day must both give that date.
        Assert.Equal(d, DailySeed.DayOf(d.ToDateTime(new TimeOnly(23, 59, 59), DateTimeKind.Utc)));
    }

    [Fact]
    public void Two_profiles_on_one_day_play_the_same_game_from_the_same_moves_and_the_replay_checks_it()
    {
        var day = DailySeed.DayOf(Eve);
        string moves;
        int score;
        string share;
        using (var g = Boot(11, Folder("a"), Eve))
        {
            StartToday(g);
            // The player's choices come from a generator of its own, apart from the game's seed.
            PlayToEnd(g, new Pcg32(3));
            score = GameController.LastScore;
            moves = g.Game.MovesSoFar;
            share = g.Game.dailyResult.ShareText();
            Assert.Equal(RecordPanel.DailyResult, g.Game.openRecordPanel);
        }
        var kept = DailyRecord.Load(Folder("a")).days[day];
        Assert.Equal(score, kept.score);
        Assert.Equal(moves, kept.replay.moves);
        Assert.True(score > 0, "a game without a point checks little");

        // Another process seed, another profile with a best of its own: the same pieces for the same moves.
        GameStatics.Reset();
        var other = Folder("b");
        // Twenty hours earlier is 03:58 on the same UTC day, so the day's seed must be the same
        // although the process seed differs.
        using (var g = Boot(987654321, other, Eve.AddHours(-20)))
        {
            // A high best score must not influence which pieces come.
            GameDataManager.SetTopScore(99999);
            g.Game.rulesEvents = null;
            StartToday(g);
            Assert.Equal(score, ReplayRun.PlayMoves(g, moves));
            Assert.Equal(share, g.Game.dailyResult.ShareText());
        }

        // The kept replay plays to the kept score on its own.
        GameStatics.Reset();
        // Seed 5 has nothing to do with the day; the game can match the score only through the
        // seed inside the replay.
        using (var g = new HeadlessGame(5))
            Assert.Equal(score, ReplayRun.Play(g, kept.replay));
    }

    [Fact]
    public void The_console_tool_plays_a_day_from_its_replay_to_the_same_result()
    {
        var day = DailySeed.DayOf(Eve);
        string moves, share;
        using (var g = Boot(11, Folder("s"), Eve))
        {
            StartToday(g);
            PlayToEnd(g, new Pcg32(5));
            moves = g.Game.MovesSoFar;
            share = g.Game.dailyResult.ShareText();
        }
        GameStatics.Reset();
        // The moves go in separated by commas here and as one run of letters below, and the tool
        // has to take both.
        var (code, output, err) = Zanbrook.Game.Tests.Sim.SimToolTests.Sim("daily", "--date", "2026-12-31", "--moves", string.Join(',', moves.ToCharArray()), "--quiet");
        Assert.True(code == 0, err);
        Assert.EndsWith(share + "\n", output);
        // The same value as in the seed test for this date, printed in hexadecimal.
        Assert.Contains("seed=1541efa533d245ba", output);

        // Another day's pieces do not fit these moves the same way; a game cut short is no result.
        var (other, otherOut, _) = Zanbrook.Game.Tests.Sim.SimToolTests.Sim("daily", "--date", "2027-01-01", "--moves", moves, "--quiet");
        // The tool may fail on these moves or finish with another result; only the same shared
        // text for another day is wrong.
        Assert.False(other == 0 && otherOut.EndsWith(share + "\n", StringComparison.Ordinal));
        // Three moves do not finish a game. That gives exit code 1, while arguments that cannot be
        // used give 2.
        Assert.Equal(1, Zanbrook.Game.Tests.Sim.SimToolTests.Sim("daily", "--date", "2026-12-31", "--moves", moves[..3]).Code);
    }

    /// <summary>
    /// The cases are a missing date, a date that is not in the calendar, a wrong date format, an
    /// unknown move, a repeated option, an option without its value, and a seed given beside the
    /// date.
    /// </summary>
    [Theory]
    [InlineData("--moves", "R")]
    [InlineData("--date", "2026-02-30", "--moves", "R")]
    [InlineData("--date", "31/12/2026", "--moves", "R")]
    [InlineData("--date", "2026-12-31", "--moves", "RX")]
    [InlineData("--date", "2026-12-31", "--date", "2026-12-30", "--moves", "R")]
    [InlineData("--date", "2026-12-31", "--moves")]
    [InlineData("--date", "2026-12-31", "--moves", "R", "--seed", "4")]
    public void The_console_tool_refuses_a_day_it_cannot_play(params string[] args)
    {
        var (code, _, err) = Zanbrook.Game.Tests.Sim.SimToolTests.Sim(new[] { "daily" }.Concat(args).ToArray());
        Assert.Equal(2, code);
        // Lines of a .NET stack trace begin this way, so the refusal has to be a message and not
        // an exception printed in full.
        Assert.DoesNotContain("   at ", err);
    }

    [Fact]
    public void The_first_finished_game_of_a_day_is_its_result_and_later_ones_are_practice()
    {
        var f = Folder("p");
        var day = DailySeed.DayOf(Eve);
        using var g = Boot(11, f, Eve);
        StartToday(g);
        // A game given up is no result: the next one still is.
        g.PlayAttempt(Coordinate.Right);
        g.Game.OnGiveUpGame();
        Assert.True(g.StepUntil(() => g.InMenu));
        Assert.False(DailyRecord.Load(f).days.ContainsKey(day));
        Assert.Equal(RecordPanel.None, g.Game.openRecordPanel);

        StartToday(g);
        PlayToEnd(g, new Pcg32(3));
        // Read before the next game starts, since LastScore is static and changes with it.
        int first = GameController.LastScore;
        var result = g.Game.dailyResult;
        Assert.False(result.practice);
        Assert.Equal(1, result.streak);
        Assert.Equal(RecordPanel.DailyResult, g.Game.openRecordPanel);
        g.Game.OnCopyDailyResult();
        Assert.True(g.Game.dailyCopied);
        var text = Clipboard.LastText;
        Assert.Equal(result.ShareText(), text);
        var lines = text.Split('\n');
        Assert.Equal("Zanbrook daily 2026-12-31", lines[0]);
        var day0 = DailyRecord.Load(f).days[day];
        Assert.Equal(day0.replay.rounds, day0.rounds);
        Assert.Equal($"Score {first} \u00B7 {day0.rounds} rounds \u00B7 biggest chain {day0.biggestChain}", lines[1]);
        // Counts code points and not chars, so a symbol stored as a surrogate pair counts once.
        Assert.InRange(lines[2].EnumerateRunes().Count(), 1, DailyResult.SymbolCount);
        Assert.DoesNotContain("http", text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("www", text, StringComparison.OrdinalIgnoreCase);
        g.Game.OnCloseRecordPanel();

        // The same day again, played otherwise: practice, and the day keeps its first result.
        StartToday(g);
        // Another generator seed makes other choices on the same pieces.
        PlayToEnd(g, new Pcg32(99));
        Assert.True(g.Game.dailyResult.practice);
        Assert.Equal(first, g.Game.dailyResult.dayScore);
        // The mark belongs at the end of the first line, after the date.
        Assert.EndsWith("(practice)", g.Game.dailyResult.ShareText().Split('\n')[0]);
        var kept = DailyRecord.Load(f).days[day];
        Assert.Equal(first, kept.score);
        // One practice game: the game given up earlier came before the day had a result and is not
        // counted.
        Assert.Equal(1, kept.practice);
        Assert.Single(DailyRecord.Load(f).days);
        Assert.Equal(0, log.ErrorCount);
    }

    /// <summary>
    /// Streaks depend on the dates alone, so each day gets the same dummy score.
    /// </summary>
    static DailyRecord Days(params string[] days)
    {
        var r = new DailyRecord();
        foreach (var d in days)
        {
            Assert.True(DailySeed.TryParse(d, out var day), d);
            r.days[day] = new DailyRecord.Day { score = 1 };
        }
        return r;
    }

    /// <summary>
    /// The columns are today, the days played, the current streak and the longest. A current streak
    /// may end today or yesterday: 30 December to 1 January counts 3 on 1 and 2 January, and 0 on
    /// the 3rd. In the row with 4 as the longest, 29 December to 1 January make the 4, and 10
    /// January stands alone with 1.
    /// </summary>
    public static TheoryData<string, string[], int, int> Streaks => new()
    {
        { "2027-01-01", new[] { "2026-12-30", "2026-12-31", "2027-01-01" }, 3, 3 },
        { "2027-01-02", new[] { "2026-12-30", "2026-12-31", "2027-01-01" }, 3, 3 },   // today not played yet
        { "2027-01-03", new[] { "2026-12-30", "2026-12-31", "2027-01-01" }, 0, 3 },   // yesterday missed
        { "2027-02-01", new[] { "2027-01-30", "2027-01-31", "2027-02-01" }, 3, 3 },   // a month's end
        { "2028-03-01", new[] { "2028-02-28", "2028-02-29", "2028-03-01" }, 3, 3 },   // a leap day
        { "2027-03-01", new[] { "2027-02-27", "2027-02-28", "2027-03-01" }, 3, 3 },
        { "2027-01-10", new[] { "2027-01-01", "2027-01-02", "2027-01-04", "2027-01-09", "2027-01-10" }, 2, 2 },  // a missed day breaks it
        { "2027-01-10", new[] { "2026-12-29", "2026-12-30", "2026-12-31", "2027-01-01", "2027-01-10" }, 1, 4 },
        { "2027-01-10", Array.Empty<string>(), 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void Streaks_count_days_in_a_row_across_months_and_years(string today, string[] played, int current, int longest)
    {
        Assert.True(DailySeed.TryParse(today, out var t));
        var r = Days(played);
        Assert.Equal(current, r.CurrentStreak(t));
        Assert.Equal(longest, r.LongestStreak());
    }

    [Fact]
    public void A_daily_game_continued_after_midnight_stays_the_day_it_began()
    {
        var f = Folder("m");
        var started = DailySeed.DayOf(Eve);
        string before;
        using (var g = Boot(11, f, Eve))
        {
            StartToday(g);
            var rng = new Pcg32(3);
            // Makes at most six moves and stops sooner if the game ends. The assertion after it
            // makes sure there is an unfinished game to save.
            for (int i = 0; i < 6 && g.Game.IsAwaitingSwipe; i++) g.PlayAttempt(GreedyPlayer.Move(g.Game, rng));
            Assert.True(g.Game.IsAwaitingSwipe);
            before = g.Game.MovesSoFar;
            // Saves go through the SaveWriter, so it is flushed before the file is read.
            SaveWriter.Flush();
            Assert.Equal(started, SavedGame.Load(f).daily);
        }

        // The window closed; it opens again after midnight.
        GameStatics.Reset();
        var newYear = Eve.AddMinutes(10);
        // A different process seed, so the game can only go on as the old one through what was
        // saved.
        using (var g = Boot(42, f, newYear))
        {
            Assert.True(g.StepUntil(() => g.InMenu));
            Assert.Equal(started, g.Game.savedGame.daily);
            // Today's game is another day's now: it asks before the saved one is dropped.
            g.Game.OnTodaysGame();
            Assert.True(g.Game.isAskingToDropSave);
            g.Game.OnKeepSave();
            // With the save kept, starting a game resumes it, which the unchanged list of moves
            // confirms.
            g.StartGame();
            Assert.Equal(before, g.Game.MovesSoFar);
            PlayToEnd(g, new Pcg32(3));
            Assert.Equal(started, g.Game.dailyResult.day);
        }
        var record = DailyRecord.Load(f);
        // The result is filed under the starting day alone; 1 January, when the game ended, gets
        // no entry.
        Assert.Equal(new[] { started }, record.days.Keys);
        // The stored replay covers the moves from before the restart as well as those after it, so
        // it can be played from the beginning.
        Assert.StartsWith(before, record.days[started].replay.moves);
        // Played on the 31st and looked at on the 1st: the streak still stands.
        Assert.Equal(1, record.CurrentStreak(DailySeed.DayOf(newYear)));

        // And that game's replay is the day's game: its seed, its pieces.
        GameStatics.Reset();
        using var again = new HeadlessGame(5);
        Assert.Equal(DailySeed.For(started), record.days[started].replay.seed);
        Assert.Equal(record.days[started].score, ReplayRun.Play(again, record.days[started].replay));
    }

    /// <summary>
    /// Most cases put GoodDay, the later date, first in the file, yet the expected scores are 12
    /// and then 40: loaded days come in date order. For a day given twice, the second copy has
    /// score 41 and the expected 40 shows that the first one stays. The broken replay case cuts off
    /// GoodDay's closing brace to add a field before it.
    /// </summary>
    const string GoodDay = "\"2026-12-30\": {\"score\": 40, \"rounds\": 31, \"biggestChain\": 1, \"crossBombs\": 1, \"bombsCrushed\": 6, \"beats\": \"0012\", \"practice\": 0}";
    const string OtherDay = "\"2026-12-29\": {\"score\": 12, \"rounds\": 22, \"biggestChain\": 0, \"crossBombs\": 0, \"bombsCrushed\": 2, \"beats\": \"01\", \"practice\": 2}";

    /// <summary>
    /// In the invalid name case é becomes the bytes C3 A9. Filtering out A9 leaves a C3 that the
    /// following quote does not complete.
    /// </summary>
    static byte[] U(string s) => Encoding.UTF8.GetBytes(s);

    public static TheoryData<string, byte[], int[]> HostileDays() => new()
    {
        { "a day that is no date", U($"{{\"days\": {{{GoodDay}, \"yesterday\": {{\"score\": 5}}, {OtherDay}}}}}"), new[] { 12, 40 } },
        { "a score as text", U($"{{\"days\": {{\"2026-12-28\": {{\"score\": \"900\"}}, {GoodDay}, {OtherDay}}}}}"), new[] { 12, 40 } },
        { "a negative count", U($"{{\"days\": {{{GoodDay}, \"2026-12-28\": {{\"score\": 5, \"rounds\": -1, \"biggestChain\": 0, \"crossBombs\": 0, \"bombsCrushed\": 0, \"beats\": \"\", \"practice\": 0}}, {OtherDay}}}}}"), new[] { 12, 40 } },
        { "a huge number", U($"{{\"days\": {{{GoodDay}, \"2026-12-28\": {{\"score\": 1e400}}, {OtherDay}}}}}"), new[] { 12, 40 } },
        { "a null day", U($"{{\"days\": {{{GoodDay}, \"2026-12-28\": null, {OtherDay}}}}}"), new[] { 12, 40 } },
        { "beats that are not beats", U($"{{\"days\": {{{GoodDay}, \"2026-12-28\": {{\"score\": 5, \"rounds\": 1, \"biggestChain\": 0, \"crossBombs\": 0, \"bombsCrushed\": 0, \"beats\": \"9x\", \"practice\": 0}}, {OtherDay}}}}}"), new[] { 12, 40 } },
        { "a broken replay keeps the day's figures", U($"{{\"days\": {{{GoodDay[..^1]}, \"replay\": {{\"rules\": 1}}}}, {OtherDay}}}}}"), new[] { 12, 40 } },
        { "a day twice", U($"{{\"days\": {{{GoodDay}, {OtherDay}, {GoodDay.Replace("40", "41")}}}}}"), new[] { 12, 40 } },
        { "a name in invalid UTF-8", U($"{{\"days\": {{{GoodDay}, {OtherDay}, \"2026-12-\u00e9\": {{}}}}}}").Where(b => b != 0xA9).ToArray(), new[] { 12, 40 } },
        { "broken off", U($"{{\"days\": {{{OtherDay}, {GoodDay}, \"2026-12-31\": {{\"score\": 7"), new[] { 12, 40 } },
        { "days a list", U("{\"days\": [1, 2]}"), Array.Empty<int>() },
        { "not JSON", U("daily"), Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(HostileDays))]
    public void A_hostile_daily_record_keeps_its_readable_days_and_takes_new_ones(string name, byte[] content, int[] kept)
    {
        var f = Folder("h");
        var path = DailyRecord.PathIn(f);
        File.WriteAllBytes(path, content);

        var r = DailyRecord.Load(f);
        Assert.Equal(kept, r.days.Values.Select(d => d.score));
        Assert.True(log.Contains(LogLevel.Warning, path), name);
        // Exactly one copy was set aside, and it holds the original bytes.
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(Directory.GetFiles(f, "*.corrupt-*"))));

        // Today's game is kept, the streak counts what survived, and the next read is quiet.
        var today = DailySeed.DayOf(Eve);
        // Adds 31 December to whatever survived. With 29 and 30 December kept the streak is 3;
        // with an unreadable file it is 1.
        var result = DailyRecord.Record(f, today, today, new GameFigures(70, 30, 60, 3, 0, 0, 0), "01", null);
        Assert.Equal(kept.Length == 2 ? 3 : 1, result.streak);
        using var again = Log.Capture();
        // The new day is the latest, so its 70 comes last. The second capture shows that the
        // rewritten record loads without a warning.
        Assert.Equal(kept.Append(70), DailyRecord.Load(f).days.Values.Select(d => d.score));
        Assert.Empty(again.Entries);
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void A_folder_in_the_place_of_the_daily_record_is_moved_aside_and_the_day_is_kept()
    {
        var f = Folder("d");
        // A folder takes the record's own path, and Record is called without a Load before it, so
        // Record must cope with the folder by itself.
        Directory.CreateDirectory(DailyRecord.PathIn(f));
        var today = DailySeed.DayOf(Eve);
        DailyRecord.Record(f, today, today, new GameFigures(70, 30, 60, 3, 0, 0, 0), "01", null);
        Assert.Equal(new[] { 70 }, DailyRecord.Load(f).days.Values.Select(d => d.score));
        Assert.True(log.Contains(LogLevel.Warning, DailyRecord.PathIn(f)));
        Assert.Equal(0, log.ErrorCount);
    }
}
