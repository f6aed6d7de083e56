using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zanbrook.Desktop.Rendering;
using Zanbrook.Desktop.Ui;
using Zanbrook.Engine;
using Zanbrook.Game;
using static Raylib_cs.Raylib;
using KeyCode = Zanbrook.Engine.KeyCode;

namespace Zanbrook.Desktop;

/// <summary>The window: runs the engine's frames, feeds it the pointer and keys, draws its scene.</summary>
public sealed partial class DesktopApp : IScriptHost
{
    /// <summary>The frame time of the first frame, before there is a measured one.</summary>
    public const int TargetFps = 60;
    /// <summary>Scripted runs step this frame time, as the console tool does, so that they replay the same game.</summary>
    public const float ScriptFrameTime = 1f / 30f;
    const float MaxFrameTime = 0.1f;
    /// <summary>Smaller than this on a side, the window counts as tiny: nothing is drawn and a game pauses.</summary>
    public const int TinySide = 48;

    readonly DesktopOptions _opt;
    readonly Stopwatch _sinceStart;
    // Made by StartGame, which Run calls before the loop and before anything reads them.
    EngineHost _host = null!;
    readonly WindowInput _input = new();
    readonly GamepadReader _pad = new();
    readonly GamepadMapper _padMap = new();
    readonly List<NavAction> _padActions = new(8);
    FocusNavigator _nav = null!;
    Vector2 _lastMouse;
    readonly SceneCollector _scene = new();
    // Loaded by the splash's preload: null until then.
    Fonts? _fonts;
    Renderer? _renderer;
    /// <summary>All the window reads of the game, and the requests it makes of it.</summary>
    readonly WindowView _view = new();
    readonly UiRenderer _ui;
    NativeOverlay _overlay = null!;
    OverlayView _overlayView = null!;
    /// <summary>Device work the splash waits for; each part of the window adds its step.</summary>
    readonly Preload _preload = new();
    bool _settingsChecked;
    ScriptPlayer? _script;
    ReplayViewer? _replay;
    string? _replayScratch;
    bool _wasFocused, _focusSeen;
    DesktopAudio? _audio;
    readonly StartupTimes _startup;
    FrameCapture? _capture;
    FrameBench? _bench;

    public WindowInput Input => _input;
    public NativeOverlay Overlay => _overlay;
    public FocusNavigator Navigator => _nav;
    public GamepadReader Pad => _pad;
    public TypedKeys Keyboard => _typed;
    public WindowView View => _view;
    public int ReplayFrames => _replay?.FramesSinceStart ?? -1;
    public bool Minimised => IsWindowMinimized();
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int ExitCode { get; private set; }

    public DesktopApp(DesktopOptions options, Stopwatch sinceStart)
    {
        _opt = options;
        _sinceStart = sinceStart;
        _startup = new StartupTimes(sinceStart, options.IsScripted);
        _ui = new UiRenderer(_view);
    }

