using Zanbrook.Engine;

namespace Zanbrook.Desktop.Sound;

/// <summary>
/// The desktop's sound: opens the device and installs its backend, and gives the scene its bank with the step
/// that makes every clip. Without a device the game keeps the silent backend and the silent bank.
/// </summary>
public sealed class DesktopAudio : IDisposable
{
    readonly RaylibAudioBackend? _backend;
    readonly SoundLoad? _load;

    /// <summary>The clips the scene is built with; they get their sound in <see cref="Preload"/>.</summary>
    public SoundBank Bank { get; }
    /// <summary>The loading step that makes the sounds, reporting 0..1; null when silent.</summary>
    public Func<IEnumerable<float>>? Preload { get; }
    public bool Live => _backend != null || Offline != null;
    public RaylibAudioBackend? Backend => _backend;
    /// <summary>The mixer a video's sound is rendered from, frame by frame, without a device.</summary>
    public MixerBackend? Offline { get; }

    DesktopAudio(RaylibAudioBackend? backend, SoundLoad? load, MixerBackend? offline = null)
    {
        _backend = backend;
        Offline = offline;
        _load = load;
        Bank = load?.Bank ?? new SoundBank();
        if (load != null) Preload = () => MakeSounds(load);
    }

    /// <summary>Opens the sound device and installs its backend; call after the engine was reset.</summary>
    public static DesktopAudio Start(DesktopOptions options, WindowView game)
    {
        var backend = RaylibAudioBackend.TryOpen(out string? problem);
        if (backend == null)
        {
            Log.Warning("No sound: " + problem + ". The game runs silent.");
            Audio.Backend = new NullAudioBackend();
            return new DesktopAudio(null, null);
        }
        backend.PaceToDevice = options.IsScripted && !options.IsBench;
        if (AudioProbe.MarkersRequested) backend.Observer = new ProbeLog(Console.Out, game);
        backend.Mixer.SoloGroup = AudioProbe.SoloGroup;
        Audio.Backend = backend;
        return new DesktopAudio(backend, new SoundLoad(AudioProbe.TonesRequested ? AudioProbe.Render : null));
    }

    /// <summary>The game's sound with no device at all: the caller pulls each block from the mixer.</summary>
    public static DesktopAudio StartOffline()
    {
        var backend = new MixerBackend();
        Audio.Backend = backend;
        return new DesktopAudio(null, new SoundLoad(AudioProbe.TonesRequested ? AudioProbe.Render : null), backend);
    }

    static IEnumerable<float> MakeSounds(SoundLoad load)
    {
        foreach (var p in load.Steps()) yield return p;
        Log.Info($"{load.ClipCount} sounds made in {load.Elapsed.TotalMilliseconds:0} ms");
    }

    public void Dispose()
    {
        if (Offline != null && Audio.Backend == Offline) Audio.Backend = new NullAudioBackend();
        if (_backend == null) return;
        if (Audio.Backend == _backend) Audio.Backend = new NullAudioBackend();
        _backend.Dispose();
    }
}
