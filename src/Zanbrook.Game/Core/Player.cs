using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Core;

/// <summary>The player's cube; its head turns to face each move.</summary>
public partial class Player : Cube
{
    public Transform head;
    public float rotate_duration = 0.3f;
    public AnimationCurve rotate_curve;

    Tween _rotateTween;

    /// <summary>Yaw that faces <paramref name="dir"/>; anything but the four steps faces down.</summary>
    public Vector3 GetRoationByDir(Coordinate dir)
    {
        if (dir == Coordinate.Left) return new Vector3(0f, 90f, 0f);
        if (dir == Coordinate.Up) return new Vector3(0f, 180f, 0f);
        if (dir == Coordinate.Right) return new Vector3(0f, 270f, 0f);
        return Vector3.Zero;
    }

    public void PlayRotateAnimation(Coordinate dir)
    {
        // A quick second swipe takes over from the turn still running; slerp takes the shorter way round.
        _rotateTween?.Kill();
        _rotateTween = head.TweenLocalRotation(QuaternionUtil.Euler(GetRoationByDir(dir)), rotate_duration).SetEase(rotate_curve);
    }

    protected override void OnCopied(Component original)
    {
        base.OnCopied(original);
        _rotateTween = null;
    }
}
