using Zanbrook.Engine;

namespace Zanbrook.Desktop;

/// <summary>
/// Plays the engine's sources on our mixer: each playing source gets a voice with its clip, and once a frame the
/// voice takes the source's pitch, its volume times its group's and the listener's, its looping, whether it is
/// heard, and the low-pass filter on its object. The engine's clock stays the judge of when a sound has ended; the
/// mixer keeps its own position in the samples. Device-free: the device only has to call <see cref="Mixer.Render"/>.
/// </summary>
public class MixerBackend : IAudioBackend
{
    public const int DefaultVoices = 64;
    /// <summary>The mixer parameter that sets a group's level, in decibels.</summary>
    public const string VolumeParameter = "Volume";

    public readonly Mixer Mixer;
    readonly Slot[] _slots;
    // Free voices in the order they were let go, so that a voice still fading out is the last one taken again.
    readonly int[] _free;
    int _freeHead, _freeCount;
    int _frame;
    bool _warnedFull;

    /// <summary>Sees every start and every frame (the listening test's markers); null in play.</summary>
    public IAudioObserver Observer { get; set; }

    public MixerBackend(int voices = DefaultVoices) : this(new Mixer(voices)) { }

    public MixerBackend(Mixer mixer)
    {
        Mixer = mixer;
        _slots = new Slot[mixer.Voices.Length];
        _free = new int[_slots.Length];
        for (int i = 0; i < _slots.Length; i++)
        {
            _slots[i] = new Slot(this, mixer.Voices[i]);
            _free[i] = i;
        }
        _freeCount = _slots.Length;
    }

    /// <summary>Voices in use.</summary>
    public int ActiveVoices => _slots.Length - _freeCount;

    sealed class Slot
    {
        public readonly MixerBackend owner;
        public readonly MixerVoice voice;
        public AudioSource source;
        public AudioClip clip;
        public AudioLowPassFilter filter;
        public int seenFrame;
        // Started in this frame: handed to the mixer with the frame's final settings.
        public bool pending;
        public long startAt;
        public Slot(MixerBackend owner, MixerVoice voice) { this.owner = owner; this.voice = voice; }
    }

    Slot SlotOf(AudioSource s) => s.deviceData is Slot slot && slot.owner == this && slot.source == s ? slot : null;

    public void OnPlay(AudioSource source)
    {
        if (source.clip == null) { OnStop(source); return; }
        var slot = SlotOf(source) ?? Take(source);
        if (slot == null) return;
        Begin(slot, source);
    }

    public void OnStop(AudioSource source)
    {
        var slot = SlotOf(source);
        if (slot != null) Release(slot, fade: true);
    }

    /// <summary>
    /// The engine's clock says the clip is over; the mixer may still hold its last moments (it is heard a little after
    /// the frame that started it), so the voice plays out to its own end. A sound shorter than a frame is started here.
    /// </summary>
    public void OnEnded(AudioSource source)
    {
        var slot = SlotOf(source);
        if (slot == null) return;
        if (slot.pending) Commit(slot, source);
        Release(slot, fade: false);
    }

    /// <summary>The mixer frame at which what the game does in this frame should be heard; <see cref="MixerVoice.Now"/> for the next block.</summary>
    protected virtual long ScheduleFrame() => MixerVoice.Now;

    public virtual void Update(IReadOnlyList<AudioSource> playing)
    {
        int frame = ++_frame;
        Mixer.MasterVolume = AudioListener.volume;
        for (int i = 0; i < playing.Count; i++)
        {
            var s = playing[i];
            if (s.clip == null) continue;
            var slot = SlotOf(s);
            if (slot == null)
            {
                // Started before this backend was installed.
                slot = Take(s);
                if (slot == null) continue;
                Begin(slot, s);
            }
            else if (slot.clip != s.clip) Begin(slot, s);
            slot.seenFrame = frame;
            Commit(slot, s);
        }
        // A source that left the engine's list without a stop (destroyed, clip taken away) frees its voice.
        for (int i = 0; i < _slots.Length; i++)
        {
            var slot = _slots[i];
            if (slot.source != null && slot.seenFrame != frame) Release(slot, fade: true);
        }
        Observer?.Frame(Mixer.FramesMixed);
    }

