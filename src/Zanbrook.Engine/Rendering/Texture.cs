using StbImageSharp;
using StbImageWriteSharp;

namespace Zanbrook.Engine;

public enum TextureFormat { RGB24, RGBA32, ARGB32 }

public enum FilterMode { Point, Bilinear }

[Flags]
public enum HideFlags { None = 0, HideInHierarchy = 1, DontSave = 2, DontUnloadUnusedAsset = 4, HideAndDontSave = 7 }

/// <summary>
/// An image the game makes or loads: size, RGBA pixels and how it is sampled. It is plain data; the window
/// uploads it when it first draws it and again after each <see cref="Apply"/>.
/// Rows run from the bottom up, as the engine's screen does (y up).
/// </summary>
public sealed class Texture
{
    public string name = "";
    public FilterMode filterMode = FilterMode.Bilinear;
    public HideFlags hideFlags;
    public int width { get; private set; }
    public int height { get; private set; }
    public TextureFormat format { get; }
    public bool mipChain { get; }
    /// <summary>Raised by <see cref="Apply"/>; the window re-uploads when it changes.</summary>
    public int version { get; private set; }

    byte[] _rgba;

    /// <summary>The largest side an image may have; a bigger one is refused rather than allocated.</summary>
    public const int MaxSide = 16384;

