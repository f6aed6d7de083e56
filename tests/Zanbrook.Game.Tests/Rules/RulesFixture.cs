using System.Collections;
using System.Globalization;
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Rules;

/// <summary>What a rules operation left behind once everything it started has ended.</summary>
public sealed record Outcome(string Board, int Score, bool Moved, bool CrossChained, HintType Hint, bool Result, Cube Spawned);

/// <summary>
/// The game booted to its menu on the headless host, with a board loaded from text. Runs one rules operation
/// as the game's own routine until every routine it set off has ended, then reads the board back as text.
/// Boards are written either in the file notation or compactly, rows top to bottom separated by '/':
/// "...../...../...../...../P.b..".
/// </summary>
public sealed class RulesFixture : IDisposable
{
    public readonly HeadlessGame Host;
    public readonly SoundLog Sounds = new();
    readonly Log.LogCapture _log = Log.Capture();
    readonly int _baseline;

    public GameController Gc => Host.Game;
    public string Board => BoardText.Format(Gc);

    public RulesFixture(string board = null, ulong seed = 11)
    {
        Host = new HeadlessGame(seed);
        Audio.Backend = Sounds;
        if (!Host.StepUntil(() => Host.InMenu, 3000)) throw new InvalidOperationException("The menu never came.");
        // The menu's own eases and sounds end; what stays is the main loop.
        Host.StepUntil(() => Scheduler.RunningCount <= 1, 900);
        _baseline = Scheduler.RunningCount;
        if (board != null) Load(board);
    }

    public void Dispose()
    {
        Host.Dispose();
        _log.Dispose();
    }

    /// <summary>Replaces the board; forgets the sounds its placement made.</summary>
    public void Load(string board)
    {
        Gc.OnChangeUI((int)UIState.Game); // boards are played with the in-game panels showing
        BoardText.Load(Gc, BoardText.Parse(Normal(board)));
        Settle();
        Sounds.Clear();
    }

    /// <summary>
    /// One operation, as the lab spells it: "move:right|left|up|down", "checkline", "explode:X,Y", "spawn:ROUND", "stuck".
    /// </summary>
    public Outcome Do(string op)
    {
        var parts = op.Split(':', 2);
        string arg = parts.Length > 1 ? parts[1] : null;
        bool result = false;
        Cube spawned = null;
        switch (parts[0])
        {
            case "move": Run(Gc.OnSlideForwardPlayer(Direction(arg))); break;
            case "checkline": Run(Gc.CheckLine()); break;
            case "explode": Run(Gc.CrossBombExplode(Cell(arg), 0f)); break;
            case "spawn": result = Spawn(int.Parse(arg, CultureInfo.InvariantCulture), out spawned); break;
            case "stuck": result = Gc.CheckIsGameOver(); break;
            default: throw new ArgumentException("Unknown operation: " + op);
        }
        return new Outcome(Board, Gc.score, Gc.isMovementComplete, Gc.isCrossBomb, Gc.currentHint, result, spawned);
    }

    /// <summary>Loads the board into a fresh game and runs one operation on it.</summary>
    public static Outcome Run(string board, string op)
    {
        using var f = new RulesFixture(board);
        return f.Do(op);
    }

    /// <summary>The round's spawn, with the colour-round counter where a game would have it by then.</summary>
    public bool Spawn(int round, out Cube spawned)
    {
        Gc.round = round;
        Gc.lastColorRound = -20 + 20 * Math.Max(0, (round + 19) / 20);
        bool result = Gc.SpawnLevelCube(out spawned);
        Settle();
        return result;
    }

    /// <summary>Starts the routine on the controller and steps until it and all it started have ended.</summary>
    public void Run(IEnumerator routine)
    {
        Gc.StartRoutine(routine);
        Settle();
    }

    public void Settle()
    {
        if (!Host.StepUntil(() => Scheduler.RunningCount <= _baseline, 20000))
            throw new InvalidOperationException("Routines still running: " + Scheduler.RunningCount);
        var broken = BoardInvariants.Check(Gc);
        if (broken != null) throw new InvalidOperationException(broken + "\n" + Board);
        // A warning from the rules (a piece pooled twice, a routine on an inactive host) is a fault here.
        foreach (var e in _log.Entries)
            if (e.Level >= LogLevel.Warning) throw new InvalidOperationException($"{e.Level}: {e.Message}");
    }

    public static Coordinate Direction(string name) => name switch
    {
        "right" => Coordinate.Right,
        "left" => Coordinate.Left,
        "up" => Coordinate.Up,
        "down" => Coordinate.Down,
        _ => throw new ArgumentException("Not a direction: " + name),
    };

    public static Coordinate Cell(string xy)
    {
        var p = xy.Split(',');
        return new Coordinate(int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Pitches written "1.1,1.2" (empty for none), as <see cref="SoundLog.Pitches"/> gives them.</summary>
    public static double[] Pitches(string list) => list.Length == 0
        ? Array.Empty<double>()
        : Array.ConvertAll(list.Split(','), s => double.Parse(s, CultureInfo.InvariantCulture));

    /// <summary>A board in the file notation, whichever way it was written.</summary>
    public static string Normal(string board)
    {
        var rows = board.Split('/', '\n');
        var sb = new System.Text.StringBuilder();
        foreach (var raw in rows)
        {
            var row = raw.Replace(" ", "").Replace("\t", "").Replace("\r", "");
            if (row.Length == 0) continue;
            for (int i = 0; i < row.Length; i++)
            {
                if (i > 0) sb.Append(' ');
                sb.Append(row[i]);
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }
}

/// <summary>The sound device for the rules tests: remembers every sound started, with its pitch and output.</summary>
public sealed class SoundLog : IAudioBackend
{
    public readonly record struct Played(string Clip, float Pitch, string Output, int Frame);

    readonly List<Played> _played = new();
    public IReadOnlyList<Played> All => _played;

    public void OnPlay(AudioSource source) =>
        _played.Add(new Played(source.clip?.name, source.pitch, source.outputAudioMixerGroup?.name, Time.frameCount));

    public void OnStop(AudioSource source) { }
    public void Update(IReadOnlyList<AudioSource> playing) { }

    public void Clear() => _played.Clear();

    public int Count(string clip)
    {
        int n = 0;
        foreach (var p in _played) if (p.Clip == clip) n++;
        return n;
    }

    /// <summary>Pitches of the clip's plays, in the order they started, to two decimals.</summary>
    public double[] Pitches(string clip)
    {
        var list = new List<double>();
        foreach (var p in _played) if (p.Clip == clip) list.Add(Math.Round(p.Pitch, 2));
        return list.ToArray();
    }
}
