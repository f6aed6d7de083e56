using Zanbrook.Engine;

namespace Zanbrook.Desktop.Platform;

/// <summary>Where the window was: its normal (not fullscreen) size and position in desktop pixels, its monitor, and whether it was fullscreen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, int Monitor, bool Fullscreen);

/// <summary>A monitor's area on the desktop, in pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// The window comes back where the player left it: kept in the preferences when the game closes, and put back
/// on a screen that exists now, no larger than it, wholly on it.
/// </summary>
public static class WindowMemory
{
    public const string KeyX = "window_x", KeyY = "window_y", KeyWidth = "window_width", KeyHeight = "window_height",
        KeyMonitor = "window_monitor", KeyFullscreen = "window_fullscreen";

    /// <summary>What was kept, or null when nothing (or nothing usable) was.</summary>
    public static WindowPlacement? Load(PreferenceStore prefs)
    {
        if (!prefs.HasKey(KeyWidth) || !prefs.HasKey(KeyHeight) || !prefs.HasKey(KeyX) || !prefs.HasKey(KeyY)) return null;
        int w = prefs.GetInt(KeyWidth, -1), h = prefs.GetInt(KeyHeight, -1);
        if (w <= 0 || h <= 0) return null;
        return new WindowPlacement(prefs.GetInt(KeyX), prefs.GetInt(KeyY), w, h, Math.Max(0, prefs.GetInt(KeyMonitor)), prefs.GetInt(KeyFullscreen) == 1);
    }

    public static void Save(PreferenceStore prefs, WindowPlacement p)
    {
        // Unchanged values are not written again: every write rewrites the file.
        if (Load(prefs) == p) return;
        prefs.SetInt(KeyX, p.X);
        prefs.SetInt(KeyY, p.Y);
        prefs.SetInt(KeyWidth, p.Width);
        prefs.SetInt(KeyHeight, p.Height);
        prefs.SetInt(KeyMonitor, p.Monitor);
        prefs.SetInt(KeyFullscreen, p.Fullscreen ? 1 : 0);
    }

    /// <summary>
    /// The placement on the monitors there are now: a monitor that went falls back to the first, the size to what
    /// fits on it (and at least <paramref name="minSide"/> where the monitor allows), the position to lie on it.
    /// </summary>
    public static WindowPlacement Clamp(WindowPlacement p, IReadOnlyList<MonitorArea> monitors, int minSide)
    {
        if (monitors.Count == 0) return p with { Monitor = 0 };
        int index = p.Monitor >= 0 && p.Monitor < monitors.Count ? p.Monitor : 0;
        var m = monitors[index];
        if (m.Width <= 0 || m.Height <= 0) return p with { Monitor = index };
        int w = Math.Clamp(p.Width, Math.Min(minSide, m.Width), m.Width);
        int h = Math.Clamp(p.Height, Math.Min(minSide, m.Height), m.Height);
        // A monitor that changed: the position is kept relative to it only if the window still lies on it.
        long x = Math.Clamp((long)p.X, m.X, (long)m.X + m.Width - w);
        long y = Math.Clamp((long)p.Y, m.Y, (long)m.Y + m.Height - h);
        return new WindowPlacement((int)x, (int)y, w, h, index, p.Fullscreen);
    }
}
