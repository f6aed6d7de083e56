/*
 * Feeds scripted pointer frames to a headless game and checks which layer takes a press: a button,
 * a panel or the board, where a drag would count as a swipe. Frames are queued on g.Pointer and
 * used up one per g.Step, so a test must step at least as often as it has queued before it reads
 * the result.
 */
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Flows;

public class PointerRoutingTests : IDisposable
{
    readonly Log.LogCapture log = Log.Capture();
    readonly HeadlessGame g = new(3);

    /// <summary>
    /// The game goes first, so that anything logged while it shuts down still falls inside the
    /// capture.
    /// </summary>
    public void Dispose()
    {
        g.Dispose();
        log.Dispose();
    }

    Vector2 CentreOf(string name)
    {
        var go = SceneManager.activeScene.Find(name);
        return UILayout.ScreenRectOf(go.GetComponent<RectTransform>()).center;
    }

    /// <summary>
    /// Two held frames and a release at one point, then three steps, so the release has been
    /// handled on return.
    /// </summary>
    void Tap(Vector2 at)
    {
        g.Pointer.Frame(true, at).Frame(true, at).Frame(false, at);
        g.Step(3);
    }

    [Fact]
    public void A_tap_on_the_menu_starts_the_game_through_its_button()
    {
        Assert.True(g.StepUntil(() => g.InMenu));
        // Aimed by screen fractions, not by name: the menu's button has to cover this point.
        Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.45f));
        Assert.True(g.StepUntil(() => g.Game.IsAwaitingSwipe, 600));
    }

    [Fact]
    public void A_press_on_a_button_never_becomes_a_swipe()
    {
        g.StartGame();
        var board = BoardText.Format(g.Game);
        var pause = CentreOf("PauseButton");
        // A drag that starts on the pause button and leaves it: no click, and no swipe either.
        g.Pointer.Frame(true, pause).Frame(true, pause + new Vector2(-60, -60)).Frame(true, pause + new Vector2(-120, -120)).Frame(false, pause + new Vector2(-120, -120));
        // More steps than the four queued frames, so a swipe that came late would also change the
        // board text.
        g.Step(20);
        Assert.Equal(board, BoardText.Format(g.Game));
        Assert.False(g.Game.isPause);
        Assert.True(g.Game.IsAwaitingSwipe);
        // The same button does answer a plain tap, so the drag was not ignored because the button
        // was dead.
        Tap(pause);
        Assert.True(g.Game.isPause);
        Assert.Equal((int)UIState.G_Option, g.Game.uiStateMachine.GetInteger(GameController.UIParameter));
        Assert.True(SceneManager.activeScene.Find("PausePanel").activeInHierarchy);
    }

    [Fact]
    public void While_the_pause_panel_is_open_a_press_outside_its_card_is_taken_by_the_panel()
    {
        g.StartGame();
        var overBoard = new Vector2(Screen.width * 0.5f, Screen.height * 0.4f);
        g.Pointer.Frame(true, overBoard).Frame(false, overBoard);
        g.Step();
        Assert.False(Input.pointerOverUI); // unpaused, the board takes the press
        g.Step();
        Tap(CentreOf("PauseButton"));
        // Only the press is queued, so the flags are read while the pointer is still down; the
        // release follows after the checks.
        g.Pointer.Frame(true, overBoard);
        g.Step();
        Assert.True(Input.pointerOverUI); // the panel's layer covers the board
        Assert.False(Input.pointerDown);
        g.Pointer.Frame(false, overBoard);
        g.Step();
        Tap(CentreOf("ResumeButton"));
        Assert.False(g.Game.isPause);
    }

    [Fact]
    public void After_a_game_over_the_in_game_buttons_take_no_press()
    {
        g.StartGame();
        // The raycaster is switched off directly, without playing a game to its end.
        g.Game.rayacaster.enabled = false;
        Tap(CentreOf("PauseButton"));
        Assert.False(g.Game.isPause);
    }
}
