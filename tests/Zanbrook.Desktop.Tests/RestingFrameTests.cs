using Zanbrook.Desktop.Rendering;

namespace Zanbrook.Desktop.Tests;

public class RestingFrameTests
{
    [Theory]
    // still, blink due, kept held, kept on screen, kept eyes shut, eyes shut now -> how the scene is drawn
    [InlineData(false, false, true, true, false, false, SceneDraw.Fresh)]        // something moved
    [InlineData(false, true, true, true, false, true, SceneDraw.Fresh)]          // something moved as the eyes shut
    [InlineData(true, true, false, false, false, true, SceneDraw.Fresh)]         // nothing kept (just after input)
    [InlineData(true, false, true, true, false, false, SceneDraw.Kept)]          // the prompt blinks over the kept scene
    [InlineData(true, true, true, true, false, true, SceneDraw.AsCollected)]     // the eyes shut: drawn again, not collected
    [InlineData(true, false, true, false, false, true, SceneDraw.AsCollected)]   // the prompt blinks while they are shut: the kept picture has them open
    [InlineData(true, true, true, false, false, false, SceneDraw.Kept)]          // they open: back onto the kept picture
    [InlineData(true, true, true, true, true, false, SceneDraw.AsCollected)]     // kept while shut, they open: drawn again
    [InlineData(true, false, true, true, true, true, SceneDraw.Kept)]            // kept while shut, still shut
    public void The_scene_is_drawn_only_when_the_kept_picture_is_not_the_one_due(bool still, bool blinkDue, bool holds, bool onScreen, bool keptShut, bool shut, SceneDraw expected) =>
        Assert.Equal(expected, RestingFrame.Choose(still, blinkDue, holds, onScreen, keptShut, shut));

    [Fact]
    public void The_eyes_change_at_each_blink_edge_and_not_between()
    {
        // The blink's edges, as the window schedules its pictures, against the face's own clock in the shader.
        double t = 3.0;
        int shutSpans = 0;
        for (int edge = 0; edge < 8; edge++)
        {
            double next = Renderer.NextBlinkEdge(t);
            Assert.True(next > t, $"edge {next} not after {t}");
            bool before = Renderer.EyesShut((float)t);
            Assert.Equal(before, Renderer.EyesShut((float)((t + next) / 2)));
            Assert.NotEqual(before, Renderer.EyesShut((float)(next + 1e-3)));
            if (!before) shutSpans++;
            t = next + 1e-3;
        }
        Assert.Equal(4, shutSpans);
    }
}
