using System.Numerics;
using Zanbrook.Desktop.Ui;
using Zanbrook.Engine;

namespace Zanbrook.Desktop.Tools;

/// <summary>What a script needs from the window it runs in.</summary>
public interface IScriptHost
{
    WindowInput Input { get; }
    /// <summary>The game as the window sees it.</summary>
    WindowView View { get; }
    /// <summary>The window's dialogs and views, for the conditions that wait on them.</summary>
    NativeOverlay Overlay { get; }
    int Width { get; }
    int Height { get; }
    void ApplyQuality(string level);
    void Resize(int width, int height);
    /// <summary>What F11 and Alt+Enter do: fullscreen on or off.</summary>
    void ToggleFullscreen() { }
    /// <summary>Where a press reaches the named button, in the game's screen pixels (y up).</summary>
    bool TryFindButton(string name, out Vector2 screen);
    /// <summary>Where keys and pads move the focus; null where there is none.</summary>
    FocusNavigator? Navigator => null;
    /// <summary>Frames since a watched replay's game began (the frame a video of it starts on is 0); -1 for none.</summary>
    int ReplayFrames => -1;
    /// <summary>The pad the window reads; a script's pad replaces the devices.</summary>
    GamepadReader? Pad => null;
    /// <summary>The desktop has minimised the window.</summary>
    bool Minimised => false;
    /// <summary>The keyboard a script types on, read as the real one is; null where keys go straight to the input.</summary>
    TypedKeys? Keyboard => null;
}

/// <summary>Plays a script before each frame: commands run until one has to wait for frames to pass.</summary>
public sealed class ScriptPlayer
{
    readonly List<ScriptCommand> _commands;
    int _pc;
    bool _started;
    float _elapsed;
    int _frames;

    /// <summary>Start again from the top at the end (benchmarks).</summary>
    public bool Loop;
    /// <summary>Shots are skipped when false (benchmarks, or a script without a capture folder).</summary>
    public bool TakeShots = true;
    public bool Finished { get; private set; }
    public string? Error { get; private set; }
    /// <summary>The shot asked for in this frame, taken after it is drawn.</summary>
    public string? PendingShot;
    /// <summary>The pending shot also says where each piece stands in it.</summary>
    public bool PendingPieces;
    public readonly List<string> Shots = new();

    public ScriptPlayer(List<ScriptCommand> commands) { _commands = commands; }

    public ScriptCommand? Current => _pc < _commands.Count ? _commands[_pc] : null;

    /// <summary>Runs commands for the frame about to play, which will last <paramref name="dt"/> seconds.</summary>
    public void BeforeFrame(float dt, IScriptHost host)
    {
        PendingShot = null;
        if (Finished) return;
        for (int guard = 0; guard < 1000; guard++)
        {
            if (_pc >= _commands.Count)
            {
                if (Loop && _commands.Count > 0) { _pc = 0; _started = false; return; }
                Finished = true;
                return;
            }
            var c = _commands[_pc];
            if (!Step(c, dt, host)) return;
            _pc++;
            _started = false;
        }
    }

