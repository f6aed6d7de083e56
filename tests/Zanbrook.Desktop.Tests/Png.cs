/*
 * Turns PNG files into flat byte arrays that tests can index, and writes such arrays back out as
 * PNG. Reading walks the chunks, takes size and channel count from IHDR, inflates the joined IDAT
 * data and undoes the row filters. Writing goes the other way with the simplest choices:
 * unfiltered RGB rows, one IDAT chunk, and a checksum per chunk. Files from the writer can be read
 * back with three channels, but RGBA pixels must lose their alpha before being written.
 */
using System.IO.Compression;

namespace Zanbrook.Desktop.Tests;

/// <summary>Just enough of PNG to read back what the window wrote: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class Png
{
    public int Width, Height, Channels;
    /// <summary>
    /// Rows run top to bottom without padding, so pixel (x, y) starts at (y * Width + x) *
    /// Channels.
    /// </summary>
    public byte[] Pixels;

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        var png = new Png();
        // IDAT chunks are pieces of one zlib stream, cut at arbitrary points, so they are joined
        // before inflating.
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= data.Length)
        {
            int len = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            int body = pos + 8;
            if (type == "IHDR")
            {
                png.Width = (data[body] << 24) | (data[body + 1] << 16) | (data[body + 2] << 8) | data[body + 3];
                png.Height = (data[body + 4] << 24) | (data[body + 5] << 16) | (data[body + 6] << 8) | data[body + 7];
                if (data[body + 8] != 8 || data[body + 12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNG");
                png.Channels = data[body + 9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("only RGB or RGBA PNG") };
            }
            else if (type == "IDAT") idat.Write(data, body, len);
            else if (type == "IEND") break;
            // Steps over the body and its four CRC bytes, which are not compared.
            pos = body + len + 4;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        png.Pixels = Unfilter(raw.ToArray(), png.Width, png.Height, png.Channels);
        return png;
    }

    static byte[] Unfilter(byte[] raw, int w, int h, int bpp)
    {
        // Each raw row carries a filter byte before its pixels, the output rows do not: with w = 4
        // and bpp = 3, row 2 has its filter at 26, its data from 27, and lands at 24.
        int stride = w * bpp;
        var output = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            int filter = raw[y * (stride + 1)];
            int src = y * (stride + 1) + 1, dst = y * stride;
            for (int x = 0; x < stride; x++)
            {
                // Neighbours come from the output because filters refer to restored bytes; those
                // outside the image count as 0.
                int a = x >= bpp ? output[dst + x - bpp] : 0;
                int b = y > 0 ? output[dst - stride + x] : 0;
                int c = x >= bpp && y > 0 ? output[dst - stride + x - bpp] : 0;
                int v = raw[src + x];
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 gives 44.
                output[dst + x] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + ((a + b) >> 1),
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad PNG filter"),
                });
            }
        }
        return output;
    }

    static int Paeth(int a, int b, int c)
    {
        // Ties go to a, then b, and decoding depends on that order: 50, 80, 60 give p = 70 and
        // distances 20, 10, 10, so b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Variance of the brightness over all pixels: near zero for a blank frame.</summary>
    public double LumaVariance()
    {
        double sum = 0, sq = 0;
        int n = Width * Height;
        for (int i = 0; i < n; i++)
        {
            int o = i * Channels;
            double l = 0.299 * Pixels[o] + 0.587 * Pixels[o + 1] + 0.114 * Pixels[o + 2];
            sum += l; sq += l * l;
        }
        double mean = sum / n;
        // Mean of squares less square of mean: half black, half white gives 16256.25.
        return sq / n - mean * mean;
    }
}

/// <summary>Writes 8-bit RGB PNG files: enough for diff images and fresh reference images.</summary>
public static class PngWriter
{
    public static void Write(string path, int width, int height, byte[] rgb)
    {
        using var raw = new MemoryStream();
        // Disposing the compressor writes the stream's end, so it must close before raw is copied;
        // leaveOpen keeps raw usable.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(rgb, y * width * 3, width * 3);
            }
        using var f = File.Create(path);
        f.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, width); BigEndian(ihdr, 4, height);
        // Bit depth 8, colour type 2 (RGB); the zeros left after them include "not interlaced".
        ihdr[8] = 8; ihdr[9] = 2;
        Chunk(f, "IHDR", ihdr);
        Chunk(f, "IDAT", raw.ToArray());
        Chunk(f, "IEND", Array.Empty<byte>());
    }

    static void BigEndian(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    static void Chunk(Stream s, string type, byte[] body)
    {
        var head = new byte[8];
        BigEndian(head, 0, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, 0, 4, head, 4);
        s.Write(head);
        s.Write(body);
        // The checksum covers type and body but not length; the running value passes between both
        // calls and is inverted only at the end.
        uint crc = Crc(head.AsSpan(4, 4), 0xFFFFFFFFu);
        crc = Crc(body, crc) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        BigEndian(tail, 0, (int)crc);
        s.Write(tail);
    }

    static uint[] _table;

    static uint Crc(ReadOnlySpan<byte> data, uint crc)
    {
        // Built on first use, and assigned only once full.
        if (_table == null)
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            _table = t;
        }
        foreach (var b in data) crc = _table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
