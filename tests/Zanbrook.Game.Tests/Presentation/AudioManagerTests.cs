/*
 * Tests how AudioManager lends out its audio sources. PlaySFX takes an idle source or makes one,
 * and when the clip has ended the source is cleared and goes to the back of the idle queue. The
 * tests play clips of known length, step the host past their end and then read that queue, so the
 * waits must be longer than the clips.
 */
using Zanbrook.Engine;
using Random = Zanbrook.Engine.Random;

namespace Zanbrook.Game.Tests;

public sealed class AudioManagerTests : PresentationTest
{
    static readonly AudioClip Short = new("short", 0.1f), Long = new("long", 0.3f), Third = new("third", 0.1f);

    /// <summary>
    /// Single throws unless exactly one source holds the clip, so this also fails if a clip plays
    /// twice or its source was already cleared.
    /// </summary>
    static AudioSource SourceOf(AudioClip clip) =>
        AudioManager.instance.gameObject.GetComponentsInChildren<AudioSource>().Single(s => s.clip == clip);

    [Fact]
    public void Two_sounds_in_one_frame_take_two_sources_and_the_next_sound_takes_the_one_that_ended_first()
    {
        host.Step();
        AudioManager.PlaySFX(Long, AudioOutput.Sfx, 1f);
        AudioManager.PlaySFX(Short, AudioOutput.Sfx, 1f);
        var longSource = SourceOf(Long);
        var shortSource = SourceOf(Short);
        Assert.NotSame(longSource, shortSource);
        Assert.True(longSource.isPlaying && shortSource.isPlaying);

        // Both clips, 0.1 s and 0.3 s, are over by now. Their sources are queued in order of
        // ending, not of starting.
        host.StepSeconds(0.5f);
        var idle = AudioManager.instance.sources.ToArray();
        Assert.Equal(new[] { shortSource, longSource }, idle);
        Assert.All(idle, s => Assert.False(s.enabled || s.clip != null));

        AudioManager.PlaySFX(Third, AudioOutput.Sfx, 1f);
        Assert.Same(shortSource, SourceOf(Third));
        Assert.Equal(new[] { longSource }, AudioManager.instance.sources.ToArray());
    }

    [Fact]
    public void An_absent_clip_plays_nothing_and_takes_no_source()
    {
        AudioManager.PlaySFX(null, AudioOutput.Voice, 1f);
        // The absent clip is turned away before a manager is made, so none exists yet.
        Assert.Equal(0, World.CountObjectsOfType<AudioManager>());

        AudioManager.PlaySFX(Short, AudioOutput.Sfx, 1f);
        host.StepSeconds(0.2f);
        var idle = AudioManager.instance.sources.ToArray();

        AudioManager.PlaySFX(null, AudioOutput.Sfx, 1f);

        Assert.Equal(idle, AudioManager.instance.sources.ToArray());
        // No routine may be left waiting for the end of a clip that never started.
        Assert.Equal(0, Scheduler.WaitingCount);
    }

    [Fact]
    public void A_list_of_one_clip_always_plays_that_clip()
    {
        Random.InitState(3);
        for (int i = 0; i < 5; i++)
        {
            AudioManager.PlaySFX(new List<AudioClip> { Third }, AudioOutput.Voice);
            // 0.2 s outlasts the 0.1 s clip, so the source is back before the next round and the
            // five rounds share one.
            host.StepSeconds(0.2f);
        }
        var manager = AudioManager.instance;
        Assert.Single(manager.sources);

        AudioManager.PlaySFX(new List<AudioClip> { Long }, AudioOutput.Voice);
        Assert.True(SourceOf(Long).isPlaying);
    }

    [Fact]
    public void Sounds_go_to_their_mixer_group_at_their_pitch()
    {
        // This manager exists before the first sound, so PlaySFX must use it and not make its own.
        var manager = Make<AudioManager>();
        var mixer = new AudioMixer("Main");
        manager.sfxMixerGroup = new AudioMixerGroup("Sfx", mixer);
        manager.voiceMixerGroup = new AudioMixerGroup("Voice", mixer);

        AudioManager.PlaySFX(Short, AudioOutput.Sfx, 1.3f);
        AudioManager.PlaySFX(Long, AudioOutput.Voice, 1f);

        Assert.Same(manager, AudioManager.instance);
        Assert.Equal((manager.sfxMixerGroup, 1.3f), (SourceOf(Short).outputAudioMixerGroup, SourceOf(Short).pitch));
        Assert.Same(manager.voiceMixerGroup, SourceOf(Long).outputAudioMixerGroup);
    }

    [Fact]
    public void Without_a_manager_in_the_scene_the_first_sound_makes_one_kept_between_scenes()
    {
        AudioManager.PlaySFX(Short, AudioOutput.Voice, 1f);

        var manager = AudioManager.instance;
        Assert.Equal("AudioManager", manager.gameObject.name);
        Assert.Same(SceneManager.PersistentScene, manager.gameObject.scene);
        // A manager made on demand has no mixer groups assigned, so the source gets none.
        Assert.Null(SourceOf(Short).outputAudioMixerGroup);
    }
}
