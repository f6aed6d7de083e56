using System.Numerics;

namespace Zanbrook.Desktop.Rendering;

/// <summary>
/// Where the window shows the board. A wide window fits the whole table, corners and pieces, with a margin
/// into the right part of the window, so that the interface's column on the left never lies over it. A tall
/// window keeps the game's own camera and its glides, drawn out where the table with its margin would not fit
/// the width (the game's camera fits a phone's 9:16 exactly to the slab, leaving its tips at the edges).
/// </summary>
public static class Framing
{
    /// <summary>The share of a wide window's width the board may use, on its right.</summary>
    public const float BoardShare = 0.6f;
    /// <summary>Space kept free around the board, as a share of its region on each side.</summary>
    public const float Margin = 0.06f;
    /// <summary>A tall window keeps this share of its height under the board for the words and the badge there.</summary>
    public const float BottomReserve = 0.14f;
    /// <summary>Where the interface's column is centred, as a share of the width (matches the scene's wide anchors).</summary>
    public const float ColumnCentre = 0.23f;
    /// <summary>How far behind the board the camera stands.</summary>
    public const float Distance = 30f;

    public static bool IsWide(int width, int height) => width > height;

    public readonly record struct View(Vector3 Position, float Height);

    /// <summary>The slab's box with room above it for the pieces, in engine space, for a table of <paramref name="size"/> cells.</summary>
    public static (Vector3 centre, float half, float bottom, float top) TableBox(Vector3 centre, int size) =>
        (centre, 0.5f * (size + 0.6f), centre.Y - 0.5f, centre.Y + 1.25f);

    /// <summary>The view the window draws: <see cref="Wide"/> for a wide window, <see cref="Tall"/> otherwise.</summary>
    public static View For(Vector3 cameraPosition, Quaternion rotation, float orthographicSize, (Vector3 centre, float half, float bottom, float top)? table,
        int width, int height, Vector2 shake)
    {
        float aspect = width / (float)Math.Max(1, height);
        if (table is not { } box) return new View(cameraPosition, orthographicSize * 2f);
        if (IsWide(width, height)) return Wide(box.centre, box.half, box.bottom, box.top, rotation, aspect, shake);
        return Tall(cameraPosition, orthographicSize * 2f, box.centre, box.half, box.bottom, box.top, rotation, aspect);
    }

