/*
 * Sounds play as routines on a single manager that is created when first asked for and kept across
 * scene loads. PlaySFX starts SFXManager, which borrows a source, plays the clip, waits a frame at
 * a time until it stops, then puts the source back in the queue. Voice sounds also hand their clip
 * to the captions.
 */
using System.Collections;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>The mixer group a sound goes to.</summary>
public enum AudioOutput { Sfx = 0, Voice = 1 }

/// <summary>Plays every short sound through a pool of recycled sources.</summary>
public sealed class AudioManager : Component
{
    static AudioManager _instance { get => GameState.Current.audioManager; set => GameState.Current.audioManager = value; }
    public AudioMixerGroup sfxMixerGroup;
    public AudioMixerGroup voiceMixerGroup;
    public Queue<AudioSource> sources;

    public static AudioManager instance
    {
        get
        {
            if (!IsAlive(_instance)) Initiate();
            return _instance;
        }
        set => _instance = value;
    }

    static void Initiate()
    {
        var go = new GameObject("AudioManager");
        DontDestroyOnLoad(go);
        _instance = go.AddComponent<AudioManager>();
    }

    protected override void Awake()
    {
        sources = new Queue<AudioSource>();
        _instance = this;
    }

    public static void PlaySFX(AudioClip clip, AudioOutput output, float pitch)
    {
        if (clip == null) return;
        var m = instance;
        m.StartRoutine(m.SFXManager(clip, pitch, output));
    }

    public static void PlaySFX(IReadOnlyList<AudioClip> clips, AudioOutput output)
    {
        // The pick draws from Looks, whose state a replay restores, so adding or dropping a draw
        // here shifts the later Looks draws. The list must not be empty.
        var clip = clips[Zanbrook.Engine.Random.Looks.Range(0, clips.Count)];
        PlaySFX(clip, output, 1.0f);
    }

    /// <summary>
    /// The pool grows only when every source is busy: three overlapping sounds on an empty queue
    /// add three sources, which later sounds reuse.
    /// </summary>
    public AudioSource GetAvailableSource() =>
        sources.Count > 0 ? sources.Dequeue() : gameObject.AddComponent<AudioSource>();

    public IEnumerator SFXManager(AudioClip clip, float pitch, AudioOutput output)
    {
        var source = GetAvailableSource();
        source.enabled = true;
        source.pitch = pitch;
        source.clip = clip;
        source.outputAudioMixerGroup = sfxMixerGroup;
        if (output == AudioOutput.Voice) source.outputAudioMixerGroup = voiceMixerGroup;
        source.Play();
        // Pitch goes along because it sets how long the caption stays: a 2-second clip at pitch 2
        // shows for 1 second.
        if (output == AudioOutput.Voice) Captions.Spoken(clip, pitch);
        while (source.isPlaying) yield return null;
        // The source is queued last, once it has stopped and been cleared, so no other sound can
        // take it while it plays.
        source.clip = null;
        source.enabled = false;
        sources.Enqueue(source);
    }
}
