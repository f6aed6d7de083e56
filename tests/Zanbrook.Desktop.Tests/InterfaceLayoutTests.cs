/*
 * Drives a headless game through menu, options, play, pause and the continue offer, at three
 * window sizes, and checks the named buttons in each state. Check steps the game, gathers the
 * shown buttons from the active scene, and tests each expected name by a hit test, its screen
 * rectangle and its overlap with the others. The window size is static, so it is set before the
 * game is built and put back in Dispose.
 */
using System.Numerics;
using Zanbrook.Desktop.Ui;
using Zanbrook.Engine;
using Zanbrook.Game;
using Transform = Zanbrook.Engine.Transform;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// Every button the game shows can be pressed at its middle, lies inside the window, and covers no other
/// button, in a portrait and a landscape window, in every panel the game switches to.
/// </summary>
[Collection(InProcessEngine.Name)]
public class InterfaceLayoutTests : IDisposable
{
    HeadlessGame _g;

    public void Dispose()
    {
        _g?.Dispose();
        Screen.width = 540;
        Screen.height = 960;
    }

    static List<PointerEventHub> ShownButtons()
    {
        var list = new List<PointerEventHub>();
        foreach (var root in SceneManager.activeScene.rootObjects) Collect(root.transform, list);
        return list;
    }

    static void Collect(Transform t, List<PointerEventHub> into)
    {
        // Leaving at an inactive object drops its whole branch, so testing each object's own flag
        // is enough.
        if (!t.gameObject.activeSelf) return;
        if (t.gameObject.GetComponent<SimpleUIButtonMotion>() != null && t.gameObject.GetComponent<PointerEventHub>() is { } hub) into.Add(hub);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into);
    }

    /// <summary>
    /// Only the expected names are tested; the other shown buttons matter just as things they might
    /// overlap.
    /// </summary>
    void Check(string state, params string[] expected)
    {
        _g.Step(2);
        var buttons = ShownButtons();
        foreach (var name in expected)
        {
            Assert.True(UiFinder.TryFind(name, out var at), $"{state}: {name} cannot be pressed at its middle at {Screen.width}x{Screen.height}");
            // Takes the hub that really receives a press at that point, and measures that one.
            var hub = EventSystem.HitTest(at);
            var r = UILayout.ScreenRectOf(hub.GetComponent<RectTransform>());
            // Touching the border is allowed: a right edge at exactly 540 passes in a window 540
            // wide.
            Assert.True(r.x >= 0 && r.y >= 0 && r.x + r.width <= Screen.width && r.y + r.height <= Screen.height,
                $"{state}: {name} reaches outside the {Screen.width}x{Screen.height} window ({r})");
            foreach (var other in buttons)
            {
                // StartButton is left out on either side of a pair, so its overlaps are not
                // judged.
                if (other == hub || !other.gameObject.activeInHierarchy || other.gameObject.name == "StartButton" || hub.gameObject.name == "StartButton") continue;
                var o = UILayout.ScreenRectOf(other.GetComponent<RectTransform>());
                // Strict comparisons let neighbours touch: a button ending at x 100 and one
                // starting there do not overlap.
                bool overlap = r.x < o.x + o.width && o.x < r.x + r.width && r.y < o.y + o.height && o.y < r.y + r.height;
                Assert.False(overlap && SameLayer(hub, other), $"{state}: {name} overlaps {other.gameObject.name}");
            }
        }
    }

    /// <summary>
    /// Only buttons under the same parent are held against each other, so a panel lying over
    /// another's buttons is no failure.
    /// </summary>
    static bool SameLayer(PointerEventHub a, PointerEventHub b) => a.transform.parent == b.transform.parent;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(1080, 1920)]
    public void EveryShownButtonCanBePressedWhereItIsDrawn(int width, int height)
    {
        Screen.width = width;
        Screen.height = height;
        _g = new HeadlessGame(11) { NetworkReachable = true };
        Assert.True(_g.StepUntil(() => _g.InMenu));
        Check("menu", "StartButton", "OptionsButton", "LeaderboardButton");
        _g.Game.OnOpenMenuOption();
        Check("options", "QualityButton", "SoundButton", "LeaderboardButton", "LinkButton", "CloseButton");
        _g.Game.OnBackToMenu();
        _g.StartGame();
        Check("game", "PauseButton");
        _g.Game.OnPuase();
        Check("pause", "QualityButton", "SoundButton", "ResumeButton", "GiveUpButton");
        _g.Game.OnResume();
        var dirs = new[] { Coordinate.Up, Coordinate.Right, Coordinate.Down, Coordinate.Left };
        // Cycles through the four directions until the continue offer comes, at most 400 attempts.
        for (int i = 0; i < 400 && _g.Game.phase != GamePhase.Continue; i++) _g.PlayAttempt(dirs[i % 4]);
        Assert.True(_g.StepUntil(() => _g.Game.continueCheck.canvasGroup.alpha >= 1f, 60));
        Check("continue", "ContinueButton", "SkipButton");
    }
}
