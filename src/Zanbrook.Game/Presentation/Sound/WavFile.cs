using System.Runtime.CompilerServices;
using System.Buffers.Binary;

namespace Zanbrook.Game.Presentation.Sound;

/// <summary>Reads and writes RIFF WAVE files with 16-bit PCM samples, mono or interleaved channels.</summary>
public static class WavFile
{
    public readonly record struct Data(float[] Samples, int SampleRate, int Channels);

    public static Data Read(string path)
    {
        using var f = File.OpenRead(path);
        return Read(f);
    }

    /// <exception cref="InvalidDataException">Not a WAVE file, or not 16-bit PCM.</exception>
    public static Data Read(Stream stream)
    {
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        var b = ms.GetBuffer().AsSpan(0, (int)ms.Length);
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");

        int channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(pos + 4, 4));
            int body = pos + 8;
            if (size < 0 || body + size > b.Length)
            {
                // Writers that stream often leave the data size unset; take what is there.
                if (id.SequenceEqual("data"u8) && size != 0) size = b.Length - body;
                else throw new InvalidDataException("chunk runs past the end of the file");
            }
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("format chunk too short");
                int format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 14, 2));
                // Extensible format: the real format is the first two bytes of the sub-format GUID.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 24, 2));
                if (format != 1 || bits != 16) throw new InvalidDataException($"only 16-bit PCM is read (format {format}, {bits} bits)");
                if (channels < 1 || rate <= 0) throw new InvalidDataException("bad channel count or sample rate");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("data before format");
                int frames = size / (2 * channels);
                var samples = new float[frames * channels];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b.Slice(body + 2 * i, 2)) / 32768f;
                return new Data(samples, rate, channels);
            }
            // Chunks are padded to an even size.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    public static void Write(string path, float[] samples, int sampleRate, int channels = 1)
    {
        using var f = File.Create(path);
        Write(f, samples, sampleRate, channels);
    }

    /// <summary>Writes 16-bit PCM; values beyond ±1 are clipped.</summary>
    public static void Write(Stream stream, float[] samples, int sampleRate, int channels = 1)
    {
        int dataBytes = samples.Length * 2;
        var buf = new byte[44 + dataBytes];
        var s = buf.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], (short)MathF.Round(v * 32767f));
        }
        stream.Write(buf);
    }

    /// <summary>
    /// Mono samples raised by a whole factor of sample rate (24 kHz to 48 kHz, say) through a
    /// windowed-sinc interpolator: the original samples stay, the new ones fall in between.
    /// </summary>
    /// <exception cref="ArgumentException">The target rate is not a whole multiple of the source rate.</exception>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Upsample(float[] mono, int fromRate, int toRate)
    {
        if (fromRate == toRate) return mono;
        if (toRate < fromRate || toRate % fromRate != 0)
            throw new ArgumentException($"cannot bring {fromRate} Hz to {toRate} Hz: not a whole multiple");
        int factor = toRate / fromRate;
        const int Half = 8; // taps on each side
        // One set of taps per in-between phase.
        var taps = new float[factor, 2 * Half];
        for (int p = 1; p < factor; p++)
        {
            double frac = p / (double)factor;
            for (int k = 0; k < 2 * Half; k++)
            {
                double x = k - (Half - 1) - frac; // distance from the output point to input sample (i - Half + 1 + k)
                double sinc = Math.Sin(Math.PI * x) / (Math.PI * x);
                double w = 0.5 + 0.5 * Math.Cos(Math.PI * x / Half);
                taps[p, k] = (float)(sinc * w);
            }
        }
        var output = new float[mono.Length * factor];
        for (int i = 0; i < mono.Length; i++)
        {
            output[i * factor] = mono[i];
            for (int p = 1; p < factor; p++)
            {
                float acc = 0;
                for (int k = 0; k < 2 * Half; k++)
                {
                    int j = i - Half + 1 + k;
                    if ((uint)j < (uint)mono.Length) acc += mono[j] * taps[p, k];
                }
                output[i * factor + p] = acc;
            }
        }
        return output;
    }
}
