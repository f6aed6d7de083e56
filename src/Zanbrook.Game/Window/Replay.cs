#nullable enable
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zanbrook.Engine;

namespace Zanbrook.Game.Window;

/// <summary>A finished game as it can be played again: where both generators stood, its moves and when each came.</summary>
public sealed class Replay
{
    public int rules = GameVersion.Rules;
    public ulong seed;
    public Pcg32State startRules, startLooks;
    public string moves = "";
    /// <summary>Seconds from the game's start to each letter of <see cref="moves"/>.</summary>
    public List<float> times = new();
    public int score, rounds;
    public DateTime date;

    /// <summary>
    /// Every member, in the order it is written. What a replay of other rules is told by is read from any replay;
    /// where its generators stood and when its moves came only from one of these rules.
    /// </summary>
    static readonly RecordTable<Replay> Fields = new RecordTable<Replay>()
        .Int("rules", r => ref r.rules, anyRules: true)
        .Hex("seed", r => ref r.seed, anyRules: true)
        .Generator("startRules", r => ref r.startRules)
        .Generator("startLooks", r => ref r.startLooks)
        .String("moves", r => ref r.moves, anyRules: true)
        .Times("times", r => r.times, (r, v) => r.times = v)
        .Int("score", r => ref r.score, anyRules: true)
        .Int("rounds", r => ref r.rounds, anyRules: true)
        .Text("date", r => r.date.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture),
            (r, v) => r.date = DateTime.Parse(v, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind), anyRules: true);

    public byte[] ToJson() => RecordFiles.Json(Write);

    /// <summary>Its members, into an object the caller has opened.</summary>
    public void Write(Utf8JsonWriter w) => Fields.Write(w, this);

    /// <summary>Reads one. Other rules are not refused here: the player is told instead (see <see cref="SameRules"/>).</summary>
    public static Replay FromJson(JsonElement o)
    {
        var r = new Replay();
        Fields.Read(o, r, r => r.SameRules);
        if (!r.SameRules) return r;
        if (!Moves.IsValid(r.moves)) throw new FormatException("moves hold something other than R L U D C");
        if (r.times.Count != r.moves.Length) throw new FormatException("one time a move");
        int slides = r.moves.Count(c => c != Moves.Continue);
        if (r.moves.Length - slides > 1) throw new FormatException("more continues than one game grants");
        if (r.score < 0 || r.score > SavedGame.MaxScore) throw new FormatException("score out of range");
        if (r.rounds < 0 || r.rounds > slides + 1) throw new FormatException("more rounds than moves");
        for (int i = 1; i < r.times.Count; i++)
            if (r.times[i] < r.times[i - 1]) throw new FormatException("move times out of order");
        return r;
    }

    public bool SameRules => rules == GameVersion.Rules;

    public string OtherRulesMessage =>
        $"This replay was recorded with rules {rules}; this game plays rules {GameVersion.Rules}, so it would play a different game.";

    /// <summary>A replay from a file, left where it is; null and the problem when it cannot be read.</summary>
    public static Replay? ReadFile(string? path, out string? problem)
    {
        var r = RecordFiles.TryRead(path, FromJson, out problem, out _);
        if (r == null && problem == null) problem = File.Exists(path) ? "empty" : "no such file";
        return r;
    }
}