    /// <summary>Hands the source's settings to its voice, and its start when the start is new.</summary>
    void Commit(Slot slot, AudioSource s)
    {
        var v = slot.voice;
        v.Paused = !s.isActiveAndEnabled;
        v.Gain = s.mute ? 0f : Math.Clamp(s.volume, 0f, 1f) * GroupGain(s.outputAudioMixerGroup);
        v.Pitch = MathF.Abs(s.pitch);
        v.Loop = s.loop;
        var f = slot.filter;
        bool filtered = f != null && f.isActiveAndEnabled;
        if (filtered) v.Cutoff = f.cutoffFrequency;
        v.Filtered = filtered;
        if (!slot.pending) return;
        slot.pending = false;
        v.Start(slot.clip.samples, slot.clip.channels, slot.clip.sampleRate, slot.startAt);
        Observer?.Played(s, slot.startAt < 0 ? Mixer.FramesMixed : slot.startAt);
    }

    /// <summary>A group's level from its mixer's "Volume" in decibels; −80 dB or less is silence. No group or no such parameter: full.</summary>
    public static float GroupGain(AudioMixerGroup group)
    {
        var mixer = group?.audioMixer;
        if (mixer == null || !mixer.GetFloat(VolumeParameter, out float db)) return 1f;
        if (db <= -80f) return 0f;
        return MathF.Min(1f, MathF.Pow(10f, db / 20f));
    }

    Slot Take(AudioSource source)
    {
        if (_freeCount == 0)
        {
            if (!_warnedFull) Log.Warning($"More than {_slots.Length} sounds at once: the newest are not heard.");
            _warnedFull = true;
            return null;
        }
        // The oldest free voice that has gone quiet; the oldest of all when every one is still fading.
        int n = _slots.Length;
        int pick = 0;
        for (int k = 0; k < _freeCount; k++)
            if (_slots[_free[(_freeHead + k) % n]].voice.HasEnded) { pick = k; break; }
        int at = (_freeHead + pick) % n;
        int index = _free[at];
        // Close the gap: the entries before the pick move up by one.
        for (int k = pick; k > 0; k--) _free[(_freeHead + k) % n] = _free[(_freeHead + k - 1) % n];
        _freeHead = (_freeHead + 1) % n;
        _freeCount--;
        var slot = _slots[index];
        slot.source = source;
        source.deviceData = slot;
        return slot;
    }

    /// <summary>
    /// Starts are handed to the mixer at the end of the frame, with whatever the rest of the frame set (a scene that
    /// starts its music and then turns the music group down is never heard at full level).
    /// </summary>
    void Begin(Slot slot, AudioSource s)
    {
        slot.clip = s.clip;
        slot.filter = s.GetComponent<AudioLowPassFilter>();
        slot.seenFrame = _frame;
        slot.startAt = ScheduleFrame();
        slot.pending = true;
    }

    void Release(Slot slot, bool fade)
    {
        if (slot.pending) slot.pending = false;
        else if (fade) slot.voice.Stop(ScheduleFrame());
        if (slot.source != null && slot.source.deviceData == slot) slot.source.deviceData = null;
        slot.source = null;
        slot.clip = null;
        slot.filter = null;
        _free[(_freeHead + _freeCount) % _slots.Length] = slot.voice.Index;
        _freeCount++;
    }
}

/// <summary>Watches the backend: what started and when, in the mixer's frames.</summary>
public interface IAudioObserver
{
    void Played(AudioSource source, long mixerFrame);
    void Frame(long mixerFrame);
}
