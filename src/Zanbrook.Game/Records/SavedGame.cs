#nullable enable
using System.Text;
using System.Text.Json;
using Zanbrook.Engine;

namespace Zanbrook.Game.Records;

/// <summary>What a game's rules are: a saved game or a replay from other rules would play a different game.</summary>
public static class GameVersion
{
    /// <summary>Raise whenever the rules or the order of their draws change.</summary>
    public const int Rules = 1;
    public static string Text => "rules " + Rules;
}

/// <summary>
/// A game in progress as it stood when its last turn ended: enough to put the board, the score and the HUD
/// back, and to make the same spawns the game would have made.
/// </summary>
public sealed class SavedGame
{
    public const string FileName = "savegame.json";

    public int rules = GameVersion.Rules;
    public string? board;
    public int score, round, lastColorRound, lastScoreLevel, reviveTime;
    public HintType hint;
    public bool isHighScore;
    public float hue;
    public int lightProp;
    public Pcg32State rulesState, looksState;
    /// <summary>The generators as the game began: with the moves, its replay.</summary>
    public Pcg32State startRules, startLooks;
    public ulong seed;
    /// <summary>One letter a move (R, L, U, D) and C where the continue was taken.</summary>
    public string moves = "";
    public float[] times = Array.Empty<float>();
    public double playSeconds;
    public int bombsCrushed, crossBombs, biggestChain;
    /// <summary>The day of a daily game (it stays that day's however late it is finished); null for any other game.</summary>
    public DateOnly? daily;
    /// <summary>One digit a turn so far, for the daily game's line of symbols.</summary>
    public string beats = "";

    /// <summary>Which game this is, whatever turn it stands at: the generators and the seed it began with.</summary>
    public string Fingerprint => Identify(startRules, startLooks, seed);

    public static string Identify(Pcg32State rules, Pcg32State looks, ulong seed) =>
        RecordFiles.Hex(rules.State) + RecordFiles.Hex(rules.Increment) + RecordFiles.Hex(looks.State) + RecordFiles.Hex(looks.Increment) + RecordFiles.Hex(seed);

    public static string? PathIn(string? folder) => folder == null ? null : Path.Combine(folder, FileName);

    /// <summary>Every member of the file, in the order it is written.</summary>
    static readonly RecordTable<SavedGame> Fields = new RecordTable<SavedGame>()
        .Int("rules", g => ref g.rules, anyRules: true)
        .Text("board", g => g.board, (g, v) => g.board = v)
        .Int("score", g => ref g.score)
        .Int("round", g => ref g.round)
        .Int("lastColorRound", g => ref g.lastColorRound)
        .Int("lastScoreLevel", g => ref g.lastScoreLevel)
        .Int("reviveTime", g => ref g.reviveTime)
        .Text("hint", g => g.hint.ToString(), (g, v) => g.hint = Enum.Parse<HintType>(v, ignoreCase: false))
        .Bool("isHighScore", g => ref g.isHighScore)
        .Float("hue", g => ref g.hue)
        .Int("lightProp", g => ref g.lightProp)
        .Generator("rulesState", g => ref g.rulesState)
        .Generator("looksState", g => ref g.looksState)
        .Generator("startRules", g => ref g.startRules)
        .Generator("startLooks", g => ref g.startLooks)
        .Hex("seed", g => ref g.seed)
        .String("moves", g => ref g.moves)
        .Times("times", g => g.times, (g, v) => g.times = v.ToArray())
        .Double("playSeconds", g => ref g.playSeconds)
        .Int("bombsCrushed", g => ref g.bombsCrushed)
        .Int("crossBombs", g => ref g.crossBombs)
        .Int("biggestChain", g => ref g.biggestChain)
        // Saves from before daily games have neither.
        .Text("daily", g => g.daily is { } day ? DailySeed.Text(day) : null,
            (g, v) => g.daily = DailySeed.TryParse(v, out var day) ? day : throw new FormatException("daily is not a date"), optional: true)
        .String("beats", g => ref g.beats, optional: true);

    public byte[] ToJson() => RecordFiles.Json(w => Fields.Write(w, this));

    /// <summary>Reads one; FormatException for anything that is not a saved game of these rules.</summary>
    public static SavedGame FromJson(JsonElement o)
    {
        var g = new SavedGame();
        Fields.Read(o, g, g => g.rules == GameVersion.Rules
            ? true : throw new FormatException($"saved by rules {g.rules}, these are rules {GameVersion.Rules}"));
        if (!DailyRecord.IsBeats(g.beats)) throw new FormatException("beats hold something other than 0 to 3");
        g.Check();
        return g;
    }

