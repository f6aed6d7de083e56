/*
 * Plays a first game up to its first swipe and checks that the tutorial waits for that swipe, then
 * goes away without disturbing play.
 */
using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Game.Tests;

public class TutorialHiderTests
{
    [Fact]
    public void TheFirstGamesTutorialStaysUntilTheFirstSwipeThenStepsAside()
    {
        using var g = new HeadlessGame(1928);
        g.StartGame();
        Assert.True(g.StepUntil(() => g.Game.phase == GamePhase.Playing && g.Game.IsAwaitingSwipe));
        var tutorial = g.Game.tutorialStateMachine;
        // Sixty steps without input show that time alone does not close the tutorial.
        g.Step(60);
        Assert.True(tutorial.gameObject.activeSelf, "shown while the player has not swiped yet");
        Assert.True(tutorial.GetBool(GameController.tutorialStateKey));

        g.PlayAttempt(Coordinate.Up);
        // The state flag must be down as soon as the attempt returns; the object itself gets 15
        // more steps to become inactive.
        Assert.False(tutorial.GetBool(GameController.tutorialStateKey));
        g.Step(15);
        Assert.False(tutorial.gameObject.activeSelf);
        Assert.True(g.Game.isGaming && !g.Game.isPause, "closing it neither pauses nor ends the game");
    }
}
