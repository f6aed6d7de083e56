using System.Globalization;

namespace Zanbrook.Game.Presentation;

/// <summary>
/// The options that make the game playable by more people: calmer motion, captions and a larger text. Each is read
/// from the preferences whenever it is needed, so a change shows at once and nothing is held between runs.
/// </summary>
public static class Access
{
    public const string PP_CALM_MOTION = "calm_motion";
    public const string PP_CAPTIONS = "captions";
    public const string PP_TEXT_SIZE = "text_size";
    public const string PP_SHAPES = "piece_shapes";

    /// <summary>The text sizes offered, in percent of the ordinary size.</summary>
    public static readonly int[] TextSizes = { 100, 125, 150 };

    /// <summary>How much of a shake or ripple calm motion leaves: none, the board keeps still.</summary>
    public const float CalmMotionScale = 0f;

    public static bool calmMotion
    {
        get => GameDataBridge.GetBool(PP_CALM_MOTION, false);
        set => GameDataBridge.SetBool(PP_CALM_MOTION, value);
    }

    public static bool captions
    {
        get => GameDataBridge.GetBool(PP_CAPTIONS, false);
        set => GameDataBridge.SetBool(PP_CAPTIONS, value);
    }

    /// <summary>Marks on the pieces that tell them apart without their colours (the bonus block's gem); on unless turned off.</summary>
    public static bool shapes
    {
        get => GameDataBridge.GetBool(PP_SHAPES, true);
        set => GameDataBridge.SetBool(PP_SHAPES, value);
    }

    /// <summary>The stored text size; anything that is not one of <see cref="TextSizes"/> reads as 100.</summary>
    public static int textSize
    {
        get
        {
            int v = GameDataBridge.GetInt(PP_TEXT_SIZE, 100);
            return Array.IndexOf(TextSizes, v) >= 0 ? v : 100;
        }
        set => GameDataBridge.SetInt(PP_TEXT_SIZE, Array.IndexOf(TextSizes, value) >= 0 ? value : 100);
    }

    /// <summary>The factor every interface text is drawn at.</summary>
    public static float TextScale => textSize / 100f;

    /// <summary>What a shake's or a ripple's strength is multiplied by; their timing and their draws stay the same.</summary>
    public static float MotionScale => calmMotion ? CalmMotionScale : 1f;

    public static void NextTextSize() => textSize = TextSizes[(Array.IndexOf(TextSizes, textSize) + 1) % TextSizes.Length];

    /// <summary>The names a script or the command line sets options by, with the values each takes.</summary>
    public static readonly IReadOnlyDictionary<string, string> Options = new Dictionary<string, string>
    {
        ["calm-motion"] = "on|off",
        ["captions"] = "on|off",
        ["text-size"] = "100|125|150",
        ["shapes"] = "on|off",
    };

    /// <summary>Stores <paramref name="value"/> for the option <paramref name="name"/>; false, with the reason, for anything else.</summary>
    public static bool TrySet(string name, string value, out string error)
    {
        error = null;
        string n = (name ?? "").ToLowerInvariant(), v = (value ?? "").ToLowerInvariant();
        if (!Options.TryGetValue(n, out var values))
        {
            error = $"unknown option '{name}' ({string.Join(", ", Options.Keys)})";
            return false;
        }
        if (values == "on|off")
        {
            bool? on = v switch { "on" or "true" or "1" => true, "off" or "false" or "0" => false, _ => null };
            if (on == null) { error = $"{n} is on or off, not '{value}'"; return false; }
            if (n == "calm-motion") calmMotion = on.Value;
            else if (n == "shapes") shapes = on.Value;
            else captions = on.Value;
            return true;
        }
        if (!int.TryParse(v.TrimEnd('%'), NumberStyles.None, CultureInfo.InvariantCulture, out int size) || Array.IndexOf(TextSizes, size) < 0)
        {
            error = $"text-size is 100, 125 or 150, not '{value}'";
            return false;
        }
        textSize = size;
        return true;
    }

    public static string OnOff(bool on) => on ? "On" : "Off";
}
