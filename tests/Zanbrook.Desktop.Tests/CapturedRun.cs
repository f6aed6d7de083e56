using System.Diagnostics;
using System.Globalization;
using System.Text;
using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// The real game as a child process on a virtual display, playing a script with the probe tones, its sound card
/// a file (capture-alsa.conf). Several runs may go at once: each has its own display, folder and recording.
/// </summary>
sealed class CapturedRun : IDisposable
{
    public readonly string Name;
    readonly string _dir, _script, _profile;
    readonly ulong _seed;
    Process _process;
    readonly StringBuilder _output = new(), _errors = new();
    public int ExitCode { get; private set; } = -1;
    public List<Marker> Markers { get; } = new();
    public Recording Sound { get; private set; }

    public string SoundFile => Path.Combine(_dir, "sound.raw");
    // The probe's mode ("1": its tones; "markers": the game's own sounds) and the group heard alone, if any.
    string _probe = "1", _solo;

    CapturedRun(string name, string dir, string script, string profile, ulong seed)
    {
        Name = name; _dir = dir; _script = script; _profile = profile; _seed = seed;
    }

    /// <summary>A run with the game's own sounds (the probe only marks them); <paramref name="solo"/> names a group to record alone.</summary>
    public static CapturedRun StartReal(string name, string script, ulong seed, string solo = null) =>
        Start(name, script, seed, null, "markers", solo);

    /// <param name="stored">The audio setting already stored in the profile, as a player's earlier choice; null for a fresh profile.</param>
    public static CapturedRun Start(string name, string script, ulong seed, AudioSetting? stored = null, string probe = "1", string solo = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"zanbrook-capture-{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        string profile = Path.Combine(dir, "profile");
        if (stored != null) StoreAudioSetting(profile, stored.Value);
        string scriptFile = Path.Combine(dir, "script.txt");
        File.WriteAllText(scriptFile, script);
        var run = new CapturedRun(name, dir, scriptFile, profile, seed) { _probe = probe, _solo = solo };
        run.Launch();
        return run;
    }

    void Launch()
    {
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in WindowRun.DisplayArgs().Concat(new[] {
                     Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", WindowRun.DesktopDll,
                     "--script", _script, "--profile", _profile, "--seed", _seed.ToString(CultureInfo.InvariantCulture) }))
            start.ArgumentList.Add(a);
        start.Environment["ALSA_CONFIG_PATH"] = "/usr/share/alsa/alsa.conf:" + Path.Combine(AppContext.BaseDirectory, "capture-alsa.conf");
        start.Environment["ZANBROOK_AUDIO_CAPTURE"] = SoundFile;
        start.Environment[AudioProbe.Variable] = _probe;
        if (_solo != null) start.Environment[AudioProbe.SoloVariable] = _solo;
        WindowRun.Isolated(start);

        lock (_output) _output.Clear();
        lock (_errors) _errors.Clear();
        _process?.Dispose();
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_errors) _errors.AppendLine(e.Data); };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    static void StoreAudioSetting(string profile, AudioSetting setting)
    {
        var previous = Prefs.Current;
        try
        {
            AppPaths.ProfileDir = profile;
            Prefs.Current = new FilePreferenceStore(AppPaths.PreferencesFile);
            SettingManager.audioSetting = setting;
        }
        finally
        {
            Prefs.Current = previous;
            AppPaths.ProfileDir = null;
        }
    }

    /// <summary>Waits for the game to quit (its sound file is complete once the device has closed) and reads what it left.</summary>
    public void Finish(TimeSpan timeout)
    {
        Wait(timeout);
        // On a loaded machine the virtual display now and then refuses the window library's connection and the
        // window dies before anything else has run (no sound device was opened): that is the display, not the game.
        for (int again = 0; again < 2 && ExitCode != 0 && !File.Exists(SoundFile)
                            && Errors.Contains("Failed to open display", StringComparison.Ordinal); again++)
        {
            Launch();
            Wait(timeout);
        }
        foreach (var line in Output.Split('\n'))
        {
            var m = Marker.Parse(line.TrimEnd('\r'));
            if (m != null) Markers.Add(m);
        }
        if (File.Exists(SoundFile)) Sound = Recording.Read(SoundFile);
    }

    void Wait(TimeSpan timeout)
    {
        if (!_process.WaitForExit((int)timeout.TotalMilliseconds))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            ExitCode = -2;
            return;
        }
        _process.WaitForExit();
        ExitCode = _process.ExitCode;
    }

    public string Output { get { lock (_output) return _output.ToString(); } }
    public string Errors { get { lock (_errors) return _errors.ToString(); } }

    /// <summary>Fails the test with the run's own words unless the game played its script to the end and left a recording.</summary>
    public void AssertPlayed()
    {
        Assert.True(ExitCode == 0 && Sound != null && Sound.Length > 0,
            $"run '{Name}' exited with {ExitCode} ({(Sound == null ? "no" : Sound.Seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s of")} sound)\n{Errors}\n{Output}");
    }

    public IEnumerable<Marker> Plays => Markers.Where(m => m.Kind == "play");

    public Marker First(string kind, double? value = null) =>
        Markers.FirstOrDefault(m => m.Kind == kind && (value == null || m.Value == value))
        ?? throw new Xunit.Sdk.XunitException($"run '{Name}' has no '{kind}' marker\n{Output}");

    /// <summary>
    /// Recording frames minus mixer frames: where the first sound heard begins in the recording, less the frame the
    /// mixer gave for it (the device may have played silence before the game's stream began).
    /// </summary>
    public long OffsetFrom(Marker firstHeard)
    {
        int at = Sound.FirstAbove(1e-4f);
        Assert.True(at >= 0, $"run '{Name}' recorded only silence");
        return at - firstHeard.Frame;
    }

    public void Dispose()
    {
        _process?.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
