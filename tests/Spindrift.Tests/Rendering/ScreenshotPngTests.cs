using Spindrift.Platform.Raylib;
using Spindrift.Tests.Window;
using Xunit;

namespace Spindrift.Tests.Rendering;

/// <summary>The screenshot's own PNG writer: what it writes reads back as the pixels it was given.</summary>
public class ScreenshotPngTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(257, 3)]      // a row longer than a byte's worth of pixels
    [InlineData(640, 360)]
    public void Encode_ReadsBackAsTheSamePixels(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        new Random(width * 31 + height).NextBytes(rgba);
        // A smooth stretch as well as noise: neighbouring pixels that differ by little.
        for (int i = 0; i < rgba.Length / 2; i++) rgba[i] = (byte)(i / 7);

        var png = Png.EncodeRgba(rgba, width, height);
        var (w, h, rgb) = PngReader.Read(png);

        Assert.Equal((width, height), (w, h));
        for (int p = 0; p < width * height; p++)
            Assert.True(rgb[p * 3] == rgba[p * 4] && rgb[p * 3 + 1] == rgba[p * 4 + 1] && rgb[p * 3 + 2] == rgba[p * 4 + 2], $"pixel {p} differs");
    }

    [Fact]
    public void Encode_ChunksCarryTheirChecksums()
    {
        var png = Png.EncodeRgba(new byte[4 * 4 * 4], 4, 4);
        int pos = 8, chunks = 0;
        while (pos < png.Length)
        {
            int len = (png[pos] << 24) | (png[pos + 1] << 16) | (png[pos + 2] << 8) | png[pos + 3];
            uint stored = (uint)((png[pos + 8 + len] << 24) | (png[pos + 9 + len] << 16) | (png[pos + 10 + len] << 8) | png[pos + 11 + len]);
            uint crc = Png.Crc32.Update(0xFFFFFFFFu, png.AsSpan(pos + 4, len + 4)) ^ 0xFFFFFFFFu;
            Assert.Equal(stored, crc);
            pos += 12 + len;
            chunks++;
        }
        Assert.Equal(png.Length, pos);
        Assert.Equal(3, chunks); // IHDR, IDAT, IEND
        // The check value every CRC-32 of this kind gives for "123456789".
        Assert.Equal(0xCBF43926u, Png.Crc32.Update(0xFFFFFFFFu, "123456789"u8) ^ 0xFFFFFFFFu);
    }

    [Theory]
    [InlineData(0, 4, 0)]
    [InlineData(4, 0, 0)]
    [InlineData(4, 4, 63)]  // a byte short
    public void Encode_RefusesASizeThePixelsDoNotFill(int width, int height, int bytes)
    {
        Assert.ThrowsAny<ArgumentException>(() => Png.EncodeRgba(new byte[bytes], width, height));
    }
}
