/*
 * Checks what an audio backend is told when a source plays, is stopped or runs out, and how a clip
 * gets its length from its samples. Two small backends record the calls in order, and the tests
 * compare the whole list.
 */
namespace Zanbrook.Engine.Tests;

public class AudioTests : EngineTest
{
    sealed class Calls : IAudioBackend
    {
        public readonly List<string> Seen = new();
        public void OnPlay(AudioSource s) => Seen.Add("play");
        public void OnStop(AudioSource s) => Seen.Add("stop");
        public void OnEnded(AudioSource s) => Seen.Add("ended");
        public void Update(IReadOnlyList<AudioSource> playing) { }
    }

    /// <summary>
    /// OnEnded is left out here, so the interface's own version runs, and the second test shows
    /// that it arrives as OnStop.
    /// </summary>
    sealed class StopsOnly : IAudioBackend
    {
        public readonly List<string> Seen = new();
        public void OnPlay(AudioSource s) => Seen.Add("play");
        public void OnStop(AudioSource s) => Seen.Add("stop");
        public void Update(IReadOnlyList<AudioSource> playing) { }
    }

    [Fact]
    public void AClipThatRunsOutIsReportedAsEndedAndAStopAsStopped()
    {
        var calls = new Calls();
        Audio.Backend = calls;
        var s = Make<AudioSource>();
        s.clip = AudioClip.FromSamples("c", new float[4800]);
        s.Play();
        // At 48000 samples a second the 4800 samples last 0.1 s, so this step runs past the end.
        host.StepSeconds(0.2f);
        Assert.False(s.isPlaying);
        s.Play();
        s.Stop();
        Assert.Equal(new[] { "play", "ended", "play", "stop" }, calls.Seen);
    }

    [Fact]
    public void ABackendThatKnowsOnlyStopsHearsTheEndAsAStop()
    {
        var calls = new StopsOnly();
        Audio.Backend = calls;
        var s = Make<AudioSource>();
        s.clip = AudioClip.FromSamples("c", new float[4800]);
        s.Play();
        host.StepSeconds(0.2f);
        Assert.Equal(new[] { "play", "stop" }, calls.Seen);
    }

    [Fact]
    public void AClipGivenItsSamplesLaterTakesTheirLength()
    {
        var clip = new AudioClip("later", 0.5f);
        clip.SetSamples(new float[12000]);
        // 12000 / 48000 = 0.25 s, which replaces the 0.5 given to the constructor.
        Assert.Equal(0.25f, clip.length, 5);
        Assert.Equal(12000, clip.samples.Length);
    }
}
