/*
 * Drives the leaderboard view, the rate dialog and the Escape key over a running headless game, to
 * show which of overlay and game receives each press. The overlay view is both drawn state and the
 * filter on the window input, so a tap queued there meets the open dialog before the game. Frames
 * moves view and game on together, and Tap and TapButton build on it. The input and the platform
 * plugin are installed in static slots, and xUnit builds a new instance, hence a new game and
 * folder, for each test.
 */
using System.Numerics;
using Zanbrook.Desktop.Ui;
using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Desktop.Tests;

/// <summary>The window's dialogs and views over the real game on the headless host, through the window's input path.</summary>
[Collection(InProcessEngine.Name)]
public class OverlayTests : IDisposable
{
    readonly HeadlessGame _g = new(3);
    readonly NativeOverlay _overlay = new();
    readonly OverlayView _view;
    readonly WindowInput _input = new() { UseRealPointer = false };
    readonly List<string> _opened = new();
    readonly string _dir = WindowRun.TempDir("overlay");

    public OverlayTests()
    {
        _view = new OverlayView(_overlay);
        _input.Filter = _view;
        Input.Backend = _input;
        // Links are recorded in _opened and reported as opened, so a test can compare them and no
        // browser starts.
        NativePlugin.Current = new DesktopPlatformPlugin(_overlay, new LocalGameService(_dir), url => { _opened.Add(url); return true; });
        Frames(1);
    }

    public void Dispose()
    {
        _g.Dispose();
        Directory.Delete(_dir, true);
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _view.Update(1f / 30f, Screen.width, Screen.height);
            _g.Step();
        }
    }

    void Tap(Vector2 at)
    {
        _input.QueueTap(at);
        // A queued tap does nothing until frames run; these carry it through before the caller
        // looks at the result.
        Frames(4);
    }

    void TapButton(string label)
    {
        // The lookup gives the button's position, so the press still travels through the input and
        // its filter instead of calling the button's action directly.
        Assert.True(_view.TryFindButton(label, out var at), $"no '{label}' button is open");
        Tap(at);
    }

    static Vector2 Middle => new(Screen.width * 0.5f, Screen.height * 0.45f);

    [Fact]
    public void WhileTheLeaderboardIsOpenPressesGoToItAndNeverStartTheGame()
    {
        Assert.True(_g.StepUntil(() => _g.InMenu));
        _g.Game.OnLeaderboard();
        Frames(1);
        Assert.True(_overlay.isModal);
        // The middle of the window is the menu's start button, under the view's card.
        Tap(Middle);
        Assert.True(_overlay.isModal);
        Assert.False(_g.Game.isGameStart);
        TapButton("Close");
        Assert.False(_overlay.isModal);
        Assert.False(_g.Game.isGameStart);
        Tap(Middle);
        // The same point starts the game once the view is closed, which proves that the earlier
        // tap there was held back and did not simply miss the button.
        Assert.True(_g.Game.isGameStart);
    }

    [Fact]
    public void TheRateButtonOpensTheStoreLinkAndATapOutsideTheDialogDismissesIt()
    {
        Assert.True(_g.StepUntil(() => _g.InMenu));
        _g.Game.OnRateUs();
        Frames(1);
        TapButton("Rate");
        Assert.Equal(new[] { GameSettings.StoreUrl }, _opened);
        Assert.Null(_overlay.dialog);

        _g.Game.OnRateUs();
        Frames(1);
        // Above the dialog's card, and on the menu's start button.
        Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.74f));
        Assert.Null(_overlay.dialog);
        Assert.False(_g.Game.isGameStart);
        // Still the one link from the first dialog: dismissing the second did not count as
        // pressing Rate.
        Assert.Single(_opened);
    }

    [Fact]
    public void TheBackKeyClosesTheDialogFirstAndOnlyThenReachesTheGame()
    {
        Assert.True(_g.StepUntil(() => _g.InMenu));
        _g.Game.OnRateUs();
        Frames(1);
        _input.ReleaseKey(KeyCode.Escape);
        Frames(1);
        Assert.Null(_overlay.dialog);
        Assert.Null(_overlay.toast); // the game never saw that press: no quit hint
        _input.ReleaseKey(KeyCode.Escape);
        Frames(1);
        // The hint shows that the game does answer this key, which gives the missing toast after
        // the first press its meaning.
        Assert.Equal("Press Escape again to quit.", _overlay.toast);
    }

    [Fact]
    public void APressThatBeganBeforeADialogOpenedStaysTheGames()
    {
        _g.StartGame();
        int attempts = _g.Game.AttemptCount;
        _input.Move(MoveDirection.Up);
        // One frame runs between the move and the dialog, so the swipe is already under way when
        // the dialog appears.
        _view.Update(1f / 30f, Screen.width, Screen.height);
        _g.Step();
        _overlay.ShowDialog(new NativeOverlay.Dialog("", "Hello", new[] { new NativeOverlay.Button("OK", null) }));
        Frames(3);
        Assert.True(_g.StepUntil(() => _g.Game.AttemptCount > attempts, 120), "the swipe did not reach the board");
        // The swipe scored an attempt without closing the dialog, so the press went to one
        // receiver and not to both.
        Assert.NotNull(_overlay.dialog);
    }
}
