using System.Globalization;
using Zanbrook.Engine;

namespace Zanbrook.Game.Core;

/// <summary>One timed moment of the rules: a bomb crushed, a cross bomb going off, a block turned, a piece placed.</summary>
public readonly record struct RulesEvent(double Time, string Kind, Coordinate Cell, int Score)
{
    public const string CrushBomb = "crush-bomb";
    public const string CrushCross = "crush-cross";
    public const string Explode = "explode";
    public const string ToBomb = "to-bomb";
    public const string Spawn = "spawn";
}

/// <summary>
/// Where a designer or a test reads a chain's rhythm: the rules' events on the game clock, in the order
/// they happened. The game keeps none unless a log is attached to it.
/// </summary>
public sealed class RulesEventLog
{
    readonly List<RulesEvent> _events = new();

    public IReadOnlyList<RulesEvent> Events => _events;
    /// <summary>The game time that event times are counted from.</summary>
    public double Origin { get; private set; }

    /// <summary>Forgets what was kept and counts from now.</summary>
    public void Restart()
    {
        _events.Clear();
        Origin = Time.timeAsDouble;
    }

    /// <summary>Keeps an event happening now; returns its place so that its score can follow.</summary>
    public int Add(string kind, Coordinate cell, int score = -1)
    {
        _events.Add(new RulesEvent(Time.timeAsDouble, kind, cell, score));
        return _events.Count - 1;
    }

    /// <summary>Gives a kept event its points; an event forgotten since (the log restarted) is left alone.</summary>
    public void SetScore(int index, int score)
    {
        if (index >= 0 && index < _events.Count) _events[index] = _events[index] with { Score = score };
    }

    /// <summary>"event t=0.267 explode 2,0 score=5": seconds since the origin, three decimals.</summary>
    public string Line(RulesEvent e)
    {
        var line = string.Format(CultureInfo.InvariantCulture, "event t={0:0.000} {1} {2},{3}",
            Math.Max(0.0, e.Time - Origin), e.Kind, e.Cell.x, e.Cell.y);
        return e.Score >= 0 ? line + " score=" + e.Score.ToString(CultureInfo.InvariantCulture) : line;
    }

    public IEnumerable<string> Lines()
    {
        foreach (var e in _events) yield return Line(e);
    }
}
