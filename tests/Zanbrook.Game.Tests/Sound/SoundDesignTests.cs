using Zanbrook.Engine;
using static Zanbrook.Game.Tests.Sound.SoundMeasure;

namespace Zanbrook.Game.Tests.Sound;

/// <summary>The whole bank, rendered once for the tests that look at every clip.</summary>
public sealed class RenderedBank
{
    public readonly SoundBank bank = SoundDesign.CreateBank();
}

public class SoundDesignTests : IClassFixture<RenderedBank>
{
    readonly SoundBank _bank;
    public SoundDesignTests(RenderedBank rendered) { _bank = rendered.bank; }

    public static TheoryData<string> ClipNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in new SoundBank().Clips.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EveryClipIsAudibleAndInRange(string name)
    {
        var clip = _bank[name];
        var s = clip.samples;
        Assert.NotNull(s);
        Assert.Equal(SoundDesign.SampleRate, clip.sampleRate);
        Assert.Equal(1, clip.channels);
        Assert.Equal(s.Length / (float)SoundDesign.SampleRate, clip.length, 1e-4f);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        Assert.InRange(Peak(s), 0.2f, 1f);
        Assert.True(Rms(s) > 0.03, $"{name} is nearly silent: RMS {Rms(s):0.0000}");
    }

    [Fact]
    public void TheSlideKeepsOutOfTheTopOctavesAndUnderTheOtherEffects()
    {
        var slide = _bank["slide"].samples;
        // Above 6 kHz it keeps at least 24 dB under its own level (it played everything up to 11 kHz at full).
        double above = RmsDbAbove(slide, 6000), level = 20 * Math.Log10(Rms(slide));
        Assert.True(above < level - 24, $"above 6 kHz {above:0.0} dB against {level:0.0} dB");
        Assert.True(Peak(slide) <= 0.36f, $"the slide peaks at {Peak(slide):0.00}");
    }

