using System.Numerics;

namespace Zanbrook.Desktop.Platform;

/// <summary>
/// The game's coordinates against the window's. The game's world is left-handed (x right, y up, z forward)
/// and its screen has y upwards; the drawing library is right-handed with y downwards on screen.
/// </summary>
public static class ScreenSpace
{
    /// <summary>A window pixel (y down) as the game's screen position (y up).</summary>
    public static Vector2 ToEngine(Vector2 windowPixel, int windowHeight) => new(windowPixel.X, windowHeight - windowPixel.Y);

    /// <summary>A game screen position (y up) as a window pixel (y down).</summary>
    public static Vector2 ToWindow(Vector2 enginePixel, int windowHeight) => new(enginePixel.X, windowHeight - enginePixel.Y);

    /// <summary>A point or direction of the game's world in the drawing library's: z mirrored.</summary>
    public static Vector3 ToRh(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The same turn seen in the mirrored world: the axis is mirrored and the sense reversed.</summary>
    public static Quaternion ToRh(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>Mirror of the whole left-handed world into the right-handed one.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>
    /// World matrix (row-vector convention) of a node as the engine composes it: scale, then rotation, then position,
    /// drawn in the right-handed world.
    /// </summary>
    public static Matrix4x4 WorldMatrix(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position) * Mirror;
}
