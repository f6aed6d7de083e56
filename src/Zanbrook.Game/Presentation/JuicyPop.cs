using System.Collections;
using System.Globalization;
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>What the popping texts share: how a pop starts, how it looks at a fraction, how a shown number is read.</summary>
internal static class JuicyPop
{
    /// <summary>The shown text as a whole number; anything else counts from 0.</summary>
    public static int ParseShown(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    public static void Begin(UIText text, Transform node, string value, Vector3 startScale)
    {
        text.text = value;
        text.color = text.color.WithAlpha(0f);
        // Calm motion: the text fades in at its own size instead of zooming.
        node.localScale = Access.calmMotion ? Vector3.One : startScale;
    }

    /// <summary>Steps a pop: the view at each frame's fraction (the first in the step that starts it), then exactly 1.</summary>
    public static IEnumerator Pop(Action<float> view, float duration)
    {
        float progress = 0f;
        while (progress < duration)
        {
            progress += Time.deltaTime;
            view(progress / duration);
            yield return null;
        }
        view(1f);
    }

    /// <summary>
    /// Counts from the shown number to the target: every whole number the eased value lands on is shown,
    /// and the target once more at the end. The shown number is read after the delay.
    /// </summary>
    public static IEnumerator Count(UIText text, int targetNumber, float numberDuration, Ease ease, float delay, Action<int> show)
    {
        if (delay != 0f) yield return Yielders.GetWaitForSeconds(delay);
        int startNumber = ParseShown(text.text);
        int lastNumber = startNumber;
        if (numberDuration > 0f)
        {
            float progress = 0f;
            float rate = 1f / numberDuration;
            do
            {
                progress += rate * Time.deltaTime;
                // Read no further than the curve's end, so a count never shows a number past its target.
                float v = startNumber + (targetNumber - startNumber) * Easing.Evaluate(ease, Mathf.Clamp01(progress));
                int n = (int)MathF.Floor(v);
                if (n != lastNumber)
                {
                    lastNumber = n;
                    show(n);
                }
                yield return null;
            } while (progress <= 1f);
        }
        show(targetNumber);
    }

    public static void View(UIText text, Shadow shadow, Color initShadowColor, Transform node, Vector3 startScale, Ease ease, float param)
    {
        if (shadow != null) shadow.effectColor = initShadowColor.WithAlpha(Mathf.Lerp(0f, initShadowColor.a, param));
        // The last frame may hand over a little more than 1; the curve is read no further than its end.
        float e = Easing.Evaluate(ease, param > 1f ? 1f : param);
        node.localScale = Access.calmMotion ? Vector3.One : startScale + (Vector3.One - startScale) * e;
        text.color = text.color.WithAlpha(e);
    }
}

/// <summary>Decimal texts of numbers, kept so that counting does not format a new string at every step.</summary>
internal static class NumberText
{
    const int Cached = 1024;
    static readonly string[] _texts = new string[Cached];

    public static string Of(int n)
    {
        if (n < 0 || n >= Cached) return n.ToString(CultureInfo.InvariantCulture);
        return _texts[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }
}
