using System.Numerics;
using Random = Zanbrook.Engine.Random;

namespace Zanbrook.Game;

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

    /// <summary>A point in the square [-1, 1]²; x is drawn before y.</summary>
    public static Vector2 RandomInSqaure
    {
        get
        {
            float a = Random.Range(-1f, 1f);
            float b = Random.Range(-1f, 1f);
            return new Vector2(a, b);
        }
    }

    /// <summary>A unit vector at a uniformly drawn angle.</summary>
    public static Vector2 RandomOnCircle
    {
        get
        {
            float t = Random.Range(0f, FullTurn);
            return new Vector2(MathF.Cos(t), MathF.Sin(t));
        }
    }
}
