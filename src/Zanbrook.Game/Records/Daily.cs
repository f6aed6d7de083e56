#nullable enable
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Zanbrook.Engine;

namespace Zanbrook.Game.Records;

/// <summary>Today's game: one seed a day, the same on every machine, from the UTC date alone.</summary>
public static class DailySeed
{
    public const string Format = "yyyy-MM-dd";

    /// <summary>The first eight bytes of SHA-256 over "zanbrook-daily-YYYY-MM-DD", read little-endian.</summary>
    public static ulong For(DateOnly day)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes("zanbrook-daily-" + Text(day)));
        return BitConverter.IsLittleEndian ? BitConverter.ToUInt64(hash, 0) : System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(hash);
    }

    public static DateOnly DayOf(DateTime t) => DateOnly.FromDateTime(t.Kind == DateTimeKind.Unspecified ? t : t.ToUniversalTime());

    public static string Text(DateOnly day) => day.ToString(Format, CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateOnly day) =>
        DateOnly.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
}

/// <summary>What one finished daily game shows and shares.</summary>
public sealed class DailyResult
{
    public DateOnly day;
    public int score, rounds, biggestChain, crossBombs, bombsCrushed;
    /// <summary>One digit a turn: 0 quiet, 1 bombs crushed, 2 one cross bomb, 3 a chain of them.</summary>
    public string beats = "";
    public bool practice;
    /// <summary>The day's result: this game's score, or for practice the first game's.</summary>
    public int dayScore;
    public int streak, longestStreak;

    public const int SymbolCount = 10;
    static readonly string[] Symbols = { "\u2B1B", "\U0001F7E8", "\U0001F4A5", "\U0001F525" };

    /// <summary>The game in a few symbols: each one a stretch of its turns, showing the best thing that happened there.</summary>
    public static string Line(string beats)
    {
        if (string.IsNullOrEmpty(beats)) return Symbols[0];
        int n = Math.Min(SymbolCount, beats.Length);
        var sb = new StringBuilder();
        for (int i = 0; i < n; i++)
        {
            int from = i * beats.Length / n, to = (i + 1) * beats.Length / n;
            int best = 0;
            for (int k = from; k < to; k++) best = Math.Max(best, Math.Clamp(beats[k] - '0', 0, 3));
            sb.Append(Symbols[best]);
        }
        return sb.ToString();
    }

    /// <summary>A few lines for a chat: the day, the figures and the symbols; no address.</summary>
    public string ShareText()
    {
        var inv = CultureInfo.InvariantCulture;
        var head = "Zanbrook daily " + DailySeed.Text(day) + (practice ? " (practice)" : "");
        var figures = string.Format(inv, "Score {0} \u00B7 {1} rounds \u00B7 biggest chain {2}", score, rounds, biggestChain);
        return head + "\n" + figures + "\n" + Line(beats);
    }
}

/// <summary>
/// The daily games kept in the data folder (<c>daily.json</c>): each day's result (the first finished game of that day),
/// how many practice games followed, and the result's replay. Read entry by entry: what cannot be read is left out
/// and reported, the file as it was is kept beside it, and the readable rest is written back.
/// </summary>
public sealed class DailyRecord
{
    public const string FileName = "daily.json";
    /// <summary>Replays are kept with the days of the last two months; older days keep their figures.</summary>
    public const int ReplayDays = 60;
    public const int ChartDays = 14;

    public sealed class Day
    {
        public int score, rounds, biggestChain, crossBombs, bombsCrushed, practice;
        public string beats = "";
        public Replay? replay;
        /// <summary>Why the file's replay of this day was left out, when it was; never written.</summary>
        internal string? replayProblem;

        /// <summary>Every member of a day's entry, in the order it is written.</summary>
        internal static readonly RecordTable<Day> Fields = new RecordTable<Day>()
            .Int("score", e => ref e.score)
            .Int("rounds", e => ref e.rounds)
            .Int("biggestChain", e => ref e.biggestChain)
            .Int("crossBombs", e => ref e.crossBombs)
            .Int("bombsCrushed", e => ref e.bombsCrushed)
            .String("beats", e => ref e.beats)
            .Int("practice", e => ref e.practice)
            .Add("replay", WriteReplay, ReadReplay);

        static void WriteReplay(Utf8JsonWriter w, string name, Day e)
        {
            if (e.replay == null) return;
            w.WriteStartObject(name);
            e.replay.Write(w);
            w.WriteEndObject();
        }

        /// <summary>A broken replay costs the day its replay, not its result.</summary>
        static void ReadReplay(JsonElement o, string name, Day e)
        {
            if (!o.TryGetProperty(name, out var rp)) return;
            try
            {
                e.replay = Replay.FromJson(rp);
                if (e.replay.score != e.score) throw new FormatException("its score is not the day's");
            }
            catch (Exception x) when (x is FormatException or InvalidOperationException or KeyNotFoundException or OverflowException or ArgumentException)
            {
                e.replayProblem = x.Message;
                e.replay = null;
            }
        }
    }

