/*
 * Turns tagged interface strings into blocks of lines and runs that TextPainter measures and
 * draws. Parse is the way in: it answers null or empty text with a shared empty block, and sends
 * the rest through a cache to Plain, which keeps tags as text, or Build, which interprets them.
 * Build scans once, using TryTag to split each tag and ParseColor or ParseSize to accept its
 * value, while stacks hold the looks still open. Blocks are shared between callers through static,
 * unlocked dictionaries, so they must not be altered and calls to Parse must not overlap across
 * threads.
 */
using System.Globalization;
using System.Text;
using Zanbrook.Engine;

namespace Zanbrook.Desktop.Ui;

/// <summary>
/// UI text markup as the game writes it: <c>&lt;color=#rrggbb&gt;</c> (also #rgb, #rrggbbaa and a few names),
/// <c>&lt;size=40&gt;</c> (reference pixels) or <c>&lt;size=150%&gt;</c>, and <c>&lt;b&gt;</c>, each closed by its
/// end tag and nestable. A tag we do not know, or an end tag with nothing open, stays in the text. Lines break at '\n'.
/// </summary>
public static class RichText
{
    /// <summary>A stretch of one look. <see cref="Utf8"/> is NUL-terminated, ready for the drawing library.</summary>
    public sealed class Run
    {
        public required string Text;
        public required byte[] Utf8;
        /// <summary>
        /// When false, Color is only a default and the painter uses the colour passed to Draw.
        /// </summary>
        public bool HasColor;
        public Color Color;
        /// <summary>Size in reference pixels, or 0 to use the element's own.</summary>
        public float Size;
        /// <summary>Factor on the size (from a percentage).</summary>
        public float Scale = 1f;
        /// <summary>
        /// The painter ORs this with its own bold argument, so a run can add weight but not remove
        /// it.
        /// </summary>
        public bool Bold;
    }

    public sealed class Line
    {
        /// <summary>
        /// Empty for a blank line out of Build; the painter then gives the line the base size as
        /// its height.
        /// </summary>
        public required Run[] Runs;
    }

    public sealed class Block
    {
        public required string Plain;
        public required Line[] Lines;
    }

    /// <summary>
    /// Applies to each of the two caches separately; a full one is emptied whole before the next
    /// insert.
    /// </summary>
    const int CacheLimit = 512;
    static readonly Dictionary<string, Block> _cache = new(StringComparer.Ordinal);
    static readonly Block Empty = new() { Plain = "", Lines = Array.Empty<Line>() };

    /// <summary>The parsed text; parsed once per distinct text and kept, so that drawing it again costs nothing.</summary>
    public static Block Parse(string text, bool rich = true)
    {
        if (string.IsNullOrEmpty(text)) return Empty;
        if (!rich) return Plain(text);
        if (_cache.TryGetValue(text, out var b)) return b;
        b = Build(text);
        // Scores change every turn: a bound keeps old ones from piling up.
        if (_cache.Count >= CacheLimit) _cache.Clear();
        _cache[text] = b;
        return b;
    }

    /// <summary>
    /// Kept apart from _cache because one string has two results: "&lt;b&gt;x" is a bold "x" when
    /// rich, but four literal characters here.
    /// </summary>
    static readonly Dictionary<string, Block> _plainCache = new(StringComparer.Ordinal);

    static Block Plain(string text)
    {
        if (_plainCache.TryGetValue(text, out var b)) return b;
        var lines = new List<Line>();
        foreach (var l in text.Split('\n')) lines.Add(new Line { Runs = new[] { NewRun(l, default, false, 0, 1, false) } });
        b = new Block { Plain = text, Lines = lines.ToArray() };
        if (_plainCache.Count >= CacheLimit) _plainCache.Clear();
        _plainCache[text] = b;
        return b;
    }

