using Raylib_cs;
using Zanbrook.Desktop.Ui;
using Zanbrook.Engine;
using static Raylib_cs.Raylib;

namespace Zanbrook.Desktop;

/// <summary>
/// The window itself: opened at a size that fits the screen, put back where it was last time and kept there,
/// and watched for what happens to it (focus, minimised, resized), which the game is told.
/// </summary>
public sealed class AppWindow
{
    readonly DesktopOptions _opt;

    public AppWindow(DesktopOptions options) { _opt = options; }

    /// <summary>Opens the window; false when the display gave none.</summary>
    public bool Open(int exportSide)
    {
        bool scripted = _opt.IsScripted;
        // Minimised, the window library would otherwise block the loop until the window comes back: the clock,
        // due notifications and the music would all stand still.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (!scripted) flags |= ConfigFlags.VSyncHint;
        // Shown once it stands where it was last time, so that it does not jump there.
        if (KeepsPlacement) flags |= ConfigFlags.HiddenWindow;
        // A film is drawn into a target of its own: its window never shows.
        if (_opt.IsExport) flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        var (sw, sh) = WithContentScale(_opt.Width, _opt.Height, _opt.SizeGiven);
        var (w, h) = _opt.IsExport ? (exportSide, exportSide) : FitToScreen(sw, sh, _opt.SizeGiven);
        InitWindow(w, h, "Zanbrook");
        if (!IsWindowReady())
        {
            // A display answered the probe but gave no window (no OpenGL context): the same answer as no display.
            Console.Error.WriteLine("Zanbrook could not open its window (no OpenGL context on this display).");
            return false;
        }
        SetExitKey(KeyboardKey.Null);
        AppIcon.SetOnWindow();
        SetWindowMinSize(1, 1);
        SetTargetFPS(scripted ? 0 : DesktopApp.TargetFps);
        return true;
    }

    /// <summary>A window never opens larger than the screen's work area; an asked-for size that is too large says so.</summary>
    static (int, int) FitToScreen(int width, int height, bool asked)
    {
        var area = WorkArea.Size();
        if (area == null) return (width, height);
        var fit = WorkArea.Fit(width, height, area.Value.width, area.Value.height);
        if (asked && fit != (width, height))
            Log.Warning($"--size {width}x{height} is larger than the screen's work area ({area.Value.width}x{area.Value.height}): opening {fit.Item1}x{fit.Item2}.");
        return fit;
    }

    /// <summary>
    /// On a high-density screen the default window grows by the screen's content scale, so that it is as large
    /// to the eye as on an ordinary one; the interface scales with the window and its smallest text with the density.
    /// </summary>
    static (int, int) WithContentScale(int width, int height, bool asked)
    {
        float k = Math.Clamp(WorkArea.ContentScale(), 1f, 4f);
        UILayout.ContentScale = k;
        return asked || k <= 1.01f ? (width, height) : ((int)(width * k), (int)(height * k));
    }

    /// <summary>Shows a window opened hidden, once it stands in its place.</summary>
    public void Show()
    {
        if (IsWindowHidden() && !_opt.IsExport) ClearWindowState(ConfigFlags.HiddenWindow);
    }

    WindowPlacement? _placement;
    int _frameCount;

    bool KeepsPlacement => !_opt.SizeGiven && !_opt.IsBench && !_opt.IsExport;

    /// <summary>Puts the window back where it was last time, on a screen that exists now.</summary>
    public void Restore()
    {
        if (!KeepsPlacement) return;
        var saved = WindowMemory.Load(Prefs.Current);
        if (saved == null) return;
        var monitors = new List<MonitorArea>();
        for (int i = 0, n = GetMonitorCount(); i < n; i++)
        {
            var at = GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i)));
        }
        var p = WindowMemory.Clamp(saved.Value, monitors, 200);
        SetWindowSize(p.Width, p.Height);
        SetWindowPosition(p.X, p.Y);
        _placement = p with { Fullscreen = false };
        if (p.Fullscreen) ToggleBorderlessWindowed();
        Log.Info($"Window restored at {p.X},{p.Y} {p.Width}x{p.Height} on monitor {p.Monitor}{(p.Fullscreen ? ", fullscreen" : "")}");
    }

    /// <summary>Every 32 frames: the place to keep.</summary>
    public void Track()
    {
        if ((_frameCount++ & 31) == 0) TrackWindow();
    }

    /// <summary>The last normal size and place: a minimised, tiny or fullscreen window does not count.</summary>
    void TrackWindow()
    {
        if (!KeepsPlacement || IsWindowMinimized() || IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen()) return;
        int w = GetScreenWidth(), h = GetScreenHeight();
        if (w < DesktopApp.TinySide || h < DesktopApp.TinySide) return;
        var at = GetWindowPosition();
        _placement = new WindowPlacement((int)at.X, (int)at.Y, w, h, GetCurrentMonitor(), false);
    }

    public void Remember()
    {
        if (!KeepsPlacement || !IsWindowReady()) return;
        TrackWindow();
        if (_placement is not { } p) return;
        bool full = IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();
        try { WindowMemory.Save(Prefs.Current, p with { Fullscreen = full, Monitor = full ? GetCurrentMonitor() : p.Monitor }); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Could not keep the window's place: " + e.Message); }
    }

    bool _wasFocused, _focusSeen;
    (bool, bool, int, int, bool, object?) _windowSeen;

    /// <summary>
    /// Tells the game when the window loses focus (a game in progress pauses), is minimised or made tiny, and when
    /// focus comes back; true when anything about the window changed, so that it is drawn at once.
    /// </summary>
    public bool Watch(int width, int height, NativeOverlay overlay)
    {
        bool changed = false;
        bool focused = IsWindowFocused();
        bool hidden = IsWindowMinimized() || width < DesktopApp.TinySide || height < DesktopApp.TinySide;
        // Whatever happens to the window is drawn at once: it may have been covered, resized or shown again.
        var seen = (focused, hidden, width, height, overlay.isModal, overlay.toast);
        if (seen != _windowSeen) { _windowSeen = seen; changed = true; }
        bool lostFocus = _wasFocused && !focused && !_opt.IsScripted;
        bool focusBack = _focusSeen && !_wasFocused && focused && !_opt.IsScripted;
        _wasFocused = focused;
        _focusSeen = true;
        if (focusBack) WindowEvents.RaiseFocusBack();
        if (lostFocus || hidden) WindowEvents.RaiseFocusLost();
        return changed;
    }
}
