using System.Globalization;

namespace Zanbrook.Engine;

/// <summary>Whole-file writes that a crash or a kill can never tear, and moving unreadable files aside.</summary>
public static class AtomicFile
{
    /// <summary>Writes <c>path.tmp</c> in the same folder, flushes it to disk, and renames it over the file.</summary>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // Without this the rename can reach the disk before the data does.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Renames the file (or a folder in its place) to <c>name.corrupt-&lt;UTC time&gt;</c>, never over an existing one; returns the new path.</summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        string target = AsideName(path, utcNow);
        if (Directory.Exists(path)) Directory.Move(path, target);
        else File.Move(path, target, overwrite: false);
        return target;
    }

    /// <summary>The first free <c>name.corrupt-&lt;UTC time&gt;[-n]</c> beside the file.</summary>
    public static string AsideName(string path, DateTime utcNow)
    {
        string stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = path + ".corrupt-" + stamp + "-" + n;
        return target;
    }
}
