/*
 * Moves pictures between the engine, whose rows run from the bottom, and the window library, whose
 * rows run from the top, so both copies here turn the rows over. Screen reads copy the window's
 * pixels out. Drawing goes through a cache that uploads a texture again only when its version has
 * changed, and that holds the uploads until disposed. Releasing F12 starts a routine that waits
 * for the end of the frame, writes the window as a PNG and passes its path on for sharing.
 */
using System.Collections;
using Raylib_cs;
using Zanbrook.Engine;
using static Raylib_cs.Raylib;
using ETexture = Zanbrook.Engine.Texture;
using RTexture = Raylib_cs.Texture2D;

namespace Zanbrook.Desktop.Platform;

/// <summary>The window's pixels for the engine's screen reads: the frame just drawn, origin bottom left.</summary>
public sealed class WindowPixelReader : IScreenPixelReader
{
    bool _warned;

    public unsafe void Read(int x, int y, int width, int height, Span<byte> rgba)
    {
        var image = FramePixels.Read();
        if (!IsImageValid(image))
        {
            // Nothing could be read: the caller gets a black picture rather than stale bytes.
            rgba.Clear();
            if (!_warned) Zanbrook.Engine.Log.Warning("The window's pixels could not be read.");
            _warned = true;
            return;
        }
        try
        {
            // Four bytes a pixel, viewed in the image's own memory: the span is dead once
            // UnloadImage runs.
            var src = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            for (int row = 0; row < height; row++)
            {
                // The window's rows run from the top.
                int wy = image.Height - 1 - (y + row);
                // In a window 600 high, y + row = 0 gives wy = 599, the bottom row; rows off the
                // window are skipped.
                if (wy < 0 || wy >= image.Height) continue;
                int cols = Math.Min(width, image.Width - x);
                if (cols <= 0) continue;
                // Columns past the right edge are cut, but rows in rgba stay width * 4 bytes
                // apart.
                src.Slice((wy * image.Width + x) * 4, cols * 4).CopyTo(rgba.Slice(row * width * 4, cols * 4));
            }
        }
        finally { UnloadImage(image); }
    }
}

/// <summary>The engine's textures on the graphics card, uploaded when first drawn and again after each change.</summary>
public sealed class TextureUploads : IDisposable
{
    readonly Dictionary<ETexture, (RTexture gpu, int version)> _uploaded = new(ReferenceEqualityComparer.Instance);
    bool _warned;

    public unsafe RTexture Get(ETexture t)
    {
        if (_uploaded.TryGetValue(t, out var u) && u.version == t.version) return u.gpu;
        // On a miss u is default, with Id 0, so only an outdated upload is released.
        if (u.gpu.Id != 0) UnloadTexture(u.gpu);
        var top = new byte[t.width * t.height * 4];
        var rgba = t.RawRGBA;
        for (int y = 0; y < t.height; y++) rgba.Slice((t.height - 1 - y) * t.width * 4, t.width * 4).CopyTo(top.AsSpan(y * t.width * 4));
        RTexture gpu;
        fixed (byte* p = top)
        {
            // The image borrows the pinned array, so it is used only inside this block and never
            // passed to UnloadImage.
            var image = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = LoadTextureFromImage(image);
        }
        if (!IsTextureValid(gpu) && !_warned)
        {
            // The texture is drawn as nothing; said once.
            _warned = true;
            Zanbrook.Engine.Log.Warning($"A {t.width}x{t.height} picture could not be put on the graphics card; it is not shown.");
        }
        SetTextureFilter(gpu, t.filterMode == Zanbrook.Engine.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        // A failed upload is stored too, so it is not tried again until the version changes.
        _uploaded[t] = (gpu, t.version);
        return gpu;
    }

    public void Draw(ETexture t, Rectangle dest, Zanbrook.Engine.Color tint, float alpha)
    {
        var gpu = Get(t);
        // Fractions are cut off: tint.a 1 with alpha 0.5 gives 127.
        var c = new Raylib_cs.Color((byte)Math.Clamp(tint.r * 255f, 0, 255), (byte)Math.Clamp(tint.g * 255f, 0, 255), (byte)Math.Clamp(tint.b * 255f, 0, 255),
            (byte)Math.Clamp(tint.a * alpha * 255f, 0, 255));
        DrawTexturePro(gpu, new Rectangle(0, 0, t.width, t.height), dest, System.Numerics.Vector2.Zero, 0f, c);
    }

    public void Dispose()
    {
        // Needs the graphics context, so it must run before the window closes.
        foreach (var (gpu, _) in _uploaded.Values) UnloadTexture(gpu);
        _uploaded.Clear();
    }
}

/// <summary>F12 saves the whole window as a picture, as sharing a screenshot does.</summary>
public sealed class ScreenshotKey : Component, IReportsMotion
{
    public const string FileName = "screenshot-key.png";

    protected override void Update()
    {
        if (Zanbrook.Engine.Input.GetKeyUp(Zanbrook.Engine.KeyCode.F12)) StartRoutine(Take());
    }

    static IEnumerator Take()
    {
        // The frame is read once it is drawn.
        yield return new WaitForEndOfFrame();
        // The wait stands outside because C# allows no yield return in a try with a catch.
        try
        {
            var path = Path.Combine(Application.temporaryCachePath, FileName);
            Directory.CreateDirectory(Application.temporaryCachePath);
            File.WriteAllBytes(path, WindowGame.CaptureWindowPng());
            WindowGame.SharePicture(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not save the screenshot: " + e.Message);
        }
    }
}
