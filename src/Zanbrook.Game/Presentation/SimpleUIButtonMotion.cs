/*
 * Awake hooks three actions to the object's pointer hub, adding a hub if there is none, and each
 * action plays its scale tween through Scale. Press grows the button and release shrinks it back,
 * both with an optional sound, while a click springs it from bounceScale to normal size.
 */
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>Press, release and click motion of a button, with sounds; runs on real time so it works while paused.</summary>
public sealed class SimpleUIButtonMotion : Component
{
    public const float focusScale = 1.15f;

    public float bounceScale = 1.5f;
    public AudioClip pressDownSFX;
    public AudioClip pressUpSFX;
    public PointerEventHub pointerEventHub;

    protected override void Awake()
    {
        pointerEventHub = GetComponent<PointerEventHub>() ?? gameObject.AddComponent<PointerEventHub>();
        pointerEventHub.AddClick(ClickAction);
        pointerEventHub.AddDown(FocusAction);
        pointerEventHub.AddUp(UnFocusAction);
    }

    public void FocusAction()
    {
        Scale(1f, focusScale, 0.3f, Ease.OutBack);
        if (pressDownSFX != null) AudioManager.PlaySFX(pressDownSFX, AudioOutput.Sfx, 1.0f);
    }

    public void UnFocusAction()
    {
        Scale(focusScale, 1f, 0.3f, Ease.OutBack);
        if (pressUpSFX != null) AudioManager.PlaySFX(pressUpSFX, AudioOutput.Sfx, 1.0f);
    }

    public void ClickAction() => Scale(bounceScale, 1f, 1f, Ease.OutElastic);

    void Scale(float from, float to, float duration, Ease ease)
    {
        var t = transform;
        // Earlier tweens are finished before the start scale is set, so they neither compete with
        // the new one nor overwrite its start; when two actions follow closely, the later one
        // wins.
        t.CompleteTweens();
        t.localScale = new Vector3(from);
        t.TweenLocalScale(to, duration).SetEase(ease).SetUpdate(true);
    }
}
