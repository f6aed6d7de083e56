namespace Zanbrook.Engine;

/// <summary>
/// One profile, one writer. Every copy of the game keeps the whole store in memory and rewrites whole files, so
/// a second copy on the same profile would silently undo the first one's saves. The lock is the operating
/// system's own on an open file: it ends with the process however that ends, so a killed game never leaves a
/// stale lock behind.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    public const string FileName = "lock";

    /// <summary>The exit code of a copy that found its profile in use.</summary>
    public const int InUseExitCode = 4;

    readonly FileStream _stream;

    public string FilePath { get; }

    ProfileLock(string path, FileStream stream)
    {
        FilePath = path;
        _stream = stream;
    }

    /// <summary>
    /// Takes the profile whose config folder is <paramref name="configDir"/>; null when another process holds it,
    /// with <paramref name="problem"/> the line to show. Throws IOException or UnauthorizedAccessException when the
    /// folder cannot be made or written at all.
    /// </summary>
    public static ProfileLock? TryAcquire(string configDir, out string? problem)
    {
        problem = null;
        Directory.CreateDirectory(configDir);
        string path = Path.Combine(Path.GetFullPath(configDir), FileName);
        try
        {
            // On this platform a stream opened with FileShare.None holds an exclusive flock on the file.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new ProfileLock(path, stream);
        }
        catch (IOException) when (File.Exists(path) && !Directory.Exists(path))
        {
            problem = $"Zanbrook is already running on the profile in {Path.GetDirectoryName(path)}: close that window first.";
            return null;
        }
    }

    /// <summary>
    /// Removes the temporary files of writes that a kill cut short, in each folder. Only the holder of the lock may,
    /// since a live writer's temporary file looks the same.
    /// </summary>
    public int RemoveStaleTemporaryFiles(params string[] folders)
    {
        int removed = 0;
        foreach (var folder in folders)
        {
            string[] stale;
            try { stale = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json.tmp") : Array.Empty<string>(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (var file in stale)
            {
                try { File.Delete(file); removed++; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Could not remove the stale temporary file {file}: {e.Message}");
                }
            }
        }
        if (removed > 0) Log.Info($"Removed {removed} temporary file(s) left by a game that was stopped while saving.");
        return removed;
    }

    public void Dispose() => _stream.Dispose();
}
