using System.Numerics;
using Raylib_cs;
using Zanbrook.Engine;
using static Zanbrook.Desktop.Ui.UiDraw;
using Transform = Zanbrook.Engine.Transform;

namespace Zanbrook.Desktop.Ui;

/// <summary>A button the focus can rest on: its rectangle in window pixels (y down).</summary>
public readonly record struct FocusTarget(string Name, Rectangle Rect, PointerEventHub? Hub, int OverlayButton)
{
    public Vector2 Centre => UiDraw.Centre(Rect);
    public bool Same(in FocusTarget o) => Hub != null ? ReferenceEquals(Hub, o.Hub) : o.Hub == null && OverlayButton == o.OverlayButton && OverlayButton >= 0;
}

/// <summary>
/// Keyboard and pad reach every button without a pointer. While a game waits for its move the directions slide
/// the cube; anywhere else (the menu, a panel, the continue offer, a dialog) they move a focus ring between the
/// buttons that a press would reach, and Tab walks them in reading order everywhere. A press on the focused
/// button goes through the pointer's own path, so it does exactly what a click there does. The ring shows from
/// the first key of this kind and hides when the real pointer moves.
/// </summary>
public sealed class FocusNavigator
{
    readonly WindowInput _input;
    readonly OverlayView _overlay;
    readonly List<FocusTarget> _targets = new(16);
    FocusTarget? _focus;
    int _width = 540, _height = 960;
    float _shownAt;

    /// <summary>Whether the ring is drawn: from the first navigation key until the pointer is used.</summary>
    public bool Visible { get; private set; }

    /// <summary>Buttons a panel opens with the focus on, before reading order.</summary>
    static readonly string[] Preferred = { "ResumeButton", "ContinueButton", "StartButton" };

    readonly WindowView _game;

    public FocusNavigator(WindowInput input, OverlayView overlay, WindowView game)
    {
        _input = input;
        _overlay = overlay;
        _game = game;
    }

    public IReadOnlyList<FocusTarget> Targets => _targets;
    public string? FocusedName => Visible && _focus is { } f ? f.Name : null;

    /// <summary>Before the frame's input: what can be focused now; a focus whose button went away moves to the new panel's first.</summary>
    public void Update(int width, int height, float time)
    {
        _width = width;
        _height = height;
        if (!Visible) return;
        Collect();
        if (_focus is { } f)
        {
            int i = IndexOf(f);
            if (i >= 0) _focus = _targets[i];
            else { Remember(f); _focus = Recalled() ?? Default(); _shownAt = time; }
        }
        else _focus = Default();
    }

    /// <summary>Buttons the focus left when their panel or dialog went: closing it brings the focus back to them.</summary>
    readonly List<FocusTarget> _left = new(4);

    void Remember(in FocusTarget f)
    {
        if (f.Hub == null) return;
        if (_left.Count == 4) _left.RemoveAt(0);
        _left.Add(f);
    }

    FocusTarget? Recalled()
    {
        for (int k = _left.Count - 1; k >= 0; k--)
        {
            int i = IndexOf(_left[k]);
            if (i < 0) continue;
            _left.RemoveRange(k, _left.Count - k);
            return _targets[i];
        }
        return null;
    }

    /// <summary>The real pointer moved or pressed: the ring steps aside.</summary>
    public void PointerUsed()
    {
        Visible = false;
        _focus = null;
        _left.Clear();
    }

    /// <summary>The game waits for a move, or slides one: directions go to the cube.</summary>
    public static bool BoardHasTheKeys(WindowView game, NativeOverlay overlay)
    {
        if (overlay.isModal) return false;
        return game.InGame && !game.Paused && game.Phase is GamePhase.Playing or GamePhase.Starting;
    }

