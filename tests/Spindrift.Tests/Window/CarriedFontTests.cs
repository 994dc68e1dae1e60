using Spindrift.Platform.Raylib;

namespace Spindrift.Tests.Window;

/// <summary>The interface font comes with the game: both faces are found in the pack beside it, whatever fonts the machine has.</summary>
public class CarriedFontTests
{
    [Fact]
    public void BothFaces_AreInThePackBesideTheGame_AsTrueTypeFiles()
    {
        Assert.True(CarriedFont.TryLocate(out var regular, out var bold, out string why), why);
        Assert.NotEqual(regular, bold);
        foreach (var face in new[] { regular, bold })
        {
            Assert.InRange(face.Length, 100_000, 2_000_000);
            using var fs = File.OpenRead(face.Pack);
            fs.Position = face.Offset;
            var head = new byte[12];
            fs.ReadExactly(head);
            Assert.Equal(new byte[] { 0, 1, 0, 0 }, head[..4]); // a TrueType font's first bytes
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not a pack at all")]
    [InlineData("MZ\0\0 truncated")]
    public void AMissingOrDamagedPack_IsRefusedWithAReason(string? content)
    {
        string path = Path.Combine(TestEngine.TempDir(), "Inter.fontpack");
        if (content != null) File.WriteAllText(path, content);
        Assert.False(CarriedFont.TryLocate(path, out _, out _, out string why));
        Assert.False(string.IsNullOrEmpty(why));
    }
}
