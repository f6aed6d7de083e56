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
public sealed class DesktopApp : IScriptHost
{
    /// <summary>The desktop runs smooth at 60 frames a second, whatever the phone's setting asks for.</summary>
    public const int TargetFps = 60;
    /// <summary>Scripted runs step this frame time, as the console tool does, so that they replay the same game.</summary>
    public const float ScriptFrameTime = 1f / 30f;
    const float MaxFrameTime = 0.1f;
    /// <summary>Smaller than this on a side, the window counts as tiny: nothing is drawn and a game pauses.</summary>
    public const int TinySide = 48;

    readonly DesktopOptions _opt;
    readonly Stopwatch _sinceStart;
    EngineHost _host;
    readonly WindowInput _input = new();
    readonly SceneCollector _scene = new();
    Fonts _fonts;
    Renderer _renderer;
    readonly UiRenderer _ui = new();
    NativeOverlay _overlay;
    OverlayView _overlayView;
    /// <summary>Device work the splash waits for; each part of the window adds its step.</summary>
    readonly Preload _preload = new();
    bool _settingsChecked;
    ScriptPlayer _script;
    ReplayViewer _replay;
    string _replayScratch;
    bool _wasFocused;
    bool _firstMenuReported, _firstFrameReported;
    DesktopAudio _audio;
    int _gcAtStart, _gamesStarted;
    GamePhase _lastPhase = GamePhase.Boot;
    long _allocAtStart, _allocAtEnd;
    string _shotDir;
    double[] _frameMs;
    int _benchFrame;
    long _meshSum;

    public WindowInput Input => _input;
    public NativeOverlay Overlay => _overlay;
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int ExitCode { get; private set; }

    public DesktopApp(DesktopOptions options, Stopwatch sinceStart)
    {
        _opt = options;
        _sinceStart = sinceStart;
    }

    public int Run()
    {
        bool scripted = _opt.IsScripted;
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (!scripted) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(_opt.Width, _opt.Height, "Zanbrook");
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(1, 1);
        SetTargetFPS(scripted ? 0 : TargetFps);
        try
        {
            _input.UseRealPointer = !scripted;
            _preload.Add("fonts", () =>
            {
                _fonts = new Fonts();
                _ui.SetFonts(_fonts);
                _overlayView.SetText(_ui.Text);
            });
            _preload.Add("shaders", () => _renderer = new Renderer(_scene, _fonts));
            StartGame();
            SetupScript();
            Loop();
        }
        finally
        {
            _audio?.Dispose();
            _renderer?.Dispose();
            _fonts?.Dispose();
            CloseWindow();
            if (_replayScratch != null)
                try { if (Directory.Exists(_replayScratch)) Directory.Delete(_replayScratch, true); } catch (IOException) { }
        }
        if (_frameMs != null) ReportBench();
        return ExitCode;
    }

    void StartGame()
    {
        GameStatics.Reset();
        AppPaths.ProfileDir = _opt.ProfileDir;
        Prefs.Current = new FilePreferenceStore(AppPaths.PreferencesFile);
        ulong seed = _opt.Seed ?? (_opt.IsScripted ? BuiltInScript.Seed : unchecked((ulong)DateTime.UtcNow.Ticks));
        Zanbrook.Engine.Random.InitState(seed);
        GameController.GameSeed = seed;
        Engine.Input.Backend = _input;
        _overlay = new NativeOverlay();
        _overlayView = new OverlayView(_overlay);
        _input.Filter = _overlayView;
        NativePlugin.Current = new DesktopNativePlugin(_overlay, new LocalGameService(AppPaths.DataDir), OpenAddress);
        // The saved game, replays and statistics live beside the leaderboard.
        RecordFiles.Folder = AppPaths.DataDir;
        GameController.OffersHowToPlay = !_opt.IsScripted;
        if (_opt.ReplayFile != null) WatchReplay();
        Application.UrlOpener = u => OpenAddress(u);
        _host = new EngineHost { Draw = DrawFrame };
        _audio = DesktopAudio.Start(_opt);
        if (_audio.Preload != null) _preload.Add("sounds", _audio.Preload);
        if (_opt.BenchFrames > 0)
        {
            // A benchmark measures play, not the splash: load everything at once and start on the game.
            foreach (var _ in _preload.Run()) { }
            SceneManager.LoadScene(GameScene.Definition(_audio.Bank));
        }
        else SceneManager.LoadScene(SplashScene.Definition(_audio.Bank, _preload.Run));
    }

