using System.Diagnostics;

namespace Zanbrook.Desktop.Tools;

/// <summary>Scripted runs say how long after start the first frame, the first menu frame and the quitting came.</summary>
public sealed class StartupTimes
{
    readonly Stopwatch _sinceStart;
    readonly bool _print;
    bool _firstFrame, _firstMenu;

    public StartupTimes(Stopwatch sinceStart, bool print)
    {
        _sinceStart = sinceStart;
        _print = print;
    }

    /// <summary>After each frame is drawn.</summary>
    public void FrameDrawn(GamePhase phase)
    {
        if (!_firstFrame)
        {
            _firstFrame = true;
            Say("first frame");
        }
        if (!_firstMenu && phase == GamePhase.Menu)
        {
            _firstMenu = true;
            Say("first menu frame");
        }
    }

    public void Quitting() => Say("quitting");

    void Say(string what)
    {
        if (_print) Console.WriteLine(FormattableString.Invariant($"{what}: {_sinceStart.Elapsed.TotalSeconds:0.000} s after start"));
    }
}
