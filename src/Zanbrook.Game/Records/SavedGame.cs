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

    public byte[] ToJson() => RecordFiles.Json(w =>
    {
        w.WriteNumber("rules", rules);
        w.WriteString("board", board);
        w.WriteNumber("score", score);
        w.WriteNumber("round", round);
        w.WriteNumber("lastColorRound", lastColorRound);
        w.WriteNumber("lastScoreLevel", lastScoreLevel);
        w.WriteNumber("reviveTime", reviveTime);
        w.WriteString("hint", hint.ToString());
        w.WriteBoolean("isHighScore", isHighScore);
        w.WriteNumber("hue", hue);
        w.WriteNumber("lightProp", lightProp);
        RecordFiles.WriteGenerator(w, "rulesState", rulesState);
        RecordFiles.WriteGenerator(w, "looksState", looksState);
        RecordFiles.WriteGenerator(w, "startRules", startRules);
        RecordFiles.WriteGenerator(w, "startLooks", startLooks);
        w.WriteString("seed", RecordFiles.Hex(seed));
        w.WriteString("moves", moves);
        RecordFiles.WriteTimes(w, "times", times);
        w.WriteNumber("playSeconds", playSeconds);
        w.WriteNumber("bombsCrushed", bombsCrushed);
        w.WriteNumber("crossBombs", crossBombs);
        w.WriteNumber("biggestChain", biggestChain);
        if (daily.HasValue) w.WriteString("daily", DailySeed.Text(daily.Value));
        w.WriteString("beats", beats);
    });

    /// <summary>Reads one; FormatException for anything that is not a saved game of these rules.</summary>
    public static SavedGame FromJson(JsonElement o)
    {
        int rules = RecordFiles.Int(o, "rules");
        if (rules != GameVersion.Rules) throw new FormatException($"saved by rules {rules}, these are rules {GameVersion.Rules}");
        var g = new SavedGame
        {
            board = RecordFiles.String(o, "board"),
            score = RecordFiles.Int(o, "score"),
            round = RecordFiles.Int(o, "round"),
            lastColorRound = RecordFiles.Int(o, "lastColorRound"),
            lastScoreLevel = RecordFiles.Int(o, "lastScoreLevel"),
            reviveTime = RecordFiles.Int(o, "reviveTime"),
            hint = Enum.Parse<HintType>(RecordFiles.String(o, "hint"), ignoreCase: false),
            isHighScore = RecordFiles.Bool(o, "isHighScore"),
            hue = (float)RecordFiles.Double(o, "hue"),
            lightProp = RecordFiles.Int(o, "lightProp"),
            rulesState = RecordFiles.Generator(o, "rulesState"),
            looksState = RecordFiles.Generator(o, "looksState"),
            startRules = RecordFiles.Generator(o, "startRules"),
            startLooks = RecordFiles.Generator(o, "startLooks"),
            seed = RecordFiles.Hex(o, "seed"),
            moves = RecordFiles.String(o, "moves"),
            playSeconds = RecordFiles.Double(o, "playSeconds"),
            bombsCrushed = RecordFiles.Int(o, "bombsCrushed"),
            crossBombs = RecordFiles.Int(o, "crossBombs"),
            biggestChain = RecordFiles.Int(o, "biggestChain"),
        };
        g.times = RecordFiles.Times(o, "times").ToArray();
        // Saves from before daily games have neither.
        if (o.TryGetProperty("daily", out _))
        {
            if (!DailySeed.TryParse(RecordFiles.String(o, "daily"), out var day)) throw new FormatException("daily is not a date");
            g.daily = day;
        }
        if (o.TryGetProperty("beats", out _)) g.beats = RecordFiles.String(o, "beats");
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
