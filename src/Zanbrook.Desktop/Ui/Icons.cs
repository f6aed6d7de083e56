/*
 * Paints each interface sprite from shapes and text, choosing the face by its name. Draw is the
 * way in: its switch sends a name to a round button, a pill or a picture, which measures itself
 * from the rectangle it is given and, for buttons, passes a half size and colour on to DrawGlyph.
 * Animated faces work out their pose from the time passed in, so nothing is stored between frames;
 * what does persist is the set of names already warned about and the flags for sound, ffmpeg and
 * pad. Calls belong inside an open raylib frame, and later shapes cover earlier ones. A new name
 * needs a case in Draw and an entry in Known, and one in MovesOnItsOwn if its face reads the time.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using static Zanbrook.Desktop.Ui.UiDraw;
using EColor = Zanbrook.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Zanbrook.Desktop.Ui;

/// <summary>
/// Every sprite the interface names, drawn by our own code: cards, round icon buttons, pills with a word,
/// the next-piece badges, the tutorial's pictures, the loading spinner and the logo mark.
/// </summary>
public sealed class Icons
{
    readonly TextPainter _text;
    /// <summary>
    /// The offset is for a scale of 1. Pass it through Shadowed before use, or the shadow stays 1.5
    /// pixels low however large the interface is drawn.
    /// </summary>
    static readonly TextShadow LabelShadow = new(new RColor(0, 0, 0, 90), new Vector2(0, 1.5f), 0f);

    public Icons(TextPainter text) { _text = text; }

    /// <summary>No sound device could be opened: the sound button says so instead of naming its state.</summary>
    public static bool NoSoundDevice { get; set; }
    public const string NoSoundDeviceLabel = ButtonWords.NoSoundDevice;
    /// <summary>ffmpeg is not installed: the video button says what to install instead.</summary>
    public static bool NoFfmpeg { get; set; }

    /// <param name="onCard">The element sits on a panel card rather than straight over the scene.</param>
    /// <param name="progress">0..1 for faces that show one (the continue countdown); negative for none.</param>
    /// <summary>Faces drawn from the window's clock: they change in every frame they are shown.</summary>
    public static bool MovesOnItsOwn(string name) => name is SpriteNames.ContinueFree or SpriteNames.HintBonus or SpriteNames.HintBomb
        or SpriteNames.HintFullBomb or SpriteNames.Loading or SpriteNames.TutorialSwipe or SpriteNames.TutorialKeys;

    /// <summary>
    /// The box r is in window pixels with y down, and s scales fixed measures such as shadows, gaps
    /// and line widths. Only Panel, Dim and Bar use the tint's colour, and they are handed tint and
    /// alpha separately; the other faces take just the product of the two alphas and bring their
    /// own colours.
    /// </summary>
    public void Draw(string name, Rectangle r, EColor tint, float alpha, float s, float time, bool onCard, float progress)
    {
        float a = alpha * tint.a;
        // 0.003 of 255 is about 0.77, less than one step of an 8-bit alpha, so such a face could
        // not be seen anyway. Leaving here also means that an unknown name is not reported while
        // it is faded out.
        if (a <= 0.003f) return;
        var c = Centre(r);
        switch (name)
        {
            case SpriteNames.Panel: Card(r, tint, alpha, s); return;
            case SpriteNames.Dim: DrawRectangleRec(r, Fonts(tint, alpha)); return;
            case SpriteNames.Pause: RoundButton(r, a, s, onCard, null, Glyph.Pause); return;
            // The gear's hole is paint rather than a gap, so it needs a different dark colour on a
            // card than over the scene.
            case SpriteNames.Options: RoundButton(r, a, s, onCard, null, onCard ? Glyph.GearOnCard : Glyph.Gear); return;
            // Over the scene this button is a bare disc; the null label also lets the disc use the
            // box's full height.
            case SpriteNames.Leaderboard: RoundButton(r, a, s, onCard, onCard ? ButtonWords.Scores : null, Glyph.Podium); return;
            // From here to the sound buttons the word is passed whether or not the button is on a
            // card. RoundButton then decides by the box's shape: a square box shows no word.
            case SpriteNames.Link: RoundButton(r, a, s, onCard, ButtonWords.Website, Glyph.Globe); return;
            case SpriteNames.QualityLow: RoundButton(r, a, s, onCard, ButtonWords.QualityLow, Glyph.Bars1); return;
            case SpriteNames.QualityMedium: RoundButton(r, a, s, onCard, ButtonWords.QualityMedium, Glyph.Bars2); return;
            case SpriteNames.QualityHigh: RoundButton(r, a, s, onCard, ButtonWords.QualityHigh, Glyph.Bars3); return;
            // In the three sound cases a missing device changes only the word. The glyph still
            // follows the stored state, so the chosen setting stays visible.
            case SpriteNames.SoundAll: RoundButton(r, a, s, onCard, NoSoundDevice ? NoSoundDeviceLabel : ButtonWords.SoundOn, Glyph.Speaker); return;
            case SpriteNames.SoundSfx: RoundButton(r, a, s, onCard, NoSoundDevice ? NoSoundDeviceLabel : ButtonWords.MusicOff, Glyph.NoteOff); return;
            case SpriteNames.SoundMute: RoundButton(r, a, s, onCard, NoSoundDevice ? NoSoundDeviceLabel : ButtonWords.Muted, Glyph.SpeakerOff); return;
            case SpriteNames.VolumeDown: RoundButton(r, a, s, onCard, null, Glyph.Minus); return;
            case SpriteNames.VolumeUp: RoundButton(r, a, s, onCard, null, Glyph.Plus); return;
            case SpriteNames.Resume: PillButton(r, a, s, true, ButtonWords.Resume, Glyph.Play); return;
            case SpriteNames.GiveUp: PillButton(r, a, s, false, ButtonWords.GiveUp, Glyph.Flag); return;
            case SpriteNames.Close: PillButton(r, a, s, false, ButtonWords.Close, Glyph.None); return;
            case SpriteNames.Skip: PillButton(r, a, s, false, ButtonWords.NoThanks, Glyph.None); return;
            case SpriteNames.NewGame: PillButton(r, a, s, false, ButtonWords.NewGame, Glyph.None); return;
            case SpriteNames.DropSave: PillButton(r, a, s, true, ButtonWords.NewGame, Glyph.Play); return;
            case SpriteNames.KeepSave: PillButton(r, a, s, false, ButtonWords.KeepIt, Glyph.None); return;
            case SpriteNames.NextTip: PillButton(r, a, s, true, ButtonWords.Next, Glyph.Play); return;
            case SpriteNames.DoneTip: PillButton(r, a, s, true, ButtonWords.Done, Glyph.None); return;
            case SpriteNames.HowToPlayOffer: PillButton(r, a, s, true, ButtonWords.HowToPlayOffer, Glyph.None); return;
            case SpriteNames.Statistics: RoundButton(r, a, s, onCard, onCard ? ButtonWords.Statistics : null, Glyph.Chart); return;
            case SpriteNames.HowToPlay: RoundButton(r, a, s, onCard, onCard ? ButtonWords.HowToPlay : null, Glyph.Question); return;
            case SpriteNames.TodaysGame: RoundButton(r, a, s, onCard, onCard ? ButtonWords.TodaysGame : null, Glyph.Calendar); return;
            case SpriteNames.CopyResult: PillButton(r, a, s, true, ButtonWords.CopyResult, Glyph.None); return;
            case SpriteNames.SaveVideo: PillButton(r, a, s, false, NoFfmpeg ? ButtonWords.SaveVideoNeedsFfmpeg : ButtonWords.SaveVideo, Glyph.None); return;
            case SpriteNames.Bar: DrawRectangleRec(r, Fonts(tint, alpha)); return;
            case SpriteNames.ContinueFree: ContinueFace(r, a, s, time, progress); return;
            case SpriteNames.HintBlock: case SpriteNames.HintBonus: case SpriteNames.HintBomb: case SpriteNames.HintFullBomb: HintBadge(name, r, a, s, time); return;
            // A known name that is blank on purpose. Without this case it would fall to the
            // default and be logged as missing.
            case SpriteNames.HintNone: return;
            case SpriteNames.Loading: Spinner(c, MathF.Min(r.Width, r.Height) * 0.5f, a, s, time); return;
            case SpriteNames.LogoMark: LogoMark(c, MathF.Min(r.Width, r.Height) * 0.5f, a, s); return;
            case SpriteNames.TutorialSwipe: SwipePicture(r, a, s, time); return;
            case SpriteNames.TutorialKeys: KeysPicture(r, a, s, time); return;
            case SpriteNames.Access: PillButton(r, a, s, false, ButtonWords.Accessibility, Glyph.None); return;
            // A row's words are its own text node.
            case SpriteNames.Row: Pill(r, false, a, s); return;
            // A plain button shows only its own text node.
            case SpriteNames.Button: return;
            // A null name ends up here too, since no case matches it.
            default: WarnUnknown(name); return;
        }
    }

    /// <summary>The names <see cref="Draw"/> has a face for; kept beside its switch.</summary>
    public static readonly IReadOnlySet<string> Known = new HashSet<string>
    {
        SpriteNames.Panel, SpriteNames.Dim, SpriteNames.Pause, SpriteNames.Options, SpriteNames.Leaderboard, SpriteNames.Link,
        SpriteNames.QualityLow, SpriteNames.QualityMedium, SpriteNames.QualityHigh, SpriteNames.SoundAll, SpriteNames.SoundSfx, SpriteNames.SoundMute,
        SpriteNames.VolumeDown, SpriteNames.VolumeUp, SpriteNames.Resume, SpriteNames.GiveUp, SpriteNames.Close, SpriteNames.Skip,
        SpriteNames.NewGame, SpriteNames.DropSave, SpriteNames.KeepSave, SpriteNames.NextTip, SpriteNames.DoneTip, SpriteNames.HowToPlayOffer,
        SpriteNames.Statistics, SpriteNames.HowToPlay, SpriteNames.TodaysGame, SpriteNames.CopyResult, SpriteNames.SaveVideo, SpriteNames.Bar, SpriteNames.ContinueFree,
        SpriteNames.HintBlock, SpriteNames.HintBonus, SpriteNames.HintBomb, SpriteNames.HintFullBomb, SpriteNames.HintNone,
        SpriteNames.Loading, SpriteNames.LogoMark, SpriteNames.TutorialSwipe, SpriteNames.TutorialKeys, SpriteNames.Button,
        SpriteNames.Row, SpriteNames.Access,
    };

    /// <summary>
    /// Shared by all instances and kept for the life of the process, so a name is reported once
    /// even if several Icons draw it. It grows by one entry for each different unknown name.
    /// </summary>
    static readonly HashSet<string> Warned = new();

    /// <summary>A name with no face draws nothing; say so once per name rather than every frame.</summary>
    public static bool WarnUnknown(string name)
    {
        // HashSet does not allow changes from several threads at once. Add returns false for a
        // name already present, so the test and the insertion are one step and two callers cannot
        // both report the same name.
        lock (Warned)
        {
            if (!Warned.Add(name ?? "")) return false;
        }
        // Logged after the lock is released, so that a slow log does not hold up another caller.
        Zanbrook.Engine.Log.Warning($"No drawing for the sprite \"{name}\"; it is left blank.");
        return true;
    }

    static RColor Fonts(EColor c, float alpha) => Rendering.Fonts.ToRl(c, alpha);

    /// <summary>
    /// None has no case in DrawGlyph and so draws nothing; PillButton also tests for it to choose
    /// the layout with a word alone.
    /// </summary>
    enum Glyph { None, Pause, Gear, GearOnCard, Podium, Globe, Bars1, Bars2, Bars3, Speaker, SpeakerOff, NoteOff, Play, Flag, Minus, Plus, Chart, Question, Calendar }

    /// <summary>
    /// Here c is the glyph's centre and k half its size, and col already carries the fade. Callers
    /// choose k to fit their face: 0.48 of a disc's radius, or 0.45 of a pill's text size.
    /// </summary>
    static void DrawGlyph(Glyph g, Vector2 c, float k, RColor col)
    {
        switch (g)
        {
            case Glyph.Pause: PauseGlyph(c, k, col); break;
            case Glyph.Gear: GearGlyph(c, k, col, false); break;
            case Glyph.GearOnCard: GearGlyph(c, k, col, true); break;
            case Glyph.Podium: PodiumGlyph(c, k, col); break;
            case Glyph.Globe: GlobeGlyph(c, k, col); break;
            case Glyph.Bars1: BarsGlyph(c, k, col, 1); break;
            case Glyph.Bars2: BarsGlyph(c, k, col, 2); break;
            case Glyph.Bars3: BarsGlyph(c, k, col, 3); break;
            case Glyph.Speaker: SpeakerGlyph(c, k, col, 2); break;
            // A count of -1 asks SpeakerGlyph for a cross in place of sound waves.
            case Glyph.SpeakerOff: SpeakerGlyph(c, k, col, -1); break;
            case Glyph.NoteOff: NoteOffGlyph(c, k, col); break;
            case Glyph.Play: PlayGlyph(c, k, col); break;
            case Glyph.Flag: FlagGlyph(c, k, col); break;
            // The bar is 1.1k long. Its thickness of 0.2k is held at 2 pixels or more, a floor
            // that matters while k is below 10. Plus repeats this stroke and adds an upright one,
            // so the two buttons match.
            case Glyph.Minus: Stroke(c - new Vector2(k * 0.55f, 0), c + new Vector2(k * 0.55f, 0), MathF.Max(2f, k * 0.2f), col); break;
            case Glyph.Plus:
                Stroke(c - new Vector2(k * 0.55f, 0), c + new Vector2(k * 0.55f, 0), MathF.Max(2f, k * 0.2f), col);
                Stroke(c - new Vector2(0, k * 0.55f), c + new Vector2(0, k * 0.55f), MathF.Max(2f, k * 0.2f), col);
                break;
            case Glyph.Chart: ChartGlyph(c, k, col); break;
            case Glyph.Question: QuestionGlyph(c, k, col); break;
            case Glyph.Calendar: CalendarGlyph(c, k, col); break;
        }
    }

    /// <summary>A disc with a glyph; on a card a short label sits under it, inside the button's box.</summary>
    void RoundButton(Rectangle r, float a, float s, bool onCard, string? label, Glyph glyph)
    {
        // The word needs a box more than 4% taller than it is wide. A box of 100 by 104 therefore
        // drops its label and is drawn as a plain centred disc.
        bool labelled = label != null && r.Height > r.Width * 1.04f;
        // A labelled disc leaves 34 scaled pixels below it: 28 for the word and at least 6 of gap.
        // At scale 1 a box of 100 by 140 gives min(100, 106) / 2 = 50, so the disc ends 100 down
        // and the word's strip starts at 112. In a wide, low box the height sets the radius
        // instead.
        float rad = MathF.Min(r.Width, labelled ? r.Height - 34f * s : r.Height) * 0.5f;
        var c = labelled ? new Vector2(r.X + r.Width * 0.5f, r.Y + rad) : Centre(r);
        Disc(c, rad, a, s, onCard);
        DrawGlyph(glyph, c, rad * 0.48f, WithA(White, 240, a));
        // The null test is repeated because the compiler does not carry it over from the labelled
        // flag. The strip reaches 6 scaled pixels past the box on both sides, and the text size
        // has a floor of MinReadable, so small windows keep a legible word.
        if (labelled && label != null)
            _text.DrawIn(label, new Rectangle(r.X - 6f * s, r.Y + r.Height - 28f * s, r.Width + 12f * s, 28f * s), MathF.Max(21f * s, TextPainter.MinReadable),
                EColor.white.WithAlpha(0.8f), a, false, Shadowed(LabelShadow, s), 0.5f);
    }

    /// <summary>
    /// An accent pill has dark text with no shadow, a plain one white text with a shadow. With a
    /// glyph, the word is measured first so that the pair can be centred as one; without, the word
    /// gets the width between the pill's round ends.
    /// </summary>
    void PillButton(Rectangle r, float a, float s, bool accent, string label, Glyph glyph)
    {
        Pill(r, accent, a, s);
        var textColour = accent ? new EColor(52 / 255f, 36 / 255f, 12 / 255f, 1f) : EColor.white;
        // The text is 40% of the pill's height, up to 34 scaled pixels. At scale 1 a pill 60 high
        // gets 24, and one 100 high gets 34 rather than 40.
        float size = MathF.Min(r.Height * 0.4f, 34f * s);
        var c = Centre(r);
        var shadow = accent ? default : Shadowed(LabelShadow, s);
        if (glyph == Glyph.None)
        {
            // The pill's inside, so that a larger text size grows the word up to the pill's ends.
            float inset = r.Height * 0.32f;
            // The box is 1.6 text sizes high and starts 0.8 above the middle, which centres it on
            // the pill. Accent text is raised by 2 scaled pixels, and the glyph layout below
            // applies the same lift.
            var inside = new Rectangle(r.X + inset, r.Y + r.Height * 0.5f - size * 0.8f - (accent ? 2f * s : 0), r.Width - 2f * inset, size * 1.6f);
            _text.Draw(RichText.Parse(label, rich: false), inside, size, 1f, textColour, a, true, shadow);
            return;
        }
        // Glyph and word centred together.
        var m = _text.Measure(RichText.Parse(label, rich: false), size, 1f, true);
        // Glyph width and gap follow the text size, so the pair keeps its proportions at any
        // scale.
        float g = size * 0.9f, gap = size * 0.45f;
        // Half the total width to the left of the middle. With a size of 32 and a word 100 wide,
        // the glyph is 28.8 and the gap 14.4, together 143.2; the pair starts 71.6 left of the
        // centre and the word ends 71.6 right of it.
        float left = c.X - (g + gap + m.X) * 0.5f;
        // The same dark brown as textColour, written in bytes with the fade multiplied in, because
        // glyphs take a raylib colour while the text painter takes the engine's colour and alpha
        // apart.
        var col = accent ? Rgba(52, 36, 12, (255 * a)) : WithA(White, 240, a);
        DrawGlyph(glyph, new Vector2(left + g * 0.5f, c.Y - (accent ? 2f * s : 0)), g * 0.5f, col);
        _text.DrawCentred(label, new Vector2(left + g + gap + m.X * 0.5f, c.Y - (accent ? 2f * s : 0)), size, textColour, a, true, shadow);
    }

    /// <summary>
    /// The with expression makes a copy, so the shared LabelShadow keeps its unscaled offset from
    /// one call to the next.
    /// </summary>
    static TextShadow Shadowed(TextShadow t, float s) => t with { Offset = t.Offset * s };

    // Glyphs: k is half the glyph's size.
    static void PauseGlyph(Vector2 c, float k, RColor col)
    {
        // The bars cover -0.75k to -0.2k and 0.2k to 0.75k, equal on both sides of the centre.
        // Changing the width alone would break that balance, since the second bar's start is a
        // fixed 0.2k.
        float w = k * 0.55f;
        Rounded(new Rectangle(c.X - k * 0.75f, c.Y - k * 0.95f, w, k * 1.9f), w * 0.5f, col);
        Rounded(new Rectangle(c.X + k * 0.2f, c.Y - k * 0.95f, w, k * 1.9f), w * 0.5f, col);
    }

    static void GearGlyph(Vector2 c, float k, RColor col, bool onCard)
    {
        for (int i = 0; i < 8; i++)
        {
            var rect = new Rectangle(c.X, c.Y, k * 0.5f, k * 2.05f);
            // DrawRectanglePro turns the bar about the given origin and puts that origin at the
            // rectangle's x and y. Half the bar's size as origin makes it spin about c, and its
            // ends stick out past the wheel as teeth: 1.025k against 0.78k.
            DrawRectanglePro(rect, new Vector2(k * 0.25f, k * 1.025f), i * 45f, col);
        }
        DrawCircleV(c, k * 0.78f, col);
        // Painted over the wheel to look like a hole, so it must come last and its colour has to
        // pass for the disc behind the glyph. A change to the disc's colours needs a matching
        // change here.
        DrawCircleV(c, k * 0.34f, onCard ? new RColor(40, 43, 58, 255) : new RColor(18, 21, 36, 255));
    }

    static void PodiumGlyph(Vector2 c, float k, RColor col)
    {
        float w = k * 0.56f, gap = k * 0.14f, bottom = c.Y + k * 0.95f;
        // Three widths and two gaps make 1.96k; starting 1.5 widths and one gap left of the centre
        // puts the middle step exactly on c. BarsGlyph places its bars by the same sum.
        float x0 = c.X - w * 1.5f - gap;
        for (int i = 0; i < 3; i++)
        {
            // Second place, first and third from left to right. The tallest step, 1.9k from a base
            // at 0.95k, reaches as far above the centre as the base lies below it.
            float h = i == 0 ? 1.1f : i == 1 ? 1.9f : 1.45f;
            Rounded(new Rectangle(x0 + i * (w + gap), bottom - k * h, w, k * h), w * 0.3f, col);
        }
    }

    static void GlobeGlyph(Vector2 c, float k, RColor col)
    {
        float t = MathF.Max(1.5f, k * 0.16f);
        DrawRing(c, k - t, k, 0, 360, 40, col);
        // DrawEllipseLines takes no thickness, so the meridian is two outlines a hundredth of k
        // apart instead of one line of width t.
        DrawEllipseLines((int)c.X, (int)c.Y, k * 0.45f, k - t * 0.5f, col);
        DrawEllipseLines((int)c.X, (int)c.Y, k * 0.44f, k - t * 0.5f, col);
        DrawLineEx(new Vector2(c.X - k, c.Y), new Vector2(c.X + k, c.Y), t, col);
        // Half way up, a circle of radius k is 0.866k wide on either side. Ending the line at
        // 0.85k makes it meet the ring without poking through.
        DrawLineEx(new Vector2(c.X - k * 0.85f, c.Y - k * 0.5f), new Vector2(c.X + k * 0.85f, c.Y - k * 0.5f), t * 0.8f, col);
        DrawLineEx(new Vector2(c.X - k * 0.85f, c.Y + k * 0.5f), new Vector2(c.X + k * 0.85f, c.Y + k * 0.5f), t * 0.8f, col);
    }

    /// <summary>A small line chart over a baseline: the record of the last games.</summary>
    static void ChartGlyph(Vector2 c, float k, RColor col)
    {
        float t = MathF.Max(2f, k * 0.16f);
        DrawLineEx(new Vector2(c.X - k * 0.9f, c.Y + k * 0.85f), new Vector2(c.X + k * 0.9f, c.Y + k * 0.85f), t, col);
        var p0 = new Vector2(c.X - k * 0.8f, c.Y + k * 0.35f);
        var p1 = new Vector2(c.X - k * 0.25f, c.Y - k * 0.15f);
        var p2 = new Vector2(c.X + k * 0.2f, c.Y + k * 0.2f);
        var p3 = new Vector2(c.X + k * 0.8f, c.Y - k * 0.7f);
        DrawLineEx(p0, p1, t, col); DrawLineEx(p1, p2, t, col); DrawLineEx(p2, p3, t, col);
        // DrawLineEx leaves square ends, which would show notches where the slanted pieces meet.
        // Dots of radius 0.9t, wider than the line, cover the joints and mark the points.
        foreach (var p in new[] { p0, p1, p2, p3 }) DrawCircleV(p, t * 0.9f, col);
    }

    /// <summary>A calendar leaf: a frame, its two rings on top and a marked day.</summary>
    static void CalendarGlyph(Vector2 c, float k, RColor col)
    {
        float t = MathF.Max(2f, k * 0.16f);
        var leaf = new Rectangle(c.X - k * 0.85f, c.Y - k * 0.6f, k * 1.7f, k * 1.45f);
        RoundedOutline(leaf, k * 0.2f, t, col);
        DrawRectangleRec(new Rectangle(leaf.X, leaf.Y, leaf.Width, k * 0.4f), col);
        // The two rings run from 0.85k to 0.45k above the centre, so they cross the frame's top
        // edge at 0.6k and stand out above it.
        DrawLineEx(new Vector2(c.X - k * 0.45f, c.Y - k * 0.85f), new Vector2(c.X - k * 0.45f, c.Y - k * 0.45f), t, col);
        DrawLineEx(new Vector2(c.X + k * 0.45f, c.Y - k * 0.85f), new Vector2(c.X + k * 0.45f, c.Y - k * 0.45f), t, col);
        Rounded(new Rectangle(c.X + k * 0.1f, c.Y + k * 0.2f, k * 0.45f, k * 0.4f), k * 0.08f, col);
    }

    /// <summary>A question mark built from a ring's arc, a stem and a dot.</summary>
    static void QuestionGlyph(Vector2 c, float k, RColor col)
    {
        float t = MathF.Max(2f, k * 0.2f);
        var o = new Vector2(c.X, c.Y - k * 0.35f);
        // Angles are in degrees and, with y down, run clockwise from the right: 180 is the left,
        // 270 the top, 450 the bottom. The hook thus goes over the top and ends at o.Y + 0.45k,
        // which is c.Y + 0.1k, just where the stem begins.
        DrawRing(o, k * 0.45f - t * 0.5f, k * 0.45f + t * 0.5f, 180, 450, 24, col);
        DrawLineEx(new Vector2(c.X, c.Y + k * 0.1f), new Vector2(c.X, c.Y + k * 0.4f), t, col);
        DrawCircleV(new Vector2(c.X, c.Y + k * 0.75f), t * 0.7f, col);
    }

    static void BarsGlyph(Vector2 c, float k, RColor col, int level)
    {
        float w = k * 0.5f, gap = k * 0.2f, bottom = c.Y + k * 0.9f;
        float x0 = c.X - w * 1.5f - gap;
        for (int i = 0; i < 3; i++)
        {
            // Heights of 0.7k, 1.25k and 1.8k. With the base 0.9k below the centre, the tallest
            // bar fills the glyph from -0.9k to 0.9k.
            float h = k * (0.7f + i * 0.55f);
            var bar = new Rectangle(x0 + i * (w + gap), bottom - h, w, h);
            // Bars above the level stay as faint outlines of the scale, at a quarter of the alpha:
            // 240 becomes 60. As col.A already holds the fade, they fade along with the lit ones.
            Rounded(bar, w * 0.3f, i < level ? col : WithA(col, col.A / 4));
        }
    }

    /// <summary>
    /// A negative waves draws a cross beside the speaker; otherwise it is the number of arcs, and
    /// zero would leave the bare speaker.
    /// </summary>
    static void SpeakerGlyph(Vector2 c, float k, RColor col, int waves)
    {
        var o = c - new Vector2(k * 0.35f, 0);
        Rounded(new Rectangle(o.X - k * 0.6f, o.Y - k * 0.32f, k * 0.45f, k * 0.64f), k * 0.08f, col);
        // This triangle and the next share a diagonal and together fill the cone, which widens
        // from 0.32k to 0.8k on either side of the axis.
        Tri(new Vector2(o.X - k * 0.2f, o.Y - k * 0.32f), new Vector2(o.X - k * 0.2f, o.Y + k * 0.32f), new Vector2(o.X + k * 0.35f, o.Y + k * 0.8f), col);
        Tri(new Vector2(o.X - k * 0.2f, o.Y - k * 0.32f), new Vector2(o.X + k * 0.35f, o.Y + k * 0.8f), new Vector2(o.X + k * 0.35f, o.Y - k * 0.8f), col);
        float t = MathF.Max(1.5f, k * 0.16f);
        if (waves < 0)
        {
            var x = new Vector2(o.X + k * 0.95f, o.Y);
            Stroke(x + new Vector2(-k * 0.3f, -k * 0.3f), x + new Vector2(k * 0.3f, k * 0.3f), t, col);
            Stroke(x + new Vector2(-k * 0.3f, k * 0.3f), x + new Vector2(k * 0.3f, -k * 0.3f), t, col);
            return;
        }
        // Adding back the 0.35k that o was moved left centres the arcs on c, at the cone's mouth.
        // Two waves get radii of 0.45k and 0.85k, each spanning 90 degrees towards the right.
        for (int i = 0; i < waves; i++) Arc(o + new Vector2(k * 0.35f, 0), k * (0.45f + i * 0.4f), t, -45, 45, col);
    }

    static void NoteOffGlyph(Vector2 c, float k, RColor col)
    {
        float t = MathF.Max(1.5f, k * 0.17f);
        var head1 = c + new Vector2(-k * 0.55f, k * 0.55f);
        var head2 = c + new Vector2(k * 0.45f, k * 0.35f);
        // DrawEllipse takes a whole-number centre, so the heads snap to pixels while the stems do
        // not.
        DrawEllipse((int)head1.X, (int)head1.Y, k * 0.3f, k * 0.24f, col);
        DrawEllipse((int)head2.X, (int)head2.Y, k * 0.3f, k * 0.24f, col);
        DrawLineEx(head1 + new Vector2(k * 0.26f, 0), head1 + new Vector2(k * 0.26f, -k * 1.25f), t, col);
        DrawLineEx(head2 + new Vector2(k * 0.26f, 0), head2 + new Vector2(k * 0.26f, -k * 1.25f), t, col);
        // Both stems are 1.25k long, so the beam takes on the slant of the heads, the right one
        // being 0.2k higher. The strike across the notes follows last to lie on top.
        DrawLineEx(head1 + new Vector2(k * 0.26f, -k * 1.25f), head2 + new Vector2(k * 0.26f, -k * 1.25f), t * 1.6f, col);
        Stroke(c + new Vector2(-k, -k), c + new Vector2(k, k), t, col);
    }

    static void PlayGlyph(Vector2 c, float k, RColor col)
    {
        var p1 = c + new Vector2(-k * 0.6f, -k * 0.85f);
        var p2 = c + new Vector2(-k * 0.6f, k * 0.85f);
        var p3 = c + new Vector2(k * 0.85f, 0);
        Tri(p1, p2, p3, col);
    }

    static void FlagGlyph(Vector2 c, float k, RColor col)
    {
        float t = MathF.Max(1.5f, k * 0.2f);
        var top = c + new Vector2(-k * 0.6f, -k * 0.95f);
        Stroke(top, c + new Vector2(-k * 0.6f, k * 0.95f), t, col);
        Tri(top, top + new Vector2(0, k * 1.0f), top + new Vector2(k * 1.45f, k * 0.5f), col);
    }

    /// <summary>
    /// ContinueFace calls this directly, so it has no Glyph value. The arc runs clockwise from the
    /// upper left to the lower left and leaves a gap of 60 degrees on the left for the arrow head.
    /// </summary>
    static void ReplayGlyph(Vector2 c, float k, RColor col)
    {
        float t = MathF.Max(2f, k * 0.26f);
        Arc(c, k * 0.8f, t, -150, 150, col);
        // The arrow head at the arc's start, pointing along it.
        float ang = -150f * MathF.PI / 180f;
        // The same centre and radius of 0.8k as the arc, so the head sits on its line; change them
        // together.
        var tip = c + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * k * 0.8f;
        Tri(tip + new Vector2(-k * 0.45f, -k * 0.05f), tip + new Vector2(k * 0.3f, k * 0.45f), tip + new Vector2(k * 0.25f, -k * 0.45f), col);
    }

    /// <summary>The continue button: a bright disc with the countdown running round its rim.</summary>
    void ContinueFace(Rectangle r, float a, float s, float time, float progress)
    {
        var c = Centre(r);
        float rad = MathF.Min(r.Width, r.Height) * 0.5f;
        float breathe = 1f + 0.03f * MathF.Sin(time * 6f);
        // The breathing moves the disc between 0.776 and 0.824 of rad. Its close halo then reaches
        // at most 0.89, just short of the countdown ring's inner edge at 0.895, as long as the
        // ring is wider than its 3-pixel floor.
        float inner = rad * 0.8f * breathe;
        // Painted from the back forward: two halos, the dark lower edge, the disc, its highlight,
        // then arrow and word. The outer halo passes the box by 5% of the radius.
        DrawCircleV(c, rad * 1.05f, WithA(Accent, 40, a));
        DrawCircleV(c, inner * 1.08f, WithA(Accent, 50, a));
        DrawCircleV(c + new Vector2(0, 3f * s), inner, Faded(AccentDeep, a));
        DrawCircleV(c, inner, Faded(Accent, a));
        DrawCircleV(c - new Vector2(0, inner * 0.35f), inner * 0.55f, Rgba(255, 255, 255, (30 * a)));
        ReplayGlyph(c - new Vector2(0, inner * 0.18f), inner * 0.36f, Rgba(52, 36, 12, (255 * a)));
        _text.DrawCentred(ButtonWords.Continue, c + new Vector2(0, inner * 0.5f), MathF.Max(8f, inner * 0.26f), new EColor(52 / 255f, 36 / 255f, 12 / 255f, 1f), a, true, default);
        // The time left, as a ring that empties clockwise.
        float ringR = rad * 0.93f, ringW = MathF.Max(3f, rad * 0.07f);
        DrawRing(c, ringR - ringW * 0.5f, ringR + ringW * 0.5f, 0, 360, 64, Rgba(255, 255, 255, (30 * a)));
        // The arc starts at the top and runs clockwise for the share that is left: 0.25 covers the
        // quarter from top to right. As progress falls, its far end moves back towards the top. A
        // negative value leaves just the faint track, and values above 1 count as a full ring.
        if (progress >= 0f) Arc(c, ringR, ringW, -90f, -90f + 360f * Math.Clamp(progress, 0f, 1f), WithA(White, 235, a));
    }

    /// <summary>The next piece, as a round badge with a small picture of it.</summary>
    void HintBadge(string name, Rectangle r, float a, float s, float time)
    {
        var c = Centre(r);
        float rad = MathF.Min(r.Width, r.Height) * 0.5f;
        SoftShadowCircle(c, rad, s, a);
        DrawCircleV(c, rad, Rgba(18, 21, 36, (215 * a)));
        DrawRing(c, rad - MathF.Max(1.5f, 2.5f * s), rad, 0, 360, 48, Rgba(255, 255, 255, (44 * a)));
        // The unit for the pictures inside the badge. Even the widest, the nine bombs, stays
        // within about 0.7 of the badge's radius.
        float k = rad * 0.36f;
        switch (name)
        {
            case SpriteNames.HintBlock:
                IsoCube(c + new Vector2(0, k * 0.1f), k, new RColor(236, 238, 248, 255), a);
                break;
            case SpriteNames.HintBonus:
                float pulse = 0.5f + 0.5f * MathF.Sin(time * 5f);
                // The pulse runs from 0 to 1 and back about every 1.26 seconds, taking the glow's
                // alpha from 40 to 80 before the fade.
                DrawCircleV(c, k * 1.75f, WithA(Accent, (int)(40 + 40 * pulse), a));
                IsoCube(c + new Vector2(0, k * 0.1f), k, new RColor(236, 238, 248, 255), a);
                DrawRing(c + new Vector2(0, k * 0.1f), k * 1.5f, k * 1.5f + MathF.Max(2f, 3f * s), 0, 360, 40, Faded(Accent, a));
                break;
            case SpriteNames.HintBomb:
                BombPicture(c, k * 0.95f, Coral, a, time, false);
                break;
            case SpriteNames.HintFullBomb:
                // Using i - j across and i + j down turns the three by three grid into a diamond:
                // (-1, -1) lands at the top, (1, -1) at the right. The time shift also depends on
                // i + j, so bombs on one level pulse together and each lower level runs 0.2
                // seconds ahead.
                for (int i = -1; i <= 1; i++)
                    for (int j = -1; j <= 1; j++)
                        BombPicture(c + new Vector2(i - j, i + j) * k * 0.68f, k * 0.4f, new RColor(255, 90, 130, 255), a, time + (i + j) * 0.2f, false);
                break;
        }
        // This word is centred 15 scaled pixels below the box, outside r, so the layout has to
        // keep room there.
        _text.DrawCentred(ButtonWords.Next, new Vector2(c.X, r.Y + r.Height + 15f * s), 20f * s, EColor.white.WithAlpha(0.6f), a, false, Shadowed(LabelShadow, s));
    }

    /// <summary>A small cube seen from above its corner, like the pieces on the board.</summary>
    static void IsoCube(Vector2 c, float k, RColor face, float a)
    {
        // The outline is a hexagon around c with a reach of k; 0.87 and 0.5 stand in for the
        // cosine and sine of 30 degrees. The three visible faces meet at c itself, and each is
        // filled as two triangles. The sides are mixed with darker blues, the right one more
        // strongly, which is what gives the cube depth.
        var top = new Vector2(c.X, c.Y - k);
        var left = new Vector2(c.X - k * 0.87f, c.Y - k * 0.5f);
        var right = new Vector2(c.X + k * 0.87f, c.Y - k * 0.5f);
        var mid = c;
        var bl = new Vector2(left.X, left.Y + k);
        var br = new Vector2(right.X, right.Y + k);
        var bottom = new Vector2(c.X, c.Y + k);
        var topCol = Faded(face, a);
        var leftCol = Faded(Mix(face, new RColor(120, 128, 170, 255), 0.45f), a);
        var rightCol = Faded(Mix(face, new RColor(90, 96, 140, 255), 0.6f), a);
        Tri(top, left, mid, topCol); Tri(top, mid, right, topCol);
        Tri(left, bl, bottom, leftCol); Tri(left, bottom, mid, leftCol);
        Tri(mid, bottom, br, rightCol); Tri(mid, br, right, rightCol);
    }

    static void BombPicture(Vector2 c, float k, RColor glow, float a, float time, bool cross)
    {
        // Callers can shift time to put one bomb out of step with another. The pulse changes only
        // the halo, from 1.3k to 1.45k and from alpha 50 to 80; the body keeps its size.
        float pulse = 0.5f + 0.5f * MathF.Sin(time * 4f);
        DrawCircleV(c, k * (1.3f + 0.15f * pulse), WithA(glow, (int)(50 + 30 * pulse), a));
        DrawCircleV(c, k, Rgba(52, 56, 80, (255 * a)));
        DrawCircleV(c - new Vector2(k * 0.3f, k * 0.35f), k * 0.3f, Rgba(255, 255, 255, (40 * a)));
        DrawCircleV(c, k * 0.42f, WithA(glow, 240, a));
    }

    /// <summary>A loading spinner: an arc chasing round, and a faint track.</summary>
    static void Spinner(Vector2 c, float rad, float a, float s, float time)
    {
        float w = MathF.Max(3f, rad * 0.16f);
        DrawRing(c, rad - w, rad, 0, 360, 48, Rgba(255, 255, 255, (35 * a)));
        // 300 degrees a second, a full turn every 1.2 seconds.
        float head = time * 300f % 360f;
        // With the 40 added below, the arc spans 60 to 160 degrees. Its length changes by at most
        // 150 degrees a second, less than the 300 of the turn, so the leading end never runs
        // backwards.
        float len = 70f + 50f * MathF.Sin(time * 3f);
        Arc(c, rad - w * 0.5f, w, head, head + len + 40f, WithA(White, 230, a));
    }

    /// <summary>The game's mark: a glowing white cube with the player's eyes, seen from above its corner.</summary>
    static void LogoMark(Vector2 c, float rad, float a, float s)
    {
        // The outer colour is the inner one at zero alpha, so the glow fades without changing hue.
        // It reaches a quarter of the radius beyond the mark's box.
        DrawCircleGradient((int)c.X, (int)c.Y, rad * 1.25f, WithA(new RColor(120, 150, 255, 255), 70, a), new RColor(120, 150, 255, 0));
        float k = rad * 0.72f;
        IsoCube(c, k, new RColor(250, 250, 255, 255), a);
        // Eyes on the top face, looking to the right.
        var eye = Rgba(24, 26, 40, (255 * a));
        // The top face runs from c.Y - k to c.Y, so 0.5k up is its middle. The eyes lie 0.05k and
        // 0.38k to the right of the centre, and that shift gives the look its direction.
        DrawEllipse((int)(c.X + k * 0.05f), (int)(c.Y - k * 0.5f), k * 0.11f, k * 0.13f, eye);
        DrawEllipse((int)(c.X + k * 0.38f), (int)(c.Y - k * 0.5f), k * 0.11f, k * 0.13f, eye);
        // An accent edge where the two lower faces meet.
        DrawLineEx(c, c + new Vector2(0, k), MathF.Max(1.5f, 2.5f * s), WithA(Accent, 220, a));
    }

    /// <summary>The tutorial's swipe: a finger drags across a small board and the cube follows.</summary>
    static void SwipePicture(Rectangle r, float a, float s, float time)
    {
        var c = Centre(r);
        float k = MathF.Min(r.Width, r.Height) * 0.42f;
        // A diamond board, like the one on screen.
        Span<Vector2> board = stackalloc Vector2[] { c + new Vector2(0, -k * 0.62f), c + new Vector2(k, 0), c + new Vector2(0, k * 0.62f), c + new Vector2(-k, 0) };
        // Two triangles that share the line from the top corner to the bottom one fill the board.
        Tri(board[0], board[3], board[2], Rgba(60, 66, 104, (170 * a)));
        Tri(board[0], board[2], board[1], Rgba(60, 66, 104, (170 * a)));
        // The remainder by 4 joins the last corner back to the first and closes the outline.
        for (int i = 0; i < 4; i++) DrawLineEx(board[i], board[(i + 1) % 4], MathF.Max(1f, 1.5f * s), Rgba(255, 255, 255, (60 * a)));
        // One stroke every 1.6 s: down-left to up-right, the way a swipe slides the cube along a row.
        float cycle = time % 1.6f / 1.6f;
        // The slide takes up the middle of the cycle: the cube waits for 0.24 seconds, moves for
        // 0.8 and then rests at the far end until the cycle starts again.
        float t = Math.Clamp((cycle - 0.15f) / 0.5f, 0f, 1f);
        // Eases out, fast at first and slowing to a stop: half way through the time, at t = 0.5,
        // the cube has covered 0.75 of the way.
        float e = 1f - (1f - t) * (1f - t);
        var from = c + new Vector2(-k * 0.55f, k * 0.32f);
        var to = c + new Vector2(k * 0.55f, -k * 0.32f);
        var cube = Vector2.Lerp(from, to, e);
        IsoCube(cube, k * 0.22f, new RColor(245, 246, 255, 255), a);
        // The finger appears over the first tenth of the cycle, before the slide, and fades from
        // 0.8 to 0.92. It is gone before the cycle wraps and the positions return to the start, so
        // it is not seen jumping back. The cube uses a and does not fade.
        float fingerA = a * (cycle < 0.1f ? cycle / 0.1f : cycle > 0.8f ? MathF.Max(0f, 1f - (cycle - 0.8f) / 0.12f) : 1f);
        var finger = Vector2.Lerp(from, to, e) + new Vector2(k * 0.1f, k * 0.32f);
        // The trail follows up to 0.35 of the path behind the finger and is cut off at the start
        // point, so it grows from nothing. It is shown only during the slide.
        if (t > 0f && t < 1f) Stroke(Vector2.Lerp(from, to, MathF.Max(0f, e - 0.35f)) + new Vector2(k * 0.1f, k * 0.32f), finger, k * 0.09f, WithA(Accent, 120, fingerA));
        DrawCircleV(finger, k * 0.14f, WithA(White, 60, fingerA));
        DrawCircleV(finger, k * 0.09f, WithA(Accent, 255, fingerA));
    }

    /// <summary>The tutorial's keys: the arrow keys, one lighting up after another.</summary>
    /// <summary>A pad is in use: the keys picture shows a D-pad.</summary>
    public bool PadHints;

    void KeysPicture(Rectangle r, float a, float s, float time)
    {
        if (PadHints) { PadPicture(r, a, s, time); return; }
        var c = Centre(r);
        // Key centres lie 1.1 keys apart and a key is 0.96 wide, so the group measures 3.16 by
        // 2.06 keys. Dividing by 3.3 and 2.2 fits it in the box with a little room for the shadow.
        float key = MathF.Min(r.Width / 3.3f, r.Height / 2.2f);
        // Each key is lit for 0.6 seconds, a round taking 2.4: at 1.5 seconds the index is 2, the
        // down key.
        int lit = (int)(time / 0.6f) % 4;
        // Up on top, then left, down, right.
        Span<Vector2> at = stackalloc Vector2[] { c + new Vector2(0, -key * 0.55f), c + new Vector2(-key * 1.1f, key * 0.55f), c + new Vector2(0, key * 0.55f), c + new Vector2(key * 1.1f, key * 0.55f) };
        // Matched by index with the positions above, so both lists must be reordered together.
        // With y down, -90 points up and 90 down.
        Span<float> angle = stackalloc float[] { -90f, 180f, 90f, 0f };
        for (int i = 0; i < 4; i++)
        {
            var kr = new Rectangle(at[i].X - key * 0.48f, at[i].Y - key * 0.48f, key * 0.96f, key * 0.96f);
            bool on = i == lit;
            Rounded(Shift(kr, 0, 3f * s), key * 0.18f, Rgba(0, 0, 0, (90 * a)));
            Rounded(kr, key * 0.18f, on ? Faded(Accent, a) : Rgba(255, 255, 255, (30 * a)));
            // A lit key gets a border of zero alpha, since its accent fill already sets it apart.
            RoundedOutline(kr, key * 0.18f, MathF.Max(1f, 1.5f * s), Rgba(255, 255, 255, ((on ? 0 : 70) * a)));
            float rad = angle[i] * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            // The direction turned by a quarter; it spreads the two base corners of the arrow, so
            // one formula serves all four keys.
            var side = new Vector2(-dir.Y, dir.X);
            var tip = at[i] + dir * key * 0.22f;
            var col = on ? Rgba(52, 36, 12, (255 * a)) : WithA(White, 230, a);
            var b1 = at[i] - dir * key * 0.16f + side * key * 0.2f;
            var b2 = at[i] - dir * key * 0.16f - side * key * 0.2f;
            Tri(tip, b1, b2, col);
        }
    }

    /// <summary>The D-pad, its arms lit in turn as the keys are: up, left, down, right.</summary>
    void PadPicture(Rectangle r, float a, float s, float time)
    {
        var c = Centre(r);
        // The cross is three arms wide and high, and the larger divisors leave a margin. Unlike
        // the keys, the arms touch the centre square, because their centres lie exactly one arm
        // away from it.
        float arm = MathF.Min(r.Width / 3.3f, r.Height / 3.1f);
        int lit = (int)(time / 0.6f) % 4;
        Span<Vector2> dirs = stackalloc Vector2[] { new(0, -1), new(-1, 0), new(0, 1), new(1, 0) };
        float half = arm * 0.5f;
        var hub = new Rectangle(c.X - half, c.Y - half, arm, arm);
        // The hub's shadow goes down before the arms, while its face comes after them, so the
        // arms' shadows do not darken the middle.
        Rounded(Shift(hub, 0, 3f * s), arm * 0.12f, Rgba(0, 0, 0, 90 * a));
        for (int i = 0; i < 4; i++)
        {
            var at = c + dirs[i] * arm;
            var kr = new Rectangle(at.X - half, at.Y - half, arm, arm);
            bool on = i == lit;
            Rounded(Shift(kr, 0, 3f * s), arm * 0.2f, Rgba(0, 0, 0, 90 * a));
            Rounded(kr, arm * 0.2f, on ? Faded(Accent, a) : Rgba(255, 255, 255, 30 * a));
            var dir = dirs[i];
            var side = new Vector2(-dir.Y, dir.X);
            var tip = at + dir * arm * 0.24f;
            var col = on ? Rgba(52, 36, 12, 255 * a) : WithA(White, 230, a);
            Tri(tip, at - dir * arm * 0.14f + side * arm * 0.2f, at - dir * arm * 0.14f - side * arm * 0.2f, col);
        }
        Rounded(hub, arm * 0.12f, Rgba(255, 255, 255, 30 * a));
        // Two outlines, three arms by one and one by three, cross over the hub and tie the
        // separate squares into one pad.
        RoundedOutline(new Rectangle(c.X - arm * 1.5f, c.Y - half, arm * 3f, arm), arm * 0.2f, MathF.Max(1f, 1.5f * s), Rgba(255, 255, 255, 60 * a));
        RoundedOutline(new Rectangle(c.X - half, c.Y - arm * 1.5f, arm, arm * 3f), arm * 0.2f, MathF.Max(1f, 1.5f * s), Rgba(255, 255, 255, 60 * a));
    }
}
