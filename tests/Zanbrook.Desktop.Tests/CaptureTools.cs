/*
 * Finds the first thing the machine lacks for recording the game's sound and gives it as a
 * sentence, or null when every check passes.
 */
namespace Zanbrook.Desktop.Tests;

/// <summary>What recording the game's sound takes: a virtual display, the pacer and ALSA.</summary>
static class CaptureTools
{
    /// <summary>
    /// Find runs on the first read of Missing and its answer, null included, is kept for the whole
    /// process.
    /// </summary>
    static readonly Lazy<string> _missing = new(Find);

    /// <summary>What the machine lacks to record the game, or null.</summary>
    public static string Missing => _missing.Value;

    static string Find()
    {
        // Comes first because the later checks look at Linux paths and OnPath splits PATH on a
        // colon.
        if (!OperatingSystem.IsLinux()) return "the sound capture needs Linux";
        if (!WindowRun.CanShowWindows) return WindowRun.SkipReason;
        if (OnPath("pv") == null) return "pv is not installed: the sound cannot be recorded at the pace it is played";
        if (!File.Exists("/usr/share/alsa/alsa.conf")) return "ALSA's configuration is not installed";
        string[] libDirs = { "/usr/lib/x86_64-linux-gnu", "/usr/lib/aarch64-linux-gnu", "/usr/lib64", "/usr/lib", "/lib/x86_64-linux-gnu" };
        if (!libDirs.Any(d => File.Exists(Path.Combine(d, "libasound.so.2")))) return "the ALSA library (libasound2) is not installed";
        return null;
    }

    /// <summary>
    /// The first match in PATH order wins; an unset PATH counts as empty and gives null.
    /// </summary>
    public static string OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
