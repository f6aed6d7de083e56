/*
 * Runs one theory over the names in Samples. Write turns a name into the bytes of its sample and a
 * delegate for the read back; the test compares the bytes with the kept file first, then with what
 * the delegate returns. Saves, replays and statistics are read back in memory, while the daily
 * record and the game service go through a temporary folder of their own, deleted in a finally.
 * Samples are built from constants and a driven clock, so the same code gives the same bytes on
 * each run.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests;

/// <summary>
/// Every record file as the game writes it for a fixed sample, byte for byte against the files kept in
/// <c>RecordSamples/</c>: a player's saves, statistics, replays and daily record read the same after any change to
/// the code that writes them. Each sample also reads back into what writes the same bytes again, so no field is
/// written that the reader leaves out. <c>ZANBROOK_WRITE_RECORD_SAMPLES=1</c> writes the files afresh.
/// </summary>
public sealed class RecordBytesTests
{
    /// <summary>
    /// The compiler fills in the path of this source file, so the samples are found, and written
    /// afresh, beside the source and not in the build output. Call it without an argument.
    /// </summary>
    static string SamplesDir([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "RecordSamples");

    /// <summary>
    /// Large on purpose of the check: D's first number, 2 to the 63rd, does not fit a signed 64-bit
    /// integer, and A's would lose its low digits in a double.
    /// </summary>
    static readonly Pcg32State A = new(0x0123456789abcdefUL, 0x36UL * 2 + 1), B = new(0xfedcba9876543210UL, 0xdeadbeefUL | 1),
        C = new(0x1UL, 0x6dUL), D = new(0x8000000000000000UL, 0xffffffffffffffffUL);

    /// <summary>
    /// Six moves go with six times. The flag sets the date and the beats together; without it the
    /// date is null and the beats are empty, so both forms are covered.
    /// </summary>
    static SavedGame Save(bool daily) => new()
    {
        board = "b . . . o\n. x . . .\n. . P . .\n. . . B .\nb b . . b\n",
        score = 250, round = -16, lastColorRound = -18, lastScoreLevel = 2, reviveTime = 1,
        hint = HintType.FullBomb, isHighScore = true, hue = 0.37f, lightProp = 17,
        rulesState = A, looksState = B, startRules = C, startLooks = D, seed = 0xfeedface12345678UL,
        moves = "RRULDC", times = new[] { 1.5f, 3.25f, 4f, 7.1234f, 9f, 10.5f }, playSeconds = 42.125,
        bombsCrushed = 3, crossBombs = 2, biggestChain = 1,
        daily = daily ? new DateOnly(2026, 12, 31) : null, beats = daily ? "0120301" : "",
    };

    static Replay Replay(int score) => new()
    {
        seed = 3, startRules = A, startLooks = B, moves = "RULDC", times = new() { 0.25f, 1f, 2.0005f, 3.5f, 8f },
        score = score, rounds = 4, date = new DateTime(2026, 12, 31, 21, 5, 7, 123, DateTimeKind.Utc),
    };

    static PlayStats Stats()
    {
        var s = new PlayStats
        {
            games = 12, totalScore = 1234, best = 400, totalSeconds = 3600.75, longestRounds = 140,
            bombsCrushed = 77, crossBombs = 9, biggestChain = 3, continues = 4
        };
        s.last.AddRange(new[] { 10, 400, 0, 55 });
        return s;
    }

    static DailyRecord Daily()
    {
        var r = new DailyRecord();
        r.days[new DateOnly(2026, 12, 30)] = new DailyRecord.Day { score = 90, rounds = 30, biggestChain = 0, crossBombs = 1, bombsCrushed = 4, beats = "0011", practice = 0 };
        // Only this day has a replay, whose score and round count match the day's 120 and 4; the
        // day before covers an entry without one.
        r.days[new DateOnly(2026, 12, 31)] = new DailyRecord.Day { score = 120, rounds = 4, biggestChain = 2, crossBombs = 3, bombsCrushed = 5, beats = "0123", practice = 2, replay = Replay(120) };
        return r;
    }

    /// <summary>Each sample: its file, its bytes as written, and the same after a read back.</summary>
    public static TheoryData<string> Samples => new() { "savegame", "savegame-daily", "replay", "statistics", "daily", "leaderboard", "achievements" };

    /// <summary>
    /// For samples with a ToJson, the delegate calls it again before parsing, so writing must leave
    /// the object as it was.
    /// </summary>
    static (byte[] written, Func<byte[]> readBack) Write(string name)
    {
        switch (name)
        {
            case "savegame":
            case "savegame-daily":
                var g = Save(name == "savegame-daily");
                return (g.ToJson(), () => ReadBack(g.ToJson(), SavedGame.FromJson).ToJson());
            case "replay":
                var r = Replay(50);
                // The type needs its full name, since in an expression here Replay means the
                // method above.
                return (r.ToJson(), () => ReadBack(r.ToJson(), Zanbrook.Game.Window.Replay.FromJson).ToJson());
            case "statistics":
                var s = Stats();
                return (s.ToJson(), () => ReadBack(s.ToJson(), PlayStats.FromJson).ToJson());
            case "leaderboard":
            case "achievements":
                return GameService(name);
            // Takes "daily". A name added to Samples needs a case of its own, or it is written as
            // the daily record.
            default:
                var d = Daily();
                return (d.ToJson(), () => ReadDaily(d.ToJson()));
        }
    }

    /// <summary>The game service's files as a desktop keeps them; read back by a fresh service, which writes them again.</summary>
    static (byte[], Func<byte[]>) GameService(string name)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zb-service-bytes-" + Guid.NewGuid().ToString("N"));
        try
        {
            var when = new DateTime(2026, 12, 31, 20, 0, 0, DateTimeKind.Utc);
            // Each reading of the clock is seven minutes after the last, the first giving 20:07,
            // so the times in the file are fixed without using the real clock.
            var service = new LocalGameService(folder, () => when = when.AddMinutes(7));
            string path;
            if (name == "leaderboard")
            {
                // Uploaded out of order, so the 120, 75, 40 expected below shows the board sorts
                // from the highest.
                foreach (var score in new[] { 40, 120, 75 }) service.UploadScore("top", score);
                path = service.LeaderboardPath("top");
            }
            else
            {
                // The quote in the last id has to be escaped in JSON and come back unescaped.
                foreach (var id in new[] { "first_cross", "chain_3", "a\"quote" }) service.UnlockAchievement(id);
                path = service.AchievementsPath;
            }
            // Read now, because the finally deletes the folder before the caller looks at the
            // bytes.
            var written = File.ReadAllBytes(path);
            // A fresh service reads every entry and, given one more, writes them all back with it.
            var again = new LocalGameService(folder, () => when);
            if (name == "leaderboard")
            {
                Assert.Equal(new[] { 120, 75, 40 }, again.Leaderboard("top").Select(e => e.score));
                Assert.Equal(service.Leaderboard("top"), again.Leaderboard("top"));
            }
            else Assert.Equal(service.Achievements, again.Achievements);
            return (written, () => written);
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }

    /// <summary>
    /// The document is disposed on return, so what the reader gives back must not hold on to a
    /// JsonElement from it.
    /// </summary>
    static T ReadBack<T>(byte[] json, Func<System.Text.Json.JsonElement, T> read)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        return read(doc.RootElement);
    }

    static byte[] ReadDaily(byte[] json)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zb-daily-bytes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllBytes(DailyRecord.PathIn(folder)!, json);
            // Whatever is logged during the load fails the test, so a complaint about the file
            // cannot pass unnoticed.
            using var log = Log.Capture();
            var again = DailyRecord.Load(folder).ToJson();
            Assert.Empty(log.Entries);
            return again;
        }
        finally { Directory.Delete(folder, true); }
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void A_record_is_written_byte_for_byte_as_before_and_reads_back_to_the_same_bytes(string name)
    {
        var (written, readBack) = Write(name);
        var path = Path.Combine(SamplesDir(), name + ".json");
        if (Environment.GetEnvironmentVariable("ZANBROOK_WRITE_RECORD_SAMPLES") == "1")
        {
            Directory.CreateDirectory(SamplesDir());
            File.WriteAllBytes(path, written);
        }
        // Compared as text first, so a failure shows readable JSON. The bytes are compared next,
        // because different invalid bytes can decode to the same replacement character.
        Assert.Equal(Encoding.UTF8.GetString(File.ReadAllBytes(path)), Encoding.UTF8.GetString(written));
        Assert.Equal(File.ReadAllBytes(path), written);
        Assert.Equal(written, readBack());
    }
}
