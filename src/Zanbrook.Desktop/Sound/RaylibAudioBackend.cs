using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zanbrook.Engine;
using static Raylib_cs.Raylib;

namespace Zanbrook.Desktop.Sound;

/// <summary>
/// The sound card, through the window library's audio device: one float stereo stream at 48 kHz whose every block
/// our mixer fills on the device's thread. Open it with <see cref="TryOpen"/>; without a device the game stays on
/// the silent backend.
/// </summary>
public sealed unsafe class RaylibAudioBackend : MixerBackend, IDisposable
{
    // The device calls a plain function; it finds the mixer here. One device per process.
    static volatile Mixer? s_mixer;
    static volatile bool s_failed;
    // The library's stream at the centre of the stereo field gives each side 0.6875 of the stream; this undoes it.
    const float CentrePanGain = 1f / 0.6875f;
    /// <summary>The longest a held frame waits for a device that has stopped taking sound.</summary>
    const double StallSeconds = 0.5;

    /// <summary>
    /// How far the device may run ahead of a held game: it takes its blocks in bursts (a pacer lets 100 ms through at
    /// a time). Beyond this the game has fallen behind (a slow frame), and its clock is set back against the device's.
    /// </summary>
    const double BurstAllowance = 0.12;
    /// <summary>
    /// How far behind the game a held run's sounds are heard: far enough that each sound is scheduled for a frame the
    /// device has not taken yet, so that sounds keep the game's spacing however the device takes its blocks.
    /// </summary>
    const double ScheduleLead = 0.25;

    /// <summary>How long quitting waits for the device to close; a device that takes longer is left to the process's end.</summary>
    public static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(1);
    /// <summary>Errors the sound system may report before the device counts as broken and is closed.</summary>
    const int FailuresBeforeClosing = 50;

    AudioStream _stream;
    bool _open;
    bool _closedAsBroken;
    bool _warnedCallback;
    // Mixer seconds minus game seconds, fixed at the first held frame.
    double _clockOffset;
    bool _paceStarted;

    /// <summary>
    /// Hold every frame until the device has played up to it. Runs that step a fixed frame time as fast as they can
    /// (scripts) need it, or the sounds would end long before they are heard.
    /// </summary>
    public bool PaceToDevice { get; set; }

    RaylibAudioBackend() { }

    /// <summary>Opens the default sound device; null and a reason when there is none.</summary>
    public static RaylibAudioBackend? TryOpen([System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? problem)
    {
        problem = null;
        if (s_mixer != null) { problem = "the sound device is already open"; return null; }
        // Without a sound card the window library and ALSA each report the failure at length; one line of ours says it.
        AlsaErrors.Install();
        AlsaErrors.Quiet = true;
        try
        {
            SetTraceLogLevel(TraceLogLevel.None);
            InitAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = e.Message;
            return null;
        }
        finally
        {
            SetTraceLogLevel(LibraryLog.Level);
            AlsaErrors.Quiet = false;
        }
        if (!IsAudioDeviceReady())
        {
            problem = "no sound device could be opened";
            return null;
        }
        // From here on ALSA's complaints are counted (a device that keeps failing is closed) and only the first few shown.
        var b = new RaylibAudioBackend();
        b._stream = LoadAudioStream(Mixer.Rate, 32, Mixer.Channels);
        if (!IsAudioStreamValid(b._stream))
        {
            CloseAudioDevice();
            problem = "the sound device refused a float stereo stream";
            return null;
        }
        s_failed = false;
        s_mixer = b.Mixer;
        SetAudioStreamVolume(b._stream, CentrePanGain);
        SetAudioStreamCallback(b._stream, &Fill);
        PlayAudioStream(b._stream);
        b._open = true;
        return b;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * Mixer.Channels);
        var mixer = s_mixer;
        if (mixer == null || s_failed) { output.Clear(); return; }
        try { mixer.Render(output); }
        catch
        {
            // Nothing may escape into the device's thread; the main thread reports it.
            s_failed = true;
            output.Clear();
        }
    }

    public override void Update(IReadOnlyList<AudioSource> playing)
    {
        base.Update(playing);
        if (_open && AlsaErrors.Count > FailuresBeforeClosing) CloseBroken();
        if (s_failed && !_warnedCallback)
        {
            _warnedCallback = true;
            Log.Warning("The sound mixer failed; the game carries on silent.");
        }
        if (PaceToDevice) Pace();
    }

