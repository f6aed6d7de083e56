using System.Globalization;
using System.Text.Json;
using Zanbrook.Engine;

namespace Zanbrook.Game;

/// <summary>
/// The game service as a desktop keeps it: a local leaderboard of the best ten scores with their dates,
/// and the unlocked achievements, each in a file under the data folder written atomically.
/// </summary>
public sealed class LocalGameService
{
    public const int BoardSize = 10;

    public sealed record Entry(int score, DateTime date);

    readonly string _folder;
    readonly Func<DateTime> _now;
    readonly Dictionary<string, List<Entry>> _boards = new();
    readonly SortedDictionary<string, DateTime> _achievements = new(StringComparer.Ordinal);

    public bool SignedIn { get; private set; }

    public LocalGameService(string folder, Func<DateTime> now = null)
    {
        _folder = folder;
        _now = now ?? (() => DateTime.Now);
        LoadAchievements();
    }

    public string LeaderboardPath(string id) => Path.Combine(_folder, "leaderboard-" + SafeName(id) + ".json");
    public string AchievementsPath => Path.Combine(_folder, "achievements.json");

    /// <summary>Leaderboard names become file names: keep letters, digits, '-' and '_' only.</summary>
    static string SafeName(string id)
    {
        var chars = (id ?? "").Select(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_' ? c : '_').ToArray();
        return chars.Length == 0 ? "default" : new string(chars);
    }

    public void SignIn() => SignedIn = true;
    public void SignOut() => SignedIn = false;

    /// <summary>The best scores, best first; equal scores keep the earlier one first.</summary>
    public IReadOnlyList<Entry> Leaderboard(string id)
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
        var list = (List<Entry>)Leaderboard(id);
        if (score <= 0 || (list.Count > 0 && list[0].score == score)) return false;
        var entry = new Entry(score, _now());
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

    static void Save(string path, byte[] bytes)
    {
        try { AtomicFile.WriteAllBytes(path, bytes); }
        catch (Exception e) { Log.Error($"Could not save {path}: {e.Message}"); }
    }

    List<Entry> LoadBoard(string id)
    {
        var path = LeaderboardPath(id);
        var list = new List<Entry>();
        if (!ReadJson(path, out var doc)) return list;
        using (doc)
        {
            try
            {
                foreach (var e in doc.RootElement.GetProperty("scores").EnumerateArray())
                    list.Add(new Entry(e.GetProperty("score").GetInt32(),
                        DateTime.Parse(e.GetProperty("date").GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind)));
                list.Sort((a, b) => b.score != a.score ? b.score.CompareTo(a.score) : a.date.CompareTo(b.date));
                if (list.Count > BoardSize) list.RemoveRange(BoardSize, list.Count - BoardSize);
            }
            catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException)
            {
                list.Clear();
                Corrupt(path, e.Message);
            }
        }
        return list;
    }

    void LoadAchievements()
    {
        if (!ReadJson(AchievementsPath, out var doc)) return;
        using (doc)
        {
            try
            {
                foreach (var p in doc.RootElement.GetProperty("unlocked").EnumerateObject())
                    _achievements[p.Name] = DateTime.Parse(p.Value.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            }
            catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException)
            {
                _achievements.Clear();
                Corrupt(AchievementsPath, e.Message);
            }
        }
    }

    bool ReadJson(string path, out JsonDocument doc)
    {
        doc = null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return false; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Corrupt(path, e.Message); return false; }
        try { doc = JsonDocument.Parse(bytes); return true; }
        catch (JsonException e) { Corrupt(path, e.Message); return false; }
    }

    static void Corrupt(string path, string problem)
    {
        try
        {
            var target = AtomicFile.MoveAside(path, DateTime.UtcNow);
            Log.Warning($"{path} could not be read ({problem}); moved it to {target} and started afresh.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} could not be read ({problem}) nor moved aside: {e.Message}");
        }
    }

    static byte[] WriteBoard(List<Entry> list)
    {
        var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("scores");
            foreach (var e in list)
            {
                w.WriteStartObject();
                w.WriteNumber("score", e.score);
                w.WriteString("date", e.date.ToString("o", CultureInfo.InvariantCulture));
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
