using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Desktop.Tests;

/// <summary>The mixer and the engine-side backend without a device: the tests call the mixer as the device would.</summary>
[Collection(InProcessEngine.Name)]
public sealed class MixerTests : IDisposable
{
    const int Rate = Mixer.Rate;
    /// <summary>
    /// Counted in frames; a stereo block holds twice as many floats.
    /// </summary>
    const int Block = 480;
    // What the game does between two blocks is heard this much into the next one: the limiter looks ahead.
    const int Late = Mixer.LookAheadFrames;
    /// <summary>
    /// Each Step is a thirtieth of a second of engine time, while sound advances only through
    /// Render, so a test decides how far the two run apart.
    /// </summary>
    readonly HeadlessHost _host = new(1f / 30f);
    readonly Log.LogCapture _log;
    readonly MixerBackend _backend = new(16);

    public MixerTests()
    {
        // The reset goes first, so that the log capture and the backend are set up on a fresh
        // engine.
        EngineHost.ResetAll();
        _log = Log.Capture();
        Audio.Backend = _backend;
    }

    public void Dispose()
    {
        _log.Dispose();
        EngineHost.ResetAll();
    }

    static float[] Tone(double hz, double seconds, float amplitude = 0.5f)
    {
        var d = new float[(int)(seconds * Rate)];
        for (int i = 0; i < d.Length; i++) d[i] = amplitude * (float)Math.Sin(2 * Math.PI * hz * i / Rate);
        return d;
    }

    static float[] Constant(double seconds, float value)
    {
        var d = new float[(int)(seconds * Rate)];
        Array.Fill(d, value);
        return d;
    }

