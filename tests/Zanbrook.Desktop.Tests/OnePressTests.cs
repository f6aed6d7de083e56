using System.Numerics;
using Zanbrook.Desktop.Ui;
using Zanbrook.Engine;
using Zanbrook.Game;
using Transform = Zanbrook.Engine.Transform;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// One press reaches one button, through the window's own input path: taps all round the continue offer's
/// ring (its lower edge above all, and the gap down to No thanks) never press two buttons, and never take the
/// game anywhere but through the menu to a new one.
/// </summary>
[Collection(InProcessEngine.Name)]
public class OnePressTests
{
    const string OneMoveFromStuck = @"
o o o o o
o o o o o
B B o o o
b b o o o
P . b B o";

    static void Collect(Transform t, List<PointerEventHub> into)
    {
        if (t.gameObject.GetComponent<PointerEventHub>() is { } hub) into.Add(hub);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into);
    }

    /// <summary>The phases a tap at <paramref name="at"/> (fractions of the continue ring's rectangle from its middle) leads through, and the buttons it clicked.</summary>
    static (List<GamePhase> phases, List<string> clicked) TapDuringTheOffer(Vector2 at, bool network)
    {
        using var g = new HeadlessGame(11) { NetworkReachable = network };
        var overlay = new NativeOverlay();
        var view = new OverlayView(overlay);
        var input = new WindowInput { UseRealPointer = false, Filter = view };
        Input.Backend = input;
        void Frame() { view.Update(1f / 30f, Screen.width, Screen.height); g.Step(); }

        g.StartGame();
        Assert.True(g.StepUntil(() => g.Game.IsAwaitingSwipe));
        BoardText.Load(g.Game, BoardText.Parse(OneMoveFromStuck));
        g.Game.round = 0;
        input.Move(MoveDirection.Right);
        for (int i = 0; i < 600 && !(g.Game.phase == GamePhase.Continue && g.Game.continueCheck.canvasGroup.alpha >= 1f); i++) Frame();
        Assert.Equal(GamePhase.Continue, g.Game.phase);

        var hubs = new List<PointerEventHub>();
        foreach (var root in SceneManager.activeScene.rootObjects) Collect(root.transform, hubs);
        var clicked = new List<string>();
        foreach (var h in hubs) { var name = h.gameObject.name; h.AddClick(() => clicked.Add(name)); }

        Assert.True(UiFinder.TryFind("ContinueButton", out var centre));
        var hit = EventSystem.HitTest(centre);
        var r = UILayout.ScreenRectOf(hit.GetComponent<RectTransform>());
        input.QueueTap(centre + new Vector2(at.X * r.width * 0.5f, at.Y * r.height * 0.5f));
        var phases = new List<GamePhase> { g.Game.phase };
        for (int i = 0; i < 30 * 12; i++)
        {
            Frame();
            if (g.Game.phase != phases[^1]) phases.Add(g.Game.phase);
        }
        return (phases, clicked);
    }

    public static TheoryData<float, float, bool> Points()
    {
        var d = new TheoryData<float, float, bool>();
        // y down is negative: the ring's lower edge, just inside and just outside, across its width, and the gap below.
        foreach (float y in new[] { -0.97f, -1.0f, -1.03f, -1.2f, -1.5f })
            foreach (float x in new[] { -0.5f, 0f, 0.5f })
                foreach (bool network in new[] { true, false })
                    d.Add(x, y, network);
        d.Add(0f, 0f, true);
        d.Add(0f, 0f, false);
        return d;
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void APressAtTheContinueRingReachesOneButtonAndTheMenuComesBeforeANewGame(float x, float y, bool network)
    {
        var (phases, clicked) = TapDuringTheOffer(new Vector2(x, y), network);
        Assert.True(clicked.Count <= 1, $"one tap pressed {string.Join(", ", clicked)}");
        string seen = string.Join(" > ", phases);
        // A new game only ever starts from the menu.
        for (int i = 1; i < phases.Count; i++)
            if (phases[i] == GamePhase.Starting) Assert.True(phases[i - 1] == GamePhase.Menu, $"a game started without the menu: {seen}");
        Assert.DoesNotContain(GamePhase.Starting, phases);
        if (clicked.Contains("ContinueButton") && network) Assert.Equal(GamePhase.Playing, phases[^1]);
        else if (clicked.Contains("ContinueButton")) Assert.Equal(GamePhase.Menu, phases[^1]);
    }
}
