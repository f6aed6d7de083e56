using System.Numerics;
using Raylib_cs;

namespace Zanbrook.Desktop.Ui;

/// <summary>
/// Where the desktop's stand-ins for the phone's dialogs and views sit in the window (pixels, y down):
/// one layout serves the drawing and the pointer, so a press lands on what is drawn.
/// </summary>
public sealed class OverlayLayout
{
    public const int MaxButtons = 4;
    public const int Rows = NativeOverlay.LeaderboardRows;

    public Rectangle Card;
    public readonly Rectangle[] Buttons = new Rectangle[MaxButtons];
    public int ButtonCount;
    /// <summary>The dialog button drawn as the main choice, or -1.</summary>
    public int AccentButton = -1;
    /// <summary>Dialogs: where the stars, the title and the message go. Views: the title and the list.</summary>
    public Rectangle Stars, Title, Message, List;
    public float Scale;

    /// <summary>What a pointer position (window pixels) lands on.</summary>
    public const int Outside = -1, OnCard = -2;

    public void Compute(NativeOverlay overlay, int width, int height)
    {
        // Our own layout, not the game's: a wide window lets the dialogs be a little larger than the game's panels.
        float s = MathF.Max(0.05f, MathF.Min(width / 540f, height / 700f));
        Scale = s;
        ButtonCount = 0;
        AccentButton = -1;
        Stars = Title = Message = List = default;
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        if (overlay.dialog != null) ComputeDialog(overlay.dialog, centre, s);
        else if (overlay.view != NativeOverlay.View.None) ComputeView(centre, width, height, s);
        else Card = default;
    }

    void ComputeDialog(NativeOverlay.Dialog d, Vector2 centre, float s)
    {
        int n = Math.Min(d.buttons.Count, MaxButtons);
        // A rate prompt offers three choices; the middle one is the one we hope for.
        bool askingForRating = n == 3;
        float w = 440f * s, pad = 32f * s, buttonH = 74f * s, gap = 12f * s;
        float starsH = askingForRating ? 58f * s : 0f;
        float titleH = string.IsNullOrEmpty(d.title) ? 0f : 48f * s;
        float messageH = 92f * s;
        float h = pad + starsH + titleH + messageH + 20f * s + buttonH + pad;
        Card = new Rectangle(centre.X - w * 0.5f, centre.Y - h * 0.5f, w, h);
        float y = Card.Y + pad;
        Stars = new Rectangle(Card.X + pad, y, w - 2 * pad, starsH); y += starsH;
        Title = new Rectangle(Card.X + pad, y, w - 2 * pad, titleH); y += titleH;
        Message = new Rectangle(Card.X + pad, y, w - 2 * pad, messageH); y += messageH + 20f * s;
        float bw = n > 0 ? (w - 2 * pad - (n - 1) * gap) / n : 0f;
        for (int i = 0; i < n; i++) Buttons[i] = new Rectangle(Card.X + pad + i * (bw + gap), y, bw, buttonH);
        ButtonCount = n;
        AccentButton = askingForRating ? 1 : n - 1;
    }

    void ComputeView(Vector2 centre, int width, int height, float s)
    {
        float w = MathF.Min(470f * s, width - 24f * s);
        float h = MathF.Min(800f * s, height - 40f * s);
        Card = new Rectangle(centre.X - w * 0.5f, centre.Y - h * 0.5f, w, h);
        float pad = 30f * s;
        Title = new Rectangle(Card.X + pad, Card.Y + pad, w - 2 * pad, 60f * s);
        float buttonH = 74f * s;
        Buttons[0] = new Rectangle(centre.X - 120f * s, Card.Y + h - pad - buttonH, 240f * s, buttonH);
        ButtonCount = 1;
        AccentButton = 0;
        float top = Title.Y + Title.Height + 14f * s;
        List = new Rectangle(Card.X + pad, top, w - 2 * pad, Buttons[0].Y - 18f * s - top);
    }

    public Rectangle Row(int i)
    {
        float rowH = List.Height / Rows;
        return new Rectangle(List.X, List.Y + i * rowH, List.Width, rowH);
    }

    /// <summary>A button's index, <see cref="OnCard"/> elsewhere on the card, or <see cref="Outside"/>.</summary>
    public int HitTest(Vector2 p)
    {
        for (int i = 0; i < ButtonCount; i++)
            if (Contains(Buttons[i], p)) return i;
        return Contains(Card, p) ? OnCard : Outside;
    }

    static bool Contains(Rectangle r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;
}
