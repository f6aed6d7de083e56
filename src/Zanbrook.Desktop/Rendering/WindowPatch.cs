using System.Runtime.InteropServices;
using System.Text;

namespace Zanbrook.Desktop.Rendering;

/// <summary>A rectangle of the window's framebuffer in its own pixels, counted from the bottom left.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The rectangle cut to a framebuffer of that size.</summary>
    public PixelRect Within(int width, int height)
    {
        int x0 = Math.Max(0, X), y0 = Math.Max(0, Y), x1 = Math.Min(width, X + Width), y1 = Math.Min(height, Y + Height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// The pixels a scissor over that rectangle (window units from the top left, as the window library takes it:
    /// whole units, one more across) can let through, in framebuffer pixels from the bottom left, cut to the framebuffer.
    /// </summary>
    public static PixelRect FromWindow(float x, float y, float width, float height, int windowWidth, int windowHeight, int renderWidth, int renderHeight)
    {
        float sx = renderWidth / (float)Math.Max(1, windowWidth), sy = renderHeight / (float)Math.Max(1, windowHeight);
        int left = (int)MathF.Floor(x), top = (int)MathF.Floor(y);
        int right = left + (int)MathF.Ceiling(width) + 1, bottom = top + (int)MathF.Ceiling(height) + 1;
        int x0 = (int)MathF.Floor(left * sx), x1 = (int)MathF.Ceiling(right * sx);
        int y0 = (int)MathF.Floor((windowHeight - bottom) * sy), y1 = (int)MathF.Ceiling((windowHeight - top) * sy);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0).Within(renderWidth, renderHeight);
    }

    /// <summary>The smallest rectangle holding every pixel that differs between two pictures of one size, rows from the bottom; empty when none does.</summary>
    public static PixelRect Difference(ReadOnlySpan<uint> a, ReadOnlySpan<uint> b, int width, int height)
    {
        int x0 = int.MaxValue, x1 = -1, y0 = int.MaxValue, y1 = -1;
        for (int y = 0; y < height; y++)
        {
            var ra = a.Slice(y * width, width);
            var rb = b.Slice(y * width, width);
            if (ra.SequenceEqual(rb)) continue;
            int first = ra.CommonPrefixLength(rb);
            int last = width - 1;
            while (ra[last] == rb[last]) last--;
            x0 = Math.Min(x0, first); x1 = Math.Max(x1, last);
            y0 = Math.Min(y0, y); y1 = y;
        }
        return x1 < 0 ? default : new PixelRect(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }
}

/// <summary>
/// Shows one rectangle of the frame drawn and leaves the rest of the window as it was last shown, so that a frame
/// that changes only the prompt's box or the player's face costs that box and not the window. Needs the display's
/// call that copies part of the back buffer to the window; without it every frame is shown whole.
/// </summary>
public sealed unsafe partial class WindowPatch
{
    const string Gl = "libGL.so.1";
    delegate* unmanaged<nint, nint, int, int, int, int, void> _copy;
    bool _probed;

    /// <summary>Whether a part of a frame can be shown alone here. Asked with the window's context current.</summary>
    public bool Available
    {
        get
        {
            if (!_probed)
            {
                _probed = true;
                _copy = Probe();
                Zanbrook.Engine.Log.Info(_copy != null ? "Left alone, the window shows only the part of a frame that changed." : "Every frame is shown whole.");
            }
            return _copy != null;
        }
    }

    static delegate* unmanaged<nint, nint, int, int, int, int, void> Probe()
    {
        // Switched off for a comparison with whole frames.
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("ZANBROOK_WHOLE_FRAMES") == "1") return null;
        try
        {
            nint display = glXGetCurrentDisplay();
            if (display == 0 || glXGetCurrentDrawable() == 0) return null;
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var name = Encoding.ASCII.GetBytes("glXCopySubBufferMESA\0");
            fixed (byte* n = name) return (delegate* unmanaged<nint, nint, int, int, int, int, void>)glXGetProcAddressARB(n);
        }
        // Another window system (or none of these libraries): frames are shown whole.
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Shows that rectangle of the back buffer in the window, once everything drawn into it has been sent.</summary>
    public void Show(PixelRect r)
    {
        if (!Available || r.IsEmpty) return;
        _copy(glXGetCurrentDisplay(), glXGetCurrentDrawable(), r.X, r.Y, r.Width, r.Height);
    }

    /// <summary>Reads rows of the bound framebuffer from <paramref name="y"/> up, four bytes a pixel.</summary>
    public static void Read(int y, int width, int rows, uint[] into)
    {
        const uint Rgba = 0x1908, UnsignedByte = 0x1401;
        if (into.Length < width * rows) throw new ArgumentException("the buffer is too small for the rows", nameof(into));
        fixed (uint* p = into) glReadPixels(0, y, width, rows, Rgba, UnsignedByte, p);
    }

    [LibraryImport(Gl)] private static partial nint glXGetCurrentDisplay();
    [LibraryImport(Gl)] private static partial nint glXGetCurrentDrawable();
    [LibraryImport(Gl)] private static partial nint glXQueryExtensionsString(nint display, int screen);
    [LibraryImport(Gl)] private static partial nint glXGetProcAddressARB(byte* name);
    [LibraryImport(Gl)] private static partial void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* data);
    [LibraryImport("libX11.so.6")] private static partial int XDefaultScreen(nint display);
}