    /// <summary>Web and store addresses go to the desktop's opener; a scripted run only checks and names them.</summary>
    bool OpenAddress(string url)
    {
        if (!_opt.IsScripted) return UrlOpener.Open(url);
        var why = UrlOpener.Refusal(url);
        if (why != null) { Log.Warning($"Refused to open {url}: {why}"); return false; }
        Log.Info("Scripted run, not opening " + url);
        return true;
    }

    /// <summary>Once the game scene's settings exist: the low level when a shader failed, and the --quality of this run.</summary>
    void CheckSettings()
    {
        if (_settingsChecked || _renderer == null || SettingManager.instance == null) return;
        _settingsChecked = true;
        if (!_renderer.GlowAvailable || !_renderer.SurfaceAvailable)
        {
            Log.Warning("Falling back to the low quality level.");
            SettingManager.instance.OnLowQuality();
        }
        if (_opt.Quality != null) ApplyQuality(_opt.Quality);
    }

    /// <summary>
    /// Watching a replay leaves the player's files alone: no save, no statistics, no best score or leaderboard entry.
    /// </summary>
    void WatchReplay()
    {
        var replay = Replay.ReadFile(_opt.ReplayFile, out var problem) ?? throw new InvalidOperationException(problem);
        if (!replay.SameRules) Console.Error.WriteLine(replay.OtherRulesMessage);
        RecordFiles.Folder = null;
        var prefs = new MemoryPreferenceStore();
        foreach (var key in new[] { SettingManager.PP_MUTE, SettingManager.PP_QUALITY, GameDataManager.PP_TOP_SCORE })
            if (Prefs.Current.HasKey(key)) prefs.SetString(key, Prefs.Current.GetString(key, ""));
        Prefs.Current = prefs;
        _replayScratch = Path.Combine(Path.GetTempPath(), "zanbrook-replay-" + Environment.ProcessId);
        NativePlugin.Current = new DesktopNativePlugin(_overlay, new LocalGameService(_replayScratch), OpenAddress);
        _replay = new ReplayViewer(replay, _input);
    }

    void SetupScript()
    {
        if (!_opt.IsScripted) return;
        string text = _opt.ScriptFile != null ? File.ReadAllText(_opt.ScriptFile) : BuiltInScript.Text();
        _script = new ScriptPlayer(ScriptParser.Parse(text));
        if (_opt.CaptureDir != null)
        {
            _shotDir = Path.GetFullPath(_opt.CaptureDir);
            Directory.CreateDirectory(_shotDir);
        }
        _script.TakeShots = _shotDir != null;
        if (_opt.BenchFrames > 0)
        {
            _script.Loop = true;
            _frameMs = new double[_opt.BenchFrames];
        }
    }

    void Loop()
    {
        var frameClock = new Stopwatch();
        bool first = true;
        while (true)
        {
            if (WindowShouldClose() || Application.QuitRequested) break;
            frameClock.Restart();
            Width = GetScreenWidth();
            Height = GetScreenHeight();
            Screen.width = Width;
            Screen.height = Height;
            _input.ScreenWidth = Width; _input.ScreenHeight = Height;

            float dt;
            if (_opt.IsScripted) dt = ScriptFrameTime;
            else
            {
                dt = first ? 1f / TargetFps : Math.Clamp(GetFrameTime(), 0f, MaxFrameTime);
                ReadDevices();
            }
            first = false;
            WatchWindow();

            if (_script != null)
            {
                _script.BeforeFrame(dt, this);
                if (_script.Error != null)
                {
                    Console.Error.WriteLine(_script.Error);
                    ExitCode = 1;
                    break;
                }
                if (_script.Finished && _frameMs == null) break;
            }
            _replay?.BeforeFrame();
            _input.Tick(Time.unscaledTime);
            _overlayView.Update(dt, Width, Height);
            _host.RunFrame(dt);
            CheckSettings();

            if (_frameMs != null)
            {
                _frameMs[_benchFrame++] = frameClock.Elapsed.TotalMilliseconds;
                _meshSum += _renderer?.DrawnMeshes ?? 0;
                var phase = GameController.instance?.phase ?? GamePhase.Boot;
                if (phase == GamePhase.Starting && _lastPhase != GamePhase.Starting) _gamesStarted++;
                _lastPhase = phase;
                // Allocations count once the first frames have warmed up every path.
                if (_benchFrame == WarmUp(_frameMs.Length)) { _gcAtStart = GC.CollectionCount(0); _allocAtStart = GC.GetAllocatedBytesForCurrentThread(); }
                if (_benchFrame >= _frameMs.Length) { _allocAtEnd = GC.GetAllocatedBytesForCurrentThread(); break; }
            }
        }
    }

