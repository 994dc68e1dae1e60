using Spindrift.Tests.Races;
using Xunit.Abstractions;

namespace Spindrift.Tests.Window;

/// <summary>The paint bought in the garage, seen on the boat in the window's picture of the race.</summary>
[Collection(WindowCollection.Name)]
public class GarageRaceScreenshotTest(ITestOutputHelper output)
{
    [FactWhenDisplay]
    public async Task PaintBoughtInTheGarage_ShowsOnTheBoatInTheRace()
    {
        var dir = TestEngine.TempDir();
        using (GaragePlayThroughTests.PlayToTheRace(dir)) { }

        var png = Path.Combine(dir, "race.png");
        // Scene 98 launches the main menu's Police Chase race as the garage's go control does.
        Assert.Equal(0, await WindowRun.App(output, "--scene", "98", "--screenshot", png, "--after", "3", "--data-dir", dir));

        // The player's boat sits in the middle of the lower half, seen from behind: its body is orange.
        var (w, h, rgb) = PngReader.Read(File.ReadAllBytes(png));
        int orange = 0;
        for (int y = h * 45 / 100; y < h * 75 / 100; y++)
            for (int x = w * 38 / 100; x < w * 62 / 100; x++)
            {
                int i = (y * w + x) * 3;
                int r = rgb[i], g = rgb[i + 1], b = rgb[i + 2];
                // Orange in the evening light: red well above green, green well above blue (sand and wood are flatter).
                if (r > 100 && r * 2 > g * 3 && g * 10 > b * 18 && b < 70) orange++;
            }
        output.WriteLine($"{orange} orange pixels");
        Assert.True(orange > 400, $"only {orange} orange pixels where the boat is");
    }
}
