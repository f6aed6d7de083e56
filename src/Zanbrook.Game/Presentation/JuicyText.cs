using System.Collections;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>Which node a <see cref="JuicyText"/> pop scales.</summary>
public enum ScaleTarget { Self = 0, Parent = 1 }

/// <summary>
/// A popping plain UI text that can scale its parent instead of itself, and count with a prefix,
/// a suffix and a start delay.
/// </summary>
public sealed class JuicyText : JuicyTextBase
{
    /// <summary>Played at every pop when set; none by default.</summary>
    public AudioClip _sfxToPlay;
    public ScaleTarget scaleTarget = ScaleTarget.Self;

    protected override AudioClip popSound => _sfxToPlay;

    protected override Transform scaledNode => scaleTarget == ScaleTarget.Parent && transform.parent != null ? transform.parent : transform;

    /// <summary>
    /// Counts from the shown number to <paramref name="number"/>, showing each as
    /// <paramref name="extraTextInFront"/> + number + <paramref name="extraTextInEnd"/>. The count reads
    /// the shown text, so a prefix or suffix makes the next count start from 0.
    /// </summary>
    public Routine SetNumberAnimation(int number, float numberDuration, string extraTextInFront, string extraTextInEnd, float delay)
    {
        string front = extraTextInFront ?? "", end = extraTextInEnd ?? "";
        return StartCount(number, numberDuration, delay, n => front + NumberText.Of(n) + end);
    }

    public IEnumerator ChangeNumberAnimation(int targetNumber, float numberDuration, string front, string end, float delay) =>
        JuicyPop.Count(textComponent, targetNumber, numberDuration, numberEaseType, delay, n => SetTextAnimation(front + NumberText.Of(n) + end));
}
