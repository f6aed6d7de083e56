using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zanbrook.Desktop.Rendering;

/// <summary>
/// A copy of the drawn scene under the interface, so that a frame in which only the interface changed (a prompt
/// blinking) puts the same scene back pixel for pixel and draws only the interface over it.
/// </summary>
public sealed partial class KeptFrame : IDisposable
{
    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    const int ColorBufferBit = 0x4000;
    RenderTexture2D _copy;
    int _w, _h;

    /// <summary>A copy of the scene of this size is held.</summary>
    public bool Holds(int width, int height) => IsValid && _w == width && _h == height;

    public bool IsValid { get; private set; }

    /// <summary>The kept scene shows the player's eyes shut.</summary>
    public bool EyesShut { get; private set; }

    /// <summary>Which copy this is: a new number at every copy, so that what was composed over an older one is never taken for this one's.</summary>
    public long Generation { get; private set; }

    /// <summary>The window shows the kept scene (the interface aside).</summary>
    public bool OnScreen { get; set; }

    /// <summary>Copies what the frame being drawn shows so far.</summary>
    public void Keep(int width, int height, bool eyesShut = false)
    {
        if (width <= 0 || height <= 0) return;
        if (_copy.Id == 0 || _copy.Texture.Width != width || _copy.Texture.Height != height)
        {
            if (_copy.Id != 0) UnloadRenderTexture(_copy);
            _copy = LoadRenderTexture(width, height);
        }
        if (_copy.Id == 0) { IsValid = false; return; }
        Blit(0, _copy.Id, new PixelRect(0, 0, width, height));
        _w = width;
        _h = height;
        Generation++;
        EyesShut = eyesShut;
        IsValid = OnScreen = true;
    }

    /// <summary>Puts the kept scene back as the start of the frame being drawn.</summary>
    public void Show()
    {
        Blit(_copy.Id, 0, new PixelRect(0, 0, _w, _h));
        OnScreen = true;
    }

    /// <summary>Puts that rectangle of the kept picture back into the frame being drawn, where it was.</summary>
    public void Show(PixelRect r) => Blit(_copy.Id, 0, r.Within(_w, _h));

    /// <summary>The kept picture's rows from <paramref name="y"/> up, as many as fill <paramref name="into"/>, four bytes a pixel.</summary>
    public void Read(int y, int rows, uint[] into)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _copy.Id);
        WindowPatch.Read(y, _w, rows, into);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    public void Forget() => IsValid = OnScreen = false;

    static void Blit(uint from, uint to, PixelRect r)
    {
        if (r.IsEmpty) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        BlitFramebuffer(r.X, r.Y, r.X + r.Width, r.Y + r.Height, r.X, r.Y, r.X + r.Width, r.Y + r.Height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    // The binding's own declaration of this call lacks its arguments. Whatever the window library names them, they
    // are two corners each, as the GL call takes them.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    public void Dispose()
    {
        if (_copy.Id != 0) UnloadRenderTexture(_copy);
        _copy = default;
        IsValid = OnScreen = false;
    }
}
