/*
 * Checks WAV writing and reading through memory streams, and upsampling by a whole factor. The
 * header tests write a valid file first and then change its bytes at fixed offsets, so they depend
 * on the writer's layout: format chunk at 12, data chunk at 36.
 */
namespace Zanbrook.Game.Tests.Sound;

public class WavFileTests
{
    [Theory]
    [InlineData(1, 48000)]
    [InlineData(2, 24000)]
    public void WrittenSamplesReadBackToSixteenBits(int channels, int rate)
    {
        // The 2 and -2 must come back clamped to full scale. Eight values also divide evenly into
        // stereo frames, and the 1e-4 tolerance below leaves room for a sixteen-bit step of about
        // 3e-5.
        var samples = new float[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f, 2f, -2f };
        using var ms = new MemoryStream();
        WavFile.Write(ms, samples, rate, channels);
        ms.Position = 0;
        var wav = WavFile.Read(ms);
        Assert.Equal(rate, wav.SampleRate);
        Assert.Equal(channels, wav.Channels);
        Assert.Equal(samples.Length, wav.Samples.Length);
        for (int i = 0; i < samples.Length; i++)
            Assert.Equal(Math.Clamp(samples[i], -1f, 1f), wav.Samples[i], 1e-4f);
    }

    [Fact]
    public void ChunksBeforeTheDataAreSkippedWithTheirPadding()
    {
        using var plain = new MemoryStream();
        WavFile.Write(plain, new[] { 0.5f, -0.25f }, 48000);
        var bytes = plain.ToArray().ToList();
        // An odd-sized LIST chunk between format and data: its pad byte must be skipped too.
        var list = new List<byte>("LIST"u8.ToArray()) { 3, 0, 0, 0, 1, 2, 3, 0 };
        // The data chunk starts at 36, after 12 bytes of RIFF header and 24 of format chunk. A
        // reader that skipped just the 3 declared bytes would take the pad for the start of the
        // next chunk's name.
        bytes.InsertRange(36, list);
        var wav = WavFile.Read(new MemoryStream(bytes.ToArray()));
        Assert.Equal(new[] { 0.5f, -0.25f }, wav.Samples.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void OnlySixteenBitPcmIsRead()
    {
        using var ms = new MemoryStream();
        WavFile.Write(ms, new[] { 0.1f }, 48000);
        var bytes = ms.ToArray();
        bytes[34] = 8; // bits per sample
        Assert.Throws<InvalidDataException>(() => WavFile.Read(new MemoryStream(bytes)));
        Assert.Throws<InvalidDataException>(() => WavFile.Read(new MemoryStream("RIFX0000WAVE"u8.ToArray())));
    }

    [Fact]
    public void UpsamplingKeepsTheSamplesAndFillsInTheWave()
    {
        const double hz = 1000;
        var low = new float[2400];
        // A tenth of a second at 24 samples a cycle; at twice the rate the same pitch takes 48.
        for (int i = 0; i < low.Length; i++) low[i] = (float)Math.Sin(2 * Math.PI * hz * i / 24000);
        var high = WavFile.Upsample(low, 24000, 48000);
        Assert.Equal(2 * low.Length, high.Length);
        // Away from the ends, where the filter runs out of neighbours.
        for (int i = 100; i < high.Length - 100; i++)
            Assert.Equal(Math.Sin(2 * Math.PI * hz * i / 48000), high[i], 2e-3);
    }

    [Fact]
    public void UpsamplingNeedsAWholeFactor() =>
        Assert.Throws<ArgumentException>(() => WavFile.Upsample(new float[10], 22050, 48000));
}