    /// <summary>
    /// Each source sits on an object of its own, so a filter added to that object affects this
    /// source alone. Nothing sounds until Play and a host step.
    /// </summary>
    static AudioSource Source(float[] samples, bool loop = false, string name = "source")
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.clip = AudioClip.FromSamples(name, samples, Rate);
        s.loop = loop;
        return s;
    }

    /// <summary>What the device would get over <paramref name="seconds"/>, in blocks, as the mean of both sides.</summary>
    static float[] Render(Mixer mixer, double seconds)
    {
        int frames = (int)(seconds * Rate);
        var mono = new float[frames];
        var block = new float[Block * 2];
        // The mixer always advances by whole blocks. When the length is not a multiple of Block,
        // the rest of the last block is rendered but dropped.
        for (int at = 0; at < frames; at += Block)
        {
            mixer.Render(block);
            for (int f = 0; f < Block && at + f < frames; f++) mono[at + f] = 0.5f * (block[2 * f] + block[2 * f + 1]);
        }
        return mono;
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(1.2f)]
    [InlineData(2f)]
    [InlineData(-1.5f)]
    public void ASourceIsHeardAtItsPitch(float pitch)
    {
        var s = Source(Tone(1000, 1));
        s.pitch = pitch;
        s.Play();
        _host.Step();
        var heard = new Recording(Render(_backend.Mixer, 0.2));
        // The first and last blocks are left out of the count, so the start of the sound does not
        // disturb the frequency. A pitch of 1.2 must give 1200 Hz, and -1.5 must give 1500 Hz, as
        // only the size of the pitch shows in a tone.
        double hz = heard.ZeroCrossingHz(Block, heard.Length - Block);
        Assert.InRange(hz / 1000, MathF.Abs(pitch) * 0.999, MathF.Abs(pitch) * 1.001);
    }

    [Theory]
    [InlineData(1f, null, 1f, false, 1f)]
    [InlineData(0.5f, null, 1f, false, 0.5f)]
    [InlineData(1f, -6.0206f, 1f, false, 0.5f)]
    [InlineData(0.8f, -5f, 0.5f, false, 0.8f * 0.56234f * 0.5f)]
    [InlineData(1f, -80f, 1f, false, 0f)]
    [InlineData(1f, null, 0f, false, 0f)]
    [InlineData(1f, null, 1f, true, 0f)]
    public void ALevelIsTheSourceVolumeTimesItsGroupTimesTheListener(float volume, float? groupDb, float listener, bool mute, float expected)
    {
        // The tone peaks at 0.5, so expected is scaled by that. In the fourth case -5 dB is a
        // factor of 0.56234, which gives 0.8 * 0.56234 * 0.5 = 0.225 and a heard peak of about
        // 0.112.
        var s = Source(Tone(500, 1));
        s.volume = volume;
        s.mute = mute;
        if (groupDb != null)
        {
            var mixer = new AudioMixer("Music", MixerBackend.VolumeParameter);
            mixer.SetFloat(MixerBackend.VolumeParameter, groupDb.Value);
            s.outputAudioMixerGroup = new AudioMixerGroup("Music", mixer);
        }
        AudioListener.volume = listener;
        s.Play();
        _host.Step();
        var heard = new Recording(Render(_backend.Mixer, 0.1));
        // The listener's volume glides over the first block.
        Assert.Equal(0.5f * expected, heard.Peak(Block + Late, heard.Length), 3);
    }

    [Fact]
    public void ASoundStartedInAFrameIsHeardWithThatFramesLastSettings()
    {
        var music = new AudioMixer("Music", MixerBackend.VolumeParameter);
        var s = Source(Tone(300, 1));
        s.outputAudioMixerGroup = new AudioMixerGroup("Music", music);
        s.Play();
        // Later in the same frame, as the settings do when the scene starts; the device asks for sound meanwhile.
        music.SetFloat(MixerBackend.VolumeParameter, -80f);
        // The source has been told to play but the host has not stepped, so the device must get
        // pure silence rather than a burst at the old level.
        var meanwhile = new Recording(Render(_backend.Mixer, 0.02));
        _host.Step();
        var after = new Recording(Render(_backend.Mixer, 0.05));
        Assert.Equal(0f, meanwhile.Peak(0, meanwhile.Length));
        Assert.Equal(0f, after.Peak(0, after.Length));
        // The source counts as playing although it is inaudible: a group at -80 dB silences it
        // without stopping it.
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void AGroupWhoseMixerHasNoVolumeIsAtFullLevel()
    {
        // Neither a mixer lacking the volume parameter nor a missing group may mute a source; both
        // give a gain of 1.
        Assert.Equal(1f, MixerBackend.GroupGain(new AudioMixerGroup("Sfx", new AudioMixer("Master"))));
        Assert.Equal(1f, MixerBackend.GroupGain(null));
    }

    [Theory]
    [InlineData(AudioSetting.All, 0.56234f)]
    [InlineData(AudioSetting.Sfx, 0f)]
    [InlineData(AudioSetting.Mute, 0f)]
    public void InTheGameSceneTheAudioStateTurnsDownTheMusicAlone(AudioSetting state, float music)
    {
        using var game = new HeadlessGame(1);
        // The music gain of 0.56234 is -5 dB. Sfx takes only the music to zero, while Mute also
        // takes the listener's volume to zero, which is what silences effects and voices.
        SettingManager.instance.OnChangeMute(state);
        var am = AudioManager.instance;
        Assert.Equal(music, MixerBackend.GroupGain(game.Game.musicMixerGroup), 4);
        // Effects and voices keep their places in the mix whatever the music does.
        Assert.Equal(MathF.Pow(10f, GameScene.EffectsDb / 20f), MixerBackend.GroupGain(am.sfxMixerGroup), 4);
        Assert.Equal(MathF.Pow(10f, GameScene.VoicesDb / 20f), MixerBackend.GroupGain(am.voiceMixerGroup), 4);
        Assert.Equal(state == AudioSetting.Mute ? 0f : 1f, AudioListener.volume);
    }

    [Fact]
    public void ALoopingSourcePlaysOnPastItsClipAndAOneShotStopsAtItsEnd()
    {
        var loop = Source(Tone(400, 0.1), loop: true, "loop");
        loop.Play();
        _host.Step();
        var looped = new Recording(Render(_backend.Mixer, 0.35));
        // The clip lasts 0.1 s, so this stretch lies in its fourth pass. A sine with a peak of 0.5
        // has an RMS of about 0.354, hence the bound of 0.3.
        Assert.True(looped.Rms(Recording.Frames(0.3), Recording.Frames(0.35)) > 0.3);

        loop.Stop();
        _host.Step();
        // Lets the stopped loop fade out completely, or its tail would be measured as part of the
        // one-shot.
        Render(_backend.Mixer, 0.05);
        var once = Source(Tone(400, 0.1), loop: false, "once");
        once.Play();
        _host.Step();
        var played = new Recording(Render(_backend.Mixer, 0.3));
        Assert.True(played.Rms(Late, Late + Recording.Frames(0.09)) > 0.3);
        // The clip's end is shifted by the look-ahead; past it the output must be exactly zero,
        // not merely quiet.
        Assert.Equal(0f, played.Peak(Late + Recording.Frames(0.1) + 1, played.Length));
    }

    [Fact]
    public void ADisabledSourceIsSilentAndCarriesOnFromWhereItStoodWhenEnabledAgain()
    {
        // A ramp: each sample tells its own position.
        var ramp = new float[Rate];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i / (float)Rate;
        var s = Source(ramp);
        s.Play();
        _host.Step();
        Render(_backend.Mixer, 0.1);
        s.enabled = false;
        _host.Step();
        var silent = new Recording(Render(_backend.Mixer, 0.2));
        // The block after the change still carries the fade, and the look-ahead delays it further,
        // so silence is required only after both.
        Assert.Equal(0f, silent.Peak(Block + Late, silent.Length));

        s.enabled = true;
        _host.Step();
        var resumed = Render(_backend.Mixer, 0.05);
        // Played on from about 0.1 s (plus the block that faded it out), not from 0.3 s.
        Assert.InRange(resumed[Block * 2], 0.1f, 0.13f);
    }

    [Theory]
    [InlineData(200, true, -1.0, 0.2)]
    [InlineData(4000, true, -200, -25)]
    [InlineData(4000, false, -0.1, 0.1)]
    public void AnEnabledLowPassFilterOnTheSourcesObjectMufflesIt(double hz, bool enabled, double minDb, double maxDb)
    {
        // The cutoff is 715 Hz, so 200 Hz passes within 1 dB. 4000 Hz is 5.6 times the cutoff,
        // where a one-pole filter would take off only about 15 dB; the bound of 25 dB asks for a
        // steeper one. The -200 is just a floor.
        var s = Source(Tone(hz, 1));
        var filter = s.gameObject.AddComponent<AudioLowPassFilter>();
        filter.cutoffFrequency = 715f;
        filter.enabled = enabled;
        s.Play();
        _host.Step();
        var heard = new Recording(Render(_backend.Mixer, 0.3));
        // Divides by the tone's own amplitude, so 0 dB means unchanged. The first 0.1 s is skipped
        // to let the filter settle.
        double db = 20 * Math.Log10(heard.Amplitude(hz, Recording.Frames(0.1), heard.Length) / 0.5);
        Assert.InRange(db, minDb, maxDb);
    }

    [Fact]
    public void AStartNamingAFrameBeginsOnThatVeryFrame()
    {
        var mixer = new Mixer(2);
        var early = mixer.Voices[0];
        early.Gain = 1f;
        early.Start(Constant(0.1, 0.5f), 1, Rate, atFrame: 700);
        var heard = new Recording(Render(mixer, 0.05));
        // The frame is counted in the output as heard, so no look-ahead is added here. Frame 700
        // also falls inside the second block, which shows that a start is not rounded to a block's
        // edge.
        Assert.Equal(700, heard.FirstAbove(0.1f));

        // A frame already played: heard from the next block on.
        var late = mixer.Voices[1];
        late.Gain = 1f;
        late.Start(Constant(0.1, 0.25f), 1, Rate, atFrame: 10);
        var next = Render(mixer, 0.01);
        // The first voice still sounds alone at 0.5 here; a look-ahead later the second joins and
        // the sum is 0.75.
        Assert.Equal(0.5f, next[0], 4);
        Assert.Equal(0.75f, next[Late], 4);
    }

    [Fact]
    public void AStopFadesOutOverFiveMillisecondsButAClipThatRanOutPlaysToItsOwnEnd()
    {
        var stopped = Source(Constant(1, 0.5f), name: "stopped");
        stopped.Play();
        _host.Step();
        Render(_backend.Mixer, 0.05);
        stopped.Stop();
        _host.Step();
        var fade = Render(_backend.Mixer, 0.05);
        // At the start of the fade the level is still about 0.5, and halfway through it is near
        // 0.25.
        Assert.True(fade[Late] > 0.49f && fade[Late + Mixer.StopFadeFrames / 2] is > 0.2f and < 0.3f);
        Assert.Equal(0f, new Recording(fade).Peak(Late + Mixer.StopFadeFrames, fade.Length));

        // Shorter than a frame: the engine ends it in the frame it started, and all of it is still heard.
        var blip = Source(Constant(0.02, 0.5f), name: "blip");
        // The clip lasts 0.02 s and one host step 0.033 s, so the source has ended before the
        // device has asked for any of it.
        blip.Play();
        _host.Step();
        Assert.False(blip.isPlaying);
        var heard = new Recording(Render(_backend.Mixer, 0.05));
        // Last minus first plus one counts both ends, so the audible stretch must equal the clip's
        // length to the frame: neither cut nor faded.
        Assert.Equal(Recording.Frames(0.02), heard.LastAbove(0.1f, 0, heard.Length) - heard.FirstAbove(0.1f) + 1);
    }

    [Fact]
    public void ManyLoudSoundsAtOnceStayUnderTheCeilingAndTheLevelComesBackAfterThem()
    {
        var mixer = new Mixer(9);
        for (int i = 0; i < 8; i++)
        {
            mixer.Voices[i].Gain = 1f;
            mixer.Voices[i].Start(Tone(440, 0.1), 1, Rate);
        }
        mixer.Voices[8].Gain = 1f;
        mixer.Voices[8].Start(Tone(440, 2), 1, Rate);
        var heard = new Recording(Render(mixer, 1.2));
        Assert.InRange(heard.Peak(0, heard.Length), Mixer.Ceiling - 0.05f, Mixer.Ceiling + 1e-6f);
        // Nine in phase would be 4.5; held to the ceiling, not clipped to a square.
        Assert.InRange(heard.Rms(0, Recording.Frames(0.1)), 0.55, 0.7);
        Assert.Equal(0.5f, heard.Peak(Recording.Frames(1.0), heard.Length), 2);
    }

    [Fact]
    public void MoreSoundsThanVoicesWarnOnceAndTheFirstOnesPlay()
    {
        var small = new MixerBackend(2);
        Audio.Backend = small;
        // Each source has a clip of its own, so the merging of equal clips does not hide the
        // shortage of voices. Two voices at 0.1 add up to 0.2.
        for (int i = 0; i < 4; i++) Source(Constant(1, 0.1f), name: "s" + i).Play();
        _host.Step();
        Assert.Equal(2, small.ActiveVoices);
        Assert.Single(_log.OfLevel(LogLevel.Warning));
        Assert.Equal(0.2f, Render(small.Mixer, 0.02)[Late], 4);
    }

    [Fact]
    public void AFrameWithSixteenSoundsPlayingAllocatesNothing()
    {
        var looping = new List<AudioSource>();
        var shots = new List<AudioSource>();
        for (int i = 0; i < 12; i++)
        {
            var s = Source(Tone(200 + 50 * i, 0.5), loop: true, "loop" + i);
            s.pitch = 0.8f + 0.05f * i;
            // Every third loop gets a filter, so four of the twelve run through the filtered path
            // while all have different pitches.
            if (i % 3 == 0) s.gameObject.AddComponent<AudioLowPassFilter>().cutoffFrequency = 900f;
            s.Play();
            looping.Add(s);
        }
        for (int i = 0; i < 4; i++) shots.Add(Source(Tone(800, 0.05), name: "shot" + i));
        var block = new float[(Rate / 30) * 2];

        // Engine step and rendering both run on the calling thread, so the per-thread allocation
        // counter covers the two of them.
        void Frame(int n)
        {
            // Sounds start and end, volumes and cutoffs move, the device takes a frame of sound.
            var shot = shots[n % shots.Count];
            if (n % 2 == 0) shot.Play();
            looping[n % looping.Count].volume = 0.5f + 0.5f * (n % 7) / 7f;
            AudioListener.volume = n % 50 == 0 ? 0.9f : 1f;
            _host.Step();
            _backend.Mixer.Render(block);
        }

        // A warm-up, so that lists growing to size and other first-use allocations fall outside
        // the measured 300 frames.
        for (int n = 0; n < 200; n++) Frame(n);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < 300; n++) Frame(n);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against a pass for the wrong reason: silent loops would allocate nothing either.
        Assert.True(_backend.ActiveVoices >= 12);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void TheLimiterGlidesDownBeforeASuddenPeakAndBackUpWithoutSteps()
    {
        // Quiet, then a click far over the ceiling, then quiet again.
        var mixer = new Mixer(2);
        var d = Constant(1.3, 0.3f);
        // The click is 48 frames at ten times the level around it.
        for (int i = Recording.Frames(0.2); i < Recording.Frames(0.2) + 48; i++) d[i] = 3f;
        mixer.Voices[0].Gain = 1f;
        mixer.Voices[0].Start(d, 1, Rate);
        var heard = Render(mixer, 1.3);
        var r = new Recording(heard);
        Assert.True(r.Peak(0, r.Length) <= Mixer.Ceiling + 1e-5f, $"peak {r.Peak(0, r.Length)}");
        // The level starts to come down before the click arrives (look-ahead), not on it.
        // A start for the next block is heard a look-ahead into it.
        int click = Recording.Frames(0.2) + Late;
        Assert.True(heard[click - Mixer.LookAheadFrames / 2] < 0.29f, $"half the look-ahead before the click: {heard[click - Mixer.LookAheadFrames / 2]}");
        // Just outside the look-ahead the level must be untouched, so the glide begins no earlier
        // than it has to.
        Assert.Equal(0.3f, heard[click - Mixer.LookAheadFrames - 2], 4);
        // No step anywhere in the quiet parts: the gain moves by small amounts from one frame to the next.
        float worst = 0;
        for (int i = 1; i < heard.Length; i++)
        {
            // The click and its two edges are real jumps in the signal and are skipped. The
            // threshold below also leaves out the silence before the first sound arrives.
            if (i >= click - 1 && i <= click + 49) continue;
            if (heard[i] > 1e-3f && heard[i - 1] > 1e-3f) worst = MathF.Max(worst, MathF.Abs(heard[i] - heard[i - 1]));
        }
        Assert.True(worst < 0.01f, $"largest step between frames {worst}");
        // Most of the way back a third of a second later, all the way after a second.
        Assert.InRange(heard[click + Recording.Frames(0.35)], 0.27f, 0.3f);
        Assert.Equal(0.3f, heard[click + Recording.Frames(1.0)], 3);
    }

    /// <summary>
    /// The mixer has no volume parameter, so the group's gain stays at 1 and the levels heard come
    /// from the clips alone.
    /// </summary>
    static AudioMixerGroup Group(string name) => new(name, new AudioMixer(name));

    /// <summary>
    /// All the sources share one clip, which the limits per clip depend on. The pitches repeat in
    /// turn when there are fewer than sources, and with none given each source plays at 1.
    /// </summary>
    AudioSource[] Sources(AudioClip clip, int count, AudioMixerGroup group, params float[] pitches)
    {
        var list = new AudioSource[count];
        for (int i = 0; i < count; i++)
        {
            list[i] = new GameObject("s" + i).AddComponent<AudioSource>();
            list[i].clip = clip;
            list[i].outputAudioMixerGroup = group;
            list[i].pitch = pitches.Length > 0 ? pitches[i % pitches.Length] : 1f;
        }
        return list;
    }

    [Fact]
    public void OneClipStartedManyTimesInAFrameSoundsOnceALittleLouderAndAtManyPitchesSpreadApart()
    {
        var clip = AudioClip.FromSamples("spawn_bomb", Constant(0.2, 0.1f), Rate);
        foreach (var s in Sources(clip, 15, Group("Sfx"))) s.Play();
        _host.Step();
        var merged = new Recording(Render(_backend.Mixer, 0.1));
        // Fifteen at 0.1 would be 1.5; one start, boosted by at most 3 dB.
        Assert.InRange(merged.Peak(0, merged.Length), 0.1f, 0.1f * MixerBackend.MergedBoost + 1e-4f);
        // A single start would peak at 0.1, so this shows that the boost is really applied.
        Assert.True(merged.Peak(0, merged.Length) > 0.105f, "the merged start was not louder than one");

        // Lets the 0.2 s clip run out, so that it does not add to the sums measured next.
        Render(_backend.Mixer, 0.3);
        var pitched = Sources(AudioClip.FromSamples("pop_bomb", Constant(0.2, 0.1f), Rate), 3, Group("Sfx"), 1.1f, 1.2f, 1.3f);
        foreach (var s in pitched) s.Play();
        _host.Step();
        var spread = Render(_backend.Mixer, 0.1);
        int first = new Recording(spread).FirstAbove(0.05f);
        // Each start joins the sum one stagger after the one before.
        Assert.Equal(0.1f, spread[first + MixerBackend.StaggerFrames - 2], 3);
        Assert.Equal(0.2f, spread[first + MixerBackend.StaggerFrames + 2], 3);
        Assert.Equal(0.3f, spread[first + 2 * MixerBackend.StaggerFrames + 2], 3);
    }

    [Fact]
    public void AClipSoundsAtMostFourTimesAtOnceTheOldestGivingWay()
    {
        var clip = AudioClip.FromSamples("slide", Constant(1, 0.1f), Rate);
        var group = Group("Sfx");
        var sources = Sources(clip, 6, group);
        for (int i = 0; i < sources.Length; i++)
        {
            sources[i].Play();
            _host.Step();
            // Renders as much sound as the step took, so the six starts lie a thirtieth of a
            // second apart and the one-second clips all overlap.
            Render(_backend.Mixer, 1 / 30.0);
        }
        var heard = new Recording(Render(_backend.Mixer, 0.05));
        // Six clips would add up to 0.6; the limit holds the sum to VoicesPerClip times 0.1. The
        // first 0.02 s is skipped so that a voice giving way has faded out.
        Assert.Equal(MixerBackend.VoicesPerClip * 0.1f, heard.Peak(Recording.Frames(0.02), heard.Length), 3);
        Assert.True(sources.All(s => s.isPlaying), "the engine's sources play on; only what is heard is limited");
    }

    [Fact]
    public void AVoiceLineWaitsForTheOneSpeakingOrIsDroppedUnderOneThatMattersMore()
    {
        var voice = Group("Voice");
        // The three lines have levels of 0.1, 0.2 and 0.3, so the output tells which one is
        // speaking.
        var shine = Sources(AudioClip.FromSamples("voice_colour_round_2", Constant(0.4, 0.1f), Rate), 1, voice)[0];
        var best = Sources(AudioClip.FromSamples("voice_new_best_1", Constant(0.4, 0.2f), Rate), 1, voice)[0];
        var nice = Sources(AudioClip.FromSamples("voice_score_level_1", Constant(0.4, 0.3f), Rate), 1, voice)[0];
        shine.Play();
        _host.Step();
        var start = Render(_backend.Mixer, 0.16);
        // 160 ms later the new best comes: it waits until the first line is over, and a small line then is dropped.
        best.Play();
        _host.Step();
        nice.Play();
        _host.Step();
        var rest = new Recording(Render(_backend.Mixer, 1.2));
        // Joins both renders into one timeline, since the first line begins in one and ends in the
        // other.
        var all = new Recording(start.Concat(rest.Mono).ToArray());
        float mostAtOnce = all.Peak(0, all.Length);
        // A peak of 0.2 rules out two things at once: the dropped line, which would reach 0.3, and
        // an overlap of the first two, which would also add up to 0.3.
        Assert.Equal(0.2f, mostAtOnce, 3);
        int bestFrom = all.FirstAbove(0.15f);
        // Walks back from the start of the second line over the silence, ending on the first quiet
        // frame after the first line. The distance between the two is the gap.
        int quietFrom = bestFrom;
        while (quietFrom > 0 && all.Mono[quietFrom - 1] < 0.05f) quietFrom--;
        Assert.True(quietFrom > Recording.Frames(0.39), "the first line was cut short");
        Assert.True(bestFrom - quietFrom >= MixerBackend.LineGap - 2, $"the lines are {bestFrom - quietFrom} frames apart");
        Assert.InRange(all.LastAbove(0.15f, 0, all.Length) - bestFrom, Recording.Frames(0.39), Recording.Frames(0.41));
        // Nothing may follow the second line, so the small line was dropped and not merely put
        // off.
        Assert.Equal(0f, all.Peak(all.LastAbove(0.15f, 0, all.Length) + 2, all.Length));
    }

    [Fact]
    public void ALoopStartedFromItsTopFadesInInsteadOfClicking()
    {
        // A loop whose first sample carries the tail of its last bar: 0.5 at once would be a click.
        var loop = Constant(0.2, 0.5f);
        var s = Source(loop, loop: true);
        s.Play();
        _host.Step();
        var heard = new Recording(Render(_backend.Mixer, 0.1));
        int from = Late;
        Assert.Equal(0f, heard.Mono[from - 1]);
        Assert.True(heard.Mono[from] < 0.5f / Mixer.StartFadeFrames * 2, $"the loop starts at {heard.Mono[from]}");
        Assert.Equal(0.5f, heard.Mono[from + Mixer.StartFadeFrames], 4);
        // The largest step is the ramp's own, never the jump to the loop's level.
        for (int i = 1; i < heard.Length; i++)
            Assert.True(MathF.Abs(heard.Mono[i] - heard.Mono[i - 1]) <= 0.5f / Mixer.StartFadeFrames + 1e-5f, $"a step of {heard.Mono[i] - heard.Mono[i - 1]} at {i}");
    }

    [Fact]
    public void TheMusicStepsBackWhileAVoiceLineSpeaksAndComesBackAfterIt()
    {
        var music = Sources(AudioClip.FromSamples("music_game", Constant(3, 0.2f), Rate), 1, Group("Music"))[0];
        music.loop = true;
        music.Play();
        _host.Step();
        var before = new Recording(Render(_backend.Mixer, 0.3));
        var line = Sources(AudioClip.FromSamples("voice_title", Tone(1000, 0.5, 0.3f), Rate), 1, Group("Voice"))[0];
        line.Play();
        _host.Step();
        var during = new Recording(Render(_backend.Mixer, 0.5));
        line.Stop();
        _host.Step();
        var after = new Recording(Render(_backend.Mixer, 2.0));

        double full = before.Rms(before.Length / 2, before.Length);
        Assert.Equal(0.2, full, 3);
        // Under the line, once the duck has settled: the music is a constant and the line a 1 kHz tone, so the mean
        // over whole periods of the tone is the music alone.
        int settled = Recording.Frames(0.2), periods = (during.Length - settled) / 48 * 48;
        double music1 = during.Mono.Skip(settled).Take(periods).Average();
        Assert.Equal(MixMeter.Db(full) + MixerBackend.MusicUnderVoiceDb, MixMeter.Db(music1), 1);
        // A second after the line the music is back at its level, with no step on the way.
        Assert.Equal(0.2, after.Rms(Recording.Frames(1.5), after.Length), 2);
        var joined = before.Mono.Concat(during.Mono).Concat(after.Mono).ToArray();
        for (int i = 1; i < joined.Length; i++)
            Assert.True(MathF.Abs(joined[i] - joined[i - 1]) < 0.05f, $"a step of {joined[i] - joined[i - 1]} at {i}");
    }
}
