using System.Runtime.InteropServices;

namespace Zanbrook.Desktop.Platform;

/// <summary>
/// The part of the screen a window may use (the desktop's work area, or the whole screen where no window
/// manager publishes one), asked of the X server before the window opens.
/// </summary>
public static partial class WorkArea
{
    const string X11 = "libX11.so.6";

    [LibraryImport(X11)] private static partial int XDefaultScreen(IntPtr display);
    [LibraryImport(X11)] private static partial int XDisplayWidth(IntPtr display, int screen);
    [LibraryImport(X11)] private static partial int XDisplayHeight(IntPtr display, int screen);
    [LibraryImport(X11)] private static partial IntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);
    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length,
        [MarshalAs(UnmanagedType.Bool)] bool delete, IntPtr reqType, out IntPtr actualType, out int actualFormat,
        out ulong items, out ulong bytesAfter, out IntPtr data);
    [LibraryImport(X11)] private static partial int XFree(IntPtr data);
    [LibraryImport(X11)] private static partial IntPtr XResourceManagerString(IntPtr display);

    /// <summary>
    /// The desktop's content scale as its Xft.dpi setting tells it (96 dots an inch being 1), or 1 without one.
    /// </summary>
    public static float ContentScale()
    {
        if (!OperatingSystem.IsLinux()) return 1f;
        IntPtr d;
        try { d = DisplayProbe.XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 1f; }
        if (d == IntPtr.Zero) return 1f;
        try { return ScaleFromResources(Marshal.PtrToStringUTF8(XResourceManagerString(d))); }
        finally { DisplayProbe.CloseDisplay(d); }
    }

    /// <summary>Reads Xft.dpi out of the X resources; anything odd counts as an ordinary screen.</summary>
    public static float ScaleFromResources(string? resources)
    {
        if (string.IsNullOrEmpty(resources)) return 1f;
        foreach (var raw in resources.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("Xft.dpi:", StringComparison.Ordinal)) continue;
            if (float.TryParse(line.AsSpan(8).Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float dpi)
                && dpi >= 48f && dpi <= 960f)
                return dpi / 96f;
        }
        return 1f;
    }

    /// <summary>The work area's width and height in pixels, or null when no display answers.</summary>
    public static (int width, int height)? Size()
    {
        if (!OperatingSystem.IsLinux()) return null;
        IntPtr d;
        try { d = DisplayProbe.XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (d == IntPtr.Zero) return null;
        try
        {
            int screen = XDefaultScreen(d);
            int w = XDisplayWidth(d, screen), h = XDisplayHeight(d, screen);
            var atom = XInternAtom(d, "_NET_WORKAREA", true);
            if (atom != IntPtr.Zero
                && XGetWindowProperty(d, XDefaultRootWindow(d), atom, 0, 4, false, IntPtr.Zero, out _, out int format, out ulong items, out _, out var data) == 0
                && data != IntPtr.Zero)
            {
                try
                {
                    // Format 32 comes as C longs: x, y, width, height of the first desktop.
                    if (format == 32 && items >= 4)
                    {
                        long aw = Marshal.ReadInt64(data, 16), ah = Marshal.ReadInt64(data, 24);
                        if (aw > 0 && ah > 0 && aw <= w && ah <= h) { w = (int)aw; h = (int)ah; }
                    }
                }
                finally { _ = XFree(data); } // always 1: Xlib reports no failure here
            }
            return w > 0 && h > 0 ? (w, h) : null;
        }
        finally { DisplayProbe.CloseDisplay(d); }
    }

    /// <summary>
    /// A window size that fits into the work area, keeping its shape: the size itself when it fits. A side never
    /// shrinks below the smallest window the game takes (a sliver of a window is no window), so a very thin shape
    /// gives way there.
    /// </summary>
    public static (int width, int height) Fit(int width, int height, int areaWidth, int areaHeight)
    {
        if (width <= areaWidth && height <= areaHeight) return (width, height);
        float k = MathF.Min(areaWidth / (float)width, areaHeight / (float)height);
        int min = Math.Min(MinSide, Math.Min(areaWidth, areaHeight));
        return (Math.Max(min, (int)MathF.Floor(width * k)), Math.Max(min, (int)MathF.Floor(height * k)));
    }

    /// <summary>The smallest side --size accepts.</summary>
    public const int MinSide = 64;
}
