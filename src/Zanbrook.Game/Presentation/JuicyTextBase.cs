using System.Collections;
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>
/// A UI text that pops whenever it changes: it shows at <see cref="startScale"/> and transparent and
/// settles to normal size and full opacity. The popping texts differ only in their sound, the node they
/// scale and how they count.
/// </summary>
public abstract class JuicyTextBase : Component
{
    public UIText _textComponent;
    public Shadow shadow;
    /// <summary>The shadow's authored colour; its alpha is the shadow's full opacity.</summary>
    public Color initShadowColor;
    public Vector3 startScale = new(2f, 2f, 2f);
    public float animationDuration = 0.5f;
    public Ease animationEaseType = Ease.OutCubic;
    public ParticleSystem _particleToPlay;
    public Ease numberEaseType = Ease.InOutCubic;

    Routine _textAnimation;
    Routine _numberAnimation;

    public bool isHasShadow => shadow != null;

    protected UIText textComponent => _textComponent ??= GetComponent<UIText>();

    /// <summary>Played at every pop; none unless the text has one.</summary>
    protected virtual AudioClip popSound => null;

    /// <summary>The node a pop scales.</summary>
    protected virtual Transform scaledNode => transform;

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
        var sound = popSound;
        if (sound != null) AudioManager.PlaySFX(sound, AudioOutput.Sfx, 1.0f);
        _textAnimation = StartRoutine(ChangeTextAnimation(text));
        return _textAnimation;
    }

    public Routine PlayAnimation() => SetTextAnimation(textComponent.text);

    public void SetTextLerpView(float param) =>
        JuicyPop.View(textComponent, shadow, initShadowColor, scaledNode, startScale, animationEaseType, param);

    public IEnumerator ChangeTextAnimation(string text)
    {
        JuicyPop.Begin(textComponent, scaledNode, text, startScale);
        return JuicyPop.Pop(SetTextLerpView, animationDuration);
    }

    /// <summary>Counts from the shown number to <paramref name="number"/>, popping each shown text; a pop already running is left to finish.</summary>
    protected Routine StartCount(int number, float numberDuration, float delay, Func<int, string> show)
    {
        StopRoutine(_numberAnimation);
        _numberAnimation = StartRoutine(JuicyPop.Count(textComponent, number, numberDuration, numberEaseType, delay, n => SetTextAnimation(show(n))));
        return _numberAnimation;
    }
}
