using System.Collections;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>A popping plain UI text, without a sound of its own.</summary>
public sealed class JuicyUIText : JuicyTextBase
{
    public Routine SetNumberAnimation(int number, float numberDuration) => StartCount(number, numberDuration, 0f, NumberText.Of);

    public IEnumerator ChangeNumberAnimation(int targetNumber, float numberDuration) =>
        JuicyPop.Count(textComponent, targetNumber, numberDuration, numberEaseType, 0f, n => SetTextAnimation(NumberText.Of(n)));
}