    [Fact]
    public void TheSlideIsAnArrivalThatSettlesRatherThanAWhooshThatBuildsUp()
    {
        // It is heard once the cube is at rest: it sounds at once and is over quickly.
        var slide = _bank["slide"].samples;
        float peak = Peak(slide);
        int peakAt = Array.FindIndex(slide, v => MathF.Abs(v) == peak);
        Assert.True(peakAt <= Dsp.Samples(0.015), $"the slide peaks {peakAt / 48.0:0.0} ms in");
        Assert.True(Peak(slide[Dsp.Samples(0.08)..]) < 0.1f * peak, "the slide rings on past 80 ms");
        Assert.True(_bank["slide"].length <= 0.2f, $"the slide lasts {_bank["slide"].length} s");
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void NoClipHasAnythingAboveTwentyKilohertz(string name)
    {
        // What the synthesiser makes: nothing. The voices, recorded at 24 kHz, keep what the loader's upsampling leaves.
        double limit = name.StartsWith("voice_", StringComparison.Ordinal) ? -70 : -90;
        double above = BandDbUnderLoudest(_bank[name].samples, 20000);
        Assert.True(above < limit, $"{name}: {above:0.0} dB above 20 kHz");
    }

    [Theory]
    [InlineData(86, 3.5, 1.6)]   // the metal bell on D6
    [InlineData(91, 3.5, 1.6)]   // G6
    [InlineData(96, 3.5, 1.6)]   // C7
    [InlineData(100, 3.5, 1.6)]  // E7, the highest
    [InlineData(96, 2.0, 1.8)]   // the glass on C7
    public void AHighBellKeepsItsSidebandsInTheBandAndNoneFoldBack(int midi, float ratio, float index)
    {
        // Straight from the oscillator, before any filter: a sideband past half the rate would fold back between
        // 16 and 24 kHz, and one past 20 kHz would be there itself.
        var bus = new Bus(Dsp.Samples(0.3), ring: false);
        new Synth(bus, 1).Tone(0, new Instrument { Attack = 0.002, Decay = 0.3, Release = 0.05, FmRatio = ratio, FmIndex = index, FmDecay = 0.5 }, Dsp.Hz(midi), 0.2, 0.5f);
        double above = BandDbUnderLoudest(bus.data, 20000);
        Assert.True(above < -60, $"a bell on {midi}: {above:0.0} dB above 20 kHz");
        // A bell low enough to fit keeps its whole index.
        Assert.True(Dsp.FmIndexLimit(Dsp.Hz(72), 3.5) >= 1.6);
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EverySoundIsStillHeardOnASpeakerWithoutBass(string name)
    {
        // A phone's or a laptop's speaker gives little below 400 Hz: no clip may lose more than 10 dB there.
        double loss = LossThroughHighPass(_bank[name].samples, 400);
        Assert.True(loss <= 10, $"{name} loses {loss:0.0} dB through a 400 Hz high-pass");
    }

    [Theory]
    [InlineData("pop_block")]
    [InlineData("pop_bomb")]
    [InlineData("pop_cross")]
    [InlineData("button_down")]
    [InlineData("button_up")]
    [InlineData("countdown_tick")]
    public void PopsAndClicksRiseOverAFewMillisecondsRatherThanTicking(string name)
    {
        var s = _bank[name].samples;
        float peak = Peak(s);
        // Under half the peak in the first 1.5 ms, most of it by 6 ms.
        Assert.True(Peak(s[..Dsp.Samples(0.0015)]) < 0.5f * peak, $"{name}: {Peak(s[..Dsp.Samples(0.0015)]) / peak:0.00} of its peak in 1.5 ms");
        Assert.True(Peak(s[..Dsp.Samples(0.008)]) > 0.5f * peak, $"{name} is slow to sound");
    }

    [Fact]
    public void TheDesignMakesExactlyTheClipsOfTheBank()
    {
        var cheap = new SoundBank();
        Assert.Equal(cheap.Clips.Keys.Order(), SoundDesign.Names.Order());
        // The headless bank stays silent and cheap.
        Assert.All(cheap.Clips.Values, c => Assert.Null(c.samples));
    }

    [Fact]
    public void EffectsKeepTheirDeclaredLengthAndStartAndEndOnSilence()
    {
        var declared = new SoundBank();
        foreach (var name in EffectDesign.All.Keys)
        {
            var s = _bank[name].samples;
            Assert.Equal(declared[name].length, _bank[name].length, 1e-3f);
            // The two stings run with longer animations; everything else is short.
            float limit = name is "revive" or "logo_jingle" ? 1.6f : 1f;
            Assert.True(_bank[name].length <= limit, $"{name} lasts {_bank[name].length} s");
            Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, $"{name} starts or ends on a step");
        }
    }

    // Syllables of the words each voice says.
    [Theory]
    [InlineData("voice_game_start_1", 1)]    // Go!
    [InlineData("voice_game_start_2", 2)]    // Let's go!
    [InlineData("voice_score_level_1", 1)]   // Nice!
    [InlineData("voice_score_level_4", 3)]   // Amazing!
    [InlineData("voice_score_level_5", 4)]   // Incredible!
    [InlineData("voice_score_level_sp_2", 4)] // Unstoppable!
    [InlineData("voice_new_best_1", 2)]      // New best!
    [InlineData("voice_colour_round_1", 2)]  // Colour!
    [InlineData("voice_game_over_1", 3)]     // Game over
    [InlineData("voice_title", 2)]           // Zanbrook
    [InlineData("voice_continue", 3)]        // Continue!
    public void VoicesLastAsLongAsTheirWords(string name, int syllables)
    {
        float seconds = _bank[name].length;
        Assert.InRange(seconds, 0.1 + 0.1 * syllables, 0.3 + 0.3 * syllables);
    }

    [Fact]
    public void LongerWordsMakeLongerVoices()
    {
        Assert.True(_bank["voice_score_level_5"].length > _bank["voice_score_level_1"].length); // Incredible! / Nice!
        Assert.True(_bank["voice_game_start_2"].length > _bank["voice_game_start_1"].length);   // Let's go! / Go!
    }

    // The pops sit on notes of the key; the bomb's is tuned so that 1.2 times its pitch is G5.
    [Theory]
    [InlineData("pop_block", 880.0)]      // A5
    [InlineData("block_pop", 783.99)]     // G5
    [InlineData("pop_bomb", 783.99 / 1.2)]
    public void PopsHaveTheirPitch(string name, double expectedHz)
    {
        // After the first milliseconds, where the pitch falls onto its note.
        double hz = ZeroCrossingHz(_bank[name].samples, 0.03, 0.1);
        Assert.InRange(Cents(hz, expectedHz), -25, 25);
    }

    [Fact]
    public void ABombPopAtPitchLevelTwoIsG5()
    {
        double hz = ZeroCrossingHz(_bank["pop_bomb"].samples, 0.03, 0.1) * 1.2;
        Assert.InRange(Cents(hz, 783.99), -25, 25);
    }

    [Theory]
    [InlineData("slide")]
    [InlineData("cross_explode")]
    [InlineData("music_game")]
    [InlineData("voice_bonus")]
    public void RenderingIsDeterministicAndTheParallelBankMatchesOneByOne(string name)
    {
        var once = SoundDesign.Render(name);
        Assert.Equal(once, SoundDesign.Render(name));
        Assert.Equal(once, _bank[name].samples);
    }

    [Fact]
    public void AnUnknownClipIsAnError()
    {
        Assert.Throws<KeyNotFoundException>(() => SoundDesign.Render("no_such_clip"));
    }
}
