using Zanbrook.Desktop;

namespace Zanbrook.Desktop.Tests;

public class FramePacerTests
{
    [Theory]
    // hidden, focused, paused, menu still, seconds since input, full cap -> cap
    [InlineData(false, true, false, false, 30f, 60, 60)]     // a game in play keeps the full rate, input or not
    [InlineData(false, true, false, false, 30f, 0, 0)]       // uncapped stays uncapped in play
    [InlineData(true, true, false, false, 0f, 144, 5)]       // minimised or tiny: a few frames, even right after input
    [InlineData(false, false, false, false, 5f, 60, 5)]      // in the background
    [InlineData(false, true, true, false, 5f, 60, 5)]        // paused
    [InlineData(false, true, true, false, 0.5f, 60, 60)]     // paused, but just pressed: full rate to answer it
    [InlineData(false, true, true, false, 5f, 0, 5)]         // uncapped still rests
    [InlineData(false, true, true, false, 5f, 3, 3)]         // a cap below the resting rate stays
    [InlineData(false, true, false, true, 5f, 60, 60)]       // the menu shortly after input: full rate
    [InlineData(false, true, false, true, 20f, 60, 15)]      // the menu left alone
    public void TheCapFollowsWhatTheWindowIsDoing(bool hidden, bool focused, bool paused, bool menuStill, float since, int full, int expected) =>
        Assert.Equal(expected, FramePacer.Cap(new PaceState(hidden, focused, paused, menuStill, since), full));

    [Theory]
    [InlineData(5, 30)]   // resting: the devices are still read 30 times a second
    [InlineData(15, 30)]
    [InlineData(30, 30)]
    [InlineData(60, 60)]
    [InlineData(0, 0)]    // uncapped
    public void UnderThePollingRateTheLoopStillRunsAtIt(int drawCap, int loop) => Assert.Equal(loop, FramePacer.LoopFps(drawCap));

    [Theory]
    [InlineData(FrameRateSetting.Display, 144, true, 144)]
    [InlineData(FrameRateSetting.Display, 0, true, 60)]       // a display that tells no rate
    [InlineData(FrameRateSetting.Display, 100000, true, 60)]
    [InlineData(FrameRateSetting.Fps30, 60, true, 30)]
    [InlineData(FrameRateSetting.Fps60, 144, false, 60)]      // 60 on 144 Hz: no vsync, it would judder
    [InlineData(FrameRateSetting.Fps60, 120, true, 60)]
    [InlineData(FrameRateSetting.Uncapped, 60, false, 0)]
    public void TheSettingGivesVsyncAndACap(FrameRateSetting s, int refresh, bool vsync, int fps) =>
        Assert.Equal((vsync, fps), FramePacer.Full(s, refresh));

    [Theory]
    [InlineData("display", true, FrameRateSetting.Display)]
    [InlineData(" 30 ", true, FrameRateSetting.Fps30)]
    [InlineData("60", true, FrameRateSetting.Fps60)]
    [InlineData("UNCAPPED", true, FrameRateSetting.Uncapped)]
    [InlineData("45", false, FrameRateSetting.Display)]
    [InlineData("", false, FrameRateSetting.Display)]
    [InlineData(null, false, FrameRateSetting.Display)]
    public void AStoredOrTypedSettingIsReadOrRefused(string text, bool ok, FrameRateSetting expected)
    {
        Assert.Equal(ok, FramePacer.TryParse(text, out var s));
        Assert.Equal(expected, s);
        if (ok) Assert.True(FramePacer.TryParse(FramePacer.Name(s), out var back) && back == s);
    }
}
