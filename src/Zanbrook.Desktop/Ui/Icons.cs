using System.Numerics;
using Raylib_cs;
using Zanbrook.Desktop.Rendering;
using static Raylib_cs.Raylib;

namespace Zanbrook.Desktop.Ui;

/// <summary>The next-piece hint: a round badge with a small picture of the piece to come.</summary>
static class HintIcon
{
    public static void Draw(string name, Rectangle r, float a, float s, Fonts fonts)
    {
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float rad = MathF.Min(r.Width, r.Height) * 0.5f;
        DrawCircleV(c + new Vector2(0, 3 * s), rad, new Color(0, 0, 0, (int)(70 * a)));
        DrawCircleV(c, rad, new Color(20, 23, 36, (int)(215 * a)));
        DrawRing(c, rad - 2.5f * s, rad, 0, 360, 48, new Color(255, 255, 255, (int)(40 * a)));
        float k = rad * 0.42f;
        switch (name)
        {
            case "hint_block":
                Cube(c, k, new Color(220, 224, 236, (int)(255 * a)), a);
                break;
            case "hint_bonus":
                Cube(c, k, new Color(220, 224, 236, (int)(255 * a)), a);
                var f = new Rectangle(c.X - k * 1.25f, c.Y - k * 1.25f, k * 2.5f, k * 2.5f);
                DrawRectangleRoundedLinesEx(f, 0.25f, 6, 3f * s, new Color(255, 211, 90, (int)(255 * a)));
                break;
            case "hint_bomb":
                Bomb(c, k * 0.95f, new Color(255, 106, 61, 255), a, s);
                break;
            case "hint_full_bomb":
                for (int i = -1; i <= 1; i++)
                    for (int j = -1; j <= 1; j++)
                        Bomb(c + new Vector2(i, j) * k * 0.85f, k * 0.32f, new Color(255, 90, 110, 255), a, s);
                break;
        }
        fonts.DrawCentred(fonts.Medium, "Next", new Vector2(c.X, r.Y + r.Height + 16 * s), 22 * s,
            new Color(255, 255, 255, (int)(150 * a)), new Color(0, 0, 0, (int)(80 * a)), new Vector2(0, 1.5f * s));
    }

    static void Cube(Vector2 c, float k, Color face, float a)
    {
        var rect = new Rectangle(c.X - k, c.Y - k, 2 * k, 2 * k);
        DrawRectangleRounded(rect, 0.3f, 6, face);
        DrawRectangleRounded(new Rectangle(rect.X, rect.Y + k * 1.3f, rect.Width, k * 0.7f), 0.3f, 6, new Color(150, 156, 178, (int)(255 * a)));
    }

    static void Bomb(Vector2 c, float k, Color glow, float a, float s)
    {
        DrawCircleV(c, k * 1.35f, new Color(glow.R, glow.G, glow.B, (int)(60 * a)));
        DrawCircleV(c, k, new Color(58, 63, 88, (int)(255 * a)));
        DrawCircleV(c, k * 0.45f, new Color(glow.R, glow.G, glow.B, (int)(235 * a)));
    }
}

/// <summary>Buttons: round icons for the corner buttons, pills with a word for the others.</summary>
static class ButtonLook
{
    public static void Draw(string name, Rectangle r, float a, float s, Fonts fonts)
    {
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        var white = new Color(255, 255, 255, (int)(235 * a));
        var fill = new Color(24, 27, 42, (int)(190 * a));
        var edge = new Color(255, 255, 255, (int)(50 * a));
        float rad = MathF.Min(r.Width, r.Height) * 0.42f;
        switch (name)
        {
            case "pause":
            case "options":
            case "leaderboard":
                DrawCircleV(c, rad, fill);
                DrawRing(c, rad - 2f * s, rad, 0, 360, 40, edge);
                float k = rad * 0.42f;
                if (name == "pause")
                {
                    DrawRectangleRounded(new Rectangle(c.X - k * 0.85f, c.Y - k, k * 0.6f, 2 * k), 0.5f, 4, white);
                    DrawRectangleRounded(new Rectangle(c.X + k * 0.25f, c.Y - k, k * 0.6f, 2 * k), 0.5f, 4, white);
                }
                else if (name == "options")
                {
                    for (int i = -1; i <= 1; i++) DrawCircleV(c + new Vector2(i * k * 0.85f, 0), k * 0.28f, white);
                }
                else
                {
                    DrawRectangleRounded(new Rectangle(c.X - k, c.Y - k * 0.2f, k * 0.55f, k * 1.2f), 0.4f, 4, white);
                    DrawRectangleRounded(new Rectangle(c.X - k * 0.27f, c.Y - k, k * 0.55f, k * 2f), 0.4f, 4, white);
                    DrawRectangleRounded(new Rectangle(c.X + k * 0.46f, c.Y - k * 0.55f, k * 0.55f, k * 1.55f), 0.4f, 4, white);
                }
                return;
        }
        string label = Label(name);
        if (label == null) return;
        bool round = MathF.Abs(r.Width - r.Height) < 4f;
        if (round)
        {
            DrawCircleV(c, rad * 1.1f, fill);
            DrawRing(c, rad * 1.1f - 2f * s, rad * 1.1f, 0, 360, 40, edge);
        }
        else
        {
            DrawRectangleRounded(r, 1f, 16, fill);
            DrawRectangleRoundedLinesEx(r, 1f, 16, 2f * s, edge);
        }
        float size = MathF.Min(r.Height * 0.34f, 30f * s);
        if (round) size = MathF.Min(size, r.Width / MathF.Max(4f, label.Length) * 1.5f);
        fonts.DrawCentred(fonts.Bold, label, c, size, white, new Color(0, 0, 0, (int)(70 * a)), new Vector2(0, 1.5f * s));
    }

    static string Label(string name) => name switch
    {
        "resume" => "Resume",
        "give_up" => "Give up",
        "close" => "Close",
        "skip" => "No thanks",
        "continue_free" => "Continue",
        "link" => "Home page",
        "quality_low" => "Low",
        "quality_medium" => "Medium",
        "quality_high" => "High",
        "sound_all" => "Sound on",
        "sound_sfx" => "Effects",
        "sound_mute" => "Muted",
        _ => null,
    };
}
