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

    bool _saveFailing;

    protected override void Changed()
    {
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
            if (_saveFailing) Log.Info($"Preferences saved to {FilePath} again.");
            _saveFailing = false;
        }
        catch (Exception e)
        {
            // Losing a setting is better than losing the game: the value stays in memory. Said once, not every save.
            if (!_saveFailing) Log.Error($"Could not save preferences to {FilePath}: {e.Message}");
            _saveFailing = true;
        }
    }

    void Load()
    {
        var bytes = DataFile.Read(FilePath, "Preferences file", _utcNow());
        if (bytes == null) return;
        var problems = new List<string>();
        foreach (var (key, value) in DataFile.Members(bytes, "entries", problems))
        {
            try { entries[key] = ReadEntry(key, value); }
            catch (Exception e) when (e is FormatException or InvalidOperationException)
            {
                problems.Add(e is FormatException ? e.Message : $"\"{LogText.Escape(key)}\" holds text that is not valid UTF-8");
            }
        }
        if (problems.Count == 0) return;
        foreach (var p in problems) Log.Warning($"Preferences file {FilePath}: {p}; left out.");
        DataFile.KeepCopy(FilePath, bytes, "Preferences file", _utcNow());
        // What was readable goes back at once, so that the file is whole again before anything else happens.
        Changed();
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

    static object ReadEntry(string key, JsonElement e)
    {
        string shown = LogText.Escape(key);
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{shown}\" is not a JSON object");
        if (!e.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("value", out var value))
            throw new FormatException($"\"{shown}\" lacks a type or a value");
        return ReadValue(shown, type.GetString()!, value);
    }

    static object ReadValue(string key, string type, JsonElement value)
    {
        bool isText = value.ValueKind == JsonValueKind.String, isNumber = value.ValueKind == JsonValueKind.Number;
        switch (type)
        {
            case TypeText when isText:
                return value.GetString()!;
            case TypeInteger when isNumber && value.TryGetInt32(out int i):
                return i;
            case TypeFloat when isNumber && value.TryGetSingle(out float f) && float.IsFinite(f):
                return f;
            case TypeFloat when isText && value.GetString() is "NaN" or "Infinity" or "-Infinity":
                return float.Parse(value.GetString()!, CultureInfo.InvariantCulture);
            case TypeText or TypeInteger or TypeFloat:
                throw new FormatException($"\"{key}\" holds a value that is not a {type}");
            default:
                throw new FormatException($"\"{key}\" has the unknown type \"{LogText.Escape(type)}\"");
        }
    }

}
