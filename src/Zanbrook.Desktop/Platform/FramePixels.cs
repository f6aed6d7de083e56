using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zanbrook.Desktop.Platform;

/// <summary>
/// The frame just drawn, pixel for pixel, top row first, as an image the caller unloads. The library's own screen
/// grab multiplies by the content scale, which on a high-density screen reads past the frame.
/// </summary>
public static class FramePixels
{
    public static unsafe Image Read()
    {
        int w = GetRenderWidth(), h = GetRenderHeight();
        return new Image { Data = Rlgl.ReadScreenPixels(w, h), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }
}
