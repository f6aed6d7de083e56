/*
 * Raises focus and key events directly on WindowEvents and reads the pause flag, open panel and
 * phase back from a headless game. Each test builds its own game with a fixed seed and brings it
 * to the menu or into play first, because the same event has a different effect in each.
 */
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Flows;

/// <summary>The game answers the window's engine events, with no window: what the desktop raises, headless.</summary>
public class WindowEventTests
{
    [Fact]
    public void LookingAwayPausesAGameInProgressOnlyAndFocusBackLeavesThePauseToThePlayer()
    {
        using var g = new HeadlessGame(5);
        Assert.True(g.StepUntil(() => g.InMenu));
        WindowEvents.RaiseFocusLost();
        Assert.False(g.Game.isPause);

        g.StartGame();
        Assert.True(g.Game.isGaming && !g.Game.isPause);
        WindowEvents.RaiseFocusLost();
        Assert.True(g.Game.isPause);
        // A few frames run so that a pause undone by a later update would show.
        g.Step(5);
        Assert.True(g.Game.isPause);
        Assert.Equal(RecordPanel.None, g.Game.openRecordPanel);

        WindowEvents.RaiseFocusBack();
        g.Step(5);
        Assert.True(g.Game.isPause);
        // Resumed by the player, a second look away pauses again.
        g.Game.OnResume();
        g.Step(2);
        WindowEvents.RaiseFocusLost();
        Assert.True(g.Game.isPause);
    }

    [Theory]
    [InlineData(KeyCode.T, RecordPanel.Statistics)]
    [InlineData(KeyCode.H, RecordPanel.HowToPlay)]
    public void TheMenuKeysOpenTheirPanelsInTheMenuOnly(KeyCode key, RecordPanel panel)
    {
        using var g = new HeadlessGame(6);
        Assert.True(g.StepUntil(() => g.InMenu));
        WindowEvents.RaiseKeyPressed(key);
        Assert.Equal(panel, g.Game.openRecordPanel);
        Assert.True(g.Game.isPause);
        // The menu panel is closed first; left open, it would spoil the check below that the key
        // opens none during play.
        g.Game.OnCloseRecordPanel();

        g.StartGame();
        WindowEvents.RaiseKeyPressed(key);
        Assert.Equal(RecordPanel.None, g.Game.openRecordPanel);
        Assert.False(g.Game.isPause);
    }

    [Fact]
    public void NStartsAGameFromTheMenuAndAnOtherKeyDoesNothing()
    {
        using var g = new HeadlessGame(7);
        Assert.True(g.StepUntil(() => g.InMenu));
        WindowEvents.RaiseKeyPressed(KeyCode.Space);
        // Ten frames give a game started by the wrong key time to leave the menu.
        g.Step(10);
        Assert.True(g.InMenu);
        WindowEvents.RaiseKeyPressed(KeyCode.N);
        Assert.True(g.StepUntil(() => g.Game.phase == GamePhase.Playing, 600));
    }

    [Fact]
    public void AGameThatIsGoneHearsNothing()
    {
        using var g = new HeadlessGame(8);
        g.StartGame();
        // The reference is kept because the component is still read after it is destroyed.
        var game = g.Game;
        EngineObject.Destroy(game);
        g.Step();
        WindowEvents.RaiseFocusLost();
        Assert.False(game.isPause);
    }
}
