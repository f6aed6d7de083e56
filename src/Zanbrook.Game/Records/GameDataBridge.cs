#nullable enable
using System.Globalization;
using Zanbrook.Engine;

namespace Zanbrook.Game.Records;

/// <summary>
/// Typed values over the preference store. Everything is stored as text and parsed on reading;
/// a text that does not parse reads as the caller's default.
/// </summary>
/// <remarks>
/// Numbers use the invariant culture: a value written under one language setting must still
/// read back under another.
/// </remarks>
public static class GameDataBridge
{
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static void SetInt(string key, int value) => SetValue(key, value);
    public static void SetFloat(string key, float value) => SetValue(key, value);
    public static void SetBool(string key, bool value) => SetValue(key, value);
    public static void SetString(string key, string value) => SetValue(key, value);

    /// <summary>Stores the text form of <paramref name="value"/> under <paramref name="key"/>.</summary>
    public static void SetValue(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Prefs.Current.SetString(key, ToText(value));
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        int.TryParse(Prefs.Current.GetString(key, ToText(defaultValue)), NumberStyles.Integer, Invariant, out int v)
            ? v : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        float.TryParse(Prefs.Current.GetString(key, ToText(defaultValue)), NumberStyles.Float | NumberStyles.AllowThousands, Invariant, out float v)
            ? v : defaultValue;

    public static bool GetBool(string key, bool defaultValue = false) =>
        bool.TryParse(Prefs.Current.GetString(key, ToText(defaultValue)), out bool v) ? v : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Prefs.Current.GetString(key, defaultValue);

    /// <summary>Erases the whole store, including entries written without this class.</summary>
    public static void DeleteAll() => Prefs.Current.DeleteAll();

    internal static string ToText(object value) => value switch
    {
        string s => s,
        bool b => b ? "True" : "False",
        float f => f.ToString("G7", Invariant),
        TimeSpan t => t.ToString("c", Invariant),
        IFormattable other => other.ToString(null, Invariant),
        _ => value.ToString() ?? "",
    };
}
