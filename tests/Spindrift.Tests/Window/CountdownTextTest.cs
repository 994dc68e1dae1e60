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
        // Scene 98 starts the Police Chase race; three seconds in, the countdown is at its "1" or its
        // "GO!" (how far depends on the machine's speed), the font loaded anew for each step so far.
        var shot = await WindowRun.Screenshot(output, TestEngine.TempDir(), "--scene", "98", "--after", "3");
        int lit = WindowRun.Count(shot, (0.30f, 0.70f, 0.25f, 0.60f), (r, g, b) =>
            (r > 200 && g > 160 && b < 90)                   // the digits' gold
            || (g > 200 && r < 180 && b < 180 && g > r + 60)); // "GO!"
        output.WriteLine($"{lit} pixels of the countdown's colours");
        // The "1" alone covers about 2100 of these pixels at 1280×720 ("GO!" several times that); a
        // label drawn from a font let go draws nothing at all.
        Assert.True(lit > 1500, $"only {lit} pixels of the countdown's gold or green in the middle of the picture");
    }
}
