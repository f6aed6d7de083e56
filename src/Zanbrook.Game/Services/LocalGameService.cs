using System.Globalization;
using System.Text.Json;
using Zanbrook.Engine;

namespace Zanbrook.Game.Services;

/// <summary>
/// The game service as a desktop keeps it: a local leaderboard of the best ten scores with their dates,
/// and the unlocked achievements, each in a file under the data folder written atomically; without a folder, in memory only.
/// </summary>
public sealed class LocalGameService
{
    public const int BoardSize = 10;

    readonly string _folder;
    readonly Func<DateTime> _now;
    readonly Dictionary<string, List<LeaderboardEntry>> _boards = new();
    readonly SortedDictionary<string, DateTime> _achievements = new(StringComparer.Ordinal);

    public bool SignedIn { get; private set; }

    public LocalGameService(string folder, Func<DateTime> now = null)
    {
        _folder = folder;
        _now = now ?? (() => DateTime.Now);
        LoadAchievements();
    }

    public string LeaderboardPath(string id) => _folder == null ? null : Path.Combine(_folder, "leaderboard-" + SafeName(id) + ".json");
    public string AchievementsPath => _folder == null ? null : Path.Combine(_folder, "achievements.json");

    /// <summary>Leaderboard names become file names: keep letters, digits, '-' and '_' only.</summary>
    static string SafeName(string id)
    {
        var chars = (id ?? "").Select(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_' ? c : '_').ToArray();
        return chars.Length == 0 ? "default" : new string(chars);
    }

    public void SignIn() => SignedIn = true;
    public void SignOut() => SignedIn = false;

    /// <summary>The best scores, best first; equal scores keep the earlier one first.</summary>
    public IReadOnlyList<LeaderboardEntry> Leaderboard(string id)
    {
        if (!_boards.TryGetValue(id ?? "", out var list))
        {
            list = LoadBoard(id);
            _boards[id ?? ""] = list;
        }
        return list;
    }

    /// <summary>
    /// Keeps the score if it makes the best ten; true when it did. The game sends its stored best again each time
    /// the view opens (so that a score missed offline still arrives): a score equal to the board's best is that
    /// same record and is not added twice, and a game without a point is no record at all.
    /// </summary>
    public bool UploadScore(string id, int score)
    {
        var list = (List<LeaderboardEntry>)Leaderboard(id);
        if (score <= 0 || (list.Count > 0 && list[0].score == score)) return false;
        var entry = new LeaderboardEntry(score, _now());
        int at = list.FindIndex(e => e.score < score);
        if (at < 0) at = list.Count;
        if (at >= BoardSize) return false;
        list.Insert(at, entry);
        if (list.Count > BoardSize) list.RemoveRange(BoardSize, list.Count - BoardSize);
        Save(LeaderboardPath(id), WriteBoard(list));
        return true;
    }

    public IReadOnlyDictionary<string, DateTime> Achievements => _achievements;

    public bool UnlockAchievement(string id)
    {
        if (string.IsNullOrEmpty(id) || _achievements.ContainsKey(id)) return false;
        _achievements[id] = _now();
        Save(AchievementsPath, WriteAchievements());
        return true;
    }

    readonly HashSet<string> _failingSaves = new();

    /// <summary>A failing save is said once per file, not at every game; the record stays in memory.</summary>
    void Save(string path, byte[] bytes)
    {
        if (path == null) return;
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
            _failingSaves.Remove(path);
        }
        catch (Exception e)
        {
            if (_failingSaves.Add(path)) Log.Error($"Could not save {path}: {e.Message}");
        }
    }

    List<LeaderboardEntry> LoadBoard(string id)
    {
        var path = LeaderboardPath(id);
        var list = new List<LeaderboardEntry>();
        var problems = new List<string>();
        var members = Members(path, "scores", problems, out var bytes);
        foreach (var (_, e) in members)
        {
            try
            {
                var row = new Row();
                EntryFields.Read(e, row);
                list.Add(new LeaderboardEntry(row.score, row.date));
            }
            catch (Exception x) when (x is KeyNotFoundException or InvalidOperationException or FormatException)
            {
                problems.Add($"a score {Describe(e)} cannot be read ({x.Message})");
            }
        }
        list.Sort((a, b) => b.score != a.score ? b.score.CompareTo(a.score) : a.date.CompareTo(b.date));
        if (list.Count > BoardSize) list.RemoveRange(BoardSize, list.Count - BoardSize);
        if (Salvaged(path, bytes, problems)) Save(path, WriteBoard(list));
        return list;
    }

    void LoadAchievements()
    {
        var problems = new List<string>();
        var members = Members(AchievementsPath, "unlocked", problems, out var bytes);
        foreach (var (name, value) in members)
        {
            try { _achievements[name] = ReadDate(value); }
            catch (Exception x) when (x is InvalidOperationException or FormatException)
            {
                problems.Add($"the achievement \"{LogText.Escape(name)}\" cannot be read ({x.Message})");
            }
        }
        if (Salvaged(AchievementsPath, bytes, problems)) Save(AchievementsPath, WriteAchievements());
    }

    static List<(string name, JsonElement value)> Members(string path, string container, List<string> problems, out byte[] bytes)
    {
        bytes = path == null ? null : DataFile.Read(path, "Game service file", DateTime.UtcNow);
        return bytes == null ? new() : DataFile.Members(bytes, container, problems);
    }

    /// <summary>Reports what was left out and keeps the file as it was; true when the readable rest should be written back.</summary>
    static bool Salvaged(string path, byte[] bytes, List<string> problems)
    {
        if (problems.Count == 0) return false;
        foreach (var p in problems) Log.Warning($"Game service file {path}: {p}; left out.");
        DataFile.KeepCopy(path, bytes, "Game service file", DateTime.UtcNow);
        return true;
    }

    static DateTime ReadDate(JsonElement e) =>
        DateTime.Parse(e.GetString() ?? throw new FormatException("no date"), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);

    static string Describe(JsonElement e)
    {
        string text;
        try { text = e.GetRawText(); }
        catch (InvalidOperationException) { text = "?"; }
        return LogText.Escape(text.Length > 60 ? text[..60] + "..." : text);
    }

    /// <summary>A leaderboard entry as it is written and read.</summary>
    sealed class Row
    {
        public int score;
        public DateTime date;
    }

    /// <summary>Every member of a leaderboard entry, in the order it is written.</summary>
    static readonly RecordTable<Row> EntryFields = new RecordTable<Row>()
        .Add("score", (w, name, r) => w.WriteNumber(name, r.score), (o, name, r) =>
        {
            r.score = o.GetProperty(name).GetInt32();
            // A game without a point is no record (the board never takes one), whoever wrote it in.
            if (r.score <= 0) throw new FormatException($"the score {r.score} is no record");
        })
        .Add("date", (w, name, r) => w.WriteString(name, r.date.ToString("o", CultureInfo.InvariantCulture)),
            (o, name, r) => r.date = ReadDate(o.GetProperty(name)));

    static byte[] WriteBoard(List<LeaderboardEntry> list)
    {
        var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("scores");
            foreach (var e in list)
            {
                w.WriteStartObject();
                EntryFields.Write(w, new Row { score = e.score, date = e.date });
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    byte[] WriteAchievements()
    {
        var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("unlocked");
            foreach (var (k, v) in _achievements) w.WriteString(k, v.ToString("o", CultureInfo.InvariantCulture));
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