    /// <summary>True when the command is done; false when it waits for this frame to pass.</summary>
    bool Step(ScriptCommand c, float dt, IScriptHost host)
    {
        bool first = !_started;
        if (first) { _started = true; _elapsed = 0f; _frames = 0; }
        var input = host.Input;
        switch (c.Op)
        {
            case ScriptOp.Wait:
                if (_elapsed >= c.Seconds - 1e-5f) return true;
                _elapsed += dt;
                return false;
            case ScriptOp.Frames:
                if (_frames >= c.Count) return true;
                _frames++;
                return false;
            case ScriptOp.Swipe:
                if (first) { input.QueueDrag(new Vector2(host.Width * 0.5f, host.Height * 0.42f), SwipeDelta(c.Direction, host.Width)); return false; }
                return !input.SyntheticActive;
            case ScriptOp.Key:
                if (first)
                {
                    var nav = host.Navigator;
                    float now = Time.unscaledTime;
                    // A key that means a direction under the player's keys (and no keys-page row waiting for one).
                    if (c.Name == null && c.Keys.Length == 1 && KeyMap.capturing == null && KeyReader.DirectionOf(c.Keys[0], out var dir))
                    {
                        // As the keyboard does: the cube during a turn, the focus anywhere else.
                        if (nav == null || FocusNavigator.BoardHasTheKeys(host.View, host.Overlay)) input.Move(dir);
                        else nav.Direction(dir, now);
                    }
                    // Every other key goes through the window's own key reading.
                    else if (host.Keyboard is { } keyboard) keyboard.Type(c.Keys);
                    else if (c.Key == KeyCode.F11) host.ToggleFullscreen();
                    else if (nav != null && c.Key == KeyCode.Tab) nav.Step(c.Name == "shift" ? -1 : 1, now);
                    else if (nav != null && c.Key is KeyCode.Return or KeyCode.Space) nav.Press(now);
                    else input.ReleaseKey(c.Key);
                    return false;
                }
                return !input.SyntheticActive;
            case ScriptOp.Pad:
            case ScriptOp.PadStick:
                return PadStep(c, host, first);
            case ScriptOp.Tap:
                if (first)
                {
                    input.QueueTap(new Vector2(c.X * host.Width, (1f - c.Y) * host.Height));
                    return false;
                }
                return !input.SyntheticActive;
            case ScriptOp.Press:
                if (!_pressed)
                {
                    if (host.TryFindButton(c.Named, out var at))
                    {
                        input.QueueTap(at);
                        _pressed = true;
                        return false;
                    }
                    _elapsed += dt;
                    if (_elapsed > 10f) Fail(c, $"no button '{c.Name}' showed within 10 s");
                    return false;
                }
                if (input.SyntheticActive) return false;
                _pressed = false;
                return true;
            case ScriptOp.Play:
                return Play(c, dt, host, first);
            case ScriptOp.Moments:
                return PlayMoments(c, dt, host, first);
            case ScriptOp.Network:
                Application.NetworkReachable = c.Name == "on" ? Online : Offline;
                return true;
            case ScriptOp.Show:
                var game = host.View;
                if (!game.HasGame) { Fail(c, "there is no game to ask"); return false; }
                if (c.Name == "rate") game.ShowRatePrompt();
                else game.ShowLeaderboard();
                return true;
            case ScriptOp.Until:
                if (c.Condition switch
                {
                    ScriptCondition.ReplayFrame => host.ReplayFrames >= c.Count - 1,
                    ScriptCondition.Focus => host.Navigator?.FocusedName == c.Name,
                    ScriptCondition.Minimised => host.Minimised,
                    _ => ScriptParser.Holds(c.Condition, host.View, host.Overlay),
                }) return true;
                _elapsed += dt;
                if (_elapsed > c.Seconds)
                    Fail(c, c.Condition == ScriptCondition.Focus
                        ? $"the focus was not on '{c.Name}' within {c.Seconds:0.#} s (it is on '{host.Navigator?.FocusedName ?? "nothing"}')"
                        : $"the game was not at '{c.Condition.ToString().ToLowerInvariant()}' within {c.Seconds:0.#} s (phase {(host.View.HasGame ? host.View.Phase : "")})");
                return false;
            case ScriptOp.Shot:
                if (first)
                {
                    if (TakeShots) { PendingShot = c.Named; Shots.Add(c.Named); PendingPieces = c.Value == "pieces"; }
                    return false;
                }
                return true;
            case ScriptOp.Quality:
                host.ApplyQuality(c.Named);
                return true;
            case ScriptOp.Set:
                if (!WindowView.TrySetAccessOption(c.Named, c.Value ?? "", out var why)) Fail(c, why);
                return true;
            case ScriptOp.Resize:
                if (first) { host.Resize((int)c.X, (int)c.Y); return false; }
                return true;
            case ScriptOp.Fail:
                Fail(c, c.Named);
                return false;
            case ScriptOp.Quit:
                // A looping script plays again instead.
                if (Loop) return true;
                Finished = true;
                return false;
        }
        return true;
    }

    /// <summary>A script's swipe: a finger's drag into the direction's quadrant (the board is seen turned by 45°), well past the threshold.</summary>
    public static Vector2 SwipeDelta(MoveDirection dir, int width)
    {
        float d = Math.Max(width, 1) * 0.08f;
        if (dir == MoveDirection.Right) return new Vector2(d, d);
        if (dir == MoveDirection.Up) return new Vector2(-d, d);
        if (dir == MoveDirection.Down) return new Vector2(d, -d);
        if (dir == MoveDirection.Left) return new Vector2(-d, -d);
        return Vector2.Zero;
    }

    bool _pressed;
    PadState _pad;

    /// <summary>A virtual pad's button is held for one frame and let go the next; its stick stays where it is put.</summary>
    bool PadStep(ScriptCommand c, IScriptHost host, bool first)
    {
        var reader = host.Pad;
        if (reader == null) { Fail(c, "this window reads no pad"); return false; }
        if (c.Op == ScriptOp.PadStick)
        {
            _pad.Connected = true;
            _pad.StickX = c.X;
            _pad.StickY = c.Y;
            reader.Virtual = _pad;
            if (first) return false;
            return true;
        }
        if (c.Name is "connect" or "disconnect")
        {
            _pad = new PadState { Connected = c.Name == "connect" };
            reader.Virtual = _pad;
            return !first;
        }
        // Down for a frame, up for a frame, so that two presses in a row are two presses.
        _frames++;
        if (_frames == 1)
        {
            _pad.Connected = true;
            SetButton(ref _pad, c.Named, true);
            reader.Virtual = _pad;
            return false;
        }
        if (_frames == 2)
        {
            SetButton(ref _pad, c.Named, false);
            reader.Virtual = _pad;
            return false;
        }
        return !host.Input.SyntheticActive;
    }

