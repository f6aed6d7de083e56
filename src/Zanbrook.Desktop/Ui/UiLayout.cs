using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Desktop.Ui;

/// <summary>A rectangle in the reference layout's units, y upwards from the bottom left.</summary>
public readonly record struct UiRect(float X, float Y, float W, float H)
{
    public Vector2 Centre => new(X + W * 0.5f, Y + H * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;

    /// <summary>The rect of a child anchored in this one.</summary>
    public UiRect Child(RectTransform r)
    {
        float ax = X + r.anchor.X * W + r.anchoredPosition.X;
        float ay = Y + r.anchor.Y * H + r.anchoredPosition.Y;
        return new UiRect(ax - r.pivot.X * r.size.X, ay - r.pivot.Y * r.size.Y, r.size.X, r.size.Y);
    }

    public UiRect Scaled(float s)
    {
        var c = Centre;
        return new UiRect(c.X - W * s * 0.5f, c.Y - H * s * 0.5f, W * s, H * s);
    }
}

/// <summary>The interface is laid out on a 540×960 reference, scaled to fit the window and stretched to its edges.</summary>
public static class UiLayout
{
    public const float ReferenceWidth = 540f, ReferenceHeight = 960f;

    public static float ScaleFor(int width, int height) => MathF.Max(0.01f, MathF.Min(width / ReferenceWidth, height / ReferenceHeight));

    /// <summary>The whole window in reference units.</summary>
    public static UiRect Canvas(int width, int height)
    {
        float s = ScaleFor(width, height);
        return new UiRect(0, 0, width / s, height / s);
    }

    /// <summary>A reference-unit point as a window pixel (y down).</summary>
    public static Vector2 ToWindow(Vector2 p, int width, int height)
    {
        float s = ScaleFor(width, height);
        return new Vector2(p.X * s, height - p.Y * s);
    }

    /// <summary>A game screen position (pixels, y up) in reference units.</summary>
    public static Vector2 FromScreen(Vector2 p, int width, int height)
    {
        float s = ScaleFor(width, height);
        return p / s;
    }

    /// <summary>
    /// Which panels the UI state shows: the menu in Menu and its option panel, the in-game HUD in Game and
    /// its pause panel; the option and pause panels only in their states. Anything else shows while active.
    /// </summary>
    public static bool ShownInState(string name, int state) => name switch
    {
        "Menu" => state is 0 or 1,
        "HUD" => state is 2 or 3,
        "OptionPanel" => state == 1,
        "PausePanel" => state == 3,
        _ => true,
    };
}
