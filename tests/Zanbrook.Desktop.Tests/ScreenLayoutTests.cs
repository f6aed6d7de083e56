using System.Numerics;
using Zanbrook.Desktop.Rendering;
using Zanbrook.Desktop.Ui;
using Zanbrook.Engine;
using Zanbrook.Game;
using Zanbrook.Game.Presentation;
using Transform = Zanbrook.Engine.Transform;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// Every shape from 3:4 portrait to 21:9 landscape, in every panel the game switches to: each element the window
/// draws (from the scene's own rectangles, which are also where presses land), the board's projected box and the
/// title's words lie inside the window, none lies over another, the board and the title are clear of the interface
/// while no panel covers them, and every text keeps at least 12 pixels.
/// </summary>
[Collection(InProcessEngine.Name)]
public class ScreenLayoutTests : IDisposable
{
    HeadlessGame _g;
    readonly WindowView _view = new();

    readonly string _records = WindowRun.TempDir("layout");

    public void Dispose()
    {
        _g?.Dispose();
        try { Directory.Delete(_records, true); } catch (IOException) { }
        Screen.width = 540;
        Screen.height = 960;
        BoardFrame = 1f;
    }

    /// <summary>How much larger than the window draws it the board is framed: 1.1 shows the test failing.</summary>
    internal static float BoardFrame = 1f;

    /// <summary>One drawn element, in window pixels (y down).</summary>
    sealed record Element(string Name, Transform Node, float X0, float Y0, float X1, float Y1, bool Text, bool Dim)
    {
        /// <summary>The board's drawn outline; its rectangle is only the outline's bounds.</summary>
        public List<Vector2> Outline;
        public bool Button => Node?.gameObject.GetComponent<SimpleUIButtonMotion>() != null;

        public bool Overlaps(Element o, float slack = 1f)
        {
            if (!(X0 + slack < o.X1 && o.X0 + slack < X1 && Y0 + slack < o.Y1 && o.Y0 + slack < Y1)) return false;
            if (Outline != null) return o.CrossesOutline(Outline, slack);
            if (o.Outline != null) return CrossesOutline(o.Outline, slack);
            return true;
        }

        public bool Inside(Element o) => X0 >= o.X0 - 1f && Y0 >= o.Y0 - 1f && X1 <= o.X1 + 1f && Y1 <= o.Y1 + 1f;

        /// <summary>Separating axes: the rectangle's own, and each edge's normal of the convex outline.</summary>
        bool CrossesOutline(List<Vector2> hull, float slack)
        {
            var corners = new[] { new Vector2(X0 + slack, Y0 + slack), new Vector2(X1 - slack, Y0 + slack), new Vector2(X1 - slack, Y1 - slack), new Vector2(X0 + slack, Y1 - slack) };
            for (int i = 0; i < hull.Count; i++)
            {
                var a = hull[i];
                var b = hull[(i + 1) % hull.Count];
                var n = new Vector2(-(b.Y - a.Y), b.X - a.X);
                float hullMin = float.MaxValue, hullMax = float.MinValue, boxMin = float.MaxValue, boxMax = float.MinValue;
                foreach (var h in hull) { float v = Vector2.Dot(h, n); hullMin = MathF.Min(hullMin, v); hullMax = MathF.Max(hullMax, v); }
                foreach (var c in corners) { float v = Vector2.Dot(c, n); boxMin = MathF.Min(boxMin, v); boxMax = MathF.Max(boxMax, v); }
                if (boxMax < hullMin || boxMin > hullMax) return false;
            }
            return true;
        }
        public override string ToString() => $"{Name} ({X0:0},{Y0:0})-({X1:0},{Y1:0})";
    }

    static string PathOf(Transform t) => t.parent == null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;

    static bool IsAncestor(Transform a, Transform b)
    {
        for (var p = b.parent; p != null; p = p.parent) if (p == a) return true;
        return false;
    }

