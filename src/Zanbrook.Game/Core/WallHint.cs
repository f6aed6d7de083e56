using System.Collections;
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Core;

/// <summary>The four walls around the board, indexed like <see cref="WallHint.walls"/>.</summary>
public enum Face { Up = 0, Down = 1, Left = 2, Right = 3, Count = 4 }

/// <summary>Walls that flash on the side a move went to, or on every side at once.</summary>
public sealed class WallHint : Component
{
    public SpriteRenderer[] walls = new SpriteRenderer[(int)Face.Count];
    public float duration = 1f;
    public AnimationCurve alphaCurve;
    public Color wallColor = Color.grey;
    public Vector3 scale = Vector3.One;

    protected override void Awake()
    {
        if (walls == null) return;
        for (int i = 0; i < walls.Length; i++)
            if (IsAlive(walls[i])) walls[i].color = walls[i].color.WithAlpha(0f);
    }

    public void FadeWall(Coordinate dir)
    {
        if (GetFaceByCoordinateVect(dir, out var face)) StartRoutine(Fade(face));
    }

    /// <summary>The wall on the side <paramref name="dir"/> points to; false for anything but the four steps.</summary>
    public bool GetFaceByCoordinateVect(Coordinate dir, out Face face)
    {
        if (dir == Coordinate.Up) face = Face.Up;
        else if (dir == Coordinate.Down) face = Face.Down;
        else if (dir == Coordinate.Left) face = Face.Left;
        else if (dir == Coordinate.Right) face = Face.Right;
        else
        {
            face = Face.Count;
            return false;
        }
        return true;
    }

    public void FadeAllWall()
    {
        for (int i = 0; i < (int)Face.Count; i++) StartRoutine(Fade(i));
    }

    public IEnumerator Fade(Face wall) => Fade((int)wall);

    /// <summary>One flash of one wall. Flashes may overlap; whichever ends last leaves the wall clear.</summary>
    public IEnumerator Fade(int wall)
    {
        var sprite = walls[wall];
        var node = sprite.transform;
        float speed = 1f / duration;
        float progress = 0f;
        while (true)
        {
            progress += Time.deltaTime * speed;
            float value = alphaCurve?.Evaluate(progress) ?? 0f;
            sprite.color = Color.Lerp(Color.black, wallColor, value);
            node.localScale = new Vector3(scale.X, scale.Y * value, scale.Z);
            yield return null;
            if (progress >= 1f)
            {
                sprite.color = Color.clear;
                yield break;
            }
        }
    }
}
