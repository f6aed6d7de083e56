using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zanbrook.Engine;
using static Raylib_cs.Raylib;

namespace Zanbrook.Desktop;

/// <summary>
/// The sound card, through the window library's audio device: one float stereo stream at 48 kHz whose every block
/// our mixer fills on the device's thread. Open it with <see cref="TryOpen"/>; without a device the game stays on
/// the silent backend.
/// </summary>
public sealed unsafe class RaylibAudioBackend : MixerBackend, IDisposable
{
    // The device calls a plain function; it finds the mixer here. One device per process.
    static volatile Mixer s_mixer;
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

    AudioStream _stream;
    bool _open;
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
    public static RaylibAudioBackend TryOpen(out string problem)
    {
        problem = null;
        if (s_mixer != null) { problem = "the sound device is already open"; return null; }
        // Without a sound card the window library and ALSA each report the failure at length; one line of ours says it.
        bool quietAlsa = AlsaErrors.Silence();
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
            SetTraceLogLevel(TraceLogLevel.Warning);
            if (quietAlsa) AlsaErrors.Restore();
        }
        if (!IsAudioDeviceReady())
        {
            problem = "no sound device could be opened";
            return null;
        }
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

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        StopAudioStream(_stream);
        s_mixer = null;
        UnloadAudioStream(_stream);
        CloseAudioDevice();
    }
}

/// <summary>ALSA's own error printer, switched off while the device opens.</summary>
static unsafe class AlsaErrors
{
    [DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // ALSA calls it with a format and more arguments after it; they are left alone.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Ignore(nint file, int line, nint function, int error, nint format) { }

    public static bool Silence()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return snd_lib_error_set_handler(&Ignore) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    public static void Restore()
    {
        try { snd_lib_error_set_handler(null); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
