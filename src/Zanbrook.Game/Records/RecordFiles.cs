#nullable enable
using System.Text.Json;
using Zanbrook.Engine;

namespace Zanbrook.Game.Records;

/// <summary>
/// Reading and writing the game's own record files (the saved game, replays, statistics): atomic writes,
/// and a file that cannot be read is set aside as <c>name.corrupt-&lt;UTC time&gt;</c> so the game starts afresh.
/// </summary>
public static class RecordFiles
{
    /// <summary>The data folder the records live in; null keeps nothing on disk (tests and tools choose one).</summary>
    public static string? Folder { get => GameState.Current.recordFolder; set => GameState.Current.recordFolder = value; }

    /// <summary>Read as hostile input: anything bigger than this is not one of ours.</summary>
    public const int MaxBytes = 256 * 1024;

    /// <summary>Files whose write or removal failed this run: each is said once, not at every turn.</summary>
    static HashSet<string> _failed => GameState.Current.failedRecords;

    static void SayOnce(string path, string message)
    {
        bool first;
        lock (_failed) first = _failed.Add(path);
        if (first) Log.Error(message);
    }

    public static void Write(string path, byte[] bytes)
    {
        try { AtomicFile.WriteAllBytes(path, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SayOnce(path, $"Could not save {path}: {e.Message} (said once; the game goes on without saving it).");
        }
    }

    /// <summary>
    /// The file's JSON root, handed to <paramref name="read"/>; null when there is no file. A file that is too big,
    /// not JSON, or that <paramref name="read"/> refuses (by throwing FormatException and the like) is set aside.
    /// </summary>
    public static T? Read<T>(string? path, Func<JsonElement, T?> read) where T : class
    {
        var result = TryRead(path, read, out var problem, out bool unreadable);
        // Only a file that was there and read is unreadable: the path and the problem are both set then.
        if (unreadable) SetAside(path!, problem!);
        else if (problem != null) Log.Error($"Could not read {path}: {problem}");
        return result;
    }

    /// <summary>
    /// Reads without touching the file: null with <paramref name="problem"/> set when it cannot be read;
    /// <paramref name="unreadable"/> says the file itself is at fault (not the disk), so it may be set aside.
    /// </summary>
    public static T? TryRead<T>(string? path, Func<JsonElement, T?> read, out string? problem, out bool unreadable) where T : class
    {
        problem = null;
        unreadable = false;
        if (path == null) return null;
        var bytes = DataFile.TryReadBytes(path, MaxBytes, out var fault);
        if (fault != null) { problem = fault; unreadable = true; return null; }
        if (bytes == null) return null;
        try
        {
            // A byte-order mark is what some editors put first; the preferences accept it, and so do these.
            var json = bytes.AsMemory();
            if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            return read(doc.RootElement) ?? throw new FormatException("nothing in it");
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException
                                     or KeyNotFoundException or OverflowException or ArgumentException or IndexOutOfRangeException)
        {
            problem = e.Message;
            unreadable = true;
            return null;
        }
    }

    public static void SetAside(string path, string problem)
    {
        try
        {
            string target = AtomicFile.MoveAside(path, DateTime.UtcNow);
            Log.Warning($"{path} could not be read ({problem}); moved it to {target}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} could not be read ({problem}) nor moved aside: {e.Message}");
        }
    }

    /// <summary>Removes the file; false (said once) when it is still there.</summary>
    public static bool Delete(string path)
    {
        try
        {
            if (path != null && File.Exists(path)) File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SayOnce(path, $"Could not remove {path}: {e.Message}");
            return false;
        }
    }

    // Typed reads that refuse what is not there or not of the type.
    public static int Int(JsonElement o, string name) => Prop(o, name, JsonValueKind.Number).GetInt32();
    public static long Long(JsonElement o, string name) => Prop(o, name, JsonValueKind.Number).GetInt64();
    public static double Double(JsonElement o, string name)
    {
        double d = Prop(o, name, JsonValueKind.Number).GetDouble();
        if (!double.IsFinite(d)) throw new FormatException(name + " is not finite");
        return d;
    }
    public static string String(JsonElement o, string name) => Prop(o, name, JsonValueKind.String).GetString()!;
    public static bool Bool(JsonElement o, string name)
    {
        var p = Prop(o, name, null);
        return p.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException(name + " is not true or false"),
        };
    }

    /// <summary>A 64-bit number kept as hexadecimal text (JSON numbers lose the top bits in many readers).</summary>
    public static ulong Hex(JsonElement o, string name) =>
        ulong.Parse(String(o, name), System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture);

    public static string Hex(ulong v) => v.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    public static Pcg32State Generator(JsonElement o, string name)
    {
        var g = Prop(o, name, JsonValueKind.Object);
        var s = new Pcg32State(Hex(g, "state"), Hex(g, "inc"));
        if ((s.Increment & 1) == 0) throw new FormatException(name + " has an even increment");
        return s;
    }

    public static void WriteGenerator(Utf8JsonWriter w, string name, Pcg32State s)
    {
        w.WriteStartObject(name);
        w.WriteString("state", Hex(s.State));
        w.WriteString("inc", Hex(s.Increment));
        w.WriteEndObject();
    }

    /// <summary>Seconds, each finite and not negative.</summary>
    public static List<float> Times(JsonElement o, string name)
    {
        var list = new List<float>();
        foreach (var e in Prop(o, name, JsonValueKind.Array).EnumerateArray())
        {
            float t = (float)e.GetDouble();
            if (!float.IsFinite(t) || t < 0) throw new FormatException("a time out of range");
            list.Add(t);
        }
        return list;
    }

    public static void WriteTimes(Utf8JsonWriter w, string name, IEnumerable<float> times)
    {
        w.WriteStartArray(name);
        foreach (var t in times) w.WriteNumberValue(MathF.Round(t, 3));
        w.WriteEndArray();
    }

    public static JsonElement Prop(JsonElement o, string name, JsonValueKind? kind)
    {
        if (o.ValueKind != JsonValueKind.Object) throw new FormatException("not an object");
        if (!o.TryGetProperty(name, out var p)) throw new FormatException(name + " is missing");
        if (kind.HasValue && p.ValueKind != kind.Value) throw new FormatException($"{name} is {p.ValueKind}, not {kind.Value}");
        return p;
    }

    public static byte[] Json(Action<Utf8JsonWriter> body)
    {
        var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
