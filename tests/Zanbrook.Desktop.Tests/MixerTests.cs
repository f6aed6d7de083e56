using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Desktop.Tests;

/// <summary>The mixer and the engine-side backend without a device: the tests call the mixer as the device would.</summary>
public sealed class MixerTests : IDisposable
{
    const int Rate = Mixer.Rate;
    const int Block = 480;
    readonly HeadlessHost _host = new(1f / 30f);
    readonly Log.LogCapture _log;
    readonly MixerBackend _backend = new(16);

    public MixerTests()
    {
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
        Assert.Equal(0.5f * expected, heard.Peak(Block, heard.Length), 3);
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
        var meanwhile = new Recording(Render(_backend.Mixer, 0.02));
        _host.Step();
        var after = new Recording(Render(_backend.Mixer, 0.05));
        Assert.Equal(0f, meanwhile.Peak(0, meanwhile.Length));
        Assert.Equal(0f, after.Peak(0, after.Length));
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void AGroupWhoseMixerHasNoVolumeIsAtFullLevel()
    {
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
        SettingManager.instance.OnChangeMute(state);
        var am = AudioManager.instance;
        Assert.Equal(music, MixerBackend.GroupGain(game.Game.musicMixerGroup), 4);
        Assert.Equal(1f, MixerBackend.GroupGain(am.sfxMixerGroup));
        Assert.Equal(1f, MixerBackend.GroupGain(am.voiceMixerGroup));
        Assert.Equal(state == AudioSetting.Mute ? 0f : 1f, AudioListener.volume);
    }

    [Fact]
    public void ALoopingSourcePlaysOnPastItsClipAndAOneShotStopsAtItsEnd()
    {
        var loop = Source(Tone(400, 0.1), loop: true, "loop");
        loop.Play();
        _host.Step();
        var looped = new Recording(Render(_backend.Mixer, 0.35));
        Assert.True(looped.Rms(Recording.Frames(0.3), Recording.Frames(0.35)) > 0.3);

        loop.Stop();
        _host.Step();
        Render(_backend.Mixer, 0.05);
        var once = Source(Tone(400, 0.1), loop: false, "once");
        once.Play();
        _host.Step();
        var played = new Recording(Render(_backend.Mixer, 0.3));
        Assert.True(played.Rms(0, Recording.Frames(0.09)) > 0.3);
        Assert.Equal(0f, played.Peak(Recording.Frames(0.1) + 1, played.Length));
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
        Assert.Equal(0f, silent.Peak(Block, silent.Length));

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
        var s = Source(Tone(hz, 1));
        var filter = s.gameObject.AddComponent<AudioLowPassFilter>();
        filter.cutoffFrequency = 715f;
        filter.enabled = enabled;
        s.Play();
        _host.Step();
        var heard = new Recording(Render(_backend.Mixer, 0.3));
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
        Assert.Equal(700, heard.FirstAbove(0.1f));

        // A frame already played: heard from the next block on.
        var late = mixer.Voices[1];
        late.Gain = 1f;
        late.Start(Constant(0.1, 0.25f), 1, Rate, atFrame: 10);
        var next = Render(mixer, 0.01);
        Assert.Equal(0.75f, next[0], 4);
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
        Assert.True(fade[0] > 0.49f && fade[Mixer.StopFadeFrames / 2] is > 0.2f and < 0.3f);
        Assert.Equal(0f, new Recording(fade).Peak(Mixer.StopFadeFrames, fade.Length));

        // Shorter than a frame: the engine ends it in the frame it started, and all of it is still heard.
        var blip = Source(Constant(0.02, 0.5f), name: "blip");
        blip.Play();
        _host.Step();
        Assert.False(blip.isPlaying);
        var heard = new Recording(Render(_backend.Mixer, 0.05));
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
        Assert.InRange(heard.Peak(0, heard.Length), 0.9f, Mixer.Ceiling + 1e-6f);
        // Nine in phase would be 4.5; held to the ceiling, not clipped to a square.
        Assert.InRange(heard.Rms(0, Recording.Frames(0.1)), 0.55, 0.7);
        Assert.Equal(0.5f, heard.Peak(Recording.Frames(1.0), heard.Length), 2);
    }

    [Fact]
    public void MoreSoundsThanVoicesWarnOnceAndTheFirstOnesPlay()
    {
        var small = new MixerBackend(2);
        Audio.Backend = small;
        for (int i = 0; i < 4; i++) Source(Constant(1, 0.1f), name: "s" + i).Play();
        _host.Step();
        Assert.Equal(2, small.ActiveVoices);
        Assert.Single(_log.OfLevel(LogLevel.Warning));
        Assert.Equal(0.2f, Render(small.Mixer, 0.02)[0], 4);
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
            if (i % 3 == 0) s.gameObject.AddComponent<AudioLowPassFilter>().cutoffFrequency = 900f;
            s.Play();
            looping.Add(s);
        }
        for (int i = 0; i < 4; i++) shots.Add(Source(Tone(800, 0.05), name: "shot" + i));
        var block = new float[(Rate / 30) * 2];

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

        for (int n = 0; n < 200; n++) Frame(n);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < 300; n++) Frame(n);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(_backend.ActiveVoices >= 12);
        Assert.Equal(0, allocated);
    }
}
