#nullable enable
using System.Collections;
using System.Globalization;
using Zanbrook.Engine;

namespace Zanbrook.Game.Lab;

/// <summary>One rules operation as the lab spells it: "move:right", "checkline", "explode:2,0", "spawn:41", "stuck".</summary>
public sealed record LabOperation(string Text, string Name, Coordinate Direction, Coordinate Cell, int Round)
{
    public const string Words = "move:right|left|up|down  checkline  explode:X,Y  spawn:ROUND  stuck";

    /// <summary>Reads one operation; a malformed one is a <see cref="FormatException"/> naming the word.</summary>
    public static LabOperation Parse(string word)
    {
        var parts = word.Split(':', 2);
        string name = parts[0];
        string? arg = parts.Length > 1 ? parts[1] : null;
        switch (name)
        {
            case "move":
                var dir = arg switch
                {
                    "right" => Coordinate.Right,
                    "left" => Coordinate.Left,
                    "up" => Coordinate.Up,
                    "down" => Coordinate.Down,
                    _ => throw new FormatException($"bad operation '{word}': move wants right, left, up or down"),
                };
                return new(word, name, dir, default, 0);
            case "checkline" when arg == null:
                return new(word, name, default, default, 0);
            case "explode":
                var xy = arg?.Split(',');
                if (xy is not { Length: 2 }
                    || !int.TryParse(xy[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int x)
                    || !int.TryParse(xy[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int y))
                    throw new FormatException($"bad operation '{word}': explode wants X,Y");
                return new(word, name, default, new Coordinate(x, y), 0);
            case "spawn":
                if (!int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out int r))
                    throw new FormatException($"bad operation '{word}': spawn wants a round number");
                return new(word, name, default, default, r);
            case "stuck" when arg == null:
                return new(word, name, default, default, 0);
            default:
                throw new FormatException($"bad operation '{word}'");
        }
    }
}

/// <summary>What an operation left behind once everything it started has ended.</summary>
public sealed record LabOutcome(
    string Board, int Score, bool Moved, bool CrossChained, HintType Hint, bool Result, Cube? Spawned,
    string Status, IReadOnlyList<string> Events);

/// <summary>
/// The game booted to its menu on the headless host, with a board loaded from text. Runs each rules operation
/// as the game's own routine until it and every routine it set off have ended, then reads the board back.
/// The console tool's lab and the rules tests both stand on it, so a lab run pasted into a test is what the test sees.
/// </summary>
public sealed class BoardLab : IDisposable
{
    /// <summary>The seed of a lab run that names none, and of the rules tests.</summary>
    public const ulong DefaultSeed = 11;

    /// <summary>Something the rules must never do: leave routines running, break the board, or warn.</summary>
    public sealed class Fault : Exception { public Fault(string message) : base(message) { } }

    public readonly HeadlessGame Host;
    public readonly RulesEventLog Events = new();
    readonly Log.LogCapture _log;
    readonly int _baseline;

    public GameController Gc => Host.Game;
    public string Board => BoardText.Format(Gc);

    /// <param name="audio">The sound device, set before the game boots (null keeps the host's).</param>
    /// <param name="quiet">Keeps the log off standard error (tests); the tool lets it through.</param>
    public BoardLab(ulong seed = DefaultSeed, IAudioBackend? audio = null, bool quiet = true)
    {
        _log = Log.Capture(quiet);
        Host = new HeadlessGame(seed);
        if (audio != null) Audio.Backend = audio;
        if (!Host.StepUntil(() => Host.InMenu, 3000)) throw new Fault("The menu never came.");
        // The menu's own eases and sounds end; what stays is the main loop.
        Host.StepUntil(() => Scheduler.RunningCount <= 1, 900);
        _baseline = Scheduler.RunningCount;
        Gc.rulesEvents = Events;
    }

    public void Dispose()
    {
        Host.Dispose();
        _log.Dispose();
    }

    /// <summary>Replaces the board, as it is played: with the in-game panels showing.</summary>
    public void Load(BoardText.Board board)
    {
        Gc.OnChangeUI((int)UIState.Game);
        BoardText.Load(Gc, board);
        Settle();
        Events.Restart();
    }

    /// <summary>Replaces the board with one in the file notation.</summary>
    public void Load(string text) => Load(BoardText.Parse(text));

    public LabOutcome Do(string op) => Do(LabOperation.Parse(op));

    public LabOutcome Do(LabOperation op)
    {
        Events.Restart();
        bool result = false;
        Cube? spawned = null;
        switch (op.Name)
        {
            case "move":
                // As a turn does: the status then says whether this move moved anything.
                Gc.isMovementComplete = false;
                Run(Gc.OnSlideForwardPlayer(op.Direction));
                break;
            case "checkline": Run(Gc.CheckLine()); break;
            case "explode":
                Check(op);
                Run(Gc.CrossBombExplode(op.Cell, 0f));
                break;
            case "spawn": result = Spawn(op.Round, out spawned); break;
            case "stuck": result = Gc.CheckIsGameOver(); break;
            default: throw new FormatException($"bad operation '{op.Text}'");
        }
        var events = new List<string>(Events.Lines());
        return new LabOutcome(Board, Gc.score, Gc.isMovementComplete, Gc.isCrossBomb, Gc.currentHint, result, spawned,
            Host.StatusLine(Gc.isMovementComplete), events);
    }

    /// <summary>Refuses an operation this board cannot take (an explosion off the board) with a <see cref="FormatException"/>.</summary>
    public void Check(LabOperation op)
    {
        if (op.Name == "explode" && !Gc.CheckIfInsideGameSize(op.Cell))
            throw new FormatException($"bad operation '{op.Text}': {op.Cell.x},{op.Cell.y} is off the board");
    }

    /// <summary>The round's spawn, with the colour-round counter where a game would have it by then.</summary>
    public bool Spawn(int round, out Cube spawned)
    {
        Gc.round = round;
        Gc.lastColorRound = LastColorRoundBefore(round, Gc.colorRoundFrequency);
        bool result = Gc.SpawnLevelCube(out spawned);
        Settle();
        return result;
    }

    /// <summary>
    /// A game starts the counter at −20 and moves it on by the frequency at each colour round, which fall on
    /// rounds 0, 20, 40, …: before round r's spawn it stands at the last colour round before r.
    /// </summary>
    public static int LastColorRoundBefore(int round, int frequency) =>
        -frequency + frequency * Math.Max(0, (round + frequency - 1) / frequency);

    /// <summary>Starts the routine on the controller and steps until it and all it started have ended.</summary>
    public void Run(IEnumerator routine)
    {
        Gc.StartRoutine(routine);
        Settle();
    }

    public void Settle()
    {
        if (!Host.StepUntil(() => Scheduler.RunningCount <= _baseline, 20000))
            throw new Fault("Routines still running: " + Scheduler.RunningCount);
        var broken = BoardInvariants.Check(Gc);
        if (broken != null) throw new Fault(broken + "\n" + Board);
        // A warning from the rules (a piece pooled twice, a routine on an inactive host) is a fault here.
        foreach (var e in _log.Entries)
            if (e.Level >= LogLevel.Warning) throw new Fault($"{e.Level}: {e.Message}");
    }

    /// <summary>What the tool prints for one operation: its name, the board, the status, and with events their lines.</summary>
    public static string Report(LabOperation op, LabOutcome o, bool events)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("# op: ").Append(op.Text).Append('\n');
        sb.Append(o.Board);
        sb.Append(o.Status).Append('\n');
        if (events)
            foreach (var line in o.Events) sb.Append(line).Append('\n');
        return sb.ToString();
    }
}
