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
        var (lit, x0, y0, x1, y1) = WindowRun.Ink(shot, (0.30f, 0.70f, 0.25f, 0.60f), (r, g, b) =>
            (r > 200 && g > 160 && b < 90)                   // the digits' gold
            || (g > 200 && r < 180 && b < 180 && g > r + 60)); // "GO!"
        // Measured against the text's own drawn bounds, not a fixed count: a digit or "GO!" drawn in
        // full stands at least 60 pixels tall (it is set at 150-170) and its colour, inside the black
        // outline, fills a fair part of its box (about a tenth for "GO!", more for a digit); a font
        // let go draws nothing, or scraps of someone else's atlas.
        int height = y1 - y0, area = Math.Max(1, (x1 - x0) * height);
        output.WriteLine($"{lit} pixels of the countdown's colours in {x1 - x0}×{height} at ({x0}, {y0})");
        Assert.True(height >= 60, $"the countdown's text stands only {height} pixels tall");
        Assert.True(lit >= area * 0.07, $"only {lit} of the {area} pixels of the countdown's bounds are its gold or green");
    }
}