    protected override long ScheduleFrame()
    {
        if (!PaceToDevice || !_paceStarted) return MixerVoice.Now;
        long at = (long)((Time.unscaledTime + _clockOffset + ScheduleLead) * Mixer.Rate);
        // Never a frame already played: a late sound starts a little late rather than at the start of a burst.
        long soonest = Mixer.FramesMixed + (long)((ScheduleLead - BurstAllowance) * Mixer.Rate);
        return Math.Max(at, soonest);
    }

    void Pace()
    {
        double game = Time.unscaledTime;
        double mixed = Mixer.SecondsMixed;
        if (!_paceStarted)
        {
            _paceStarted = true;
            _clockOffset = mixed - game;
            return;
        }
        // A frame that took longer than the game time it stands for leaves the game behind the device; from here on
        // everything is heard that much later, with its spacing kept.
        if (mixed > game + _clockOffset + BurstAllowance) _clockOffset = mixed - game - BurstAllowance;
        double target = game + _clockOffset;
        long frames = Mixer.FramesMixed;
        long lastMove = Stopwatch.GetTimestamp();
        while (frames / (double)Mixer.Rate < target)
        {
            Thread.Sleep(1);
            long now = Mixer.FramesMixed;
            if (now != frames) { frames = now; lastMove = Stopwatch.GetTimestamp(); continue; }
            if (Stopwatch.GetElapsedTime(lastMove).TotalSeconds > StallSeconds)
            {
                Log.Warning("The sound device stopped taking sound; frames no longer wait for it.");
                PaceToDevice = false;
                return;
            }
        }
    }

    /// <summary>A device whose writes keep failing is closed once; the game goes on silent.</summary>
    void CloseBroken()
    {
        _closedAsBroken = true;
        PaceToDevice = false;
        Log.Warning($"The sound device keeps failing ({AlsaErrors.Count} errors); closed it, the game carries on silent.");
        Close();
    }

    /// <summary>True once the device was closed because it kept failing.</summary>
    public bool ClosedAsBroken => _closedAsBroken;

    public void Dispose() => Close();

    /// <summary>
    /// Closes the device on a thread of its own and waits at most <see cref="CloseTimeout"/>: a device that stopped
    /// taking sound can block its close for good, and it must never hold the game. A close that has not ended by
    /// then is left behind; the thread is a background one and does not keep the process alive.
    /// </summary>
    void Close()
    {
        if (!_open) return;
        _open = false;
        s_mixer = null;
        var stream = _stream;
        var closing = new Thread(() =>
        {
            StopAudioStream(stream);
            UnloadAudioStream(stream);
            CloseAudioDevice();
        })
        { IsBackground = true, Name = "sound device close" };
        closing.Start();
        if (!closing.Join(CloseTimeout))
        {
            AbandonedClose = true;
            Log.Warning($"The sound device did not close within {CloseTimeout.TotalSeconds:0.#} s; quitting without it.");
        }
    }

    /// <summary>True when a close did not end in time: the process must end without waiting for the sound system.</summary>
    public static bool AbandonedClose { get; private set; }
}

/// <summary>
/// ALSA's own error printer, replaced for the whole run: silent while the device opens (no card is one line of ours),
/// afterwards counted and shown only for the first few, so that a failing device cannot flood the terminal.
/// </summary>
static unsafe class AlsaErrors
{
    const int Shown = 3;
    static int s_count;
    static volatile bool s_quiet;

    public static bool Quiet { get => s_quiet; set => s_quiet = value; }
    public static int Count => Volatile.Read(ref s_count);

    [DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // ALSA calls it with a format and more arguments after it; those are left alone. Runs on the device's thread.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Heard(nint file, int line, nint function, int error, nint format)
    {
        if (s_quiet) return;
        int n = Interlocked.Increment(ref s_count);
        if (n > Shown + 1) return;
        try
        {
            if (n <= Shown)
            {
                string where = Marshal.PtrToStringUTF8(function) ?? "?";
                // The format's own arguments cannot be read here: their places are marked.
                string what = System.Text.RegularExpressions.Regex.Replace(Marshal.PtrToStringUTF8(format) ?? "", "%[-+ #0-9.]*[a-zA-Z]", "_");
                string why = error != 0 ? ": " + Marshal.GetPInvokeErrorMessage(Math.Abs(error)) : "";
                Console.Error.WriteLine($"[warning] sound system: {where}: {LogText.Escape(what)}{why}");
            }
            else Console.Error.WriteLine("[warning] sound system: further errors are not shown.");
        }
        catch { /* nothing may escape into the device's thread */ }
    }

    public static bool Install()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return snd_lib_error_set_handler(&Heard) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
