#nullable enable
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zanbrook.Engine;

namespace Zanbrook.Game.Records;

/// <summary>The replays in the data folder: the last 50 games and the best 10 are kept.</summary>
public static class ReplayStore
{
    public const string FolderName = "replays";
    public const int KeepLast = 50, KeepBest = 10;

    public static string? FolderIn(string? data) => data == null ? null : Path.Combine(data, FolderName);

    /// <summary>Writes the replay and lets go of the ones neither among the last 50 nor the best 10; returns its path.</summary>
    public static string? Add(string? data, Replay r)
    {
        var folder = FolderIn(data);
        if (folder == null) return null;
        // The name sorts by time and carries the score, so keeping the best needs no file opened.
        string name = r.date.ToUniversalTime().ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture)
            + "-s" + r.score.ToString(CultureInfo.InvariantCulture) + ".json";
        var path = Path.Combine(folder, name);
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"Could not make {folder}: {e.Message}"); return null; }
        RecordFiles.Write(path, r.ToJson());
        Prune(folder);
        return path;
    }

    public static IReadOnlyList<(string path, DateTime when, int score)> List(string? data)
    {
        var folder = FolderIn(data);
        var list = new List<(string, DateTime, int)>();
        if (folder == null || !Directory.Exists(folder)) return list;
        foreach (var f in Directory.GetFiles(folder, "*.json"))
        {
            var n = Path.GetFileNameWithoutExtension(f);
            int dash = n.LastIndexOf("-s", StringComparison.Ordinal);
            if (dash < 0) continue;
            if (!DateTime.TryParseExact(n[..dash], "yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when)) continue;
            if (!int.TryParse(n[(dash + 2)..], NumberStyles.None, CultureInfo.InvariantCulture, out int score)) continue;
            list.Add((f, when, score));
        }
        list.Sort((a, b) => b.Item2.CompareTo(a.Item2));
        return list;
    }

    static void Prune(string folder)
    {
        var all = List(Path.GetDirectoryName(folder));
        var keep = new HashSet<string>(all.Take(KeepLast).Select(e => e.path));
        foreach (var e in all.OrderByDescending(e => e.score).ThenBy(e => e.when).Take(KeepBest)) keep.Add(e.path);
        foreach (var e in all)
            if (!keep.Contains(e.path)) RecordFiles.Delete(e.path);
    }
}
