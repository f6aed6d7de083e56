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
    readonly WindowPatch _patch = new();
    // What the window shows when it is a picture composed over the kept scene: that scene, the interface's signature,
    // and whether the shut eyes stand over the face's area.
    (long scene, ulong ui, bool shut)? _shown;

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
        var patch = composable ? PatchFor(draw, shut, ui, rw, rh) : null;
        bool patched = patch != null;
        bool shownWhole = false;
        BeginDrawing();
        if (patch is { } p) DrawPatch(p, ui, rw, rh, Width, Height);
        else if (overKept && composable && _composed.Show(_kept.Generation, ui, rw, rh)) { _kept.OnScreen = true; shownWhole = true; }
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
            if (composable && _kept.OnScreen) { _composed.Keep(_kept.Generation, ui, rw, rh, _patch.Available); shownWhole = true; }
        }
        else ClearBackground(Raylib_cs.Color.Black);
        if (patched) Rlgl.DrawRenderBatchActive();
        else EndDrawing();
        if (patched) _patch.Show(patch!.Value.Area);
        else _shown = shownWhole ? (_kept.Generation, ui, false) : null;
        _interfaceAnimated = !hidden && _ui.Animated;
        if (!overKept || blinkDue)
        {
            _sceneAnimated = !hidden && !splash && _renderer!.Animated;
            _nextBlink = !hidden && !splash && _renderer!.ShowedEyes ? Renderer.NextBlinkEdge(Time.unscaledTimeAsDouble) : double.PositiveInfinity;
            if (splash || hidden) { _kept.Forget(); _composed.Forget(); }
        }

        _app.Startup.FrameDrawn(_app.View.Phase);
        _app.Capture?.AfterDraw(_app.Script, _app.View, _renderer == null ? null : p => _renderer.ToWindow(p, GetScreenWidth(), GetScreenHeight()));
        // A patch is not a swap: the frame's wait and the devices' reading are the resting frame's.
        if (patched) _pacer.RestWithoutDrawing();
    }

    enum PatchKind { Prompt, Shut, Open }

    readonly record struct Patch(PatchKind Kind, PixelRect Area, Rectangle Face);

    /// <summary>
    /// When the window shows a picture composed over the kept scene and this frame changes it only in a known area,
    /// the part that changes: the prompt's pictures where they differ, or the face as the eyes shut and open again.
    /// </summary>
    Patch? PatchFor(SceneDraw draw, bool shut, ulong ui, int rw, int rh)
    {
        if (_shown is not { } shown || !_kept.Holds(rw, rh) || shown.scene != _kept.Generation || !_patch.Available) return null;
        long scene = shown.scene;
        if (draw == SceneDraw.Kept && !shown.shut && _composed.TryDifference(scene, shown.ui, ui, rw, rh, out var differs))
            return new Patch(PatchKind.Prompt, differs, default);
        if (draw == SceneDraw.Kept && shown.shut && shown.ui == ui && !_kept.EyesShut && _composed.Holds(scene, ui, rw, rh))
            return new Patch(PatchKind.Open, _shutArea, default);
        if (draw == SceneDraw.AsCollected && shut && !shown.shut && shown.ui == ui && !_kept.EyesShut && _renderer?.FaceArea is { } face)
            return new Patch(PatchKind.Shut, PixelRect.FromWindow(face.X, face.Y, face.Width, face.Height, _app.Width, _app.Height, rw, rh), face);
        return null;
    }

    PixelRect _shutArea;

    void DrawPatch(Patch p, ulong ui, int rw, int rh, int width, int height)
    {
        long scene = _kept.Generation;
        switch (p.Kind)
        {
            case PatchKind.Prompt:
            case PatchKind.Open:
                _composed.Show(scene, ui, rw, rh, p.Area);
                _kept.OnScreen = true;
                _shown = (scene, ui, false);
                break;
            case PatchKind.Shut:
                // As a whole shut frame is drawn, inside the face's area alone.
                _kept.Show(p.Area);
                _renderer!.Draw(width, height, Time.unscaledTime, p.Face);
                // A little wider than the area shown, so that every pixel shown has the interface over it.
                var f = p.Face;
                BeginScissorMode((int)MathF.Floor(f.X) - 2, (int)MathF.Floor(f.Y) - 2, (int)MathF.Ceiling(f.Width) + 5, (int)MathF.Ceiling(f.Height) + 5);
                _ui.Draw(width, height, Time.unscaledTime);
                EndScissorMode();
                _kept.OnScreen = false;
                _shutArea = p.Area;
                _shown = (scene, ui, true);
                break;
        }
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
