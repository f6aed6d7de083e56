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
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path)));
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

    /// <summary>Renames the file to <c>name.corrupt-&lt;UTC time&gt;</c>, never over an existing file; returns the new path.</summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        string stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = path + ".corrupt-" + stamp + "-" + n;
        File.Move(path, target, overwrite: false);
        return target;
    }
}
