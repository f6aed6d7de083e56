using System.Diagnostics;
using Raylib_cs;
using Zanbrook.Desktop.Ui;
using Zanbrook.Engine;
using Zanbrook.Game.Window;
using static Raylib_cs.Raylib;

namespace Zanbrook.Desktop;

/// <summary>
/// The loop's pace: each frame's time, the frame rate the player chose, and a light touch on the machine (few
/// frames while nothing is looked at or nothing moves, and frames that rest without drawing).
/// </summary>
public sealed class LoopPacer
{
    readonly DesktopOptions _opt;
    readonly Stopwatch _sinceStart;

    public LoopPacer(DesktopOptions options, Stopwatch sinceStart)
    {
        _opt = options;
        _sinceStart = sinceStart;
    }

    FrameRateSetting _rate;
    int _fullFps, _cap = -1, _loopFps = -1;
    double _lastInput, _lastDrawAt, _frameStartedAt;
    bool _skipDraw;

    /// <summary>Seconds since start when the player last touched a key, the pointer or the pad.</summary>
    public double LastInput => _lastInput;
    /// <summary>This frame is not drawn: the polling rate runs faster than the drawing rate.</summary>
    public bool SkipDraw => _skipDraw;
    public double Now => _sinceStart.Elapsed.TotalSeconds;

    /// <summary>A frame is drawn now.</summary>
    public void Drawing(double now) => _lastDrawAt = now;

    /// <summary>The time this frame stands for: fixed in scripted runs, measured otherwise, frames that rest without drawing included.</summary>
    public float FrameTime(bool first)
    {
        if (_opt.IsScripted) return DesktopApp.ScriptFrameTime;
        // Measured here rather than by the window library: frames that rest without drawing count too.
        double at = _sinceStart.Elapsed.TotalSeconds;
        float dt = first ? 1f / DesktopApp.TargetFps : Math.Clamp((float)(at - _frameStartedAt), 0f, DesktopApp.MaxFrameTime);
        _frameStartedAt = at;
        return dt;
    }

    /// <summary>The setting kept in the preferences, or the one this run asked for (and keeps).</summary>
    public void SetupFrameRate()
    {
        if (_opt.FrameRate is { } asked)
        {
            _rate = asked;
            try { Prefs.Current.SetString(FramePacer.PrefKey, FramePacer.Name(asked)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Could not keep the frame rate: " + e.Message); }
        }
        // A stored value this build does not know falls back to following the display.
        else if (!FramePacer.TryParse(Prefs.Current.GetString(FramePacer.PrefKey, "display"), out _rate)) _rate = FrameRateSetting.Display;
        if (_opt.IsScripted) return;
        var (vsync, fps) = FramePacer.Full(_rate, GetMonitorRefreshRate(GetCurrentMonitor()));
        if (vsync) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
        _fullFps = fps;
        _cap = -1;
        Log.Info($"Frame rate {FramePacer.Name(_rate)}: vsync {(vsync ? "on" : "off")}, cap {(fps == 0 ? "none" : fps.ToString())}");
    }

    /// <summary>A light touch on the machine: few frames while nothing is looked at or nothing moves.</summary>
    public void Pace(int width, int height, WindowView view, NativeOverlay overlay, bool padUsed)
    {
        if (_opt.IsScripted) return;
        double now = _sinceStart.Elapsed.TotalSeconds;
        if (InputThisFrame(padUsed)) _lastInput = now;
        var st = new PaceState(
            Hidden: IsWindowMinimized() || width < DesktopApp.TinySide || height < DesktopApp.TinySide,
            Focused: IsWindowFocused(),
            Paused: view.Paused,
            MenuStill: view.Phase == GamePhase.Menu && !overlay.isModal && overlay.toast == null,
            SinceInput: (float)(now - _lastInput));
        _cap = FramePacer.Cap(st, _fullFps);
        int loop = FramePacer.LoopFps(_cap);
        if (loop != _loopFps) { _loopFps = loop; SetTargetFPS(loop); }
        _skipDraw = loop != _cap && now - _lastDrawAt < 1.0 / _cap - 0.004;
    }

    /// <summary>A frame that is not drawn: wait out the polling rate's frame, then read the devices for the next one.</summary>
    public void RestWithoutDrawing()
    {
        double left = _frameStartedAt + 1.0 / FramePacer.PollFps - _sinceStart.Elapsed.TotalSeconds;
        if (left > 0.001) Thread.Sleep(TimeSpan.FromSeconds(left));
        PollInputEvents();
    }

    static readonly KeyboardKey[] WatchedKeys =
    {
        KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.W, KeyboardKey.A, KeyboardKey.S, KeyboardKey.D,
        KeyboardKey.Enter, KeyboardKey.Space, KeyboardKey.Escape, KeyboardKey.Tab, KeyboardKey.F11, KeyboardKey.LeftAlt, KeyboardKey.RightAlt,
    };

    static bool InputThisFrame(bool padUsed)
    {
        if (padUsed || IsMouseButtonDown(MouseButton.Left) || GetTouchPointCount() > 0 || GetMouseWheelMove() != 0f) return true;
        var d = GetMouseDelta();
        if (d.X != 0f || d.Y != 0f) return true;
        for (int i = 0; i < WatchedKeys.Length; i++)
            if (IsKeyDown(WatchedKeys[i]) || IsKeyReleased(WatchedKeys[i])) return true;
        return false;
    }
}
