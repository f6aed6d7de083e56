/*
 * Runs the overlay's state through a frame: Update ticks its timers and recomputes Layout, the
 * input methods test against those rectangles, and Draw paints from them. Update therefore has to
 * come first, or input and drawing work on the previous rectangles and window size. A press is
 * remembered until its release, and the overlay is told to press or dismiss when both land on the
 * same target. Row texts, the snack bar's caption and the toast's height are kept between frames
 * and remade when what they came from changes.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Zanbrook.Engine;
using static Raylib_cs.Raylib;
using static Zanbrook.Desktop.Ui.UiDraw;
using EColor = Zanbrook.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Zanbrook.Desktop.Ui;

/// <summary>
/// The phone's dialogs, toast, snack bar and game-service views as the window shows them, over everything.
/// While a dialog or a view is open it takes the pointer and the back key first: a press on it never reaches
/// the game's buttons or the board.
/// </summary>
public sealed class OverlayView : IInputFilter
{
    /// <summary>
    /// Holds the state shown here; this class changes it through Tick, Press and Dismiss, and
    /// otherwise reads it.
    /// </summary>
    readonly NativeOverlay _overlay;
    public readonly OverlayLayout Layout = new();
    TextPainter? _text;
    int _width = 540, _height = 960;
    float _time;

    /// <summary>
    /// _wasPressed is the pointer state at the last call, used to spot the edges; _capturing says
    /// the current press began under an open dialog or view.
    /// </summary>
    bool _wasPressed, _capturing;
    /// <summary>
    /// What the captured press landed on: a button index, OnCard or Outside. The release is
    /// compared with it.
    /// </summary>
    int _downOn = OverlayLayout.Outside;
    /// <summary>
    /// What Update last saw open, kept so that a change restarts _shownFor, the clock of the
    /// opening animation.
    /// </summary>
    NativeOverlay.Dialog? _shownDialog;
    NativeOverlay.View _shownView;
    float _shownFor;
    string? _snackButtonOf, _snackButtonText;

    public OverlayView(NativeOverlay overlay) { _overlay = overlay; }

    public NativeOverlay Overlay => _overlay;

    /// <summary>Text can be drawn once the fonts are loaded.</summary>
    public void SetText(TextPainter text) => _text = text;

    /// <summary>The words' painter; the overlay draws nothing before the fonts are loaded.</summary>
    TextPainter Painter => _text ?? throw new InvalidOperationException("The overlay is drawn only once the fonts are loaded.");

    /// <summary>Counts the toast down and lays out what is open, before the frame's input is read.</summary>
    public void Update(float unscaledDt, int width, int height)
    {
        // Ticked before the layout, so whatever the tick changes is already in the rectangles
        // computed below.
        _overlay.Tick(unscaledDt);
        _time += unscaledDt;
        _width = width;
        _height = height;
        Layout.Compute(_overlay, width, height);
        // Dialogs are compared by reference, so one dialog following another with the same words
        // still animates in.
        if (!ReferenceEquals(_overlay.dialog, _shownDialog) || _overlay.view != _shownView)
        {
            _shownDialog = _overlay.dialog;
            _shownView = _overlay.view;
            _shownFor = 0f;
        }
        else _shownFor += unscaledDt;
    }

    /// <summary>
    /// Flips y between the game's y up and the window's y down: with a height of 960, y 100 becomes
    /// 860.
    /// </summary>
    Vector2 ToWindow(Vector2 engine) => new(engine.X, _height - engine.Y);

    /// <summary>
    /// Takes the pointer's held state, not an event, and finds press and release by comparing with
    /// the last call. True means the overlay keeps the pointer from the game.
    /// </summary>
    public bool TakePointer(bool pressed, Vector2 position)
    {
        var p = ToWindow(position);
        if (pressed && !_wasPressed)
        {
            _wasPressed = true;
            // Ownership is settled at the press and kept to the release, so a dialog that opens or
            // closes in between does not split one press between overlay and game.
            _capturing = _overlay.isModal;
            _downOn = _capturing ? Layout.HitTest(p) : OverlayLayout.Outside;
            return _capturing;
        }
        if (!pressed && _wasPressed)
        {
            _wasPressed = false;
            // The press went to the game, so its release must too, even if a dialog has opened
            // since.
            if (!_capturing) return false;
            _capturing = false;
            int up = Layout.HitTest(p);
            // Sliding off before letting go cancels: down on button 1 and up on button 0 does
            // nothing, but the release is still taken.
            if (up == _downOn) Activate(up);
            return true;
        }
        // No edge this time: a captured press stays captured while held, and an idle pointer gives
        // false.
        return _capturing;
    }

    /// <summary>
    /// On a dialog a button index goes to Press and Outside dismisses. A view has just its Close
    /// button, so there both a hit on it and Outside dismiss.
    /// </summary>
    void Activate(int hit)
    {
        // Checked again because the overlay may have closed between the press and the release.
        if (!_overlay.isModal || hit == OverlayLayout.OnCard) return;
        if (_overlay.dialog != null && hit >= 0) _overlay.Press(hit);
        else _overlay.Dismiss();
    }

    /// <summary>A move never reaches the game under an open dialog or view.</summary>
    public bool TakeMove() => _overlay.isModal;

    public bool TakeKey(KeyCode key)
    {
        // Other keys are passed on even while a dialog is open.
        if (key != KeyCode.Escape || !_overlay.isModal) return false;
        _overlay.Dismiss();
        return true;
    }

    /// <summary>The centre of an open dialog's or view's button with this label, in the game's screen pixels (y up).</summary>
    public bool TryFindButton(string label, out Vector2 engine)
    {
        engine = default;
        if (!_overlay.isModal) return false;
        // Case is ignored, and the first match wins if two labels are equal.
        for (int i = 0; i < Layout.ButtonCount; i++)
            if (string.Equals(ButtonLabel(i), label, StringComparison.OrdinalIgnoreCase))
            {
                var c = Centre(Layout.Buttons[i]);
                engine = new Vector2(c.X, _height - c.Y);
                return true;
            }
        return false;
    }

    public string ButtonLabelOf(int i) => ButtonLabel(i);

    /// <summary>
    /// With a dialog open, i must be an index into its buttons; those below Layout.ButtonCount are,
    /// since the layout counts no more than the dialog has.
    /// </summary>
    string ButtonLabel(int i) => _overlay.dialog != null ? _overlay.dialog.buttons[i].label : "Close";

    public void Draw()
    {
        // Returns quietly here because Painter throws while there is no text painter.
        if (_text == null) return;
        float s = Layout.Scale;
        // Painted from back to front: the snack bar covers the dialog, and the toast covers both.
        if (_overlay.isModal) DrawModal(s);
        if (_overlay.snackBar != null) DrawSnackBar(s);
        if (_overlay.toast != null) DrawToast(s);
    }

    void DrawModal(float s)
    {
        // Runs from 0 to 1 in 0.18 seconds and fades everything in; the eased value drives the
        // card's size alone.
        float appear = Math.Clamp(_shownFor / 0.18f, 0f, 1f);
        float e = Easing.Evaluate(Ease.OutBack, appear);
        DrawRectangle(0, 0, _width, _height, Rgba(4, 5, 10, (150 * appear)));
        var card = Layout.Card;
        // The card grows into place; the pointer uses its final place, which it reaches in a fifth of a second.
        float grow = 0.92f + 0.08f * e;
        // Shrinks about the centre: a 400 wide card at grow 0.92 is 368 wide and starts 16 further
        // right.
        var shown = new Rectangle(card.X + card.Width * (1 - grow) * 0.5f, card.Y + card.Height * (1 - grow) * 0.5f, card.Width * grow, card.Height * grow);
        var fill = new EColor(0.075f, 0.085f, 0.14f, 0.97f);
        Card(shown, fill, appear, s);
        float a = appear;
        if (_overlay.dialog != null) DrawDialog(_overlay.dialog, s, a);
        else DrawView(s, a);
        for (int i = 0; i < Layout.ButtonCount; i++)
        {
            var r = Layout.Buttons[i];
            // Follows where the press began, so the button stays enlarged even if the pointer
            // slides off it.
            bool pressedHere = _capturing && _downOn == i;
            if (pressedHere) r = Grow(r, 3f * s);
            bool accent = i == Layout.AccentButton;
            Pill(r, accent, a, s);
            var colour = accent ? new EColor(52 / 255f, 36 / 255f, 12 / 255f, 1f) : EColor.white;
            Painter.DrawIn(ButtonLabel(i), Shift(r, 0, accent ? -2f * s : 0), MathF.Min(30f * s, r.Height * 0.42f), colour, a, true, default, 0.5f);
        }
    }

    static readonly TextShadow Soft = new(new RColor(0, 0, 0, 110), new Vector2(0, 2), 1f);

    void DrawDialog(NativeOverlay.Dialog d, float s, float a)
    {
        // The layout gives the stars a height just for dialogs with three buttons.
        if (Layout.Stars.Height > 0)
        {
            var c = Centre(Layout.Stars);
            // At scale 1 the 58 high strip gives a radius of 24.36, and the five centres stand
            // about 56 apart.
            float k = Layout.Stars.Height * 0.42f;
            for (int i = -2; i <= 2; i++)
            {
                // The phase shift per star makes the row ripple instead of moving as one.
                float bob = MathF.Sin(_time * 3f + i * 0.7f) * 2f * s;
                Star(new Vector2(c.X + i * k * 2.3f, c.Y + bob), k, Faded(Accent, a));
            }
        }
        var shadow = Soft with { Offset = Soft.Offset * s, Blur = s };
        if (Layout.Title.Height > 0) Painter.DrawIn(d.title, Layout.Title, 34f * s, EColor.white, a, true, shadow, 0.5f);
        // Without a title the message takes its role, drawn at 40 instead of 28 and at full
        // strength.
        bool headline = Layout.Title.Height <= 0;
        Painter.DrawIn(d.message, Layout.Message, (headline ? 40f : 28f) * s, EColor.white.WithAlpha(headline ? 1f : 0.85f), a, headline, shadow, 0.5f);
    }

    static void Star(Vector2 c, float k, RColor col)
    {
        Span<Vector2> p = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is straight up with y down, and steps 36 degrees, so
            // even points are tips and odd ones the notches at 0.45 of the radius.
            float ang = (-90f + i * 36f) * MathF.PI / 180f;
            float rad = i % 2 == 0 ? k : k * 0.45f;
            p[i] = c + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * rad;
        }
        // A fan around the centre; the modulo joins point 9 back to point 0 to close the star.
        for (int i = 0; i < 10; i++) Tri(c, p[i], p[(i + 1) % 10], col);
    }

    // Row texts, made when the list changes rather than every frame.
    object? _rowsOf;
    /// <summary>
    /// Valid below _rowCount; later entries may still hold texts from an earlier, longer list.
    /// </summary>
    readonly string[] _rowMain = new string[OverlayLayout.Rows], _rowSide = new string[OverlayLayout.Rows];
    int _rowCount;
    /// <summary>
    /// Indexed by leaderboard row, so OverlayLayout.Rows must not exceed the ten entries here.
    /// </summary>
    static readonly string[] Ranks = { "1", "2", "3", "4", "5", "6", "7", "8", "9", "10" };

    void FillRows()
    {
        object source = _overlay.view == NativeOverlay.View.Leaderboard ? _overlay.leaderboard : _overlay.achievements;
        // Compares the list object, not its contents; switching between the two views also changes
        // the source and refills the rows.
        if (ReferenceEquals(source, _rowsOf)) return;
        _rowsOf = source;
        _rowCount = 0;
        var culture = CultureInfo.InvariantCulture;
        if (_overlay.view == NativeOverlay.View.Leaderboard)
        {
            foreach (var e in _overlay.leaderboard)
            {
                // Keeps the first entries in the order the overlay gives them; nothing is sorted
                // here.
                if (_rowCount >= OverlayLayout.Rows) break;
                _rowMain[_rowCount] = e.score.ToString(culture);
                _rowSide[_rowCount] = e.date.ToString("d MMM yyyy", culture);
                _rowCount++;
            }
        }
        else
        {
            foreach (var (id, date) in _overlay.achievements)
            {
                if (_rowCount >= OverlayLayout.Rows) break;
                _rowMain[_rowCount] = Readable(id);
                _rowSide[_rowCount] = date.ToString("d MMM yyyy", culture);
                _rowCount++;
            }
        }
    }

    /// <summary>"first_cross_bomb" reads as "First cross bomb".</summary>
    static string Readable(string id)
    {
        if (string.IsNullOrEmpty(id)) return "";
        var t = id.Replace('_', ' ').Replace('-', ' ').Trim();
        // An id made only of separators, such as "__", trims to nothing and is shown as it stands.
        return t.Length == 0 ? id : char.ToUpperInvariant(t[0]) + t[1..];
    }

    void DrawView(float s, float a)
    {
        // Must come before the reads of _rowCount and the row texts below.
        FillRows();
        bool board = _overlay.view == NativeOverlay.View.Leaderboard;
        var shadow = Soft with { Offset = Soft.Offset * s, Blur = s };
        Painter.DrawIn(board ? "Best scores" : "Achievements", Layout.Title, 38f * s, EColor.white, a, true, shadow, 0.5f);
        if (_rowCount == 0)
        {
            var middle = new Rectangle(Layout.List.X, Layout.List.Y + Layout.List.Height * 0.35f, Layout.List.Width, 40f * s);
            Painter.DrawIn(board ? "No scores yet. Play a game!" : "Nothing unlocked yet.", middle, 26f * s, EColor.white.WithAlpha(0.6f), a, false, default, 0.5f);
            return;
        }
        for (int i = 0; i < _rowCount; i++)
        {
            var r = Layout.Row(i);
            var inner = new Rectangle(r.X, r.Y + r.Height * 0.08f, r.Width, r.Height * 0.84f);
            Rounded(inner, inner.Height * 0.5f, Rgba(255, 255, 255, ((i % 2 == 0 ? 14 : 7) * a)));
            float rad = inner.Height * 0.36f;
            var badge = new Vector2(inner.X + inner.Height * 0.55f, inner.Y + inner.Height * 0.5f);
            if (board)
            {
                var medal = i switch { 0 => Accent, 1 => new RColor(205, 212, 230, 255), 2 => new RColor(222, 150, 96, 255), _ => new RColor(255, 255, 255, 40) };
                DrawCircleV(badge, rad, Faded(medal, a));
                Painter.DrawIn(Ranks[i], new Rectangle(badge.X - rad, badge.Y - rad, rad * 2, rad * 2), rad * 1.15f,
                    i < 3 ? new EColor(0.16f, 0.12f, 0.05f, 1f) : EColor.white, a, true, default, 0.5f);
            }
            else
            {
                Star(badge, rad, Faded(Accent, a));
            }
            float left = badge.X + rad + 16f * s;
            var main = new Rectangle(left, inner.Y, inner.Width * 0.55f, inner.Height);
            // Spans from 45% of the row to 18 units short of its right end, so it overlaps the
            // main text's box.
            var side = new Rectangle(inner.X + inner.Width * 0.45f, inner.Y, inner.Width * 0.55f - 18f * s, inner.Height);
            Painter.DrawIn(_rowMain[i], main, MathF.Min(30f * s, inner.Height * 0.55f), EColor.white, a, true, default, 0f);
            Painter.DrawIn(_rowSide[i], side, MathF.Min(20f * s, inner.Height * 0.4f), EColor.white.WithAlpha(0.55f), a, false, default, 1f);
        }
    }

    void DrawToast(float s)
    {
        float left = _overlay.toastTimeLeft, shownFor = NativeOverlay.ToastSeconds - left;
        // The smaller of fade-in and fade-out wins: 0.1 seconds after showing gives 0.5, and 0.07
        // seconds before the end gives 0.2.
        float a = Math.Clamp(MathF.Min(shownFor / 0.2f, left / 0.35f), 0f, 1f);
        if (a <= 0.003f) return;
        float size = 24f * s;
        var block = RichText.Parse(_overlay.toast, rich: false);
        var m = Painter.Measure(block, size, 1f, false);
        float w = MathF.Min(m.X + 56f * s, _width - 24f * s), h = 64f * s;
        // Starts 16 units below its place and slides up to it within 0.25 seconds; PlaceToast is
        // not told of this offset.
        float rise = (1f - Easing.Evaluate(Ease.OutCubic, Math.Clamp(shownFor / 0.25f, 0f, 1f))) * 16f * s;
        if (_toastFor != _overlay.toast)
        {
            // Placed once, when it shows: clear of the buttons it would hide.
            _toastFor = _overlay.toast;
            _avoid.Clear();
            UiFinder.ButtonRects(_avoid, _height);
            _toastY = PlaceToast(w, h, s, _width, _height, _avoid);
        }
        var r = new Rectangle((_width - w) * 0.5f, _toastY + rise, w, h);
        SoftShadow(r, h * 0.5f, s, a);
        Rounded(r, h * 0.5f, Rgba(24, 27, 44, (235 * a)));
        RoundedOutline(r, h * 0.5f, MathF.Max(1f, 1.5f * s), Rgba(255, 255, 255, (40 * a)));
        Painter.DrawIn(_overlay.toast, Grow(r, -20f * s), size, EColor.white, a, false, default, 0.5f);
    }

    /// <summary>
    /// The text _toastY was worked out for; while it stays the same, the toast keeps its height
    /// even if buttons move.
    /// </summary>
    string? _toastFor;
    float _toastY;
    readonly List<Rectangle> _avoid = new(16);

    /// <summary>
    /// The top of a toast <paramref name="w"/> × <paramref name="h"/> centred across the window: near the bottom as
    /// a phone shows it, or, where a button stands there, the nearest height that covers none (window pixels, y down).
    /// </summary>
    public static float PlaceToast(float w, float h, float s, int width, int height, IReadOnlyList<Rectangle> buttons)
    {
        float x = (width - w) * 0.5f, margin = 8f * s;
        // Puts the toast's middle 110 units above the bottom: at scale 1, a height of 960 and a 64
        // high toast give a top of 818.
        float preferred = height - 110f * s - h * 0.5f;
        bool Clear(float y)
        {
            if (y < margin || y + h > height - margin) return false;
            for (int i = 0; i < buttons.Count; i++)
            {
                var b = buttons[i];
                // Too close only when both axes overlap with the margin added; a gap of exactly
                // the margin still counts as clear.
                if (x < b.X + b.Width + margin && b.X < x + w + margin && y < b.Y + b.Height + margin && b.Y < y + h + margin) return false;
            }
            return true;
        }
        if (Clear(preferred)) return preferred;
        // The scale must be above zero, or d would never grow and the search could not end;
        // Compute keeps it at 0.05 or more.
        float step = 4f * s;
        for (float d = step; d < height; d += step)
        {
            // Above is tried before below, so at equal distance the toast moves up.
            if (Clear(preferred - d)) return preferred - d;
            if (Clear(preferred + d)) return preferred + d;
        }
        // No height is clear, so the usual place is used even though it covers a button or breaks
        // the margin.
        return preferred;
    }

    void DrawSnackBar(float s)
    {
        float left = _overlay.snackBarTimeLeft, shownFor = NativeOverlay.SnackBarSeconds - left;
        float a = Math.Clamp(MathF.Min(shownFor / 0.2f, left / 0.35f), 0f, 1f);
        if (a <= 0.003f) return;
        float h = 76f * s, margin = 16f * s;
        float w = MathF.Min(_width - 2 * margin, 560f * s);
        var r = new Rectangle((_width - w) * 0.5f, _height - margin - h, w, h);
        SoftShadow(r, 14f * s, s, a);
        Rounded(r, 14f * s, Rgba(32, 35, 54, (245 * a)));
        bool hasButton = !string.IsNullOrEmpty(_overlay.snackBarButton);
        // At scale 1 a 508 wide bar with a button ends its text 337.44 from the left, about 8
        // before the button's box at 345.44.
        var textBox = new Rectangle(r.X + 22f * s, r.Y, r.Width * (hasButton ? 0.68f : 1f) - 30f * s, h);
        Painter.DrawIn(_overlay.snackBar, textBox, 24f * s, EColor.white, a, false, default, 0f);
        if (hasButton)
        {
            var b = new Rectangle(r.X + r.Width * 0.68f, r.Y, r.Width * 0.32f - 22f * s, h);
            // Uppercased again only when the label is a different string object, which saves
            // making a new string every frame.
            if (!ReferenceEquals(_snackButtonOf, _overlay.snackBarButton))
            {
                _snackButtonOf = _overlay.snackBarButton;
                _snackButtonText = _snackButtonOf.ToUpperInvariant();
            }
            // Made from the button just above whenever it changed.
            Painter.DrawIn(_snackButtonText!, b, 22f * s, new EColor(1f, 0.83f, 0.35f, 1f), a, true, default, 1f);
        }
    }
}
