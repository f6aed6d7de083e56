using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>
/// The splash logo's motion, read off the logo animation's clock: the mark pops in with an overshoot,
/// the word rises after it, both hold, and everything fades before the game scene takes over.
/// Hidden until the animation starts.
/// </summary>
public sealed class LogoMotion : Component
{
    public AnimationPlayer player;
    public UIImage mark;
    public UIText word;
    public float markIn = 0.55f;
    public float wordDelay = 0.3f, wordIn = 0.45f, wordRise = 26f;
    public float fadeOut = 0.4f;

    RectTransform _wordRect;
    Vector2 _wordAt;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    void Apply()
    {
        if (player == null) return;
        if (_wordRect == null && word != null && (_wordRect = word.GetComponent<RectTransform>()) != null) _wordAt = _wordRect.anchoredPosition;
        bool started = player.isPlaying || player.normalizedTime > 0f;
        float t = player.normalizedTime * player.length;
        float fade = started ? 1f - Mathf.Clamp01((t - (player.length - fadeOut)) / fadeOut) : 0f;
        if (mark != null)
        {
            float p = Mathf.Clamp01(t / markIn);
            mark.transform.localScale = new Vector3(started ? Easing.Evaluate(Ease.OutBack, p) : 0f);
            mark.color = mark.color.WithAlpha(started ? Mathf.Clamp01(t / (markIn * 0.4f)) * fade : 0f);
        }
        if (word != null)
        {
            float p = Mathf.Clamp01((t - wordDelay) / wordIn);
            float e = Easing.Evaluate(Ease.OutCubic, p);
            word.color = word.color.WithAlpha(started ? e * fade : 0f);
            if (_wordRect != null) _wordRect.anchoredPosition = _wordAt + new Vector2(0, -wordRise * (1f - e));
        }
    }
}