    public readonly SortedDictionary<DateOnly, Day> days = new();

    public static string? PathIn(string? folder) => folder == null ? null : Path.Combine(folder, FileName);

    /// <summary>Days played in a row up to <paramref name="today"/>; a day not yet played today does not break it.</summary>
    public int CurrentStreak(DateOnly today)
    {
        var d = days.ContainsKey(today) ? today : today.AddDays(-1);
        int n = 0;
        while (days.ContainsKey(d)) { n++; d = d.AddDays(-1); }
        return n;
    }

    public int LongestStreak()
    {
        int best = 0, run = 0;
        DateOnly? prev = null;
        foreach (var d in days.Keys)
        {
            run = prev.HasValue && prev.Value.AddDays(1) == d ? run + 1 : 1;
            best = Math.Max(best, run);
            prev = d;
        }
        return best;
    }

    /// <summary>
    /// Adds a finished daily game: the day's result when it is the first, practice otherwise. Returns what the card
    /// shows; written back when the folder is set.
    /// </summary>
    public DailyResult Add(DateOnly day, DateOnly today, GameFigures g, string beats, Replay? replay)
    {
        bool practice = days.TryGetValue(day, out var entry);
        if (entry != null) entry.practice++;
        else
        {
            days[day] = new Day
            {
                score = g.score, rounds = g.rounds, biggestChain = g.biggestChain, crossBombs = g.crossBombs, bombsCrushed = g.bombsCrushed,
                beats = beats, replay = replay,
            };
        }
        foreach (var (d, e) in days)
            if (d.DayNumber < today.DayNumber - ReplayDays) e.replay = null;
        return new DailyResult
        {
            day = day, score = g.score, rounds = g.rounds, biggestChain = g.biggestChain, crossBombs = g.crossBombs,
            bombsCrushed = g.bombsCrushed, beats = beats, practice = practice, dayScore = days[day].score,
            streak = CurrentStreak(today), longestStreak = LongestStreak(),
        };
    }

    public static DailyResult Record(string? folder, DateOnly day, DateOnly today, GameFigures g, string beats, Replay? replay)
    {
        var r = Load(folder);
        var result = r.Add(day, today, g, beats, replay);
        if (folder != null) RecordFiles.Write(PathIn(folder)!, r.ToJson());
        return result;
    }

    public byte[] ToJson() => RecordFiles.Json(w =>
    {
        w.WriteStartObject("days");
        foreach (var (d, e) in days)
        {
            w.WriteStartObject(DailySeed.Text(d));
            Day.Fields.Write(w, e);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    });

    /// <summary>The record in the folder, every readable day of it; an empty one when there is none.</summary>
    public static DailyRecord Load(string? folder)
    {
        var r = new DailyRecord();
        var path = PathIn(folder);
        if (path == null) return r;
        const string what = "Daily record";
        var bytes = DataFile.Read(path, what, DateTime.UtcNow);
        if (bytes == null) return r;
        var problems = new List<string>();
        foreach (var (name, value) in DataFile.Members(bytes, "days", problems))
        {
            if (name == null) { problems.Add("an entry without a day"); continue; }
            string shown = LogText.Escape(name.Length > 40 ? name[..40] + "..." : name);
            if (!DailySeed.TryParse(name, out var day)) { problems.Add($"the day \"{shown}\" is not a date"); continue; }
            if (r.days.ContainsKey(day)) { problems.Add($"the day {shown} is there twice"); continue; }
            try
            {
                var e = ReadDay(value, out var replayProblem);
                if (replayProblem != null) problems.Add($"the replay of {shown} cannot be read ({replayProblem})");
                r.days[day] = e;
            }
            catch (Exception x) when (x is FormatException or InvalidOperationException or KeyNotFoundException or OverflowException or ArgumentException)
            {
                problems.Add($"the day {shown} cannot be read ({x.Message})");
            }
        }
        if (problems.Count > 0)
        {
            foreach (var p in problems) Log.Warning($"{what} {path}: {p}; left out.");
            DataFile.KeepCopy(path, bytes, what, DateTime.UtcNow);
            RecordFiles.Write(path, r.ToJson());
        }
        return r;
    }

    static Day ReadDay(JsonElement o, out string? replayProblem)
    {
        var e = new Day();
        Day.Fields.Read(o, e);
        replayProblem = e.replayProblem;
        if (e.score < 0 || e.rounds < 0 || e.biggestChain < 0 || e.crossBombs < 0 || e.bombsCrushed < 0 || e.practice < 0)
            throw new FormatException("a negative count");
        if (!IsBeats(e.beats)) throw new FormatException("beats hold something other than 0 to 3");
        return e;
    }

    public static bool IsBeats(string s)
    {
        if (s == null || s.Length > 100_000) return false;
        foreach (var c in s) if (c is < '0' or > '3') return false;
        return true;
    }
}
