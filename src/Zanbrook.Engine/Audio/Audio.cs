namespace Zanbrook.Engine;

/// <summary>Sound data. Samples are mono or interleaved stereo floats; the device backend may keep its own copy.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public float length { get; private set; }
    public readonly int sampleRate;
    public readonly int channels;
    public float[]? samples;
    /// <summary>Whatever the device backend made of this clip.</summary>
    public object? deviceData;

    public AudioClip(string name, float length, int sampleRate = 48000, int channels = 1, float[]? samples = null)
    {
        this.name = name; this.length = length; this.sampleRate = sampleRate; this.channels = channels; this.samples = samples;
    }

    public static AudioClip FromSamples(string name, float[] samples, int sampleRate = 48000, int channels = 1) =>
        new(name, samples.Length / (float)(sampleRate * channels), sampleRate, channels, samples);

    /// <summary>Gives a clip that was handed out before its sound was made its samples; its length follows them.</summary>
    public void SetSamples(float[] data)
    {
        samples = data ?? throw new ArgumentNullException(nameof(data));
        length = data.Length / (float)(sampleRate * channels);
    }

    public override string ToString() => name;
}

/// <summary>A mixer with named exposed parameters (decibels for volumes).</summary>
public sealed class AudioMixer
{
    public readonly string name;
    readonly Dictionary<string, float> _exposed = new();
    public AudioMixer(string name, params string[] exposed)
    {
        this.name = name;
        foreach (var e in exposed) _exposed[e] = 0f;
    }

    /// <summary>False when the mixer exposes no such parameter.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!_exposed.ContainsKey(parameter)) return false;
        _exposed[parameter] = value;
        return true;
    }

    public bool GetFloat(string parameter, out float value) => _exposed.TryGetValue(parameter, out value);
}

public sealed class AudioMixerGroup
{
    public readonly string name;
    public readonly AudioMixer audioMixer;
    public AudioMixerGroup(string name, AudioMixer mixer) { this.name = name; audioMixer = mixer; }
    public override string ToString() => name;
}

/// <summary>
/// A sound emitter. A disabled source is silent and holds its place; enabling it again carries on.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    public AudioMixerGroup? outputAudioMixerGroup;
    /// <summary>Playback position in seconds of the clip.</summary>
    public double time;
    internal bool wantsPlay;
    /// <summary>Backend's handle for this source.</summary>
    public object? deviceData;

    /// <summary>Starts playing when the source wakes, that is once its scene is shown (never while it loads behind another).</summary>
    public bool playOnAwake;

    protected override void Awake()
    {
        if (playOnAwake) Play();
    }

    public bool isPlaying => wantsPlay && isActiveAndEnabled && clip != null;
    /// <summary>Started and not yet ended, whether or not it is heard right now.</summary>
    public bool isStarted => wantsPlay;

    public void Play()
    {
        time = 0;
        wantsPlay = clip != null;
        if (wantsPlay) Audio.Track(this);
        Audio.Backend.OnPlay(this);
    }

    public void Stop()
    {
        wantsPlay = false;
        time = 0;
        Audio.Backend.OnStop(this);
    }

    protected override void OnDestroy() { wantsPlay = false; Audio.Backend.OnStop(this); }
}

/// <summary>Muffles what passes through it while enabled.</summary>
public sealed class AudioLowPassFilter : Component
{
    public float cutoffFrequency = 5000f;
}

public static class AudioListener
{
    /// <summary>Global volume, 0..1; scales every sound including music.</summary>
    public static float volume { get => EngineState.Current.audio.volume; set => EngineState.Current.audio.volume = value; }
}

/// <summary>The sound device. The engine advances playback positions; a device plays what they say.</summary>
public interface IAudioBackend
{
    void OnPlay(AudioSource source);
    void OnStop(AudioSource source);
    /// <summary>A one-shot ran to the end of its clip by the engine's clock: a device may let what it still holds of it ring out.</summary>
    void OnEnded(AudioSource source) => OnStop(source);
    /// <summary>Once per frame, after the late step: push volumes, pitches and filters to the device.</summary>
    void Update(IReadOnlyList<AudioSource> playing);
}

/// <summary>No device: nothing is heard, but sources play for their clip's length so that pools and waits behave as on a device.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public void OnPlay(AudioSource source) { }
    public void OnStop(AudioSource source) { }
    public void Update(IReadOnlyList<AudioSource> playing) { }
}

public static class Audio
{
    /// <summary>One game's sound: the device and what plays on it; the current <see cref="EngineState"/> holds it.</summary>
    internal sealed class State
    {
        internal IAudioBackend backend = new NullAudioBackend();
        internal readonly List<AudioSource> playing = new(64);
        internal float volume = 1f;
    }

    public static IAudioBackend Backend { get => EngineState.Current.audio.backend; set => EngineState.Current.audio.backend = value; }
    static List<AudioSource> _playing => EngineState.Current.audio.playing;
    public static IReadOnlyList<AudioSource> Playing => _playing;

    internal static void Track(AudioSource s)
    {
        if (!_playing.Contains(s)) _playing.Add(s);
    }

    /// <summary>Advances every heard source by real time times its pitch; ends clips that ran out.</summary>
    internal static void Step()
    {
        float dt = Time.unscaledDeltaTime;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if (!s.wantsPlay || s.destroyed || s.clip == null) { s.wantsPlay = false; _playing.RemoveAt(i); continue; }
            if (!s.isActiveAndEnabled) continue;
            s.time += dt * MathF.Abs(s.pitch);
            if (s.time >= s.clip.length)
            {
                if (s.loop) s.time %= Math.Max(1e-3, s.clip.length);
                else { s.wantsPlay = false; s.time = 0; Backend.OnEnded(s); _playing.RemoveAt(i); }
            }
        }
        Backend.Update(_playing);
    }
}
