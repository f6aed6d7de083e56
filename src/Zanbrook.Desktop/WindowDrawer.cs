using Raylib_cs;
using Zanbrook.Desktop.Rendering;
using Zanbrook.Desktop.Ui;
using Zanbrook.Engine;
using Zanbrook.Game.Window;
using static Raylib_cs.Raylib;

namespace Zanbrook.Desktop;

/// <summary>
/// Draws the window's frames (the scene, the interface over it, the dialogs and the focus ring), only when
/// something changed once the window is left alone, and owns everything they keep on the graphics card.
/// </summary>
public sealed class WindowDrawer : IDisposable
{
    readonly DesktopApp _app;
    readonly DesktopOptions _opt;
    readonly LoopPacer _pacer;
    readonly SceneCollector _scene = new();
    readonly UiRenderer _ui;
    // Loaded by the splash's preload: null until then.
    Fonts? _fonts;
    Renderer? _renderer;
    bool _disposed;

    public WindowDrawer(DesktopApp app, DesktopOptions options, LoopPacer pacer, WindowView view)
    {
        _app = app;
        _opt = options;
        _pacer = pacer;
        _ui = new UiRenderer(view);
    }

    public Renderer? Renderer => _renderer;
    public UiRenderer Ui => _ui;

    /// <summary>The preload's step: the fonts, and the interface's texts with them.</summary>
    public TextPainter LoadFonts()
    {
        _fonts = new Fonts();
        return _ui.SetFonts(_fonts);
    }

    /// <summary>The preload's step after the fonts: the shaders and the meshes.</summary>
    public void LoadRenderer(WindowView view) => _renderer = new Renderer(_scene, _fonts!, view);

    /// <summary>The window changed (focus, size, minimised, a dialog or a toast): the next frame is drawn whole.</summary>
    public void WindowChanged() => _windowChanged = true;

    bool _windowChanged = true, _sceneAnimated, _interfaceAnimated;
    double _nextBlink = double.PositiveInfinity;
    readonly KeptFrame _kept = new();
    readonly ComposedFrames _composed = new();

    /// <summary>
    /// Whether the scene as last collected is still the right one: nothing in the game's scene moved, nothing the
    /// renderer draws from its own clock shows (the blink aside), the window stands as it was and the player has
    /// left it alone for a moment. Scripted runs and the benchmark draw every frame.
    /// </summary>
    bool SceneStill(double now) =>
        !_opt.IsScripted && !_windowChanged && now - _pacer.LastInput >= FramePacer.AwakeAfterInput
        && !_sceneAnimated && !Motion.SceneDue;

    /// <summary>Whether the interface over the scene, the window's dialogs, the focus ring and a video's progress bar stand as drawn.</summary>
    bool InterfaceStands() =>
        !_interfaceAnimated && !Motion.InterfaceDue && !_app.Overlay.isModal && _app.Overlay.toast == null && !_app.Navigator.Visible
        && _app.Saver?.Running != true;

    /// <summary>Nothing but the interface is drawn over the scene: no dialog, toast, snack bar, focus ring or video bar.</summary>
    bool InterfaceAlone() =>
        !_app.Overlay.isModal && _app.Overlay.toast == null && _app.Overlay.snackBar == null && !_app.Navigator.Visible && _app.Saver?.Running != true;

