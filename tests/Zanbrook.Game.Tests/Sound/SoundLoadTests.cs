/*
 * Checks how SoundLoad turns a silent bank into a sounding one: step by step, with a failing
 * recipe, and with its default recipe. The first two tests pass their own recipe function, so they
 * need no real rendering.
 */
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Sound;

public class SoundLoadTests
{
    /// <summary>
    /// 4800 samples are 0.1 s at 48 kHz. The slide is declared as 0.16 s, so its length changing to
    /// 0.1 shows that it follows the samples received.
    /// </summary>
    static float[] TenthOfASecond(string name) => new float[4800];

    [Fact]
    public void TheBanksClipsAreSilentUntilTheLastStepAndThenHaveTheirSoundAndLength()
    {
        var load = new SoundLoad(TenthOfASecond);
        var slide = load.Bank.slide;
        Assert.Null(slide.samples);
        Assert.Equal(0.16f, slide.length, 3);

        var progress = new List<float>();
        foreach (var p in load.Steps())
        {
            progress.Add(p);
            // Every step below 1 must leave the clip silent, so no partly filled bank is seen
            // during loading.
            if (p < 1f) Assert.Null(slide.samples);
        }

        Assert.Equal(1f, progress[^1]);
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] >= progress[i - 1]);
        Assert.True(load.IsDone);
        foreach (var clip in load.Bank.Clips.Values)
        {
            Assert.Equal(4800, clip.samples.Length);
            Assert.Equal(0.1f, clip.length, 5);
        }
        // The same objects the scene was built with.
        Assert.Same(slide, load.Bank.Clips["slide"]);
    }

    [Fact]
    public void AClipThatCannotBeMadeStaysSilentWithAWarningAndTheRestAreMade()
    {
        using var log = Log.Capture();
        var load = new SoundLoad(name => name == "pop_bomb" ? throw new InvalidDataException("broken recipe") : TenthOfASecond(name));
        load.Run();
        Assert.Null(load.Bank.popBomb.samples);
        Assert.NotNull(load.Bank.popBlock.samples);
        // One failure gives one warning in all, naming the clip and the exception's message.
        Assert.Single(log.OfLevel(LogLevel.Warning));
        Assert.True(log.Contains(LogLevel.Warning, "pop_bomb: broken recipe"));
    }

    [Fact]
    public void TheGameSoundsAreMadeByTheSoundDesign()
    {
        var bank = new SoundLoad().Run();
        Assert.Equal(SoundDesign.Render("slide"), bank.slide.samples);
        Assert.Equal(SoundDesign.LoopSamples("music_game"), bank.gameMusic.samples.Length);
    }
}