    /// <summary>Pointer, touch and keys of the real devices, for the next frame.</summary>
    void ReadDevices()
    {
        bool pressed;
        Vector2 p;
        if (GetTouchPointCount() > 0) { pressed = true; p = GetTouchPosition(0); }
        else { pressed = IsMouseButtonDown(MouseButton.Left); p = GetMousePosition(); }
        _input.SetRealPointer(pressed, ScreenSpace.ToEngine(p, Height));

        bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        if (IsKeyPressed(KeyboardKey.F11) || (alt && IsKeyPressed(KeyboardKey.Enter))) ToggleBorderlessWindowed();
        if (IsKeyReleased(KeyboardKey.Escape)) _input.ReleaseKey(KeyCode.Escape);
        if (_replay != null)
        {
            if (IsKeyPressed(KeyboardKey.One)) _replay.SetSpeed(1f);
            if (IsKeyPressed(KeyboardKey.Two)) _replay.SetSpeed(2f);
            if (IsKeyPressed(KeyboardKey.Four)) _replay.SetSpeed(4f);
            if (IsKeyPressed(KeyboardKey.P)) _replay.TogglePause();
            // The replay plays its own moves: keys for moves are not taken.
            return;
        }
        float now = Time.unscaledTime;
        for (int i = 0; i < MoveKeys.Length; i++)
            if (IsKeyPressed(MoveKeys[i].key) && KeyDrag.DirectionOf(MoveKeys[i].code, out var dir)) _input.MovementKey(dir, now);
        // From the menu: T opens the statistics, H how to play, N a new game (which asks first when a game is saved).
        if (IsKeyPressed(KeyboardKey.T) || IsKeyPressed(KeyboardKey.H) || IsKeyPressed(KeyboardKey.N))
        {
            var gc = GameController.instance;
            if (gc != null && gc.phase == GamePhase.Menu && !gc.isPause && !_input.SyntheticActive)
            {
                if (IsKeyPressed(KeyboardKey.T)) gc.OnStatistics();
                else if (IsKeyPressed(KeyboardKey.H)) gc.OnHowToPlay();
                else gc.OnNewGame();
            }
        }
        if (!alt && (IsKeyPressed(KeyboardKey.Enter) || IsKeyPressed(KeyboardKey.Space)))
        {
            // Enter and space press the middle of the window: the menu's play area.
            var gc = GameController.instance;
            if (gc != null && gc.phase == GamePhase.Menu && !gc.isPause && !_input.SyntheticActive)
                _input.QueueTap(new Vector2(Width * 0.5f, Height * 0.5f));
        }
    }

    static readonly (KeyboardKey key, KeyCode code)[] MoveKeys =
    {
        (KeyboardKey.Up, KeyCode.Up), (KeyboardKey.Down, KeyCode.Down), (KeyboardKey.Left, KeyCode.Left), (KeyboardKey.Right, KeyCode.Right),
        (KeyboardKey.W, KeyCode.W), (KeyboardKey.A, KeyCode.A), (KeyboardKey.S, KeyCode.S), (KeyboardKey.D, KeyCode.D),
    };