    public Texture(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false)
    {
        if (width < 1 || height < 1 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is out of range");
        this.width = width;
        this.height = height;
        this.format = format;
        this.mipChain = mipChain;
        _rgba = new byte[width * height * 4];
        // A fresh texture is opaque black where it has no alpha of its own.
        if (format == TextureFormat.RGB24) for (int i = 3; i < _rgba.Length; i += 4) _rgba[i] = 255;
    }

    /// <summary>Red, green, blue, alpha per pixel, bottom row first. Changes show after <see cref="Apply"/>.</summary>
    public Span<byte> RawRGBA => _rgba;

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return new Color(_rgba[i] / 255f, _rgba[i + 1] / 255f, _rgba[i + 2] / 255f, _rgba[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        _rgba[i] = ToByte(c.r);
        _rgba[i + 1] = ToByte(c.g);
        _rgba[i + 2] = ToByte(c.b);
        _rgba[i + 3] = format == TextureFormat.RGB24 ? (byte)255 : ToByte(c.a);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Apply() => version++;

    /// <summary>
    /// Copies the window's pixels inside <paramref name="source"/> (screen pixels, origin bottom left) to
    /// (<paramref name="destX"/>, <paramref name="destY"/>). Only what lies inside both the window and this
    /// texture is copied; the rest keeps its pixels.
    /// </summary>
    public void ReadPixels(ScreenRect source, int destX, int destY)
    {
        int sx = (int)MathF.Floor(source.x), sy = (int)MathF.Floor(source.y);
        int sw = (int)source.width, sh = (int)source.height;
        // Clip to the window.
        int x0 = Math.Max(sx, 0), y0 = Math.Max(sy, 0);
        int x1 = Math.Min(sx + sw, Screen.width), y1 = Math.Min(sy + sh, Screen.height);
        // And to this texture.
        x1 = Math.Min(x1, sx + (width - destX));
        y1 = Math.Min(y1, sy + (height - destY));
        x0 = Math.Max(x0, sx - destX);
        y0 = Math.Max(y0, sy - destY);
        if (x1 <= x0 || y1 <= y0) return;
        int w = x1 - x0, h = y1 - y0;
        var buffer = new byte[w * h * 4];
        ScreenCapture.Reader.Read(x0, y0, w, h, buffer);
        for (int row = 0; row < h; row++)
        {
            int ty = destY + (y0 - sy) + row, tx = destX + (x0 - sx);
            Buffer.BlockCopy(buffer, row * w * 4, _rgba, (ty * width + tx) * 4, w * 4);
        }
        if (format == TextureFormat.RGB24) for (int i = 3; i < _rgba.Length; i += 4) _rgba[i] = 255;
    }

    /// <summary>The image as a PNG file: three channels for RGB24, four otherwise.</summary>
    public byte[] EncodeToPNG()
    {
        int channels = format == TextureFormat.RGB24 ? 3 : 4;
        var top = new byte[width * height * channels];
        for (int y = 0; y < height; y++)
        {
            int src = (height - 1 - y) * width * 4, dst = y * width * channels;
            for (int x = 0; x < width; x++, src += 4, dst += channels)
            {
                top[dst] = _rgba[src]; top[dst + 1] = _rgba[src + 1]; top[dst + 2] = _rgba[src + 2];
                if (channels == 4) top[dst + 3] = _rgba[src + 3];
            }
        }
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(top, width, height, channels == 3 ? StbImageWriteSharp.ColorComponents.RedGreenBlue : StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>
    /// Decodes a PNG (or JPEG, BMP, GIF) file into this texture, resizing it; false, with the texture unchanged,
    /// when the bytes are not an image this can read.
    /// </summary>
    public bool LoadImage(ReadOnlySpan<byte> file)
    {
        if (!TryDecode(file, out int w, out int h, out var rgba, out _)) return false;
        width = w;
        height = h;
        _rgba = rgba;
        Apply();
        return true;
    }

    /// <summary>A new texture from an image file, or an <see cref="InvalidDataException"/> saying why not.</summary>
    /// <remarks>
    /// The header's size is checked against <paramref name="maxSide"/> and <paramref name="maxPixels"/> before a pixel is
    /// decoded: a small file can claim a huge image, and decoding it would take gigabytes.
    /// </remarks>
    public static Texture Decode(ReadOnlySpan<byte> file, string name = "", int maxSide = MaxSide, long maxPixels = (long)MaxSide * MaxSide)
    {
        if (!TryDecode(file, out int w, out int h, out var rgba, out var why, maxSide, maxPixels)) throw new InvalidDataException(why);
        var t = new Texture(1, 1) { name = name ?? "" };
        t.width = w;
        t.height = h;
        t._rgba = rgba;
        return t;
    }

    static bool TryDecode(ReadOnlySpan<byte> file, out int w, out int h, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out byte[]? rgba, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? why,
        int maxSide = MaxSide, long maxPixels = (long)MaxSide * MaxSide)
    {
        w = h = 0;
        rgba = null;
        why = null;
        if (file.Length < 8) { why = "not an image: too short"; return false; }
        try
        {
            var bytes = file.ToArray();
            var info = ImageInfo.FromStream(new MemoryStream(bytes));
            if (info == null) { why = "not an image"; return false; }
            int iw = info.Value.Width, ih = info.Value.Height;
            if (iw < 1 || ih < 1 || iw > maxSide || ih > maxSide || (long)iw * ih > maxPixels)
            { why = $"an image of {iw}x{ih} pixels is too large (at most {maxSide}x{maxSide} and {maxPixels} pixels)"; return false; }
            var img = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            w = img.Width;
            h = img.Height;
            rgba = new byte[w * h * 4];
            // Files list rows from the top; the engine keeps them from the bottom.
            for (int y = 0; y < h; y++) Buffer.BlockCopy(img.Data, (h - 1 - y) * w * 4, rgba, y * w * 4, w * 4);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or OverflowException)
        {
            why = "not an image: " + e.Message;
            return false;
        }
    }

    public override string ToString() => $"{name} ({width}x{height})";
}

/// <summary>Where <see cref="Texture.ReadPixels"/> gets the window's pixels.</summary>
public interface IScreenPixelReader
{
    /// <summary>Fills <paramref name="rgba"/> with the pixels of the rectangle (origin bottom left, inside the window), bottom row first.</summary>
    void Read(int x, int y, int width, int height, Span<byte> rgba);
}

public static class ScreenCapture
{
    static IScreenPixelReader? _reader;

    /// <summary>The window's reader; without a window, a test pattern.</summary>
    public static IScreenPixelReader Reader
    {
        get => _reader ??= new TestPatternReader();
        set => _reader = value;
    }
}
