using System.Numerics;
using Raylib_cs;
using Zanbrook.Engine;
using Zanbrook.Game.Window;
using static Raylib_cs.Raylib;
using KeyCode = Zanbrook.Engine.KeyCode;

namespace Zanbrook.Desktop;

/// <summary>
/// The pointer, the keyboard and the pad, read before each frame into the window's input: the pointer as it is,
/// keys and pad pushes as moves for the game, the focus ring's steps and presses, or the window's own actions.
/// </summary>
public sealed class Devices
{
    readonly DesktopApp _app;
    readonly GamepadReader _pad = new();
    readonly GamepadMapper _padMap = new();
    readonly List<NavAction> _padActions = new(8);
    Vector2 _lastMouse;
    readonly KeyReader _keyReader = new();
    readonly RaylibKeys _keys = new();
    readonly TypedKeys _typed = new();
    readonly KeyActions _keyActions;

    public Devices(DesktopApp app)
    {
        _app = app;
        _keyActions = new KeyActions(app, this);
    }

    public GamepadReader Pad => _pad;
    /// <summary>The keyboard a script types on.</summary>
    public TypedKeys Typed => _typed;
    /// <summary>The pad asked for something this frame.</summary>
    public bool PadUsed => _padActions.Count > 0;

    /// <summary>Pointer, touch and keys of the real devices, for the next frame.</summary>
    public void Read(int height)
    {
        bool pressed;
        Vector2 p;
        if (GetTouchPointCount() > 0) { pressed = true; p = GetTouchPosition(0); }
        else { pressed = IsMouseButtonDown(MouseButton.Left); p = GetMousePosition(); }
        _app.Input.SetRealPointer(pressed, ScreenSpace.ToEngine(p, height));
        if (pressed || Vector2.DistanceSquared(p, _lastMouse) > 4f) _app.Navigator.PointerUsed();
        _lastMouse = p;

        _keyReader.Read(_keys, _keyActions);
    }

    /// <summary>The keys a script typed, read as the real ones are.</summary>
    public void ReadTyped() => _keyReader.Read(_typed, _keyActions);

    sealed class KeyActions : KeyReader.IActions
    {
        readonly DesktopApp _app;
        readonly Devices _devices;
        public KeyActions(DesktopApp app, Devices devices) { _app = app; _devices = devices; }
        public void ToggleFullscreen() => _app.ToggleFullscreen();
        // Keys move the cube during a turn and the focus ring anywhere else; the hints follow whichever was used last.
        public void Move(MoveDirection direction)
        {
            _devices._padMap.KeyboardUsed();
            // A replay plays its own moves.
            if (_app.Replay == null) _app.Navigator.Direction(direction, Time.unscaledTime);
        }
        public void Step(int by) { _devices._padMap.KeyboardUsed(); _app.Navigator.Step(by, Time.unscaledTime); }
        public void Back() { _devices._padMap.KeyboardUsed(); _app.Input.ReleaseKey(KeyCode.Escape); }
        public void Screenshot() => _app.Input.ReleaseKey(KeyCode.F12);

        public void Volume(int step)
        {
            _app.View.StepVolume(step);
        }

        // Enter and space press the focused button, or in the menu the middle of the window: the play area.
        public void Confirm() { _devices._padMap.KeyboardUsed(); _app.Navigator.Press(Time.unscaledTime); }

        public void Pause()
        {
            _devices._padMap.KeyboardUsed();
            if (_app.Replay is { } replay) { replay.TogglePause(); return; }
            // In a game only: pauses or, from the pause panel, resumes, as the back key does there.
            if (_app.View.InGame && _app.View.Phase == GamePhase.Playing && !_app.Overlay.isModal) _app.Navigator.Back();
        }

        public void Other(KeyboardKey key)
        {
            var replay = _app.Replay;
            if (replay != null)
            {
                if (key == KeyboardKey.One) replay.SetSpeed(1f);
                else if (key == KeyboardKey.Two) replay.SetSpeed(2f);
                else if (key == KeyboardKey.Four) replay.SetSpeed(4f);
                else if (key == KeyboardKey.V) _app.Saver?.Start(_app.Options.ReplayFile);
                return;
            }
            // The menu's own keys are the game's to answer; not while a scripted press is playing.
            var code = key switch { KeyboardKey.T => KeyCode.T, KeyboardKey.H => KeyCode.H, KeyboardKey.N => KeyCode.N, KeyboardKey.G => KeyCode.G, _ => KeyCode.None };
            if (code != KeyCode.None && !_app.Input.SyntheticActive) WindowEvents.RaiseKeyPressed(code);
        }
    }

    /// <summary>The pad's pushes and presses for this frame: the real one, or a script's.</summary>
    public void ReadPad()
    {
        if (_app.Options.IsScripted && _pad.Virtual == null) return;
        _padActions.Clear();
        _padMap.Feed(_pad.Read(), _padActions);
        float now = Time.unscaledTime;
        for (int i = 0; i < _padActions.Count; i++) _app.Navigator.Handle(_padActions[i], now);
        _app.Drawer.Ui.PadHints = _padMap.InUse;
        _app.Overlay.backKey = _padMap.InUse ? "B" : "Escape";
    }
}
