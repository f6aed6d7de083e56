using System.Collections;
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Core;

/// <summary>Anything that stands on a board cell. Knows its cell and animates its own arrival, moves and departure.</summary>
public abstract partial class Cube : Component
{
    /// <summary>How a piece takes part in a slide and in the stuck test.</summary>
    public enum CollideMode { NONE = 0, Pushable = 1, Static = 2 }

    /// <summary>Handed to placement moves; those are instant, so it never shows.</summary>
    public const float moveDuration = 0.25f;

    public AudioClip spawnSFX;
    public CollideMode collideMode;
    public Coordinate coordinate;

    // Only the latest move and the latest scale animation may drive the node; an older one left running
    // would drag a recycled piece back to where it last was.
    Tween _moveTween;
    private protected Tween _scaleTween;

    /// <summary>Takes the cell at once; the node follows, instantly or by a tween.</summary>
    public void MoveToCoordinate(Coordinate coordinate, bool isInstantly, float duration, float delay, Ease easeType)
    {
        this.coordinate = coordinate;
        _moveTween?.Kill();
        _moveTween = null;
        var target = coordinate.ToVector3();
        if (isInstantly)
        {
            transform.localPosition = target;
            return;
        }
        _moveTween = transform.TweenLocalPosition(target, duration).SetDelay(delay).SetEase(easeType);
    }

    /// <summary>Takes the cell at once; the node glides there along <paramref name="curve"/>.</summary>
    public void MoveToCoordinate(Coordinate coordinate, AnimationCurve curve, float duration, float delay)
    {
        this.coordinate = coordinate;
        _moveTween?.Kill();
        _moveTween = transform.TweenLocalPosition(coordinate.ToVector3(), duration).SetDelay(delay).SetEase(curve);
    }

    /// <summary>Pops up from nothing with a springy overshoot.</summary>
    public void PlaySpawnAnimation()
    {
        AudioManager.PlaySFX(spawnSFX, AudioOutput.Sfx, 1f);
        _scaleTween?.Kill();
        transform.localScale = Vector3.Zero;
        _scaleTween = transform.TweenLocalScale(0.95f, 0.5f).SetEase(Ease.OutElastic);
    }

    /// <summary>Starts the shrink to nothing used by every departure.</summary>
    private protected void BeginShrink(AnimationCurve curve, float duration, float delay)
    {
        // The spawn bounce may still be running; the shrink is started later, so it wins each frame.
        _scaleTween = transform.TweenLocalScale(Vector3.Zero, duration).SetDelay(delay).SetEase(curve);
    }

    /// <summary>The departure of a block, bomb or cross bomb: shrink after the delay, pop, and back to the pool.</summary>
    private protected IEnumerator PopOut(AnimationCurve curve, AudioClip sound, float pitch, float duration, float delay)
    {
        BeginShrink(curve, duration, delay);
        yield return Yielders.GetWaitForSeconds(delay);
        AudioManager.PlaySFX(sound, AudioOutput.Sfx, pitch);
        yield return Yielders.GetWaitForSeconds(duration);
        CubeObjectPool.Push(this);
    }

    protected override void OnCopied(Component original)
    {
        // Tween handles belong to the template's node, not to the copy.
        _moveTween = null;
        _scaleTween = null;
    }
}
