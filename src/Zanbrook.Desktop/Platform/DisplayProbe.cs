using System.Runtime.InteropServices;

namespace Zanbrook.Desktop.Platform;

/// <summary>
/// Asks the X server for a display with GLX before the window is opened: without one the window library
/// dies in native code, where nothing can be caught.
/// </summary>
public static partial class DisplayProbe
{
    const string X11 = "libX11.so.6";

    [LibraryImport(X11)] internal static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] internal static partial int XCloseDisplay(IntPtr display);

    /// <summary>Closes a display opened for a probe; a refusal is only worth a line in the log.</summary>
    internal static void CloseDisplay(IntPtr display)
    {
        int status = XCloseDisplay(display);
        if (status != 0) Zanbrook.Engine.Log.Warning($"Closing the X display after a probe answered {status}.");
    }
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    /// <summary>Null when a display with GLX answers; otherwise why not, in one line.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        IntPtr d;
        try { d = XOpenDisplay(IntPtr.Zero); }
        catch (DllNotFoundException) { return "Zanbrook needs a graphical display (libX11 is not installed)."; }
        catch (EntryPointNotFoundException) { return "Zanbrook needs a graphical display (libX11 is unusable)."; }
        if (d == IntPtr.Zero)
        {
            string? name = Environment.GetEnvironmentVariable("DISPLAY");
            return string.IsNullOrEmpty(name)
                ? "Zanbrook needs a graphical display (no X display found: DISPLAY is not set)."
                : $"Zanbrook needs a graphical display (no X display answers at {name}).";
        }
        if (XQueryExtension(d, "GLX", out _, out _, out _) == 0)
        {
            CloseDisplay(d);
            return "Zanbrook needs a graphical display with OpenGL (the X display has no GLX).";
        }
        // Kept open while the game runs: were the probe the server's only client, closing it would make a bare
        // server reset, and the window connecting a moment later could be refused mid-reset.
        if (_held != IntPtr.Zero) CloseDisplay(_held);
        _held = d;
        return null;
    }

    static IntPtr _held;
}
