using System.Globalization;
using Zanbrook.Engine;

namespace Zanbrook.Desktop.Ui;

/// <summary>Plain text and colour of a UI text with simple markup (<c>&lt;color=#rrggbb&gt;</c>, <c>&lt;b&gt;</c>, <c>&lt;size=..&gt;</c>).</summary>
public static class RichText
{
    public readonly record struct Parsed(string Plain, Color? Color);

    static readonly Dictionary<string, Parsed> _cache = new();

    public static Parsed Parse(string text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0) return new Parsed(text ?? "", null);
        if (_cache.TryGetValue(text, out var p)) return p;
        var sb = new System.Text.StringBuilder(text.Length);
        Color? color = null;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int end = text.IndexOf('>', i);
                if (end > i)
                {
                    string tag = text.Substring(i + 1, end - i - 1);
                    if (color == null && tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase)) color = ParseColor(tag[6..]);
                    i = end + 1;
                    continue;
                }
            }
            sb.Append(text[i++]);
        }
        p = new Parsed(sb.ToString(), color);
        if (_cache.Count < 512) _cache[text] = p;
        return p;
    }

    static Color? ParseColor(string v)
    {
        v = v.Trim('"', '\'', ' ');
        if (v.StartsWith('#')) v = v[1..];
        if ((v.Length == 6 || v.Length == 8) && uint.TryParse(v, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint x))
        {
            if (v.Length == 6) x = (x << 8) | 0xff;
            return new Color(((x >> 24) & 0xff) / 255f, ((x >> 16) & 0xff) / 255f, ((x >> 8) & 0xff) / 255f, (x & 0xff) / 255f);
        }
        return v.ToLowerInvariant() switch
        {
            "white" => Color.white,
            "black" => Color.black,
            "cyan" => Color.cyan,
            _ => null,
        };
    }
}
