using System.Collections;
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>A popping plain UI text, without a sound of its own.</summary>
public sealed class JuicyUIText : Component
{
    public UIText _textComponent;
    public Shadow shadow;
    public Color initShadowColor;
    public Vector3 startScale = new(2f, 2f, 2f);
    public float animationDuration = 0.5f;
    public Ease animationEaseType = Ease.OutCubic;
    public ParticleSystem _particleToPlay;
    public Ease numberEaseType = Ease.InOutCubic;

    Routine _textAnimation;
    Routine _numberAnimation;

    public bool isHasShadow => shadow != null;

    UIText textComponent => _textComponent ??= GetComponent<UIText>();

    protected override void Awake()
    {
        shadow = GetComponent<Shadow>();
        if (shadow != null) initShadowColor = shadow.effectColor;
    }

    public void SetTextInstant(string text) => textComponent.text = text;
    public void ClearTextInstant() => SetTextInstant("");
    public void SetTextColor(Color color) => textComponent.color = color;

    public Routine SetTextAnimation(string text)
    {
        StopRoutine(_textAnimation);
        if (_particleToPlay != null) _particleToPlay.Play();
        _textAnimation = StartRoutine(ChangeTextAnimation(text));
        return _textAnimation;
    }

    public Routine PlayAnimation() => SetTextAnimation(textComponent.text);

    public Routine SetNumberAnimation(int number, float numberDuration)
    {
        StopRoutine(_numberAnimation);
        _numberAnimation = StartRoutine(ChangeNumberAnimation(number, numberDuration));
        return _numberAnimation;
    }

    public void SetTextLerpView(float param) =>
        JuicyPop.View(textComponent, shadow, initShadowColor, transform, startScale, animationEaseType, param);

    public IEnumerator ChangeTextAnimation(string text)
    {
        JuicyPop.Begin(textComponent, transform, text, startScale);
        return JuicyPop.Pop(SetTextLerpView, animationDuration);
    }

    public IEnumerator ChangeNumberAnimation(int targetNumber, float numberDuration) =>
        JuicyPop.Count(textComponent, targetNumber, numberDuration, numberEaseType, 0f, ShowNumber);

    void ShowNumber(int n) => SetTextAnimation(NumberText.Of(n));
}

/// <summary>Which node a <see cref="JuicyText"/> pop scales.</summary>
public enum ScaleTarget { Self = 0, Parent = 1 }

/// <summary>
/// A popping plain UI text that can scale its parent instead of itself, and count with a prefix,
/// a suffix and a start delay.
/// </summary>
public sealed class JuicyText : Component
{
    public UIText _textComponent;
    public Shadow shadow;
    public Color initShadowColor;
    public Vector3 startScale = new(2f, 2f, 2f);
    public float animationDuration = 0.5f;
    public Ease animationEaseType = Ease.OutCubic;
    public ParticleSystem _particleToPlay;
    /// <summary>Played at every pop when set; none by default.</summary>
    public AudioClip _sfxToPlay;
    public Ease numberEaseType = Ease.InOutCubic;
    public ScaleTarget scaleTarget = ScaleTarget.Self;

    Routine _textAnimation;
    Routine _numberAnimation;

    public bool isHasShadow => shadow != null;

    UIText textComponent => _textComponent ??= GetComponent<UIText>();

    Transform scaledNode => scaleTarget == ScaleTarget.Parent && transform.parent != null ? transform.parent : transform;

    protected override void Awake()
    {
        shadow = GetComponent<Shadow>();
        if (shadow != null) initShadowColor = shadow.effectColor;
    }

    public void SetTextInstant(string text) => textComponent.text = text;
    public void ClearTextInstant() => SetTextInstant("");
    public void SetTextColor(Color color) => textComponent.color = color;

    public Routine SetTextAnimation(string text)
    {
        StopRoutine(_textAnimation);
        if (_particleToPlay != null) _particleToPlay.Play();
        if (_sfxToPlay != null) AudioManager.PlaySFX(_sfxToPlay, AudioOutput.Sfx, 1.0f);
        _textAnimation = StartRoutine(ChangeTextAnimation(text));
        return _textAnimation;
    }

    public Routine PlayAnimation() => SetTextAnimation(textComponent.text);

    /// <summary>
    /// Counts from the shown number to <paramref name="number"/>, showing each as
    /// <paramref name="extraTextInFront"/> + number + <paramref name="extraTextInEnd"/>. The count reads
    /// the shown text, so a prefix or suffix makes the next count start from 0.
    /// </summary>
    public Routine SetNumberAnimation(int number, float numberDuration, string extraTextInFront, string extraTextInEnd, float delay)
    {
        StopRoutine(_numberAnimation);
        _numberAnimation = StartRoutine(ChangeNumberAnimation(number, numberDuration, extraTextInFront ?? "", extraTextInEnd ?? "", delay));
        return _numberAnimation;
    }

    public void SetTextLerpView(float param) =>
        JuicyPop.View(textComponent, shadow, initShadowColor, scaledNode, startScale, animationEaseType, param);

    public IEnumerator ChangeTextAnimation(string text)
    {
        JuicyPop.Begin(textComponent, scaledNode, text, startScale);
        return JuicyPop.Pop(SetTextLerpView, animationDuration);
    }

    public IEnumerator ChangeNumberAnimation(int targetNumber, float numberDuration, string front, string end, float delay) =>
        JuicyPop.Count(textComponent, targetNumber, numberDuration, numberEaseType, delay, n => SetTextAnimation(front + NumberText.Of(n) + end));
}
