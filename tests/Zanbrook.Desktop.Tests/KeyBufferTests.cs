/*
 * Drives movement keys through `WindowInput` into a headless game and checks when each becomes a
 * move: at once while the game listens, or kept until it listens again. `Start` hands over a game
 * already waiting for a swipe; the tests then press keys, step frames and read `AttemptCount` and
 * `input_dir`. `Input` is static and shared, hence the collection. A separate class checks the
 * range of the renderer's glow strength.
 */
using Zanbrook.Desktop;
using Zanbrook.Desktop.Rendering;
using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Desktop.Tests;

/// <summary>Movement keys against the real game on the headless host.</summary>
[Collection(InProcessEngine.Name)]
public class KeyBufferTests
{
    /// <summary>
    /// The backend is installed before the game starts, and the caller owns the returned game and
    /// must dispose it.
    /// </summary>
    static (HeadlessGame g, WindowInput input) Start()
    {
        var g = new HeadlessGame(1928);
        var input = new WindowInput { UseRealPointer = false };
        Input.Backend = input;
        g.StartGame();
        Assert.True(g.StepUntil(() => g.Game.phase == GamePhase.Playing && g.Game.IsAwaitingSwipe));
        return (g, input);
    }

    [Fact]
    public void AKeyWhileTheGameListensMovesAtOnceAlongItsDirection()
    {
        var (g, input) = Start();
        using (g)
        {
            int before = g.Game.AttemptCount;
            input.MovementKey(MoveDirection.Up, Time.unscaledTime);
            Assert.True(g.StepUntil(() => g.Game.AttemptCount > before, 300));
            Assert.Equal(Coordinate.Up, g.Game.input_dir);
        }
    }

    [Fact]
    public void AKeyPressedWhileTheLastMoveSlidesIsPlayedWhenTheGameListensAgain()
    {
        var (g, input) = Start();
        using (g)
        {
            input.MovementKey(MoveDirection.Up, Time.unscaledTime);
            Assert.True(g.StepUntil(() => !g.Game.IsAwaitingSwipe, 10));
            // Read while the first move still slides and is not yet counted: from a count of 0
            // this is 1, and the kept key must then bring it to 2.
            int afterFirst = g.Game.AttemptCount + 1;
            float pressed = Time.unscaledTime;
            input.MovementKey(MoveDirection.Left, pressed);
            Assert.True(g.StepUntil(() => g.Game.IsAwaitingSwipe && g.Game.AttemptCount == afterFirst, 600));
            // The game listens again within the buffer time: the kept key is played.
            input.Tick(pressed + WindowInput.KeyBufferSeconds * 0.5f);
            Assert.True(g.StepUntil(() => g.Game.AttemptCount > afterFirst, 300));
            Assert.Equal(Coordinate.Left, g.Game.input_dir);
        }
    }

    [Fact]
    public void TheGameTellsTheEngineWhenItListensPausedOrNotAndAKeyWaitsForIt()
    {
        var (g, input) = Start();
        using (g)
        {
            Assert.True(Input.swipeListened);
            g.Game.OnPuase();
            Assert.False(Input.swipeListened);
            int before = g.Game.AttemptCount;
            input.MovementKey(MoveDirection.Right, Time.unscaledTime);
            // The key pressed during the pause must not start a swipe; it is played by the `Tick`
            // after the resume.
            Assert.False(input.SyntheticActive);
            g.Game.OnResume();
            Assert.True(Input.swipeListened);
            input.Tick(Time.unscaledTime);
            // While the move slides nobody listens.
            Assert.True(g.StepUntil(() => !g.Game.IsAwaitingSwipe, 10));
            Assert.False(Input.swipeListened);
            Assert.True(g.StepUntil(() => g.Game.AttemptCount > before, 300));
            Assert.Equal(Coordinate.Right, g.Game.input_dir);
            // Listening again, until the game is gone.
            Assert.True(g.StepUntil(() => g.Game.IsAwaitingSwipe, 600));
            Assert.True(Input.swipeListened);
            EngineObject.Destroy(g.Game);
            // The flag is checked one step after the destroy call.
            g.Step();
            Assert.False(Input.swipeListened);
        }
    }
}

public class BloomStrengthTests
{
    [Fact]
    public void GlowGrowsWithTheGamesIntensityAndStaysBounded()
    {
        Assert.Equal(0f, Renderer.BloomStrength(0f));
        Assert.Equal(0f, Renderer.BloomStrength(float.NaN));
        // The inputs are about 1.12, 3.48 and 19.1, and the strength must rise strictly across
        // them. Zero and NaN give exactly 0, and a million stays within 2.4.
        float calm = Renderer.BloomStrength(MathF.Exp(0.75f) - 1f), high = Renderer.BloomStrength(MathF.Exp(1.5f) - 1f), start = Renderer.BloomStrength(MathF.Exp(3f) - 1f);
        Assert.True(0f < calm && calm < high && high < start, $"{calm} {high} {start}");
        Assert.True(Renderer.BloomStrength(1e6f) <= 2.4f);
    }
}
