using System.Collections;
using System.Globalization;
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Rules;

/// <summary>
/// The rules tests' hold on the game's board lab (the console tool's lab runs the same one), with a sound device
/// that remembers what was played. Boards are written either in the file notation or compactly, rows top to
/// bottom separated by '/': "...../...../...../...../P.b..".
/// </summary>
public sealed class RulesFixture : IDisposable
{
    public readonly BoardLab Lab;
    public readonly SoundLog Sounds = new();

    public HeadlessGame Host => Lab.Host;
    public GameController Gc => Lab.Gc;
    public string Board => Lab.Board;

    public RulesFixture(string board = null, ulong seed = BoardLab.DefaultSeed)
    {
        Lab = new BoardLab(seed, Sounds);
        if (board != null) Load(board);
    }

    public void Dispose() => Lab.Dispose();

    /// <summary>Replaces the board; forgets the sounds its placement made.</summary>
    public void Load(string board)
    {
        Lab.Load(Normal(board));
        Sounds.Clear();
    }

    /// <summary>
    /// One operation, as the lab spells it: "move:right|left|up|down", "checkline", "explode:X,Y", "spawn:ROUND", "stuck".
    /// </summary>
    public LabOutcome Do(string op) => Lab.Do(op);

    /// <summary>Loads the board into a fresh game and runs one operation on it.</summary>
    public static LabOutcome Run(string board, string op)
    {
        using var f = new RulesFixture(board);
        return f.Do(op);
    }

    /// <summary>The round's spawn, with the colour-round counter where a game would have it by then.</summary>
    public bool Spawn(int round, out Cube spawned) => Lab.Spawn(round, out spawned);

    /// <summary>Starts the routine on the controller and steps until it and all it started have ended.</summary>
    public void Run(IEnumerator routine) => Lab.Run(routine);

    public void Settle() => Lab.Settle();

    public static Coordinate Direction(string name) => LabOperation.Parse("move:" + name).Direction;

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