    /// <summary>A game in progress pauses when the window loses focus, is minimised or made tiny.</summary>
    void WatchWindow()
    {
        bool focused = IsWindowFocused();
        bool hidden = IsWindowMinimized() || Width < TinySide || Height < TinySide;
        bool lostFocus = _wasFocused && !focused && !_opt.IsScripted;
        _wasFocused = focused;
        if (!lostFocus && !hidden) return;
        var gc = GameController.instance;
        if (gc != null && EngineObject.IsAlive(gc) && gc.isGaming && !gc.isPause) gc.OnPuase();
    }

    void DrawFrame()
    {
        bool hidden = Width < TinySide || Height < TinySide || IsWindowMinimized();
        bool splash = _renderer == null || SceneManager.activeScene.name == SplashScene.Name;
        if (!hidden && !splash) _scene.Collect();
        BeginDrawing();
        if (!hidden)
        {
            if (splash) UiRenderer.DrawBackdrop(Width, Height, Camera.main?.backgroundColor ?? new Zanbrook.Engine.Color(0.04f, 0.05f, 0.09f));
            else _renderer.Draw(Width, Height, Time.unscaledTime);
            _ui.Draw(Width, Height, Time.unscaledTime);
            _overlayView.Draw();
        }
        else ClearBackground(Raylib_cs.Color.Black);
        EndDrawing();

        if (!_firstFrameReported)
        {
            _firstFrameReported = true;
            if (_opt.IsScripted)
                Console.WriteLine(FormattableString.Invariant($"first frame: {_sinceStart.Elapsed.TotalSeconds:0.000} s after start"));
        }
        if (!_firstMenuReported && GameController.instance?.phase == GamePhase.Menu)
        {
            _firstMenuReported = true;
            if (_opt.IsScripted)
                Console.WriteLine(FormattableString.Invariant($"first menu frame: {_sinceStart.Elapsed.TotalSeconds:0.000} s after start"));
        }
        if (_script?.PendingShot != null && _shotDir != null)
        {
            string path = Path.Combine(_shotDir, _script.PendingShot + ".png");
            var img = LoadImageFromScreen();
            ExportImage(img, path);
            UnloadImage(img);
            // What the rules stood at, so that two runs can be compared whatever their looks.
            var gc = GameController.instance;
            if (gc != null)
                Console.WriteLine(FormattableString.Invariant(
                    $"shot {_script.PendingShot}: round={gc.round} score={gc.score} board={BoardText.Format(gc).Replace(" ", "").TrimEnd('\n').Replace('\n', '/')}"));
        }
    }

    public void ApplyQuality(string level)
    {
        var sm = SettingManager.instance;
        if (sm == null) return;
        sm.OnChangeQuality(level switch { "low" => Quality.LOW, "high" => Quality.HIGH, _ => Quality.MEDIUM });
    }

    public void Resize(int width, int height) => SetWindowSize(width, height);

    int GamesStarted => _gamesStarted;

    static int WarmUp(int frames) => Math.Min(200, frames / 5);

    public bool TryFindButton(string name, out Vector2 screen) =>
        _overlayView.TryFindButton(name, out screen) || (!_overlay.isModal && UiFinder.TryFind(name, out screen));

    void ReportBench()
    {
        int n = _benchFrame;
        if (n == 0) return;
        var sorted = _frameMs.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        double median = sorted[n / 2];
        double p95 = sorted[Math.Min(n - 1, (int)(n * 0.95))];
        double mean = 0;
        for (int i = 0; i < n; i++) mean += sorted[i];
        mean /= n;
        string q = _opt.Quality ?? (SettingManager.instance?.quality.ToString().ToLowerInvariant() ?? "?");
        int gcs = GC.CollectionCount(0) - _gcAtStart;
        if (_allocAtEnd == 0) _allocAtEnd = GC.GetAllocatedBytesForCurrentThread();
        double bytesPerFrame = (_allocAtEnd - _allocAtStart) / (double)Math.Max(1, n - WarmUp(_frameMs.Length));
        Console.WriteLine(FormattableString.Invariant(
            $"bench: {n} frames at {Width}x{Height}, quality {q}, {(double)_meshSum / n:0.0} meshes a frame: median {median:0.000} ms, p95 {p95:0.000} ms, {1000.0 / mean:0} fps, {gcs} collections, {bytesPerFrame:0} bytes allocated a frame, {GamesStarted} games"));
    }
}
