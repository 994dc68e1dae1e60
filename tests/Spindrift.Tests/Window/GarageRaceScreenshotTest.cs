using Spindrift.Tests.Race;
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

        // Scene 98 launches the main menu's Police Chase race as the garage's go control does.
        var shot = await WindowRun.Screenshot(output, dir, "--scene", "98", "--after", "3");

        // The player's boat sits in the middle of the lower half, seen from behind: its body is orange.
        // Orange in the evening light: red well above green, green well above blue (sand and wood are flatter).
        int orange = WindowRun.Count(shot, (0.38f, 0.62f, 0.45f, 0.75f), (r, g, b) => r > 100 && r * 2 > g * 3 && g * 10 > b * 18 && b < 70);
        output.WriteLine($"{orange} orange pixels");
        Assert.True(orange > 400, $"only {orange} orange pixels where the boat is");
    }
}
