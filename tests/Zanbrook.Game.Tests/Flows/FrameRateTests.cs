/*
 * Checks that the ramp driven by isPause is measured in seconds, not frames. A headless game is
 * stepped at three frame rates, and Time.timeScale must hit its floor, and later 1 again, on the
 * last frame of the same time span.
 */
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Flows;

public class FrameRateTests
{
    [Theory]
    // Twenty frames at 30 a second: two thirds of a second at any rate.
    [InlineData(30, 20)]
    [InlineData(60, 40)]
    [InlineData(144, 96)]
    public void ThePauseSlowMotionKeepsItsLengthInSecondsAtAnyFrameRate(int fps, int frames)
    {
        using var log = Log.Capture();
        using var g = new HeadlessGame(11, frameTime: 1f / fps);
        Assert.True(g.StepUntil(() => g.InMenu));
        Assert.Equal(1f, Time.timeScale);
        g.Game.isPause = true;
        // One frame short of the ramp, 95 of 96 at 144 fps: a ramp that is too fast fails here,
        // one that is too slow fails after the next step.
        g.Step(frames - 1);
        Assert.True(Time.timeScale > 0.01f, $"slowed to the floor before {frames} frames at {fps} fps");
        g.Step(1);
        Assert.Equal(0.01f, Time.timeScale, 4);
        g.Game.isPause = false;
        g.Step(frames - 1);
        Assert.True(Time.timeScale < 1f, $"back to full speed before {frames} frames at {fps} fps");
        g.Step(1);
        Assert.Equal(1f, Time.timeScale, 4);
    }
}