    static Block Build(string text)
    {
        var colors = new Stack<Color>();
        // The innermost entry replaces the outer one rather than multiplying it: 150% inside
        // size=40 gives (0, 1.5), one and a half times the element's own size, not 60.
        var sizes = new Stack<(float size, float scale)>();
        // A depth, not a flag, so nested bold ends only with its last end tag.
        int bold = 0;
        var lines = new List<Line>();
        var runs = new List<Run>();
        var plain = new StringBuilder(text.Length);
        var pending = new StringBuilder();

        // Closes the pending text with the look now in force, so it must run before any push, pop
        // or change of bold; otherwise earlier text would take the new look.
        void Flush()
        {
            if (pending.Length == 0) return;
            var (size, scale) = sizes.Count > 0 ? sizes.Peek() : (0f, 1f);
            runs.Add(NewRun(pending.ToString(), colors.Count > 0 ? colors.Peek() : default, colors.Count > 0, size, scale, bold > 0));
            pending.Clear();
        }

        // Leaves the stacks alone, so an open tag carries on into the next line.
        void EndLine()
        {
            Flush();
            lines.Add(new Line { Runs = runs.ToArray() });
            runs.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n') { EndLine(); plain.Append('\n'); i++; continue; }
            if (ch == '<')
            {
                // Takes the nearest '>', even past another '<'. In "a < b <b>x" the first try
                // reads the name "b <b", which is unknown, so only that '<' is kept as text and
                // the real tag gets its own try later.
                int end = text.IndexOf('>', i + 1);
                if (end > i && TryTag(text.AsSpan(i + 1, end - i - 1), out var tag, out var value, out bool closing))
                {
                    bool known = true;
                    switch (tag)
                    {
                        case "color":
                            if (closing) { if (colors.Count > 0) { Flush(); colors.Pop(); } else known = false; }
                            else if (ParseColor(value) is Color c) { Flush(); colors.Push(c); }
                            else known = false;
                            break;
                        case "size":
                            if (closing) { if (sizes.Count > 0) { Flush(); sizes.Pop(); } else known = false; }
                            else if (ParseSize(value, out var sz)) { Flush(); sizes.Push(sz); }
                            else known = false;
                            break;
                        case "b":
                            if (closing && bold == 0) { known = false; break; }
                            Flush();
                            bold += closing ? -1 : 1;
                            break;
                        // Not counted, so even a stray end tag is dropped here, unlike the others.
                        case "i":
                            // No italic face: the text shows upright.
                            break;
                        default:
                            known = false;
                            break;
                    }
                    if (known) { i = end + 1; continue; }
                }
            }
            pending.Append(ch);
            plain.Append(ch);
            i++;
        }
        // The last line has no '\n' to end it; text made only of tags still yields one line,
        // without runs.
        EndLine();
        return new Block { Plain = plain.ToString(), Lines = lines.ToArray() };
    }

    static Run NewRun(string text, Color color, bool hasColor, float size, float scale, bool bold) => new()
    {
        Text = text,
        Utf8 = Encoding.UTF8.GetBytes(text + "\0"),
        Color = color,
        HasColor = hasColor,
        Size = size,
        Scale = scale,
        Bold = bold,
    };

    /// <summary>
    /// Splits "/color" into closing and "color", and "size=40" into "size" and "40". The value is
    /// null without '='; an empty name or an end tag with a value is refused.
    /// </summary>
    static bool TryTag(ReadOnlySpan<char> inside, out string tag, out string? value, out bool closing)
    {
        closing = inside.Length > 0 && inside[0] == '/';
        if (closing) inside = inside[1..];
        int eq = inside.IndexOf('=');
        var name = (eq >= 0 ? inside[..eq] : inside).Trim();
        value = eq >= 0 ? inside[(eq + 1)..].Trim().Trim('"').Trim('\'').ToString() : null;
        tag = name.ToString().ToLowerInvariant();
        return tag.Length > 0 && (closing ? value == null : true);
    }

    /// <summary>
    /// "150%" gives (0, 1.5), while "40" and "40px" give (40, 1). Zero, negative or unreadable
    /// numbers return false, which leaves the tag in the text.
    /// </summary>
    static bool ParseSize(string? v, out (float size, float scale) result)
    {
        result = (0f, 1f);
        if (string.IsNullOrEmpty(v)) return false;
        if (v.EndsWith('%'))
        {
            if (!float.TryParse(v[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out float pc) || pc <= 0) return false;
            result = (0f, pc / 100f);
            return true;
        }
        if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float px) || px <= 0) return false;
        result = (px, 1f);
        return true;
    }

    public static Color? ParseColor(string? v)
    {
        if (string.IsNullOrEmpty(v)) return null;
        if (v[0] == '#')
        {
            var hex = v[1..];
            // Doubles each digit: "f80" becomes "ff8800".
            if (hex.Length == 3) hex = new string(new[] { hex[0], hex[0], hex[1], hex[1], hex[2], hex[2] });
            if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint x))
            {
                // Six digits carry no alpha, so they move up a byte and get full opacity: ff8800
                // becomes ff8800ff, matching the eight-digit layout unpacked below.
                if (hex.Length == 6) x = (x << 8) | 0xff;
                return new Color(((x >> 24) & 0xff) / 255f, ((x >> 16) & 0xff) / 255f, ((x >> 8) & 0xff) / 255f, (x & 0xff) / 255f);
            }
            return null;
        }
        return v.ToLowerInvariant() switch
        {
            "white" => Color.white,
            "black" => Color.black,
            "red" => new Color(1, 0, 0, 1),
            "green" => new Color(0, 1, 0, 1),
            "blue" => new Color(0, 0, 1, 1),
            "yellow" => new Color(1, 0.92f, 0.016f, 1),
            "orange" => new Color(1, 0.65f, 0, 1),
            "cyan" => Color.cyan,
            _ => null,
        };
    }
}
