using System.Numerics;
using Zanbrook.Desktop.Ui;
using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Desktop;

/// <summary>What a script needs from the window it runs in.</summary>
public interface IScriptHost
{
    WindowInput Input { get; }
    UiRenderer Ui { get; }
    int Width { get; }
    int Height { get; }
    void ApplyQuality(string level);
    void Resize(int width, int height);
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
    public string Error { get; private set; }
    /// <summary>The shot asked for in this frame, taken after it is drawn.</summary>
    public string PendingShot;
    public readonly List<string> Shots = new();

    public ScriptPlayer(List<ScriptCommand> commands) { _commands = commands; }

    public ScriptCommand Current => _pc < _commands.Count ? _commands[_pc] : null;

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
                if (first) { input.QueueDrag(c.Direction); return false; }
                return !input.SyntheticActive;
            case ScriptOp.Key:
                if (first)
                {
                    if (KeyDrag.DirectionOf(c.Key, out var dir)) input.QueueDrag(dir);
                    else input.ReleaseKey(c.Key);
                    return false;
                }
                return !input.SyntheticActive;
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
                    if (TryFind(host, c.Name, out var at))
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
            case ScriptOp.Until:
                if (ScriptParser.Holds(c.Condition, GameController.instance)) return true;
                _elapsed += dt;
                if (_elapsed > c.Seconds) Fail(c, $"the game was not at '{c.Condition.ToString().ToLowerInvariant()}' within {c.Seconds:0.#} s (phase {GameController.instance?.phase})");
                return false;
            case ScriptOp.Shot:
                if (first)
                {
                    if (TakeShots) { PendingShot = c.Name; Shots.Add(c.Name); }
                    return false;
                }
                return true;
            case ScriptOp.Quality:
                host.ApplyQuality(c.Name);
                return true;
            case ScriptOp.Resize:
                if (first) { host.Resize((int)c.X, (int)c.Y); return false; }
                return true;
            case ScriptOp.Quit:
                // A looping script plays again instead.
                if (Loop) return true;
                Finished = true;
                return false;
        }
        return true;
    }

    bool _pressed;

    static bool TryFind(IScriptHost host, string name, out Vector2 screen)
    {
        var targets = host.Ui.Targets;
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var t = targets[i];
            if (t.hub != null && t.hub.gameObject.name == name && t.interactable)
            {
                float s = UiLayout.ScaleFor(host.Width, host.Height);
                screen = t.rect.Centre * s;
                return true;
            }
        }
        screen = default;
        return false;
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
