namespace Zanbrook.Engine;

/// <summary>
/// A headless screen: each pixel tells where it is (red = x mod 256, green = y mod 256, blue = x / 256 + 16 × (y / 256)),
/// so a test can check which part of the screen was read.
/// </summary>
public sealed class TestPatternReader : IScreenPixelReader
{
    public static (byte r, byte g, byte b) At(int x, int y) => ((byte)(x & 255), (byte)(y & 255), (byte)((x >> 8) + 16 * (y >> 8)));

    public void Read(int x, int y, int width, int height, Span<byte> rgba)
    {
        int i = 0;
        for (int row = 0; row < height; row++)
            for (int col = 0; col < width; col++, i += 4)
            {
                var (r, g, b) = At(x + col, y + row);
                rgba[i] = r; rgba[i + 1] = g; rgba[i + 2] = b; rgba[i + 3] = 255;
            }
    }
}
