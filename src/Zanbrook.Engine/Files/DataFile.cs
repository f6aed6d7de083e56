using System.Text.Json;

namespace Zanbrook.Engine;

/// <summary>
/// Reading the files the game keeps as if anyone could have written them: nothing read from disk may stop the
/// game, and nothing readable in them may be lost. What cannot be read is reported, one line each, and the
/// file as it was is kept aside byte for byte as <c>name.corrupt-&lt;UTC time&gt;</c>.
/// </summary>
public static class DataFile
{
    /// <summary>Far more than any file the game writes; a bigger one is not ours and is not read into memory.</summary>
    public const int MaxBytes = 4 << 20;

    /// <summary>
    /// The file's bytes; null when it is missing or cannot be read at all. An unreadable file, one larger than
    /// <paramref name="maxBytes"/> or a directory in its place is moved aside (and reported) so that saves can go on.
    /// </summary>
    public static byte[]? Read(string path, string what, DateTime utcNow, int maxBytes = MaxBytes)
    {
        var bytes = TryReadBytes(path, maxBytes, out var problem);
        if (problem != null) SetAside(path, what, problem, utcNow);
        return bytes;
    }

    /// <summary>
    /// The same read without touching the file: null with <paramref name="problem"/> set when the file is there
    /// but cannot be read (a folder in its place, too large, unreadable); null and no problem when it is missing.
    /// </summary>
    public static byte[]? TryReadBytes(string path, int maxBytes, out string? problem)
    {
        problem = null;
        try
        {
            if (Directory.Exists(path))
            {
                problem = "is a folder, not a file";
                return null;
            }
            using var stream = RegularFile.OpenRead(path, out problem);
            if (stream == null) return null;
            // Up to one byte beyond the cap, whatever size the file claims: a growing file may claim less.
            var read = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int n;
            while (read.Length <= maxBytes && (n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - read.Length))) > 0)
                read.Write(chunk, 0, n);
            if (read.Length > maxBytes)
            {
                problem = $"is larger than {maxBytes} bytes";
                return null;
            }
            return read.ToArray();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = null;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// A file named on the command line, as text: a regular file of at most <paramref name="maxBytes"/> bytes
    /// (counted as they are read), else an IOException saying why in words.
    /// </summary>
    public static string ReadText(string path, int maxBytes)
    {
        var bytes = TryReadBytes(path, maxBytes, out var problem);
        if (problem != null) throw new IOException(problem);
        if (bytes == null) throw new FileNotFoundException("no such file");
        try { return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).TrimStart('\uFEFF'); }
        catch (ArgumentException) { throw new IOException("is not UTF-8 text"); }
    }

    /// <summary>
    /// Keeps the bytes that were read (the whole file) under its <c>.corrupt-</c> name, before its readable part is
    /// written back. Written from what was read rather than copied, so that the file is never read twice.
    /// </summary>
    public static void KeepCopy(string path, byte[] bytes, string what, DateTime utcNow)
    {
        try
        {
            string target = AtomicFile.AsideName(path, utcNow);
            using (var f = new FileStream(target, FileMode.CreateNew, FileAccess.Write))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            Log.Warning($"{what} {path}: kept the file as it was in {target}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{what} {path}: could not keep a copy of the file as it was: {e.Message}");
        }
    }

    static void SetAside(string path, string what, string problem, DateTime utcNow)
    {
        try
        {
            string target = AtomicFile.MoveAside(path, utcNow);
            Log.Warning($"{what} {path} {problem}; moved it to {target} and started afresh.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{what} {path} {problem} and could not be moved aside ({e.Message}); started afresh.");
        }
    }

    /// <summary>
    /// The members of the object or array under <paramref name="container"/> at the top level of a JSON text, each
    /// parsed on its own, in file order. Everything that stops a member from being read lands in
    /// <paramref name="problems"/>; a text broken part way keeps the members that were whole before the break.
    /// Array members have no name (null).
    /// </summary>
    public static List<(string name, JsonElement value)> Members(ReadOnlySpan<byte> json, string container, List<string> problems)
    {
        var members = new List<(string, JsonElement)>();
        if (json.StartsWith("\uFEFF"u8)) json = json[3..];
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add("the top level is not a JSON object");
                return members;
            }
            bool found = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool ours = reader.ValueTextEquals(container);
                reader.Read();
                if (!ours || found) { reader.Skip(); continue; }
                found = true;
                bool isObject = reader.TokenType == JsonTokenType.StartObject;
                if (!isObject && reader.TokenType != JsonTokenType.StartArray)
                {
                    problems.Add($"\"{container}\" is neither a JSON object nor an array");
                    reader.Skip();
                    continue;
                }
                while (reader.Read() && reader.TokenType is not (JsonTokenType.EndObject or JsonTokenType.EndArray))
                {
                    string? name = null;
                    if (isObject)
                    {
                        try { name = reader.GetString(); }
                        catch (InvalidOperationException) { problems.Add("an entry whose name is not valid UTF-8"); }
                        reader.Read();
                    }
                    var value = JsonElement.ParseValue(ref reader);
                    if (isObject && name == null) continue;
                    members.Add((name!, value));
                }
            }
            if (!found) problems.Add($"no \"{container}\"");
        }
        catch (JsonException e)
        {
            problems.Add($"the file breaks off or is not JSON after {members.Count} readable entries ({e.Message})");
        }
        return members;
    }
}
