using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zanbrook.Engine;

/// <summary>
/// Preferences kept in one JSON file. Each change rewrites the whole file through a temporary
/// file and a rename, so a crash or a kill at any moment leaves either the old file or the new
/// one, never a torn one.
/// </summary>
/// <remarks>
/// File shape: <c>{ "entries": { "key": { "type": "integer", "value": 3 }, ... } }</c>, with the
/// types "text", "integer" and "float". Floats that JSON cannot hold are the strings "NaN",
/// "Infinity" and "-Infinity".
/// </remarks>
public sealed class FilePreferenceStore : PreferenceStore
{
    const string TypeText = "text", TypeInteger = "integer", TypeFloat = "float";

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps the file readable by hand; it is never embedded in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    readonly Func<DateTime> _utcNow;

    public string FilePath { get; }

    public FilePreferenceStore(string path) : this(path, () => DateTime.UtcNow) { }

    internal FilePreferenceStore(string path, Func<DateTime> utcNow)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        _utcNow = utcNow;
        Load();
    }

    protected override void Changed()
    {
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
        }
        catch (Exception e)
        {
            // Losing a setting is better than losing the game: the value stays in memory.
            Log.Error($"Could not save preferences to {FilePath}: {e.Message}");
        }
    }

    void Load()
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"cannot be read ({e.Message})");
            return;
        }

        try
        {
            Parse(bytes, entries);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            entries.Clear();
            SetAside($"is not a valid preferences file ({e.Message})");
        }
    }

    void SetAside(string problem)
    {
        try
        {
            string target = AtomicFile.MoveAside(FilePath, _utcNow());
            Log.Warning($"Preferences file {FilePath} {problem}; moved it to {target} and started with defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences file {FilePath} {problem}; started with defaults.");
            Log.Error($"Could not move {FilePath} aside: {e.Message}");
        }
    }

    byte[] Serialize()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteStartObject("entries");
            foreach (var (key, value) in entries)
            {
                w.WriteStartObject(key);
                switch (value)
                {
                    case string s:
                        w.WriteString("type", TypeText);
                        w.WriteString("value", s);
                        break;
                    case int i:
                        w.WriteString("type", TypeInteger);
                        w.WriteNumber("value", i);
                        break;
                    case float f:
                        w.WriteString("type", TypeFloat);
                        if (float.IsFinite(f)) w.WriteNumber("value", f);
                        else w.WriteString("value", f.ToString(CultureInfo.InvariantCulture));
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    static void Parse(byte[] bytes, Dictionary<string, object> into)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        using var doc = JsonDocument.Parse(json);

        var root = Expect(doc.RootElement, JsonValueKind.Object, "the top level");
        if (!root.TryGetProperty("entries", out var list))
            throw new FormatException("no \"entries\"");
        foreach (var entry in Expect(list, JsonValueKind.Object, "\"entries\"").EnumerateObject())
        {
            var e = Expect(entry.Value, JsonValueKind.Object, $"\"{entry.Name}\"");
            if (!e.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
                || !e.TryGetProperty("value", out var value))
                throw new FormatException($"\"{entry.Name}\" lacks a type or a value");
            into[entry.Name] = ReadValue(entry.Name, type.GetString(), value);
        }
    }

    static object ReadValue(string key, string type, JsonElement value)
    {
        bool isText = value.ValueKind == JsonValueKind.String, isNumber = value.ValueKind == JsonValueKind.Number;
        switch (type)
        {
            case TypeText when isText:
                return value.GetString();
            case TypeInteger when isNumber && value.TryGetInt32(out int i):
                return i;
            case TypeFloat when isNumber && value.TryGetSingle(out float f) && float.IsFinite(f):
                return f;
            case TypeFloat when isText && value.GetString() is "NaN" or "Infinity" or "-Infinity":
                return float.Parse(value.GetString(), CultureInfo.InvariantCulture);
            case TypeText or TypeInteger or TypeFloat:
                throw new FormatException($"\"{key}\" holds a value that is not a {type}");
            default:
                throw new FormatException($"\"{key}\" has the unknown type \"{type}\"");
        }
    }

    static JsonElement Expect(JsonElement e, JsonValueKind kind, string what) =>
        e.ValueKind == kind ? e : throw new FormatException($"{what} is not a JSON {kind.ToString().ToLowerInvariant()}");
}