    public int Run()
    {
        bool scripted = _opt.IsScripted;
        LibraryLog.Install();
        SetTraceLogLevel(TraceLogLevel.Warning);
        // Minimised, the window library would otherwise block the loop until the window comes back: the clock,
        // due notifications and the music would all stand still.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (!scripted) flags |= ConfigFlags.VSyncHint;
        // Shown once it stands where it was last time, so that it does not jump there.
        if (KeepsPlacement) flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        if (_opt.IsExport) flags |= ConfigFlags.HiddenWindow;
        var (sw, sh) = WithContentScale(_opt.Width, _opt.Height, _opt.SizeGiven);
        var (w, h) = _opt.IsExport ? (ExportWindowSide, ExportWindowSide) : FitToScreen(sw, sh, _opt.SizeGiven);
        InitWindow(w, h, "Zanbrook");
        if (!IsWindowReady())
        {
            // A display answered the probe but gave no window (no OpenGL context): the same answer as no display.
            Console.Error.WriteLine("Zanbrook could not open its window (no OpenGL context on this display).");
            return 3;
        }
        SetExitKey(KeyboardKey.Null);
        AppIcon.SetOnWindow();
        SetWindowMinSize(1, 1);
        SetTargetFPS(scripted ? 0 : TargetFps);
        _lastInput = 0;
        try
        {
            _input.UseRealPointer = !scripted;
            _preload.Add("fonts", () =>
            {
                _fonts = new Fonts();
                _overlayView.SetText(_ui.SetFonts(_fonts));
            });
            // The preload runs its steps in order: the fonts are loaded by now.
            _preload.Add("shaders", () => _renderer = new Renderer(_scene, _fonts!, _view));
            StartGame();
            RestoreWindow();
            if (IsWindowHidden() && !_opt.IsExport) ClearWindowState(ConfigFlags.HiddenWindow);
            SetupFrameRate();
            SetupScript();
            Loop();
            _startup.Quitting();
        }
        finally
        {
            SaveWriter.Flush();
            RememberWindow();
            _export?.Dispose();
            _saver?.Dispose();
            _audio?.Dispose();
            _kept.Dispose();
            _renderer?.Dispose();
            _fonts?.Dispose();
            CloseWindow();
            if (_replayScratch != null)
                try { if (Directory.Exists(_replayScratch)) Directory.Delete(_replayScratch, true); } catch (IOException) { }
        }
        _bench?.Report(Width, Height, _opt.Quality ?? _view.QualityName ?? "?");
        return ExitCode;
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

    void StartGame()
    {
        GameStatics.Reset();
        if (_opt.IsScripted) GameController.TimeByGameClock();
        Prefs.Current = new FilePreferenceStore(AppPaths.PreferencesFile);
        ulong seed = _opt.Seed ?? (!_opt.IsScripted ? unchecked((ulong)DateTime.UtcNow.Ticks)
            : _opt.ScriptFile == null ? BuiltInScript.CaptureSeed : BuiltInScript.Seed);
        Zanbrook.Engine.Random.InitState(seed);
        GameController.GameSeed = seed;
        Engine.Input.Backend = _input;
        _overlay = new NativeOverlay();
        _overlayView = new OverlayView(_overlay);
        _input.Filter = _overlayView;
        NativePlugin.Current = new DesktopPlatformPlugin(new DesktopNativePlugin(_overlay, new LocalGameService(AppPaths.DataDir), OpenAddress));
        ScreenCapture.Reader = new WindowPixelReader();
        MainThreadDispatcher.Instance.gameObject.AddComponent<ScreenshotKey>();
        _nav = new FocusNavigator(_input, _overlayView, _view);
        // The saved game, replays and statistics live beside the leaderboard.
        RecordFiles.Folder = AppPaths.DataDir;
        GameController.OffersHowToPlay = !_opt.IsScripted;
        if (_opt.ReplayFile != null) WatchReplay();
        if (_opt.IsExport) StartExport();
        Application.UrlOpener = u => OpenAddress(u);
        Zanbrook.Engine.Clipboard.Backend = CopyText;
        if (!_opt.IsExport)
        {
            _saver = new VideoSaver(_overlay, () => _opt.Quality ?? _view.QualityName?.ToLowerInvariant());
            GameController.SaveVideo = _saver.Start;
        }
        _host = new EngineHost { Draw = DrawFrame };
        _audio = _opt.IsExport ? DesktopAudio.StartOffline() : DesktopAudio.Start(_opt, _view);
        Ui.Icons.NoSoundDevice = !_audio.Live;
        if (_audio.Preload != null) _preload.Add("sounds", _audio.Preload);
        if (_opt.PluginTest)
        {
            foreach (var _ in _preload.Run()) { }
            SceneManager.LoadScene(PluginTestScene.Definition());
        }
        else if (_opt.BenchFrames > 0)
        {
            // A benchmark measures play, not the splash: load everything at once and start on the game.
            foreach (var _ in _preload.Run()) { }
            SceneManager.LoadScene(GameScene.Definition(_audio.Bank));
        }
        else SceneManager.LoadScene(SplashScene.Definition(_audio.Bank, _preload.Run));
    }

    /// <summary>Shared text goes on the desktop's clipboard; a scripted run also prints it, one line.</summary>
    bool CopyText(string text)
    {
        SetClipboardText(text);
        if (_opt.IsScripted) Console.WriteLine("clipboard: " + text.Replace("\n", " / ", StringComparison.Ordinal));
        return GetClipboardText_() == text;
    }

    /// <summary>Web and store addresses go to the desktop's opener; a scripted run only checks and names them.</summary>
    bool OpenAddress(string url)
    {
        if (!_opt.IsScripted) return UrlOpener.Open(url, _overlay.PostToast);
        if (!UrlOpener.Check(url, _overlay.PostToast)) return false;
        Log.Info("Scripted run, not opening " + UrlOpener.Describe(url));
        return true;
    }

    /// <summary>Once the game scene's settings exist: the low level when a shader failed, and the --quality of this run.</summary>
    void CheckSettings()
    {
        if (_settingsChecked || _renderer == null || !_view.SettingsReady) return;
        _settingsChecked = true;
        if (!_renderer.GlowAvailable || !_renderer.SurfaceAvailable)
        {
            Log.Warning("Falling back to the low quality level.");
            _view.FallBackToLowQuality();
        }
        if (_opt.Quality != null) ApplyQuality(_opt.Quality);
    }

    /// <summary>
    /// Watching a replay leaves the player's files alone: no save, no statistics, no best score or leaderboard entry.
    /// </summary>
    void WatchReplay()
    {
        // Read once, at start: a file swapped since is never read again.
        var replay = _opt.Replay!;
        if (!replay.SameRules) Console.Error.WriteLine(replay.OtherRulesMessage);
        RecordFiles.Folder = null;
        var prefs = new MemoryPreferenceStore();
        foreach (var key in new[] { SettingManager.PP_MUTE, SettingManager.PP_QUALITY, GameDataManager.PP_TOP_SCORE })
            if (Prefs.Current.HasKey(key)) prefs.SetString(key, Prefs.Current.GetString(key, ""));
        Prefs.Current = prefs;
        _replayScratch = Path.Combine(Path.GetTempPath(), "zanbrook-replay-" + Environment.ProcessId);
        NativePlugin.Current = new DesktopNativePlugin(_overlay, new LocalGameService(_replayScratch), OpenAddress);
        _replay = new ReplayViewer(replay, _input, _view);
        // A fixed frame time plays the same frames each run from a fixed start (films and their tests rely on it).
        if (_opt.IsScripted) _replay.StartAt = ReplayViewer.FixedStart;
    }

    void SetupScript()
    {
        if (!_opt.IsScripted || _opt.IsExport) return;
        string text = _opt.ScriptText ?? BuiltInScript.Text;
        var script = _script = new ScriptPlayer(ScriptParser.Parse(text));
        _capture = FrameCapture.For(_opt.CaptureDir);
        script.TakeShots = _capture != null;
        if (_opt.BenchFrames > 0)
        {
            _script.Loop = true;
            _bench = new FrameBench(_opt.BenchFrames);
        }
    }

    void Loop()
    {
        bool first = true;
        while (true)
        {
            // Closing the window quits as the back key does, so that the game hears it (a finished game is recorded).
            if (WindowShouldClose()) Application.Quit();
            if (Application.QuitRequested) break;
            _bench?.FrameStarts();
            Width = _export?.Width ?? GetScreenWidth();
            Height = _export?.Height ?? GetScreenHeight();
            Screen.width = Width;
            Screen.height = Height;
            _input.ScreenWidth = Width; _input.ScreenHeight = Height;

            float dt;
            if (_opt.IsScripted) dt = ScriptFrameTime;
            else
            {
                // Measured here rather than by the window library: frames that rest without drawing count too.
                double at = _sinceStart.Elapsed.TotalSeconds;
                dt = first ? 1f / TargetFps : Math.Clamp((float)(at - _frameStartedAt), 0f, MaxFrameTime);
                _frameStartedAt = at;
                ReadDevices();
            }
            first = false;
            WatchWindow();
            Pace();
            if ((_frameCount++ & 31) == 0) TrackWindow();

            if (_script != null)
            {
                _script.BeforeFrame(dt, this);
                if (_script.Error != null)
                {
                    Console.Error.WriteLine(_script.Error);
                    ExitCode = 1;
                    break;
                }
                if (_script.Finished && _bench == null) break;
                _keyReader.Read(_typed, _keyActions ??= new KeyActions(this));
            }
            // While a video is made, Escape stops that first.
            if (_saver != null && _saver.Running && _input.TakeKey(KeyCode.Escape)) _saver.Cancel();
            ReadPad();
            _nav.Update(Width, Height, Time.unscaledTime);
            _replay?.BeforeFrame();
            _input.Tick(Time.unscaledTime);
            _overlayView.Update(dt, Width, Height);
            _saver?.Update();
            _host.RunFrame(dt);
            CheckSettings();
            PlaceBoard();
            if (_export != null && !ExportFrame()) break;

            if (_bench != null && _bench.FrameDone(_renderer?.DrawnMeshes ?? 0, _view.Phase)) break;
        }
    }

    /// <summary>With --board, every game's first turn starts from that board instead of the dealt one.</summary>
    void PlaceBoard()
    {
        if (_opt.Board != null && _view.Game is { } gc) gc.startBoard ??= _opt.Board;
    }

    /// <summary>Pointer, touch and keys of the real devices, for the next frame.</summary>
    void ReadDevices()
    {
        bool pressed;
        Vector2 p;
        if (GetTouchPointCount() > 0) { pressed = true; p = GetTouchPosition(0); }
        else { pressed = IsMouseButtonDown(MouseButton.Left); p = GetMousePosition(); }
        _input.SetRealPointer(pressed, ScreenSpace.ToEngine(p, Height));
        if (pressed || Vector2.DistanceSquared(p, _lastMouse) > 4f) _nav.PointerUsed();
        _lastMouse = p;

        _keyReader.Read(_keys, _keyActions ??= new KeyActions(this));
    }

    readonly KeyReader _keyReader = new();
    readonly RaylibKeys _keys = new();
    readonly TypedKeys _typed = new();
    KeyActions? _keyActions;

    sealed class KeyActions : KeyReader.IActions
    {
        readonly DesktopApp _app;
        public KeyActions(DesktopApp app) { _app = app; }
        public void ToggleFullscreen() => _app.ToggleFullscreen();
        // Keys move the cube during a turn and the focus ring anywhere else; the hints follow whichever was used last.
        public void Move(Coordinate direction)
        {
            _app._padMap.KeyboardUsed();
            // A replay plays its own moves.
            if (_app._replay == null) _app._nav.Direction(direction, Time.unscaledTime);
        }
        public void Step(int by) { _app._padMap.KeyboardUsed(); _app._nav.Step(by, Time.unscaledTime); }
        public void Back() { _app._padMap.KeyboardUsed(); _app._input.ReleaseKey(KeyCode.Escape); }
        public void Screenshot() => _app._input.ReleaseKey(KeyCode.F12);

        public void Volume(int step)
        {
            _app._view.StepVolume(step);
        }

        // Enter and space press the focused button, or in the menu the middle of the window: the play area.
        public void Confirm() { _app._padMap.KeyboardUsed(); _app._nav.Press(Time.unscaledTime); }

        public void Pause()
        {
            _app._padMap.KeyboardUsed();
            if (_app._replay is { } replay) { replay.TogglePause(); return; }
            // In a game only: pauses or, from the pause panel, resumes, as the back key does there.
            if (_app._view.InGame && _app._view.Phase == GamePhase.Playing && !_app._overlay.isModal) _app._nav.Back();
        }

        public void Other(KeyboardKey key)
        {
            var replay = _app._replay;
            if (replay != null)
            {
                if (key == KeyboardKey.One) replay.SetSpeed(1f);
                else if (key == KeyboardKey.Two) replay.SetSpeed(2f);
                else if (key == KeyboardKey.Four) replay.SetSpeed(4f);
                else if (key == KeyboardKey.V) _app._saver?.Start(_app._opt.ReplayFile);
                return;
            }
            // The menu's own keys are the game's to answer; not while a scripted press is playing.
            var code = key switch { KeyboardKey.T => KeyCode.T, KeyboardKey.H => KeyCode.H, KeyboardKey.N => KeyCode.N, KeyboardKey.G => KeyCode.G, _ => KeyCode.None };
            if (code != KeyCode.None && !_app._input.SyntheticActive) WindowEvents.RaiseKeyPressed(code);
        }
    }

    /// <summary>The pad's pushes and presses for this frame: the real one, or a script's.</summary>
    void ReadPad()
    {
        if (_opt.IsScripted && _pad.Virtual == null) return;
        _padActions.Clear();
        _padMap.Feed(_pad.Read(), _padActions);
        float now = Time.unscaledTime;
        for (int i = 0; i < _padActions.Count; i++) _nav.Handle(_padActions[i], now);
        _ui.PadHints = _padMap.InUse;
        _overlay.backKey = _padMap.InUse ? "B" : "Escape";
    }

    FrameRateSetting _rate;
    int _fullFps, _cap = -1, _loopFps = -1;
    double _lastInput, _lastDrawAt, _frameStartedAt;
    bool _skipDraw;

    /// <summary>The setting kept in the preferences, or the one this run asked for (and keeps).</summary>
    void SetupFrameRate()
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
    void Pace()
    {
        if (_opt.IsScripted) return;
        double now = _sinceStart.Elapsed.TotalSeconds;
        if (InputThisFrame()) _lastInput = now;
        var st = new PaceState(
            Hidden: IsWindowMinimized() || Width < TinySide || Height < TinySide,
            Focused: IsWindowFocused(),
            Paused: _view.Paused,
            MenuStill: _view.Phase == GamePhase.Menu && !_overlay.isModal && _overlay.toast == null,
            SinceInput: (float)(now - _lastInput));
        _cap = FramePacer.Cap(st, _fullFps);
        int loop = FramePacer.LoopFps(_cap);
        if (loop != _loopFps) { _loopFps = loop; SetTargetFPS(loop); }
        _skipDraw = loop != _cap && now - _lastDrawAt < 1.0 / _cap - 0.004;
    }

    /// <summary>A frame that is not drawn: wait out the polling rate's frame, then read the devices for the next one.</summary>
    void RestWithoutDrawing()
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

    bool InputThisFrame()
    {
        if (_padActions.Count > 0 || IsMouseButtonDown(MouseButton.Left) || GetTouchPointCount() > 0 || GetMouseWheelMove() != 0f) return true;
        var d = GetMouseDelta();
        if (d.X != 0f || d.Y != 0f) return true;
        for (int i = 0; i < WatchedKeys.Length; i++)
            if (IsKeyDown(WatchedKeys[i]) || IsKeyReleased(WatchedKeys[i])) return true;
        return false;
    }

    WindowPlacement? _placement;
    int _frameCount;

    bool KeepsPlacement => !_opt.SizeGiven && !_opt.IsBench && !_opt.IsExport;

    /// <summary>Puts the window back where it was last time, on a screen that exists now.</summary>
    void RestoreWindow()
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

    /// <summary>The last normal size and place: a minimised, tiny or fullscreen window does not count.</summary>
    void TrackWindow()
    {
        if (!KeepsPlacement || IsWindowMinimized() || IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen()) return;
        int w = GetScreenWidth(), h = GetScreenHeight();
        if (w < TinySide || h < TinySide) return;
        var at = GetWindowPosition();
        _placement = new WindowPlacement((int)at.X, (int)at.Y, w, h, GetCurrentMonitor(), false);
    }

    void RememberWindow()
    {
        if (!KeepsPlacement || !IsWindowReady()) return;
        TrackWindow();
        if (_placement is not { } p) return;
        bool full = IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();
        try { WindowMemory.Save(Prefs.Current, p with { Fullscreen = full, Monitor = full ? GetCurrentMonitor() : p.Monitor }); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Could not keep the window's place: " + e.Message); }
    }

    /// <summary>Tells the game when the window loses focus (a game in progress pauses), is minimised or made tiny, and when focus comes back.</summary>
    void WatchWindow()
    {
        bool focused = IsWindowFocused();
        bool hidden = IsWindowMinimized() || Width < TinySide || Height < TinySide;
        // Whatever happens to the window is drawn at once: it may have been covered, resized or shown again.
        var seen = (focused, hidden, Width, Height, _overlay.isModal, _overlay.toast);
        if (seen != _windowSeen) { _windowSeen = seen; _windowChanged = true; }
        bool lostFocus = _wasFocused && !focused && !_opt.IsScripted;
        bool focusBack = _focusSeen && !_wasFocused && focused && !_opt.IsScripted;
        _wasFocused = focused;
        _focusSeen = true;
        if (focusBack) WindowEvents.RaiseFocusBack();
        if (lostFocus || hidden) WindowEvents.RaiseFocusLost();
    }

    (bool, bool, int, int, bool, object?) _windowSeen;
    bool _windowChanged = true, _sceneAnimated, _interfaceAnimated;
    double _nextBlink = double.PositiveInfinity;
    readonly KeptFrame _kept = new();

    /// <summary>
    /// Whether the scene as last collected is still the right one: nothing in the game's scene moved, nothing the
    /// renderer draws from its own clock shows (the blink aside), the window stands as it was and the player has
    /// left it alone for a moment. Scripted runs and the benchmark draw every frame.
    /// </summary>
    bool SceneStill(double now) =>
        !_opt.IsScripted && !_windowChanged && now - _lastInput >= FramePacer.AwakeAfterInput
        && !_sceneAnimated && !Motion.SceneDue;

    /// <summary>Whether the interface over the scene, the window's dialogs, the focus ring and a video's progress bar stand as drawn.</summary>
    bool InterfaceStands() =>
        !_interfaceAnimated && !Motion.InterfaceDue && !_overlay.isModal && _overlay.toast == null && !_nav.Visible
        && _saver?.Running != true;

    void DrawFrame()
    {
        if (_export != null) { DrawExportFrame(); return; }
        bool hidden = Width < TinySide || Height < TinySide || IsWindowMinimized();
        double now = _sinceStart.Elapsed.TotalSeconds;
        bool splash = _renderer == null || SceneManager.activeScene.name == SplashScene.Name;
        bool still = !splash && SceneStill(now), blinkDue = Time.unscaledTimeAsDouble >= _nextBlink;
        // Minimised or tiny, nothing is drawn at all; the game goes on.
        if (_skipDraw || (hidden && !_opt.IsScripted) || (still && !blinkDue && InterfaceStands())) { RestWithoutDrawing(); return; }
        _lastDrawAt = now;
        _windowChanged = false;
        int rw = GetRenderWidth(), rh = GetRenderHeight();
        bool shut = Renderer.EyesShut(Time.unscaledTime);
        // Only the interface or the blink changed: the scene is put back as it was drawn, or drawn again as
        // collected, and the interface drawn over it.
        var draw = hidden || splash ? SceneDraw.Fresh : RestingFrame.Choose(still, blinkDue, _kept.Holds(rw, rh), _kept.OnScreen, _kept.EyesShut, shut);
        bool overKept = draw == SceneDraw.Kept;
        if (draw == SceneDraw.Fresh) Motion.Drawn(); else Motion.InterfaceDrawn();
        if (!hidden && !splash && draw == SceneDraw.Fresh) _scene.Collect();
        BeginDrawing();
        if (!hidden)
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
                else if (!_opt.IsScripted && now - _lastInput >= FramePacer.AwakeAfterInput) _kept.Keep(rw, rh, shut);
                else _kept.Forget();
            }
            _ui.Draw(Width, Height, Time.unscaledTime);
            _overlayView.Draw();
            if (_ui.Text != null) _saver?.Draw(Width, Height, UILayout.Scale, _ui.Text);
            _nav.Draw(_overlay.isModal ? _overlayView.Layout.Scale : UILayout.Scale, Time.unscaledTime);
        }
        else ClearBackground(Raylib_cs.Color.Black);
        EndDrawing();
        _interfaceAnimated = !hidden && _ui.Animated;
        if (!overKept || blinkDue)
        {
            _sceneAnimated = !hidden && !splash && _renderer!.Animated;
            _nextBlink = !hidden && !splash && _renderer!.ShowedEyes ? Renderer.NextBlinkEdge(Time.unscaledTimeAsDouble) : double.PositiveInfinity;
            if (splash || hidden) _kept.Forget();
        }

        _startup.FrameDrawn(_view.Phase);
        _capture?.AfterDraw(_script, _view.Game, _renderer == null ? null : p => _renderer.ToWindow(p, GetScreenWidth(), GetScreenHeight()));
    }

    public void ApplyQuality(string level)
    {
        _view.SetQuality(level switch { "low" => Quality.LOW, "high" => Quality.HIGH, _ => Quality.MEDIUM });
    }

    public void Resize(int width, int height) => SetWindowSize(width, height);

    public void ToggleFullscreen() => ToggleBorderlessWindowed();

    public bool TryFindButton(string name, out Vector2 screen) =>
        _overlayView.TryFindButton(name, out screen) || (!_overlay.isModal && UiFinder.TryFind(name, out screen));
}
