using Spindrift.Platform;
using Spindrift.Platform.Raylib;
using Xunit;

namespace Spindrift.Tests.Rendering;

/// <summary>The smaller levels of a texture, worked out on upload instead of by the GL.</summary>
public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(2, 2, 2, 4 + 1)]
    [InlineData(4, 1, 3, 4 + 2 + 1)]
    [InlineData(5, 3, 3, 15 + 2 + 1)]          // odd sizes round down
    [InlineData(64, 64, 7, 4096 + 1024 + 256 + 64 + 16 + 4 + 1)]
    [InlineData(256, 8, 9, 2048 + 512 + 128 + 32 + 16 + 8 + 4 + 2 + 1)]
    public void Build_GoesDownToOnePixel(int width, int height, int levels, int pixels)
    {
        var source = new Color32[width * height];
        Array.Fill(source, new Color32(10, 200, 30, 128));

        var chain = MipChain.Build(source, width, height, out int n);

        Assert.Equal(levels, n);
        Assert.Equal(pixels, chain.Length);
        // A plain colour stays that colour all the way down.
        Assert.All(chain, c => Assert.Equal((10, 200, 30, 128), (c.r, c.g, c.b, c.a)));
    }

    [Fact]
    public void Build_EachPixelIsTheMeanOfTheFourUnderIt()
    {
        // 4×2: the left square averages to (25, 0, 100, 255), the right to a rounded 194.
        var source = new Color32[]
        {
            new(0, 0, 100), new(100, 0, 100), new(255, 255, 0), new(255, 255, 0),
            new(0, 0, 100), new(0, 0, 100),   new(255, 255, 0), new(10, 10, 0),
        };

        var chain = MipChain.Build(source, 4, 2, out int levels);

        Assert.Equal(3, levels);
        Assert.Equal(source, chain[..8]);
        Assert.Equal((25, 0, 100, 255), (chain[8].r, chain[8].g, chain[8].b, chain[8].a));
        Assert.Equal((194, 194, 0, 255), (chain[9].r, chain[9].g, chain[9].b, chain[9].a));
        // The last level is the mean of the one before, whose single row is counted twice.
        Assert.Equal((110, 97, 50, 255), (chain[10].r, chain[10].g, chain[10].b, chain[10].a));
    }

    [Fact]
    public void Build_IntoAKeptBuffer_WritesTheSameChainAndKeepsABufferThatIsLargeEnough()
    {
        var source = new Color32[8 * 4];
        for (int i = 0; i < source.Length; i++) source[i] = new Color32((byte)(i * 7), (byte)(i * 13), (byte)(255 - i), (byte)(i * 3));
        var fresh = MipChain.Build(source, 8, 4, out int levels);

        var kept = new Color32[200];
        Array.Fill(kept, new Color32(1, 2, 3, 4));
        var large = kept;
        Assert.Equal(levels, MipChain.Build(source, 8, 4, ref kept));
        Assert.Same(large, kept);
        Assert.Equal(fresh, kept[..fresh.Length]);

        var small = new Color32[3];
        Assert.Equal(levels, MipChain.Build(source, 8, 4, ref small));
        Assert.Equal(fresh, small);
    }
}