    public void Draw()
    {
        var overlay = _app.Overlay;
        int Width = _app.Width, Height = _app.Height;
        bool hidden = Width < DesktopApp.TinySide || Height < DesktopApp.TinySide || IsWindowMinimized();
        double now = _pacer.Now;
        bool splash = _renderer == null || SceneManager.activeScene.name == WindowGame.SplashSceneName;
        bool still = !splash && SceneStill(now), blinkDue = Time.unscaledTimeAsDouble >= _nextBlink;
        // Minimised or tiny, nothing is drawn at all; the game goes on.
        if (_pacer.SkipDraw || (hidden && !_opt.IsScripted) || (still && !blinkDue && InterfaceStands())) { _pacer.RestWithoutDrawing(); return; }
        _pacer.Drawing(now);
        _windowChanged = false;
        int rw = GetRenderWidth(), rh = GetRenderHeight();
        bool shut = Renderer.EyesShut(Time.unscaledTime);
        // Only the interface or the blink changed: the scene is put back as it was drawn, or drawn again as
        // collected, and the interface drawn over it.
        var draw = hidden || splash ? SceneDraw.Fresh : RestingFrame.Choose(still, blinkDue, _kept.Holds(rw, rh), _kept.OnScreen, _kept.EyesShut, shut);
        bool overKept = draw == SceneDraw.Kept;
        if (draw == SceneDraw.Fresh) Motion.Drawn(); else Motion.InterfaceDrawn();
        if (!hidden && !splash && draw == SceneDraw.Fresh) _scene.Collect();
        // Left alone, the interface over the kept scene is one of a few pictures: each is composed once and put back whole.
        bool composable = !hidden && !splash && !_opt.IsScripted && now - _pacer.LastInput >= FramePacer.AwakeAfterInput && InterfaceAlone();
        ulong ui = composable ? _ui.Signature(Width, Height, Time.unscaledTime) : 0;
        composable &= !_ui.Animated;
        BeginDrawing();
        if (overKept && composable && _composed.Show(_kept.Generation, ui, rw, rh)) _kept.OnScreen = true;
        else if (!hidden)
        {
            if (splash) UiRenderer.DrawBackdrop(Width, Height, Camera.main?.backgroundColor ?? new Zanbrook.Engine.Color(0.04f, 0.05f, 0.09f));
            else if (overKept) _kept.Show();
            else
            {
                // Only the face changes with the blink: the kept picture goes back under it.
                var face = draw == SceneDraw.AsCollected ? _renderer?.FaceArea : null;
                if (face != null) _kept.Show();
                _renderer?.Draw(Width, Height, Time.unscaledTime, face);
                // The shut eyes are never kept: the open ones come back onto the kept picture.
                if (draw == SceneDraw.AsCollected) { if (shut) _kept.OnScreen = false; else _kept.Keep(rw, rh); }
                // Left alone, the next change is likely the interface's alone: keep the scene for it.
                else if (!_opt.IsScripted && now - _pacer.LastInput >= FramePacer.AwakeAfterInput) _kept.Keep(rw, rh, shut);
                else _kept.Forget();
            }
            _ui.Draw(Width, Height, Time.unscaledTime);
            _app.OverlayView.Draw();
            if (_ui.Text != null) _app.Saver?.Draw(Width, Height, UILayout.Scale, _ui.Text);
            _app.Navigator.Draw(overlay.isModal ? _app.OverlayView.Layout.Scale : UILayout.Scale, Time.unscaledTime);
            if (composable && _kept.OnScreen) _composed.Keep(_kept.Generation, ui, rw, rh);
        }
        else ClearBackground(Raylib_cs.Color.Black);
        EndDrawing();
        _interfaceAnimated = !hidden && _ui.Animated;
        if (!overKept || blinkDue)
        {
            _sceneAnimated = !hidden && !splash && _renderer!.Animated;
            _nextBlink = !hidden && !splash && _renderer!.ShowedEyes ? Renderer.NextBlinkEdge(Time.unscaledTimeAsDouble) : double.PositiveInfinity;
            if (splash || hidden) { _kept.Forget(); _composed.Forget(); }
        }

        _app.Startup.FrameDrawn(_app.View.Phase);
        _app.Capture?.AfterDraw(_app.Script, _app.View, _renderer == null ? null : p => _renderer.ToWindow(p, GetScreenWidth(), GetScreenHeight()));
    }

    /// <summary>A film's frame: drawn off-screen into its target, whole, every frame.</summary>
    public void DrawExport(Tools.ReplayViewer replay, Tools.VideoExport export)
    {
        int Width = _app.Width, Height = _app.Height;
        if (replay.FramesSinceStart < 0)
        {
            // Nothing of this goes into the film.
            BeginDrawing();
            ClearBackground(Raylib_cs.Color.Black);
            EndDrawing();
            return;
        }
        bool splash = _renderer == null || SceneManager.activeScene.name == WindowGame.SplashSceneName;
        if (!splash) _scene.Collect();
        BeginDrawing();
        BeginTextureMode(export.Target);
        if (splash) UiRenderer.DrawBackdrop(Width, Height, Camera.main?.backgroundColor ?? new Zanbrook.Engine.Color(0.04f, 0.05f, 0.09f));
        else
        {
            _renderer!.Target = export.Target;
            _renderer.Draw(Width, Height, Time.unscaledTime);
        }
        _ui.Draw(Width, Height, Time.unscaledTime);
        EndTextureMode();
        EndDrawing();
    }

    /// <summary>Everything on the graphics card goes, once, while the window (and its context) still stands.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _kept.Dispose();
        _composed.Dispose();
        _renderer?.Dispose();
        _ui.Dispose();
        _fonts?.Dispose();
    }
}
