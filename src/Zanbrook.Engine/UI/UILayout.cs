using System.Numerics;

namespace Zanbrook.Engine;

/// <summary>A rectangle on the screen in pixels, origin at the bottom left, y upwards.</summary>
public readonly record struct ScreenRect(float x, float y, float width, float height)
{
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
}

/// <summary>
/// Lays UI rectangles out on the window. Sizes and offsets are in pixels of a 540 × 960 reference layout,
/// scaled by the smaller of the two ratios so that the layout fits portrait and landscape windows alike;
/// anchors pin each element to a point of its parent (the window at the top).
/// </summary>
public static class UILayout
{
    public static readonly Vector2 ReferenceSize = new(540, 960);

    /// <summary>A wide window lays its interface out in a column beside the board, against this size.</summary>
    public static readonly Vector2 WideReferenceSize = new(1280, 720);

    public static float Scale => ScaleFor(Screen.width, Screen.height);

    /// <summary>The screen's density against an ordinary one (2 on a doubled screen); the window sets it.</summary>
    public static float ContentScale = 1f;

    /// <summary>
    /// Portrait windows against 540 × 960; wide ones against 1280 × 720, so that a 960 × 540 window keeps its
    /// labels readable rather than shrinking them to the tall layout's height.
    /// </summary>
    public static float ScaleFor(int width, int height)
    {
        var r = width > height ? WideReferenceSize : ReferenceSize;
        return MathF.Min(width / r.X, height / r.Y);
    }

    public static ScreenRect ScreenRectOf(RectTransform rt)
    {
        var parent = ParentRect(rt.transform);
        float s = Scale;
        var size = rt.size * s * new Vector2(MathF.Abs(rt.transform.localScale.X), MathF.Abs(rt.transform.localScale.Y));
        var anchorPoint = new Vector2(parent.x + rt.anchor.X * parent.width, parent.y + rt.anchor.Y * parent.height);
        var centre = anchorPoint + rt.anchoredPosition * s + (new Vector2(0.5f) - rt.pivot) * size;
        return new ScreenRect(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, size.X, size.Y);
    }

    static ScreenRect ParentRect(Transform t)
    {
        for (var p = t.parent; p != null; p = p.parent)
        {
            var prt = p.gameObject.GetComponent<RectTransform>();
            if (prt != null) return ScreenRectOf(prt);
        }
        return new ScreenRect(0, 0, Screen.width, Screen.height);
    }
}