    /// <summary>What the interface draws now, in drawing order, with its smallest text's size.</summary>
    static List<Element> Drawn(List<string> smallTexts)
    {
        var list = new List<Element>();
        foreach (var root in SceneManager.activeScene.rootObjects) Visit(root.transform, 1f, list, smallTexts);
        return list;
    }

    static void Visit(Transform t, float alpha, List<Element> into, List<string> smallTexts)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed || go.GetComponent<MeshRenderer>() != null) return;
        if (go.GetComponent<CanvasGroup>() is { } group) alpha *= Mathf.Clamp01(group.alpha);
        if (alpha <= 0.02f) return;
        if (go.GetComponent<RectTransform>() is { } rt)
        {
            var r = UILayout.ScreenRectOf(rt);
            float y0 = Screen.height - (r.y + r.height), y1 = Screen.height - r.y;
            var image = go.GetComponent<UIImage>();
            if (image != null && image.enabled && image.sprite != null && image.color.a * alpha > 0.02f)
                into.Add(new Element(PathOf(t), t, r.x, y0, r.x + r.width, y1, false, image.sprite.name == SpriteNames.Dim));
            var text = go.GetComponent<UIText>();
            if (text != null && text.enabled && !string.IsNullOrEmpty(text.text) && text.color.a * alpha > 0.02f)
            {
                into.Add(new Element(PathOf(t), t, r.x, y0, r.x + r.width, y1, true, false));
                float px = text.fontSize * UiRenderer.PixelsPerUnit(text.fontSize, UILayout.Scale, 1f);
                if (px < 12f) smallTexts.Add($"{PathOf(t)} \"{text.text}\" at {px:0.#} px");
            }
        }
        for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i), alpha, into, smallTexts);
    }

    /// <summary>The table's box as the window frames it, and the title's words where they stand over a tall window.</summary>
    List<Element> World()
    {
        var list = new List<Element>();
        var cam = GameController.mainCamera;
        Assert.True(_view.TryTable(out var centre, out int size));
        var box = Framing.TableBox(centre, size);
        var view = Framing.For(cam.transform.position, cam.transform.rotation, cam.orthographicSize, box, Screen.width, Screen.height, Vector2.Zero);
        view = view with { Height = view.Height / BoardFrame };
        var (l, t, r, b) = Framing.Bounds(view, cam.transform.rotation, box, Screen.width, Screen.height);
        list.Add(new Element("the board", null, l, t, r, b, false, false) { Outline = Framing.Outline(view, cam.transform.rotation, box, Screen.width, Screen.height) });
        // The title flies out of the window for a game.
        if (_g.Game.phase != GamePhase.Menu) return list;
        bool wide = Framing.IsWide(Screen.width, Screen.height);
        var title = Zanbrook.Engine.World.FindObjectOfType<TitleAnimation>();
        if (title == null) return list;
        var own = new Framing.View(cam.transform.position, cam.orthographicSize * 2f);
        foreach (var tm in title.gameObject.GetComponentsInChildren<TextMesh>())
        {
            if (!tm.gameObject.activeInHierarchy || tm.color.a <= 0.02f || string.IsNullOrEmpty(tm.text)) continue;
            var (at, ppw) = wide
                ? Framing.WideTitle(view, cam.transform.rotation, tm.transform.position, title.transform.position, title.LayoutOf(tm.transform).FlownOut, Screen.width, Screen.height)
                : Framing.TallTitle(own, cam.transform.rotation, tm.transform.position, title.transform.position, Screen.width, Screen.height);
            float px = tm.fontSize * tm.characterSize * Renderer.WorldTextScale * MathF.Abs(tm.transform.lossyScale.Y) * ppw;
            // Bold capitals of the typeface stand about 0.72 of the size high and run about 0.66 of it wide.
            float h = px * 0.72f, w = px * 0.66f * tm.text.Length;
            list.Add(new Element("title " + tm.text, tm.transform, at.X - w / 2, at.Y - h / 2, at.X + w / 2, at.Y + h / 2, true, false));
        }
        return list;
    }

    /// <summary>The least share of the window's width (and height) the board keeps free on each side.</summary>
    const float MinBoardMargin = 0.03f;

    /// <summary>Names of the interface that stand over the board by design: the menu's play area, the tutorial's hand.</summary>
    static bool OverTheBoardByDesign(Element e) => e.Name.Contains("Tutorial");

    void Check(string state, List<string> faults)
    {
        _g.Step(20);
        // A toast as wide as the website's never covers a button.
        var buttons = new List<Raylib_cs.Rectangle>();
        UiFinder.ButtonRects(buttons, Screen.height);
        float k = new OverlayLayout().Let(l => l.Compute(new NativeOverlay(), Screen.width, Screen.height)).Scale;
        float tw = MathF.Min(560f * k, Screen.width - 24f * k), th = 64f * k;
        float ty = OverlayView.PlaceToast(tw, th, k, Screen.width, Screen.height, buttons);
        var toast = new Element("a toast", null, (Screen.width - tw) / 2, ty, (Screen.width + tw) / 2, ty + th, true, false);
        foreach (var b in buttons)
            if (toast.Overlaps(new Element("button", null, b.X, b.Y, b.X + b.Width, b.Y + b.Height, false, false)))
                faults.Add($"{state}: {toast} covers a button at ({b.X:0},{b.Y:0})");
        var small = new List<string>();
        var drawn = Drawn(small);
        foreach (var s in small) faults.Add($"{state}: text under 12 px: {s}");
        int dim = drawn.FindLastIndex(e => e.Dim);
        var shown = new List<Element>();
        for (int i = 0; i < drawn.Count; i++)
        {
            var e = drawn[i];
            // What a dim layer lies over is covered by it, the panel's own card and words apart.
            if (dim >= 0 && i < dim) continue;
            if (e.Dim) continue;
            if (e.X0 < -1f || e.Y0 < -1f || e.X1 > Screen.width + 1f || e.Y1 > Screen.height + 1f) faults.Add($"{state}: {e} reaches outside the window");
            shown.Add(e);
        }
        if (dim < 0)
            foreach (var w in World())
            {
                if (w.X0 < -1f || w.Y0 < -1f || w.X1 > Screen.width + 1f || w.Y1 > Screen.height + 1f) faults.Add($"{state}: {w} reaches outside the window");
                // The whole board, with room round it: a board touching the edges looks cut.
                float mx = Screen.width * MinBoardMargin, my = Screen.height * MinBoardMargin;
                if (w.Outline != null && (w.X0 < mx || w.Y0 < my || w.X1 > Screen.width - mx || w.Y1 > Screen.height - my))
                    faults.Add($"{state}: {w} keeps less than {MinBoardMargin:P0} of the window free at an edge");
                foreach (var e in shown)
                    if (!OverTheBoardByDesign(e) && w.Overlaps(e)) faults.Add($"{state}: {e} lies over {w}");
                shown.Add(w);
            }
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                var a = shown[i];
                var b = shown[j];
                if (a.Node != null && b.Node != null && (IsAncestor(a.Node, b.Node) || IsAncestor(b.Node, a.Node))) continue;
                if (a.Name.StartsWith("the board") || b.Name.StartsWith("the board")) continue;
                // Words written on a box of their own (an empty chart's "No games yet") are meant to be there.
                if ((a.Text && !b.Text && !b.Button && a.Inside(b)) || (b.Text && !a.Text && !a.Button && b.Inside(a))) continue;
                if (a.Overlaps(b)) faults.Add($"{state}: {a} overlaps {b}");
            }
    }

    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 768, 1024 }, { 960, 540 }, { 1280, 720 }, { 1920, 1080 }, { 3440, 1440 } };

    /// <summary>Each shape with the ordinary text and with the largest, captions on in both.</summary>
    public static TheoryData<int, int, int> SizesAndTextSizes
    {
        get
        {
            var data = new TheoryData<int, int, int>();
            foreach (var row in Sizes)
                foreach (int text in new[] { 100, 150 }) data.Add((int)row[0], (int)row[1], text);
            return data;
        }
    }

    /// <summary>The longest line the announcer has, said now.</summary>
    static void SayALine(string clip = "voice_score_level_sp_2") => Captions.Spoken(new AudioClip(clip, 1f), 1f);

    List<string> Survey(int width, int height, int textSize = 100)
    {
        Screen.width = width;
        Screen.height = height;
        _g = new HeadlessGame(11) { NetworkReachable = true };
        Access.textSize = textSize;
        Access.captions = true;
        // Records kept, so that the first game's end offers how to play.
        RecordFiles.Folder = _records;
        var faults = new List<string>();
        Assert.True(_g.StepUntil(() => _g.InMenu));
        _g.Step(60);
        Check("menu", faults);
        _g.Game.OnOpenMenuOption();
        Check("options", faults);
        _g.Game.OnAccessibility();
        _g.Step();
        Check("accessibility", faults);
        _g.Game.OnKeys();
        KeyMap.capturing = KeyAction.Up;
        KeyMap.refusal = "Right arrow is Right already";
        _g.Step();
        Check("keys", faults);
        _g.Game.OnCloseKeys();
        _g.Game.OnCloseAccessibility();
        _g.Game.OnBackToMenu();
        _g.Game.OnStatistics();
        Check("statistics", faults);
        _g.Game.OnCloseRecordPanel();
        _g.Game.OnHowToPlay();
        Check("how to play", faults);
        _g.Game.OnCloseRecordPanel();
        _g.StartGame();
        var dirs = new[] { Coordinate.Up, Coordinate.Right, Coordinate.Down, Coordinate.Left };
        for (int i = 0; i < 12; i++) _g.PlayAttempt(dirs[i % 4]);
        Check("game", faults);
        SayALine();
        _g.Step();
        Check("game with a caption", faults);
        _g.Game.OnPuase();
        Check("pause", faults);
        _g.Game.OnResume();
        for (int i = 0; i < 400 && _g.Game.phase != GamePhase.Continue; i++) _g.PlayAttempt(dirs[i % 4]);
        Assert.True(_g.StepUntil(() => _g.Game.continueCheck.canvasGroup.alpha >= 1f, 60));
        Check("continue", faults);
        _g.AnswerContinue(false);
        Assert.True(_g.StepUntil(() => _g.InMenu));
        // Back from a game: the scores, and the first time the offer of how to play.
        _g.Step(60);
        Assert.True(_g.Game.isOfferingHowToPlay);
        Check("menu after a game", faults);
        SayALine("voice_title");
        _g.Step();
        Check("menu after a game with a caption", faults);
        return faults;
    }

    /// <summary>
    /// The survey has eyes: with the board drawn a tenth larger than the window frames it, it finds the fault. A 3:4
    /// window is left out: its camera frames the board by the height, which leaves more than a tenth to spare.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(3440, 1440)]
    public void ABoardFramedATenthLargerIsFound(int width, int height)
    {
        BoardFrame = 1.1f;
        var faults = Survey(width, height);
        Assert.Contains(faults, f => f.Contains("the board"));
    }

    [Theory]
    [MemberData(nameof(SizesAndTextSizes))]
    public void NothingIsClippedOrCoveredAndEveryTextReads(int width, int height, int textSize)
    {
        var faults = Survey(width, height, textSize);
        Assert.True(faults.Count == 0, $"{width}x{height} at {textSize} % text:\n" + string.Join("\n", faults.Distinct()));
    }
}

static class LayoutTestExtensions
{
    public static T Let<T>(this T value, Action<T> act) { act(value); return value; }
}
