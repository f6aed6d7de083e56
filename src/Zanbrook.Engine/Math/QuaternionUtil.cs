using System.Numerics;

namespace Zanbrook.Engine;

/// <summary>
/// Euler angles for our Y-up scenes, in degrees: x = pitch about X, y = yaw about Y, z = roll about Z,
/// each a right-handed (counter-clockwise looking down the axis) turn. They compose as
/// q = yaw * pitch * roll: a vector is rolled first, then pitched, then yawed.
/// </summary>
public static class QuaternionUtil
{
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion Euler(float pitch, float yaw, float roll) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Mathf.Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * Mathf.Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * Mathf.Deg2Rad);

    /// <summary>
    /// Angles (pitch, yaw, roll) that <see cref="Euler(Vector3)"/> turns back into <paramref name="q"/>,
    /// each in [0, 360). Pitch comes out in -90..90 (as 270..360 and 0..90); when it is ±90 the roll
    /// is folded into the yaw.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Double precision keeps asin stable near ±90° pitch.
        double n = Math.Sqrt((double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W);
        if (n == 0) return Vector3.Zero;
        double x = q.X / n, y = q.Y / n, z = q.Z / n, w = q.W / n;

        // Entries of the rotation matrix of yaw * pitch * roll.
        double m12 = 2 * (y * z - x * w);
        double sinPitch = Math.Clamp(-m12, -1.0, 1.0);
        double pitch = Math.Asin(sinPitch);
        double yaw, roll;
        if (Math.Abs(sinPitch) < 0.9999999)
        {
            yaw = Math.Atan2(2 * (x * z + y * w), 1 - 2 * (x * x + y * y));   // m02, m22
            roll = Math.Atan2(2 * (x * y + z * w), 1 - 2 * (x * x + z * z));  // m10, m11
        }
        else
        {
            yaw = Math.Atan2(-2 * (x * z - y * w), 1 - 2 * (y * y + z * z));  // -m20, m00
            roll = 0;
        }
        return new Vector3(Wrap(pitch), Wrap(yaw), Wrap(roll));
    }

    static float Wrap(double radians)
    {
        float d = (float)(radians * (180.0 / Math.PI) % 360.0);
        // <= also turns -0 into 0; a tiny negative angle rounds up to 360 in float and wraps to 0.
        if (d <= 0f) d += 360f;
        if (d >= 360f) d -= 360f;
        return d;
    }

    /// <summary>Spherical interpolation, t clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathf.Clamp01(t));
}
