using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>
/// A UI group that follows an animator's bool: it fades in while the bool is on and out when it goes off
/// (the tutorial's showing and hiding), rising a little as it comes.
/// </summary>
public sealed class FadeWithAnimatorBool : Component, IReportsMotion
{
    public Animator animator;
    public string parameter = GameController.tutorialStateKey;
    public CanvasGroup group;
    public float seconds = 0.3f;
    public float rise = 18f;

    RectTransform _rect;
    Vector2 _at;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect != null) _at = _rect.anchoredPosition;
    }

    bool _fresh;

    protected override void OnEnable()
    {
        _fresh = true;
        if (group != null) group.alpha = 0f;
        Place();
    }

    protected override void Update()
    {
        if (group == null || animator == null) return;
        // Every showing starts from nothing, even when the group was set after the object woke.
        float was = _fresh ? -1f : group.alpha;
        if (_fresh) { group.alpha = 0f; _fresh = false; }
        float target = animator.GetBool(parameter) ? 1f : 0f;
        float step = seconds > 0f ? Time.unscaledDeltaTime / seconds : 1f;
        group.alpha = group.alpha < target ? MathF.Min(target, group.alpha + step) : MathF.Max(target, group.alpha - step);
        Place();
        if (group.alpha != was) Motion.Changed();
    }

    void Place()
    {
        if (_rect == null || group == null) return;
        _rect.anchoredPosition = _at + new Vector2(0, -rise * (1f - Easing.Evaluate(Ease.OutCubic, group.alpha)));
    }
}
