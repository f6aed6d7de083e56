/*
 * Keeps running totals, bests and the latest scores over finished games, and stores them as JSON.
 * Record is the whole path for one game: it loads the stored figures, folds the game in with Add
 * and writes the result back. Reading and writing go through the one Fields table, so a member
 * added there is covered both ways. FromJson then checks the figures against each other before a
 * loaded record is used.
 */
#nullable enable
using System.Text.Json;

namespace Zanbrook.Game.Records;

/// <summary>What one finished game adds to the record.</summary>
public readonly record struct GameFigures(int score, int rounds, double seconds, int bombsCrushed, int crossBombs, int biggestChain, int continues);

/// <summary>The player's record over every finished game, kept in the data folder.</summary>
public sealed class PlayStats
{
    public const string FileName = "statistics.json";
    public const int LastCount = 10;
    /// <summary>
    /// Bounds that FromJson checks on loading; a record above either is refused as a whole.
    /// </summary>
    public const int MaxGames = 100_000_000, MaxRounds = 1_000_000;

    public int games;
    public long totalScore;
    public int best;
    /// <summary>
    /// Oldest first, at most LastCount scores once Add or the reader has trimmed it.
    /// </summary>
    public List<int> last = new();
    public double totalSeconds;
    public int longestRounds;
    public long bombsCrushed, crossBombs;
    public int biggestChain;
    public int continues;

    /// <summary>
    /// The cast keeps the fraction: 7 points over 2 games give 3.5, not 3. No games give 0 instead
    /// of a division by zero.
    /// </summary>
    public double average => games == 0 ? 0 : totalScore / (double)games;

    public static string? PathIn(string? folder) => folder == null ? null : Path.Combine(folder, FileName);

    public void Add(GameFigures g)
    {
        games++;
        totalScore += Math.Max(0, g.score);
        best = Math.Max(best, g.score);
        last.Add(g.score);
        // Drops from the front, where the oldest scores are: an eleventh score pushes out the
        // first.
        if (last.Count > LastCount) last.RemoveRange(0, last.Count - LastCount);
        totalSeconds += Math.Max(0, g.seconds);
        longestRounds = Math.Max(longestRounds, g.rounds);
        bombsCrushed += g.bombsCrushed;
        crossBombs += g.crossBombs;
        biggestChain = Math.Max(biggestChain, g.biggestChain);
        continues += g.continues;
    }

    /// <summary>The record in the folder; a fresh one when there is none, or when it could not be read (it is set aside).</summary>
    public static PlayStats Load(string? folder) => RecordFiles.Read(PathIn(folder), FromJson) ?? new PlayStats();

    /// <summary>Adds a finished game to the stored record and writes it back.</summary>
    public static PlayStats Record(string? folder, GameFigures g)
    {
        var s = Load(folder);
        s.Add(g);
        // Without a folder nothing is written, but the caller still gets the figures with this
        // game added.
        if (folder != null) RecordFiles.Write(PathIn(folder)!, s.ToJson());
        return s;
    }

    /// <summary>Every member of the file, in the order it is written.</summary>
    static readonly RecordTable<PlayStats> Fields = new RecordTable<PlayStats>()
        .Int("games", s => ref s.games)
        .Long("totalScore", s => ref s.totalScore)
        .Int("best", s => ref s.best)
        .Add("last",
            (w, name, s) =>
            {
                w.WriteStartArray(name);
                foreach (var x in s.last) w.WriteNumberValue(x);
                w.WriteEndArray();
            },
            (o, name, s) =>
            {
                foreach (var e in RecordFiles.Prop(o, name, JsonValueKind.Array).EnumerateArray())
                {
                    // GetInt32 throws InvalidOperationException on a non-number; checking the kind
                    // first makes it a FormatException, like the other refusals here.
                    if (e.ValueKind != JsonValueKind.Number) throw new FormatException(name + " holds something other than scores");
                    s.last.Add(e.GetInt32());
                }
                // A longer list is cut, not refused: of 12 stored scores the first 2 go.
                if (s.last.Count > LastCount) s.last.RemoveRange(0, s.last.Count - LastCount);
            })
        .Double("totalSeconds", s => ref s.totalSeconds)
        .Int("longestRounds", s => ref s.longestRounds)
        .Long("bombsCrushed", s => ref s.bombsCrushed)
        .Long("crossBombs", s => ref s.crossBombs)
        .Int("biggestChain", s => ref s.biggestChain)
        .Int("continues", s => ref s.continues);

    public byte[] ToJson() => RecordFiles.Json(w => Fields.Write(w, this));

    public static PlayStats FromJson(JsonElement o)
    {
        // Must start empty, because the reader of "last" appends to the list.
        var s = new PlayStats();
        Fields.Read(o, s);
        // Signs come first, then the figures are compared: 2 games with a best of 50 can total at
        // most 100, so 120 is refused. The long casts keep those products from overflowing an int.
        if (s.games < 0 || s.totalScore < 0 || s.best < 0 || s.totalSeconds < 0 || s.longestRounds < 0 || s.bombsCrushed < 0
            || s.crossBombs < 0 || s.biggestChain < 0 || s.continues < 0 || s.last.Any(x => x < 0))
            throw new FormatException("a negative count");
        // Figures no player could have reached: the panel would show nonsense, or adding the next game overflow.
        if (s.games > MaxGames || s.best > SavedGame.MaxScore || s.last.Any(x => x > s.best) || s.totalScore > (long)s.games * SavedGame.MaxScore
            || s.totalSeconds > s.games * SavedGame.MaxSeconds || s.longestRounds > MaxRounds || s.biggestChain > s.crossBombs
            || s.continues > s.games || s.last.Count > s.games || (s.games > 0 && s.best * (long)s.games < s.totalScore)
            || s.bombsCrushed > (long)s.games * SavedGame.MaxCount || s.crossBombs > (long)s.games * SavedGame.MaxCount)
            throw new FormatException("figures beyond what the games counted could reach");
        return s;
    }
}
