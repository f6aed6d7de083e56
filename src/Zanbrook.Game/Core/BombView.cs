using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Core;

/// <summary>Bobs a bomb up and down, its phase shifted by its cell so that the bombs move in a wave.</summary>
public sealed class BombView : Component, IReportsMotion
{
    public Cube owner;
    public float duration = 1f;
    public Vector3 originPos = Vector3.Zero;
    public Vector3 magnetude = new(0f, 1f, 0f);
    public float paramScale = 1f;

    protected override void Update()
    {
        Motion.Moving();
        float phase = duration > 0f ? Time.time / duration : 0f;
        if (IsAlive(owner) && paramScale != 0f) phase += (owner.coordinate.x + owner.coordinate.y) / paramScale;
        float t = Mathf.Repeat(phase, 1f);
        transform.localPosition = originPos + magnetude * MathF.Sin(2f * MathF.PI * t);
    }
}
