using Spindrift.Platform;
using Spindrift.Tests.App;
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
    private const uint F12 = 0xffc9;

    [FactWithXTest]
    public async Task TheCountdown_IsDrawnAfterItsFontIsLoadedAgainForEachStep()
    {
        // Scene 98 starts the Police Chase race. Two seconds of the race's own time in, the countdown
        // is at its "1" (the picture may come a little later, at "GO!"), the font loaded anew for each
        // step so far: the picture waits for the race's time, not the machine's.
        using var x = await XDisplay.StartAsync();
        string dir = TestEngine.TempDir();
        string log = Path.Combine(dir, DebugLog.FileName), watch = Path.Combine(dir, "watch.txt");
        string? file;
        using (var app = new AppProcess(["--scene", "98", "--data-dir", dir, "--ui-watch", watch],
            new Dictionary<string, string?> { ["DISPLAY"] = x.Name, ["WAYLAND_DISPLAY"] = null }))
        {
            Assert.True(await WindowWait.Until(() => RaceRunFor(watch, seconds: 2), seconds: 120),
                $"the race never ran two seconds ({WindowWait.Watched(watch, "scene") ?? "no watch file"})");
            x.MoveTo(640, 40); // the pointer over the window gives it the keys
            await x.TapAsync(F12, holdMs: 60);
            Assert.True(await WindowWait.Until(() => File.Exists(log) && WindowWait.ReadShared(log).Contains("Screenshot saved", StringComparison.Ordinal), seconds: 60),
                "no screenshot was saved");
            file = Directory.GetFiles(dir, "screenshot-*.png").SingleOrDefault();
            app.Signal(15);
            await app.WaitAsync(60);
            output.WriteLine(WindowWait.ReadShared(log));
        }
        Assert.NotNull(file);
        var shot = PngReader.Read(File.ReadAllBytes(file!));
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

    /// <summary>Whether the watch file shows the race (the scene the showcase, 98, hands over to) at least <paramref name="seconds"/> in.</summary>
    private static bool RaceRunFor(string watch, int seconds)
    {
        var p = WindowWait.Watched(watch, "scene")?.Split(' ');
        return p is [_, var scene, var run] && scene != "98" && long.TryParse(run, out long s) && s >= seconds;
    }
}
