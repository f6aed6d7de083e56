using System.Collections;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>A popping UI text with a sound of its own; numbers count towards a target, popping at each whole number.</summary>
public partial class JuicyQuillon : JuicyTextBase
{
    public AudioClip _sfxToPlay;

    protected override AudioClip popSound => _sfxToPlay;

    public Routine SetNumberAnimation(int number, float numberDuration) => StartCount(number, numberDuration, 0f, NumberText.Of);

    public IEnumerator ChangeNumberAnimation(int targetNumber, float numberDuration) =>
        JuicyPop.Count(textComponent, targetNumber, numberDuration, numberEaseType, 0f, n => SetTextAnimation(NumberText.Of(n)));
}