    /// <summary>Far beyond any game played; a bigger figure is not a game this build could have reached.</summary>
    public const int MaxScore = 100_000_000, MaxCount = 10_000_000;
    /// <summary>Three years of play in one game.</summary>
    public const double MaxSeconds = 1e8;
    public const float MaxHue = 1e4f;

    /// <summary>FormatException unless every figure is one a game of these rules could stand at between turns.</summary>
    public void Check()
    {
        if (!Moves.IsValid(moves)) throw new FormatException("moves hold something other than R L U D C");
        if (times.Length != moves.Length) throw new FormatException("one time a move");
        int slides = 0, continues = 0;
        foreach (var c in moves)
            if (c == Moves.Continue) continues++;
            else slides++;
        if (!Enum.IsDefined(hint)) throw new FormatException("unknown hint");
        Range("score", score, 0, MaxScore);
        // A round passes with every move that moved, and only then.
        Range("round", round, -20, slides - 20);
        Range("lastColorRound", lastColorRound, -20, round);
        Range("lastScoreLevel", lastScoreLevel, 0, score / 100);
        Range("reviveTime", reviveTime, 0, 2);
        if (continues > 1 || (continues == 1 && reviveTime == 0)) throw new FormatException("more continues than one game grants");
        Range("lightProp", lightProp, 0, 63);
        Range("bombsCrushed", bombsCrushed, 0, MaxCount);
        Range("crossBombs", crossBombs, 0, MaxCount);
        Range("biggestChain", biggestChain, 0, crossBombs);
        if (!float.IsFinite(hue) || MathF.Abs(hue) > MaxHue) throw new FormatException("hue out of range");
        if (!double.IsFinite(playSeconds) || playSeconds < 0 || playSeconds > MaxSeconds) throw new FormatException("playSeconds out of range");
        float last = 0;
        foreach (var t in times)
        {
            if (!float.IsFinite(t) || t < last || t > playSeconds + 1) throw new FormatException("move times out of order or beyond the play time");
            last = t;
        }
        foreach (var (name, st) in new[] { ("rulesState", rulesState), ("looksState", looksState), ("startRules", startRules), ("startLooks", startLooks) })
            if ((st.Increment & 1) == 0) throw new FormatException(name + " has an even increment");
        BoardText.Parse(board ?? throw new FormatException("no board")); // throws BoardText.FormatError, an ArgumentException's cousin: caught below
    }

    static void Range(string name, long value, long min, long max)
    {
        if (value < min || value > max)
            throw new FormatException(FormattableString.Invariant($"{name} {value} is outside {min}..{max}"));
    }

    /// <summary>The saved game in the folder, or null; one that cannot be read or is of other rules is set aside.</summary>
    public static SavedGame? Load(string? folder) => RecordFiles.Read(PathIn(folder), Read);

    /// <summary>A saved game from any file, left where it is; null and the problem when it cannot be read.</summary>
    public static SavedGame? ReadFile(string? path, out string? problem)
    {
        var g = RecordFiles.TryRead(path, Read, out problem, out _);
        if (g == null && problem == null) problem = File.Exists(path) ? "empty" : "no such file";
        return g;
    }

    static SavedGame Read(JsonElement o)
    {
        try { return FromJson(o); }
        catch (BoardText.FormatError e) { throw new FormatException("board: " + e.Message); }
    }
}

/// <summary>A game's moves as letters.</summary>
public static class Moves
{
    public const char Continue = 'C';

    public static char Letter(Coordinate dir) =>
        dir == Coordinate.Right ? 'R' : dir == Coordinate.Left ? 'L' : dir == Coordinate.Up ? 'U' : dir == Coordinate.Down ? 'D' : '?';

    public static Coordinate Direction(char c) => c switch
    {
        'R' => Coordinate.Right,
        'L' => Coordinate.Left,
        'U' => Coordinate.Up,
        'D' => Coordinate.Down,
        _ => Coordinate.Zero,
    };

    public static bool IsValid(string moves)
    {
        if (moves == null || moves.Length > 100_000) return false;
        foreach (var c in moves) if ("RLUDC".IndexOf(c) < 0) return false;
        return true;
    }
}
