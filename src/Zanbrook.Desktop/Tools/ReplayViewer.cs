using System.Globalization;
using Zanbrook.Engine;

namespace Zanbrook.Desktop.Tools;

/// <summary>
/// Plays a replay file in the window: each move when the game waits for a swipe and the game's clock has come
/// to the move's own time, so that it runs at the pace it was played. 1, 2 and 4 set the speed; P pauses; V saves it as a video.
/// </summary>
public sealed class ReplayViewer
{
    public static readonly float[] Speeds = { 1f, 2f, 4f };
    /// <summary>Where a scripted run or a film starts the replay's game: well after the splash and the menu's entry.</summary>
    public const float FixedStart = 12f;

    readonly Replay _replay;
    readonly WindowInput _input;
    readonly WindowView _game;
    int _next;
    bool _started, _done;
    double _startClock;

    public float Speed { get; private set; } = 1f;
    public bool Paused { get; private set; }
    public bool Finished => _done;
    public int MovesPlayed => _next;
    public int MoveCount => _replay.moves.Length;
    /// <summary>Frames since the replay's game was started: a film starts on its first.</summary>
    public int FramesSinceStart { get; private set; } = -1;
    /// <summary>The line over the game; a film goes without it.</summary>
    public bool ShowCaption { get; set; } = true;
    public bool Playable => _replay.SameRules;
    /// <summary>
    /// With a fixed frame time: the game starts on this second of the clock, not before, so that two runs (a film and
    /// the window) start it on the same frame and every looping look (the bombs' bob, the fuses) stands the same.
    /// </summary>
    public float StartAt { get; set; }
    public float LastMoveTime => _replay.times.Count == 0 ? 0f : _replay.times[^1];

    public ReplayViewer(Replay replay, WindowInput input, WindowView game)
    {
        _replay = replay;
        _input = input;
        _game = game;
    }

    public void SetSpeed(float speed)
    {
        Speed = speed;
        Paused = false;
    }

    public void TogglePause() => Paused = !Paused;

    /// <summary>Before each frame: starts the game from the menu once, then feeds it its moves.</summary>
    public void BeforeFrame()
    {
        var gc = _game;
        if (!gc.HasGame) return;
        Time.timeScale = _started && !_done ? Speed : 1f;
        gc.ShowReplayCaption(ShowCaption ? Caption() : null);
        if (_started) FramesSinceStart++;
        if (!_replay.SameRules) return;
        if (!_started)
        {
            if (gc.Phase != GamePhase.Menu || gc.Paused || Time.unscaledTime < StartAt - 1e-4f) return;
            if (StartAt > 0 && Time.unscaledTime > StartAt + 0.5f)
                Log.Warning(FormattableString.Invariant($"The replay started late ({Time.unscaledTime:0.00} s, not {StartAt:0.00} s): its looks may differ from another run's."));
            Zanbrook.Engine.Random.Rules.State = _replay.startRules;
            Zanbrook.Engine.Random.Looks.State = _replay.startLooks;
            gc.StartGame(_replay.seed);
            _started = true;
            FramesSinceStart = 0;
            _startClock = -1;
            return;
        }
        if (_done) return;
        if (_startClock < 0)
        {
            if (gc.Phase == GamePhase.Starting || gc.Phase == GamePhase.Menu) return;
            // Move times count from the game's start, as the game's own clock does.
            _startClock = Time.timeAsDouble - gc.SecondsSinceStart;
        }
        if (_next >= _replay.moves.Length)
        {
            // Past the last move: the game ends as it did, the continue turned down if it is offered again.
            if (gc.ContinueOpen) gc.SkipContinue();
            if (gc.Phase == GamePhase.Menu)
            {
                _done = true;
                Console.WriteLine(FormattableString.Invariant($"replay over: score={WindowView.LastScore} recorded={_replay.score}"));
                if (WindowView.LastScore != _replay.score)
                    Console.Error.WriteLine($"The replay recorded {_replay.score} points but played to {WindowView.LastScore}.");
            }
            return;
        }
        if (Paused) return;
        char c = _replay.moves[_next];
        if (c == WindowGame.ContinueLetter)
        {
            if (gc.ContinueOpen)
            {
                gc.TakeContinue();
                _next++;
            }
            return;
        }
        if (!gc.AwaitingSwipe || _input.SyntheticActive) return;
        if (Time.timeAsDouble - _startClock < _replay.times[_next]) return;
        _input.Move(WindowGame.MoveOfLetter(c));
        _next++;
    }

    string Caption()
    {
        if (!_replay.SameRules) return _replay.OtherRulesMessage;
        var inv = CultureInfo.InvariantCulture;
        if (_done) return string.Format(inv, "Replay over: {0} points", _replay.score);
        string speed = Paused ? "Paused" : string.Format(inv, "Replay {0}×", Speed);
        return string.Format(inv, "{0}   move {1} of {2}   (1 2 4: speed, P: pause, V: save as video)", speed, _next, _replay.moves.Length);
    }
}
