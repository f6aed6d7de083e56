using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zanbrook.Desktop.Rendering;
using Zanbrook.Desktop.Ui;
using Zanbrook.Engine;
using Zanbrook.Game.Window;
using static Raylib_cs.Raylib;
using KeyCode = Zanbrook.Engine.KeyCode;

namespace Zanbrook.Desktop;

/// <summary>The window: runs the engine's frames, feeds it the pointer and keys, draws its scene.</summary>
public sealed partial class DesktopApp : IScriptHost, IDisposable
{
    /// <summary>The frame time of the first frame, before there is a measured one.</summary>
    public const int TargetFps = 60;
    /// <summary>Scripted runs step this frame time, as the console tool does, so that they replay the same game.</summary>
    public const float ScriptFrameTime = 1f / 30f;
    internal const float MaxFrameTime = 0.1f;
    /// <summary>Smaller than this on a side, the window counts as tiny: nothing is drawn and a game pauses.</summary>
    public const int TinySide = 48;

    readonly DesktopOptions _opt;
    readonly Stopwatch _sinceStart;
    // Made by StartGame, which Run calls before the loop and before anything reads them.
    EngineHost _host = null!;
    readonly WindowInput _input = new();
    FocusNavigator _nav = null!;
    /// <summary>All the window reads of the game, and the requests it makes of it.</summary>
    readonly WindowView _view = new();
    readonly AppWindow _window;
    readonly LoopPacer _pacer;
    readonly Devices _devices;
    readonly WindowDrawer _drawer;
    NativeOverlay _overlay = null!;
    OverlayView _overlayView = null!;
    /// <summary>Device work the splash waits for; each part of the window adds its step.</summary>
    readonly Preload _preload = new();
    bool _settingsChecked;
    ScriptPlayer? _script;
    ReplayViewer? _replay;
    string? _replayScratch;
    DesktopAudio? _audio;
    readonly StartupTimes _startup;
    FrameCapture? _capture;
    FrameBench? _bench;

    public WindowInput Input => _input;
    public NativeOverlay Overlay => _overlay;
    public FocusNavigator Navigator => _nav;
    public GamepadReader Pad => _devices.Pad;
    public TypedKeys Keyboard => _devices.Typed;
    public WindowView View => _view;
    public int ReplayFrames => _replay?.FramesSinceStart ?? -1;
    public bool Minimised => IsWindowMinimized();
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int ExitCode { get; private set; }
    internal DesktopOptions Options => _opt;
    internal ReplayViewer? Replay => _replay;
    internal VideoSaver? Saver => _saver;
    internal OverlayView OverlayView => _overlayView;
    internal StartupTimes Startup => _startup;
    internal FrameCapture? Capture => _capture;
    internal ScriptPlayer? Script => _script;
    internal WindowDrawer Drawer => _drawer;

    public DesktopApp(DesktopOptions options, Stopwatch sinceStart)
    {
        _opt = options;
        _sinceStart = sinceStart;
        _startup = new StartupTimes(sinceStart, options.IsScripted);
        _window = new AppWindow(options);
        _pacer = new LoopPacer(options, sinceStart);
        _devices = new Devices(this);
        _drawer = new WindowDrawer(this, options, _pacer, _view);
    }

    public int Run()
    {
        LibraryLog.Install();
        SetTraceLogLevel(LibraryLog.Level);
        if (!_window.Open(ExportWindowSide)) return 3;
        try
        {
            _input.UseRealPointer = !_opt.IsScripted;
            _preload.Add("fonts", () => _overlayView.SetText(_drawer.LoadFonts()));
            // The preload runs its steps in order: the fonts are loaded by now.
            _preload.Add("shaders", () => _drawer.LoadRenderer(_view));
            StartGame();
            _window.Restore();
            _window.Show();
            _pacer.SetupFrameRate();
            SetupScript();
            Loop();
            _startup.Quitting();
        }
        finally { Dispose(); }
        _bench?.Report(Width, Height, _opt.Quality ?? _view.QualityName ?? "?");
        return ExitCode;
    }

    bool _disposed;

