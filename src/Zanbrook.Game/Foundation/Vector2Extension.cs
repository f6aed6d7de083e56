#nullable enable
using System.Numerics;

namespace Zanbrook.Game.Foundation;

public static class Vector2Extension
{
    const float DegToRad = 0.017453292f;
    const float FullTurn = 6.2831855f;

    /// <summary>Turns <paramref name="v"/> counter-clockwise by <paramref name="degrees"/>.</summary>
    public static Vector2 Rotate(this Vector2 v, float degrees)
    {
        float r = degrees * DegToRad;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    // Both draws serve the camera shake, so they come from the looks' generator.

    /// <summary>A point in the square [-1, 1]²; x is drawn before y.</summary>
    public static Vector2 RandomInSqaure
    {
        get
        {
            float a = Zanbrook.Engine.Random.Looks.Range(-1f, 1f);
            float b = Zanbrook.Engine.Random.Looks.Range(-1f, 1f);
            return new Vector2(a, b);
        }
    }

    /// <summary>A unit vector at a uniformly drawn angle.</summary>
    public static Vector2 RandomOnCircle
    {
        get
        {
            float t = Zanbrook.Engine.Random.Looks.Range(0f, FullTurn);
            return new Vector2(MathF.Cos(t), MathF.Sin(t));
        }
    }
}
