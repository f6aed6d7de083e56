using System.Globalization;
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game;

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
        node.localScale = startScale;
    }

    public static void View(UIText text, Shadow shadow, Color initShadowColor, Transform node, Vector3 startScale, Ease ease, float param)
    {
        if (shadow != null) shadow.effectColor = initShadowColor.WithAlpha(Mathf.Lerp(0f, initShadowColor.a, param));
        // The last frame may hand over a little more than 1; the curve is read no further than its end.
        float e = Easing.Evaluate(ease, param > 1f ? 1f : param);
        node.localScale = startScale + (Vector3.One - startScale) * e;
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
