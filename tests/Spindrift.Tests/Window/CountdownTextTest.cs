using Xunit.Abstractions;

namespace Spindrift.Tests.Window;

/// <summary>
/// The countdown's large text is drawn from a font loaded with only the characters shown at its
/// size, and loaded again as "3", "2", "1" and "GO!" come in turn: the labels drawn after each load
/// must take the new font, not the one let go.
/// </summary>
[Collection(WindowCollection.Name)]
public class CountdownTextTest(ITestOutputHelper output)
{
    [FactWhenDisplay]
    public async Task TheCountdown_IsDrawnAfterItsFontIsLoadedAgainForEachStep()
    {
        var dir = TestEngine.TempDir();
        var png = Path.Combine(dir, "countdown.png");
        // Scene 98 starts the Police Chase race; three seconds in, the countdown is at its "1" or its
        // "GO!" (how far depends on the machine's speed), the font loaded anew for each step so far.
        Assert.Equal(0, await WindowRun.App(output, "--scene", "98", "--screenshot", png, "--after", "3", "--data-dir", dir));

        var (w, h, rgb) = PngReader.Read(File.ReadAllBytes(png));
        int lit = 0;
        for (int y = h * 25 / 100; y < h * 60 / 100; y++)
            for (int x = w * 30 / 100; x < w * 70 / 100; x++)
            {
                int i = (y * w + x) * 3;
                int r = rgb[i], g = rgb[i + 1], b = rgb[i + 2];
                bool gold = r > 200 && g > 160 && b < 90;                  // the digits
                bool green = g > 200 && r < 180 && b < 180 && g > r + 60;  // "GO!"
                if (gold || green) lit++;
            }
        output.WriteLine($"{lit} pixels of the countdown's colours");
        Assert.True(lit > 3000, $"only {lit} pixels of the countdown's gold or green in the middle of the picture");
    }
}
