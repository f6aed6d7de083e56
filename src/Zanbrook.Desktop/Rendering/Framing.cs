using System.Numerics;

namespace Zanbrook.Desktop.Rendering;

/// <summary>
/// Where a wide window shows the board: the whole table, corners and pieces, fitted with a margin into the
/// right part of the window, so that the interface's column on the left never lies over it. A tall window
/// keeps the game's own camera, which already fits the board's width.
/// </summary>
public static class Framing
{
    /// <summary>The share of a wide window's width the board may use, on its right.</summary>
    public const float BoardShare = 0.6f;
    /// <summary>Space kept free around the board, as a share of its region on each side.</summary>
    public const float Margin = 0.06f;
    /// <summary>Where the interface's column is centred, as a share of the width (matches the scene's wide anchors).</summary>
    public const float ColumnCentre = 0.2f;
    /// <summary>How far behind the board the camera stands.</summary>
    public const float Distance = 30f;

    public static bool IsWide(int width, int height) => width > height;

    public readonly record struct View(Vector3 Position, float Height);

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
            var p = new Vector3(centre.X + ((i & 1) == 0 ? -halfSide : halfSide), (i & 2) == 0 ? bottom : top, centre.Z + ((i & 4) == 0 ? -halfSide : halfSide));
            var d = p - centre;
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