    /// <summary>A direction key or push: slides the cube during a turn, moves the focus elsewhere.</summary>
    public void Direction(MoveDirection dir, float now)
    {
        if (BoardHasTheKeys(_game, _overlay.Overlay))
        {
            PointerUsed();
            _input.MovementKey(dir, now);
            return;
        }
        // Screen directions, y down: the arrow for the board's Up points up on the keyboard.
        var d = dir == MoveDirection.Up ? new Vector2(0, -1) : dir == MoveDirection.Down ? new Vector2(0, 1) : dir == MoveDirection.Left ? new Vector2(-1, 0) : new Vector2(1, 0);
        if (!Reveal(now)) return;
        // What lies that way within about fifty degrees; failing that, anything on that side.
        var from = _focus.Value;
        int best = Nearest(from, d, 1.25f);
        if (best < 0) best = Nearest(from, d, float.MaxValue);
        if (best >= 0) _focus = _targets[best];
    }

    int Nearest(in FocusTarget focus, Vector2 d, float maxSlope)
    {
        var from = focus.Centre;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _targets.Count; i++)
        {
            if (_targets[i].Same(focus)) continue;
            var to = _targets[i].Centre - from;
            float along = Vector2.Dot(to, d);
            float across = MathF.Abs(to.X * d.Y - to.Y * d.X);
            if (along <= 1f || across > along * maxSlope) continue;
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }

    /// <summary>Tab and Shift+Tab: the next or the previous button in reading order, round the end.</summary>
    public void Step(int by, float now)
    {
        if (!Reveal(now))
        {
            // The first Tab starts at the top of the reading order, the first Shift+Tab at its end.
            if (_targets.Count > 0 && !_overlay.Overlay.isModal) _focus = _targets[by > 0 ? 0 : _targets.Count - 1];
            return;
        }
        int i = IndexOf(_focus.Value);
        int n = _targets.Count;
        _focus = _targets[((i < 0 ? 0 : i + by) % n + n) % n];
    }

    /// <summary>Enter, Space, A: presses the focused button; in the menu with no ring, starts a game as before.</summary>
    public void Press(float now)
    {
        if (Visible && _focus is { } f && IndexOf(f) >= 0)
        {
            if (!_input.SyntheticActive) _input.QueueTap(new Vector2(f.Centre.X, _height - f.Centre.Y));
            return;
        }
        bool modal = _overlay.Overlay.isModal;
        if (!modal && _game.Phase == GamePhase.Menu && !_game.Paused)
        {
            if (!_input.SyntheticActive) _input.QueueTap(new Vector2(_width * 0.5f, _height * 0.5f));
            return;
        }
        // Anywhere else a first press shows where the focus is; the next one presses.
        if (!BoardHasTheKeys(_game, _overlay.Overlay)) Reveal(now);
    }

    /// <summary>B and Escape: the back key, which the dialogs and the game already answer.</summary>
    public void Back() => _input.ReleaseKey(KeyCode.Escape);

    /// <summary>Start: pauses or resumes a game; elsewhere it presses, as A does.</summary>
    public void Pause(float now)
    {
        if (_game.InGame && !_overlay.Overlay.isModal && _game.Phase == GamePhase.Playing)
        {
            Back();
            // A pad has no pointer: the pause panel opens with the ring on it.
            if (!_game.Paused) { Visible = true; _shownAt = now; }
        }
        else Press(now);
    }

    public void Handle(NavAction a, float now)
    {
        switch (a)
        {
            case NavAction.Up: Direction(MoveDirection.Up, now); break;
            case NavAction.Down: Direction(MoveDirection.Down, now); break;
            case NavAction.Left: Direction(MoveDirection.Left, now); break;
            case NavAction.Right: Direction(MoveDirection.Right, now); break;
            case NavAction.Next: Step(1, now); break;
            case NavAction.Previous: Step(-1, now); break;
            case NavAction.Press: Press(now); break;
            case NavAction.Back: Back(); break;
            case NavAction.Pause: Pause(now); break;
        }
    }

    /// <summary>Shows the ring; true when it was already on a button, so that the key may move it.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(_focus))]
    bool Reveal(float now)
    {
        bool was = Visible && _focus != null;
        if (!Visible) { Visible = true; _shownAt = now; }
        Collect();
        if (_targets.Count == 0) { _focus = null; return false; }
        if (_focus is { } f && IndexOf(f) >= 0) return was;
        _focus = Default();
        return false;
    }