    /// <summary>
    /// A tall window: the camera where the game puts it, its view height raised, if need be, until the table's box
    /// fits the width with <see cref="Margin"/> on each side.
    /// </summary>
    public static View Tall(Vector3 position, float viewHeight, Vector3 centre, float halfSide, float bottom, float top, Quaternion rotation, float aspect)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float reach = 0f, below = 0f;
        for (int i = 0; i < 8; i++)
        {
            var d = Corner(i, centre, halfSide, bottom, top) - position;
            reach = MathF.Max(reach, MathF.Abs(Vector3.Dot(d, right)));
            below = MathF.Max(below, -Vector3.Dot(d, up));
        }
        float width = 2f * reach / (1f - 2f * Margin);
        // The start prompt and the next-piece badge live under the board.
        float height = below / (0.5f - BottomReserve);
        return new View(position, MathF.Max(viewHeight, MathF.Max(width / MathF.Max(aspect, 1e-3f), height)));
    }

    /// <summary>Where the table's box lands in a window of that size (pixels, y down): left, top, right, bottom.</summary>
    public static (float left, float top, float right, float bottom) Bounds(View view, Quaternion rotation, (Vector3 centre, float half, float bottom, float top) box, int width, int height)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float viewWidth = view.Height * width / (float)Math.Max(1, height);
        float l = float.MaxValue, r = float.MinValue, t = float.MaxValue, b = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var d = Corner(i, box.centre, box.half, box.bottom, box.top) - view.Position;
            float x = width * 0.5f + Vector3.Dot(d, right) / viewWidth * width;
            float y = height * 0.5f - Vector3.Dot(d, up) / view.Height * height;
            l = MathF.Min(l, x); r = MathF.Max(r, x); t = MathF.Min(t, y); b = MathF.Max(b, y);
        }
        return (l, t, r, b);
    }

    /// <summary>A world point in a window of that size seen through <paramref name="view"/> (pixels, y down).</summary>
    public static Vector2 ToScreen(View view, Quaternion rotation, Vector3 world, int width, int height)
    {
        var d = world - view.Position;
        float viewWidth = view.Height * width / (float)Math.Max(1, height);
        return new Vector2(width * 0.5f + Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, rotation)) / viewWidth * width,
            height * 0.5f - Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, rotation)) / view.Height * height);
    }

    /// <summary>A tall window draws the title a little smaller than the game's camera would, about its middle, clear of the corner buttons.</summary>
    public const float TallTitleScale = 0.85f;

    /// <summary>
    /// Where a tall window draws a title word and how large, from the word and the title's root as the game's own
    /// camera (<paramref name="own"/>) sees them: the board may be drawn out, the title keeps its place over it.
    /// </summary>
    public static (Vector2 at, float pixelsPerWorld) TallTitle(View own, Quaternion rotation, Vector3 word, Vector3 root, int width, int height)
    {
        var w = ToScreen(own, rotation, word, width, height);
        var r = ToScreen(own, rotation, root, width, height);
        return (r + (w - r) * TallTitleScale, height / MathF.Max(0.01f, own.Height) * TallTitleScale);
    }

    /// <summary>In a wide window the title's middle sits this far down the window, a little smaller than over a board.</summary>
    public const float WideTitleHeight = 0.29f, WideTitleScale = 0.7f;

    /// <summary>
    /// Where a wide window draws a title word: in the interface's column, keeping the words' offsets from the
    /// title's root; <paramref name="away"/> (0 in place, 1 at its flying start) takes a flying word beyond the
    /// window's edge however wide the window is.
    /// </summary>
    public static (Vector2 at, float pixelsPerWorld) WideTitle(View view, Quaternion rotation, Vector3 word, Vector3 root, float away, int width, int height)
    {
        var w = ToScreen(view, rotation, word, width, height);
        var r = ToScreen(view, rotation, root, width, height);
        var at = new Vector2(width * ColumnCentre, height * WideTitleHeight) + (w - r) * WideTitleScale * (1f + away * 2f * width / Math.Max(1, height));
        return (at, height / MathF.Max(0.01f, view.Height) * WideTitleScale);
    }

    /// <summary>The table's box as the window draws it: the outline of its eight corners (pixels, y down), in order round it.</summary>
    public static List<Vector2> Outline(View view, Quaternion rotation, (Vector3 centre, float half, float bottom, float top) box, int width, int height)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float viewWidth = view.Height * width / (float)Math.Max(1, height);
        var p = new List<Vector2>(8);
        for (int i = 0; i < 8; i++)
        {
            var d = Corner(i, box.centre, box.half, box.bottom, box.top) - view.Position;
            p.Add(new Vector2(width * 0.5f + Vector3.Dot(d, right) / viewWidth * width, height * 0.5f - Vector3.Dot(d, up) / view.Height * height));
        }
        // The convex hull, by the monotone chain.
        p.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new List<Vector2>(9);
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            for (int k = 0; k < p.Count; k++)
            {
                var q = pass == 0 ? p[k] : p[p.Count - 1 - k];
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], q) <= 0f) hull.RemoveAt(hull.Count - 1);
                hull.Add(q);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        return hull;
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    static Vector3 Corner(int i, Vector3 centre, float halfSide, float bottom, float top) =>
        new(centre.X + ((i & 1) == 0 ? -halfSide : halfSide), (i & 2) == 0 ? bottom : top, centre.Z + ((i & 4) == 0 ? -halfSide : halfSide));

    /// <summary>
    /// The camera for a wide window: looking along <paramref name="rotation"/>, with a full view height that fits
    /// the box of the table (<paramref name="halfSide"/> around <paramref name="centre"/>, from
    /// <paramref name="bottom"/> to <paramref name="top"/>) into the board's region. Engine (left-handed) space.
    /// </summary>
    public static View Wide(Vector3 centre, float halfSide, float bottom, float top, Quaternion rotation, float aspect, Vector2 shake)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float minR = float.MaxValue, maxR = float.MinValue, minU = float.MaxValue, maxU = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var d = Corner(i, centre, halfSide, bottom, top) - centre;
            float r = Vector3.Dot(d, right), u = Vector3.Dot(d, up);
            minR = MathF.Min(minR, r); maxR = MathF.Max(maxR, r);
            minU = MathF.Min(minU, u); maxU = MathF.Max(maxU, u);
        }
        aspect = MathF.Max(aspect, 1e-3f);
        float fill = 1f - 2f * Margin;
        float height = MathF.Max((maxU - minU) / fill, (maxR - minR) / (BoardShare * aspect * fill));
        float width = height * aspect;
        // The box's centre lands in the middle of the board's region.
        float regionCentre = 1f - BoardShare * 0.5f;
        float camR = (minR + maxR) * 0.5f - (regionCentre - 0.5f) * width;
        float camU = (minU + maxU) * 0.5f;
        var position = centre + right * (camR + shake.X) + up * (camU + shake.Y) - forward * Distance;
        return new View(position, height);
    }
}
