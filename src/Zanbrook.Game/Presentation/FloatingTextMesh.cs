using System.Collections;
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>A world-space text that rises, grows and fades in along authored curves, then goes back to the pool.</summary>
public sealed class FloatingTextMesh : Component
{
    public TextMesh _textMesh;
    /// <summary>How far the text rises, world units.</summary>
    public float offset = 1f;
    public float duration = 1f;
    public AnimationCurve offsetCurve;
    public AnimationCurve alphaCurve;
    public AnimationCurve scaleCurve;

    Func<float> _getAlpha;
    Action<float> _setAlpha;

    // The alpha accessors speak of the object they were made on; a copy makes its own.
    protected override void OnCopied(Component original) { _getAlpha = null; _setAlpha = null; }

    public TextMesh textMesh => _textMesh ??= GetComponent<TextMesh>();

    public Routine DoPlay() => StartRoutine(Controller());

    public IEnumerator Controller()
    {
        var text = textMesh;
        _getAlpha ??= () => textMesh.color.a;
        _setAlpha ??= a => textMesh.color = textMesh.color.WithAlpha(a);
        // A text taken back early may still carry tweens of its last life.
        Tweens.Kill(transform);
        Tweens.Kill(text);

        transform.TweenPositionY(offset, duration).SetRelative().SetEase(offsetCurve);
        transform.localScale = Vector3.Zero;
        transform.TweenLocalScale(1f, duration).SetEase(scaleCurve);
        text.color = text.color.WithAlpha(0f);
        Tweens.To(text, _getAlpha, _setAlpha, 1f, duration, gameObject).SetEase(alphaCurve);

        yield return Yielders.GetWaitForSeconds(duration);
        FloatingTextMeshManager.Push(this);
    }
}
