using Zanbrook.Engine;

namespace Zanbrook.Desktop.Sound;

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
    /// <summary>At most this many voices of one clip sound at once; a further start takes over the oldest.</summary>
    public const int VoicesPerClip = 4;
    /// <summary>Starts of one clip in one frame at different pitches are spread this far apart (6 ms).</summary>
    public const int StaggerFrames = Mixer.Rate * 6 / 1000;
    /// <summary>Starts of one clip in one frame at one pitch sound as one, louder by at most this factor (+3 dB).</summary>
    public const float MergedBoost = 1.41f;
    /// <summary>A voice line waits at most this long for the one before it to finish; past that it is dropped.</summary>
    public const int LongestLineWait = Mixer.Rate;
    /// <summary>The quiet between two voice lines.</summary>
    public const int LineGap = Mixer.Rate * 8 / 100;

    /// <summary>Group numbers on the voices, for measuring one group at a time and for ducking.</summary>
    public const int MusicGroup = 0, EffectsGroup = 1, VoiceGroup = 2;
    /// <summary>How far the music steps back while a voice line speaks, so that the words stand clear of it.</summary>
    public const float MusicUnderVoiceDb = -7f;

    public readonly Mixer Mixer;
    readonly Slot[] _slots;
    // Free voices in the order they were let go, so that a voice still fading out is the last one taken again.
    readonly int[] _free;
    int _freeHead, _freeCount;
    int _frame;
    bool _warnedFull;
    // This frame's starts, for merging and spreading starts of one clip.
    readonly Slot[] _startedThisFrame;
    int _startedCount;
    // The voice line that sounds last: where it ends, in mixer frames, and how much it matters.
    long _lineEnd = long.MinValue;
    int _linePriority;

    /// <summary>Sees every start and every frame (the listening test's markers); null in play.</summary>
    public IAudioObserver? Observer { get; set; }

    public MixerBackend(int voices = DefaultVoices) : this(new Mixer(voices)) { }

    public MixerBackend(Mixer mixer)
    {
        Mixer = mixer;
        mixer.DuckedGroup = MusicGroup;
        mixer.KeyGroup = VoiceGroup;
        mixer.DuckGain = MathF.Pow(10f, MusicUnderVoiceDb / 20f);
        _slots = new Slot[mixer.Voices.Length];
        _free = new int[_slots.Length];
        for (int i = 0; i < _slots.Length; i++)
        {
            _slots[i] = new Slot(this, mixer.Voices[i]);
            _free[i] = i;
        }
        _freeCount = _slots.Length;
        _startedThisFrame = new Slot[_slots.Length];
    }

    /// <summary>Voices in use.</summary>
    public int ActiveVoices => _slots.Length - _freeCount;

    sealed class Slot
    {
        public readonly MixerBackend owner;
        public readonly MixerVoice voice;
        public AudioSource? source;
        public AudioClip? clip;
        public AudioLowPassFilter? filter;
        public int seenFrame;
        // Started in this frame: handed to the mixer with the frame's final settings.
        public bool pending;
        public long startAt;
        public bool started;
        public float boost = 1f;
        // The clip the voice last played and when it was started, kept after the source lets go while it rings out.
        public AudioClip? sounding;
        public long soundingSince;
        public float soundingPitch;
        public Slot(MixerBackend owner, MixerVoice voice) { this.owner = owner; this.voice = voice; }
    }

    Slot? SlotOf(AudioSource s) => s.deviceData is Slot slot && slot.owner == this && slot.source == s ? slot : null;

    public void OnPlay(AudioSource source)
    {
        if (source.clip == null) { OnStop(source); return; }
        var slot = SlotOf(source) ?? Take(source);
        if (slot == null) return;
        Begin(slot, source);
    }

    public void OnStop(AudioSource source)
    {
        if (source.deviceData == Silenced) source.deviceData = null;
        var slot = SlotOf(source);
        if (slot != null) Release(slot, fade: true);
    }

    /// <summary>
    /// The engine's clock says the clip is over; the mixer may still hold its last moments (it is heard a little after
    /// the frame that started it), so the voice plays out to its own end. A sound shorter than a frame is started here.
    /// </summary>
    public void OnEnded(AudioSource source)
    {
        if (source.deviceData == Silenced) source.deviceData = null;
        var slot = SlotOf(source);
        if (slot == null) return;
        if (slot.pending) Commit(slot, source);
        if (slot.source != source) { if (source.deviceData == Silenced) source.deviceData = null; return; }
        Release(slot, fade: false);
    }

    /// <summary>The mixer frame at which what the game does in this frame should be heard; <see cref="MixerVoice.Now"/> for the next block.</summary>
    protected virtual long ScheduleFrame() => MixerVoice.Now;

    public virtual void Update(IReadOnlyList<AudioSource> playing)
    {
        int frame = ++_frame;
        _startedCount = 0;
        Mixer.MasterVolume = AudioListener.volume;
        for (int i = 0; i < playing.Count; i++)
        {
            var s = playing[i];
            if (s.clip == null) continue;
            if (s.deviceData == Silenced) continue;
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
        if (slot.pending)
        {
            slot.pending = false;
            if (!Arrange(slot, s)) { Silence(slot); return; }
        }
        v.Paused = !s.isActiveAndEnabled;
        v.Gain = s.mute ? 0f : Math.Clamp(s.volume, 0f, 1f) * GroupGain(s.outputAudioMixerGroup) * slot.boost;
        v.Group = GroupOf(s.outputAudioMixerGroup);
        v.Pitch = MathF.Abs(s.pitch);
        v.Loop = s.loop;
        var f = slot.filter;
        bool filtered = f != null && f.isActiveAndEnabled;
        if (f != null && filtered) v.Cutoff = f.cutoffFrequency;
        v.Filtered = filtered;
        if (slot.started) return;
        slot.started = true;
        // Begin set the clip, from a source that had one, before the slot was committed.
        var clip = slot.clip!;
        v.Start(clip.samples, clip.channels, clip.sampleRate, slot.startAt);
        slot.sounding = clip;
        slot.soundingSince = slot.startAt < 0 ? Mixer.FramesMixed + Mixer.LookAheadFrames : slot.startAt;
        slot.soundingPitch = v.Pitch;
        if (_startedCount < _startedThisFrame.Length) _startedThisFrame[_startedCount++] = slot;
        Observer?.Played(s, slot.startAt < 0 ? Mixer.FramesMixed : slot.startAt);
    }

    /// <summary>
    /// Decides how a new start is heard: one clip started several times in a frame sounds once, a little louder, or
    /// spread by a few milliseconds when the pitches differ; a clip already sounding <see cref="VoicesPerClip"/>
    /// times lets go of its oldest; a voice line waits for the one before it, or is dropped when it matters less or
    /// would wait too long. False: the start is not heard on a voice of its own.
    /// </summary>
    bool Arrange(Slot slot, AudioSource s)
    {
        // Begin set the clip, from a source that had one.
        var clip = slot.clip!;
        float pitch = MathF.Abs(s.pitch);
        int spread = 0;
        for (int i = 0; i < _startedCount; i++)
        {
            var other = _startedThisFrame[i];
            if (other.sounding != clip || other.soundingSince < 0) continue;
            if (MathF.Abs(other.soundingPitch - pitch) < 1e-3f)
            {
                float boost = MathF.Min(MergedBoost, other.boost * 1.12f);
                other.voice.Gain *= boost / other.boost;
                other.boost = boost;
                Observer?.Played(s, other.soundingSince);
                return false;
            }
            spread++;
        }
        long at = slot.startAt < 0 ? Mixer.FramesMixed + Mixer.LookAheadFrames : slot.startAt;
        if (spread > 0) slot.startAt = at += spread * StaggerFrames;

        if (GroupOf(s.outputAudioMixerGroup) == VoiceGroup)
        {
            int priority = SoundBank.LinePriority(clip.name);
            if (at < _lineEnd)
            {
                long wait = _lineEnd + LineGap - at;
                if (priority < _linePriority || wait > LongestLineWait) return false;
                slot.startAt = at += wait;
            }
            _lineEnd = at + (long)((clip.samples?.Length ?? 0) / Math.Max(1, clip.channels) * (Mixer.Rate / (double)clip.sampleRate) / Math.Max(pitch, 0.01f));
            _linePriority = priority;
        }

        // The oldest voices of this clip beyond the limit fade out.
        int count = 0;
        Slot? oldest = null;
        for (int i = 0; i < _slots.Length; i++)
        {
            var other = _slots[i];
            if (other == slot || other.sounding != clip || other.voice.HasEnded) continue;
            count++;
            if (oldest == null || other.soundingSince < oldest.soundingSince) oldest = other;
        }
        if (count >= VoicesPerClip && oldest != null)
        {
            oldest.voice.Stop(at);
            oldest.sounding = null;
            if (oldest.source != null) Silence(oldest);
        }
        return true;
    }

    /// <summary>The source plays on for the engine, unheard, and lets its voice go at once.</summary>
    void Silence(Slot slot)
    {
        var source = slot.source;
        Release(slot, fade: false);
        if (source != null) source.deviceData = Silenced;
    }

    /// <summary>Marks a source that plays on unheard (merged into another start, dropped, or given way).</summary>
    static readonly object Silenced = new();

    static int GroupOf(AudioMixerGroup? group) => group?.name switch
    {
        "Music" => MusicGroup,
        "Sfx" => EffectsGroup,
        "Voice" => VoiceGroup,
        _ => -1,
    };

    /// <summary>A group's level from its mixer's "Volume" in decibels; −80 dB or less is silence. No group or no such parameter: full.</summary>
    public static float GroupGain(AudioMixerGroup? group)
    {
        var mixer = group?.audioMixer;
        if (mixer == null || !mixer.GetFloat(VolumeParameter, out float db)) return 1f;
        if (db <= -80f) return 0f;
        return MathF.Min(1f, MathF.Pow(10f, db / 20f));
    }

    Slot? Take(AudioSource source)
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
        slot.started = false;
        slot.boost = 1f;
        slot.sounding = null;
    }

    void Release(Slot slot, bool fade)
    {
        // Already free.
        if (slot.source == null) return;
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