    FocusTarget? Default()
    {
        if (_targets.Count == 0) return null;
        // A dialog opens on its main choice.
        int accent = _overlay.Layout.AccentButton;
        if (_targets[0].Hub == null && accent >= 0 && accent < _targets.Count) return _targets[accent];
        foreach (var name in Preferred)
            for (int i = 0; i < _targets.Count; i++)
                if (_targets[i].Name == name) return _targets[i];
        return _targets[0];
    }

    int IndexOf(in FocusTarget f)
    {
        for (int i = 0; i < _targets.Count; i++)
            if (_targets[i].Same(f)) return i;
        return -1;
    }

    /// <summary>The buttons a press would reach now, in reading order: an open dialog's alone, or the game's on top.</summary>
    void Collect()
    {
        _targets.Clear();
        var ov = _overlay.Overlay;
        if (ov.isModal)
        {
            var layout = _overlay.Layout;
            for (int i = 0; i < layout.ButtonCount; i++)
                _targets.Add(new FocusTarget(_overlay.ButtonLabelOf(i), layout.Buttons[i], null, i));
            return;
        }
        var scenes = SceneManager.loadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            if (!scenes[s].isActivated) continue;
            var roots = scenes[s].rootObjects;
            for (int r = 0; r < roots.Count; r++) Visit(roots[r].transform);
        }
        Sort(_targets);
    }

    void Visit(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed || go.GetComponent<MeshRenderer>() != null) return;
        var input = go.GetComponent<UIPointerInput>();
        if (input != null && !input.enabled) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && (!group.interactable || group.alpha <= 0.01f)) return;
        var hub = go.GetComponent<PointerEventHub>();
        if (hub != null && hub.enabled && hub.focusable && go.GetComponent<RectTransform>() is { } rt)
        {
            var screen = UILayout.ScreenRectOf(rt);
            if (screen.width > 0 && screen.height > 0 && EventSystem.HitTest(screen.center) == hub)
                _targets.Add(new FocusTarget(go.name, ToWindow(screen, _height), hub, -1));
        }
        for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i));
    }

    /// <summary>
    /// Top to bottom, and left to right within a row. Rows are found first (a button whose middle lies within half
    /// a button's height of the row's first one joins that row), so that buttons of different sizes on one line
    /// keep their order from left to right whatever their small differences in height.
    /// </summary>
    public static void Sort(List<FocusTarget> list)
    {
        list.Sort(ByHeight);
        int start = 0;
        while (start < list.Count)
        {
            var first = list[start];
            int end = start + 1;
            while (end < list.Count && list[end].Centre.Y - first.Centre.Y <= MathF.Min(first.Rect.Height, list[end].Rect.Height) * 0.5f) end++;
            if (end - start > 1) list.Sort(start, end - start, ByX);
            start = end;
        }
    }

    // Made once: the ring's targets are sorted every frame while it shows.
    static readonly Comparer<FocusTarget> ByHeight = Comparer<FocusTarget>.Create((a, b) => a.Centre.Y.CompareTo(b.Centre.Y));
    static readonly Comparer<FocusTarget> ByX = Comparer<FocusTarget>.Create((a, b) => a.Centre.X.CompareTo(b.Centre.X));

    /// <summary>The ring round the focused button: warm, thick enough to see on the board and on a card, breathing a little.</summary>
    public void Draw(float scale, float time)
    {
        if (!Visible || _focus is not { } f) return;
        float s = MathF.Max(scale, 0.25f);
        var r = f.Rect;
        // A big area (the menu's play area) is ringed inside its edges, with a card's corners rather than a stadium.
        bool area = MathF.Min(r.Width, r.Height) > 300f * s;
        float grow = area ? -16f * s : 7f * s;
        var ring = new Rectangle(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
        float radius = area ? 28f * s : MathF.Min(ring.Width, ring.Height) * 0.5f;
        float pulse = 0.5f + 0.5f * MathF.Sin((time - _shownAt) * 5f);
        float w = MathF.Max(2f, 3.5f * s);
        RoundedOutline(new Rectangle(ring.X - w, ring.Y - w, ring.Width + 2 * w, ring.Height + 2 * w), radius + w, w, Rgba(20, 14, 4, 150));
        RoundedOutline(ring, radius, w, Faded(Accent, 0.75f + 0.25f * pulse));
    }
}