    static void SetButton(ref PadState p, string name, bool down)
    {
        switch (name)
        {
            case "a": p.A = down; break;
            case "b": p.B = down; break;
            case "start": p.Start = down; break;
            case "up": p.DpadUp = down; break;
            case "down": p.DpadDown = down; break;
            case "left": p.DpadLeft = down; break;
            case "right": p.DpadRight = down; break;
        }
    }

    static readonly Func<bool> Online = () => true, Offline = () => false;

    int _queuedAttempt, _sinceQueued, _played;

    /// <summary>Swipes whenever the turn waits for one, until the continue is offered or the game is over.</summary>
    bool Play(ScriptCommand c, float dt, IScriptHost host, bool first)
    {
        var gc = host.View;
        if (!gc.HasGame) { Fail(c, "there is no game to play"); return false; }
        if (first)
        {
            if (gc.Phase is not (GamePhase.Playing or GamePhase.Starting)) { Fail(c, $"play wants a game in progress (phase {gc.Phase})"); return false; }
            _queuedAttempt = -1;
            _played = 0;
        }
        if (gc.Phase is GamePhase.Continue or GamePhase.Ending or GamePhase.Menu) return true;
        if (c.Count > 0 && _played >= c.Count && gc.AttemptCount != _queuedAttempt && gc.AwaitingSwipe && !host.Input.SyntheticActive) return true;
        _elapsed += dt;
        if (_elapsed > c.Seconds) { Fail(c, $"the game did not end within {c.Seconds:0.#} s"); return false; }
        _sinceQueued++;
        var input = host.Input;
        if (!gc.AwaitingSwipe || gc.Paused || input.SyntheticActive) return false;
        // One swipe per attempt; a swipe that somehow made no attempt is tried again after a while.
        if (gc.AttemptCount == _queuedAttempt && _sinceQueued < 30) return false;
        input.Move(Autoplayer.Choose(gc));
        _played++;
        _queuedAttempt = gc.AttemptCount;
        _sinceQueued = 0;
        return false;
    }

    Moments _moments = new();
    readonly bool[] _seenNow = new bool[Moments.All.Length];
    readonly float[] _shootAt = new float[Moments.All.Length];
    readonly bool[] _shot = new bool[Moments.All.Length];
    /// <summary>The moments the last <c>moments</c> command could not reach, by shot name.</summary>
    public readonly List<string> Unreached = new();

    /// <summary>Plays like <c>play</c>, and shoots each moment the first time it happens, holding the next move until then.</summary>
    bool PlayMoments(ScriptCommand c, float dt, IScriptHost host, bool first)
    {
        var gc = host.View;
        if (first)
        {
            _moments = new Moments();
            Array.Fill(_shootAt, -1f);
            Array.Clear(_shot);
            Unreached.Clear();
        }
        if (gc.HasGame)
        {
            _moments.Seen(gc, _seenNow);
            for (int i = 0; i < _seenNow.Length; i++)
                if (_seenNow[i] && _shootAt[i] < 0f && !_shot[i]) _shootAt[i] = _elapsed + Moments.All[i].Delay;
            for (int i = 0; i < _shootAt.Length; i++)
                if (_shootAt[i] >= 0f && _elapsed >= _shootAt[i] && PendingShot == null)
                {
                    _shootAt[i] = -1f;
                    _shot[i] = true;
                    if (TakeShots) { PendingShot = Moments.All[i].Shot; Shots.Add(PendingShot); }
                }
        }
        bool waiting = false;
        for (int i = 0; i < _shootAt.Length; i++) waiting |= _shootAt[i] >= 0f;
        bool over = !gc.HasGame || gc.Phase is GamePhase.Continue or GamePhase.Ending or GamePhase.Menu;
        if (over && !waiting)
        {
            for (int i = 0; i < _shot.Length; i++)
                if (!_shot[i]) Unreached.Add(Moments.All[i].Shot);
            if (Unreached.Count > 0) Log.Warning("The capture could not reach: " + string.Join(", ", Unreached) + ".");
            return true;
        }
        if (first && gc.HasGame && gc.Phase is not (GamePhase.Playing or GamePhase.Starting)) { Fail(c, $"moments wants a game in progress (phase {gc.Phase})"); return false; }
        if (over) { _elapsed += dt; return false; }
        // A calm moment is shot with the board at rest: the next move waits for it.
        for (int i = 0; i < _shootAt.Length; i++)
            if (_shootAt[i] >= 0f && Moments.All[i].Calm) { _elapsed += dt; return false; }
        return Play(c, dt, host, first);
    }

    void Fail(ScriptCommand c, string why)
    {
        if (Loop)
        {
            // A benchmark keeps playing: the next game may part ways with the moves; start over from the menu.
            _pc = 0;
            _started = false;
            _pressed = false;
            Restarts++;
            return;
        }
        Error = $"script line {c.Line}: {why}";
        Finished = true;
    }

    /// <summary>How often a looping script started over after losing its way.</summary>
    public int Restarts { get; private set; }
}
