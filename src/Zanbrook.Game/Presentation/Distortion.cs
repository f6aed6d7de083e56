/*
 * A ripple is driven by one progress value from 0 to 1. Init shows the object at 0, PlayExplode
 * runs the routine that advances it, and Pack resets and hides it. SetView turns progress into the
 * object's scale and the material's distortion strength, so it can also be called directly for a
 * still pose.
 */
using System.Collections;
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>One screen-distortion ripple: grows and fades its distortion strength along authored curves.</summary>
public sealed class Distortion : Component
{
    public const string intenseKey = LookNames.RippleParameter;

    public MeshRenderer _renderer;
    public Material _material;
    public float duration = 0.5f;
    public float maxYoffset = 0.2f;
    public float maxScale = 1f;
    /// <summary>Distortion strength over the ripple's progress; normally 0 at both ends.</summary>
    public AnimationCurve offsetCurve = new(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0f));
    public AnimationCurve scaleCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    Material material => _material ??= (_renderer ??= GetComponent<MeshRenderer>())?.material;

    // A copy draws with its own material, never with its template's.
    protected override void OnCopied(Component original) => _material = null;

    public void Init()
    {
        gameObject.SetActive(true);
        SetView(0f);
    }

    public void Pack()
    {
        SetView(0f);
        gameObject.SetActive(false);
    }

    public Routine PlayExplode() => StartRoutine(ExplodeAnimation());

    public IEnumerator ExplodeAnimation()
    {
        float progress = 0f;
        float rate = 1f / duration;
        while (progress < 1f)
        {
            // Clamping makes the last step land on exactly 1: with a duration of 0.5 the rate is
            // 2, so a 0.1-second frame adds 0.2.
            progress = MathF.Min(1f, progress + Time.deltaTime * rate);
            SetView(progress);
            yield return null;
        }
        SetView(1f);
    }

    public void SetView(float progress)
    {
        transform.localScale = new Vector3(Eval(scaleCurve, progress, progress) * maxScale);
        var m = material;
        if (m == null) return;
        var v = m.GetVector(intenseKey);
        // Only Y is replaced; the vector's other parts are written back as read. At progress 0.3
        // the default curve gives 1, so Y is 0.2, or 0 under calm motion, while scale and timing
        // carry on.
        v.Y = maxYoffset * Access.MotionScale * Eval(offsetCurve, progress, 0f);
        m.SetVector(intenseKey, v);
    }

    /// <summary>
    /// With no curve set, scale follows progress itself and strength stays 0.
    /// </summary>
    static float Eval(AnimationCurve curve, float t, float fallback) => curve != null ? curve.Evaluate(t) : fallback;
}
