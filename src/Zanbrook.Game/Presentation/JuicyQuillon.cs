using System.Collections;
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>
/// A UI text that pops whenever it changes: it shows at <see cref="startScale"/> and transparent and
/// settles to normal size and full opacity. Numbers can count towards a target, popping at each whole number.
/// </summary>
public partial class JuicyQuillon : Component
{
    public UIText _textComponent;
    public Shadow shadow;
    /// <summary>The shadow's authored colour; its alpha is the shadow's full opacity.</summary>
    public Color initShadowColor;
    public Vector3 startScale = new(2f, 2f, 2f);
    public float animationDuration = 0.5f;
    public Ease animationEaseType = Ease.OutCubic;
    public ParticleSystem _particleToPlay;
    public AudioClip _sfxToPlay;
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
        if (_sfxToPlay != null) AudioManager.PlaySFX(_sfxToPlay, AudioOutput.Sfx, 1.0f);
        _textAnimation = StartRoutine(ChangeTextAnimation(text));
        return _textAnimation;
    }

    public Routine PlayAnimation() => SetTextAnimation(textComponent.text);

    /// <summary>Counts from the shown number to <paramref name="number"/>; a pop already running is left to finish.</summary>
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