    /// <summary>
    /// The one teardown, with the window still open for what lives on the graphics card: the pending save lands,
    /// the window's place is kept, then the tools, the sound, every texture, shader and mesh, and the window.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        WindowGame.FlushSaves();
        _window.Remember();
        _export?.Dispose();
        _saver?.Dispose();
        _audio?.Dispose();
        _drawer.Dispose();
        if (IsWindowReady()) CloseWindow();
        GpuLedger.Report();
        if (_replayScratch != null)
            try { if (Directory.Exists(_replayScratch)) Directory.Delete(_replayScratch, true); } catch (IOException) { }
    }

    void StartGame()
    {
        WindowGame.StartAfresh();
        if (_opt.IsScripted) WindowGame.TimeByGameClock();
        Prefs.Current = new FilePreferenceStore(AppPaths.PreferencesFile);
        ulong seed = _opt.Seed ?? (!_opt.IsScripted ? unchecked((ulong)DateTime.UtcNow.Ticks)
            : _opt.ScriptFile == null ? BuiltInScript.CaptureSeed : BuiltInScript.Seed);
        Zanbrook.Engine.Random.InitState(seed);
        WindowGame.UseSeed(seed);
        Engine.Input.Backend = _input;
        _overlay = new NativeOverlay();
        _overlayView = new OverlayView(_overlay);
        _input.Filter = _overlayView;
        WindowGame.WirePlatformForWindow(_overlay, OpenAddress);
        ScreenCapture.Reader = new WindowPixelReader();
        MainThreadDispatcher.Instance.gameObject.AddComponent<ScreenshotKey>();
        _nav = new FocusNavigator(_input, _overlayView, _view);
        // The saved game, replays and statistics live beside the leaderboard.
        WindowGame.UseRecordFolder(AppPaths.DataDir);
        WindowGame.OfferHowToPlay(!_opt.IsScripted);
        if (_opt.ReplayFile != null) WatchReplay();
        if (_opt.IsExport) StartExport();
        Application.UrlOpener = u => OpenAddress(u);
        Zanbrook.Engine.Clipboard.Backend = CopyText;
        if (!_opt.IsExport)
        {
            _saver = new VideoSaver(_overlay, () => _opt.Quality ?? _view.QualityName?.ToLowerInvariant());
            WindowGame.SaveVideosWith(_saver.Start);
        }
        _host = new EngineHost { Draw = DrawFrame };
        _audio = _opt.IsExport ? DesktopAudio.StartOffline() : DesktopAudio.Start(_opt, _view);
        Ui.Icons.NoSoundDevice = !_audio.Live;
        if (_audio.Preload != null) _preload.Add("sounds", _audio.Preload);
        if (_opt.PluginTest)
        {
            foreach (var _ in _preload.Run()) { }
            WindowGame.LoadPluginTest();
        }
        else if (_opt.BenchFrames > 0)
        {
            // A benchmark measures play, not the splash: load everything at once and start on the game.
            foreach (var _ in _preload.Run()) { }
            WindowGame.LoadGame(_audio.Bank);
        }
        else WindowGame.LoadSplash(_audio.Bank, _preload.Run);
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
        if (!_opt.IsScripted) return WindowGame.OpenAddress(url, _overlay.PostToast);
        if (!WindowGame.CheckAddress(url, _overlay.PostToast)) return false;
        Log.Info("Scripted run, not opening " + WindowGame.DescribeAddress(url));
        return true;
    }

    /// <summary>Once the game scene's settings exist: the low level when a shader failed, and the --quality of this run.</summary>
    void CheckSettings()
    {
        if (_settingsChecked || _drawer.Renderer is not { } renderer || !_view.SettingsReady) return;
        _settingsChecked = true;
        if (!renderer.GlowAvailable || !renderer.SurfaceAvailable)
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
        WindowGame.UseRecordFolder(null);
        var prefs = new MemoryPreferenceStore();
        foreach (var key in WindowGame.PreferencesKeptForReplays())
            if (Prefs.Current.HasKey(key)) prefs.SetString(key, Prefs.Current.GetString(key, ""));
        Prefs.Current = prefs;
        _replayScratch = Path.Combine(Path.GetTempPath(), "zanbrook-replay-" + Environment.ProcessId);
        WindowGame.WirePlatformForReplay(_overlay, _replayScratch, OpenAddress);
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

            float dt = _pacer.FrameTime(first);
            if (!_opt.IsScripted) _devices.Read(Height);
            first = false;
            if (_window.Watch(Width, Height, _overlay)) _drawer.WindowChanged();
            _pacer.Pace(Width, Height, _view, _overlay, _devices.PadUsed);
            _window.Track();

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
                _devices.ReadTyped();
            }
            // While a video is made, Escape stops that first.
            if (_saver != null && _saver.Running && _input.TakeKey(KeyCode.Escape)) _saver.Cancel();
            _devices.ReadPad();
            _nav.Update(Width, Height, Time.unscaledTime);
            _replay?.BeforeFrame();
            _input.Tick(Time.unscaledTime);
            _overlayView.Update(dt, Width, Height);
            _saver?.Update();
            _host.RunFrame(dt);
            CheckSettings();
            _view.PlaceBoard(_opt.Board);
            if (_export != null && !ExportFrame()) break;

            if (_bench != null && _bench.FrameDone(_drawer.Renderer?.DrawnMeshes ?? 0, _view.Phase)) break;
        }
    }

    void DrawFrame()
    {
        if (_export != null) _drawer.DrawExport(_replay!, _export);
        else _drawer.Draw();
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
