using System.Text.Json;
using Xunit.Abstractions;

namespace Spindrift.Tests.Window;

/// <summary>
/// A race in the real window allocates nothing a frame of the game's own, at the levels that draw
/// differently (shadows, reflections, the interface's redraws), from the countdown's last second
/// on: the GO, the readouts appearing, the first spray, splashes and contacts. The bench's list of
/// allocating frames tells the physics library's pools growing apart from the game.
/// </summary>
[Collection(WindowCollection.Name)]
public class RaceFrameAllocationTest(ITestOutputHelper output)
{
    [TheoryWhenDisplay]
    [InlineData("0", 600)] // Fastest
    [InlineData("3", 240)] // Good, slower a frame: fewer of them within the test's time
    public async Task A_window_race_allocates_nothing_of_its_own(string quality, int frames)
    {
        var dir = TestEngine.TempDir();
        var (exit, stdout) = await WindowRun.AppWithOutput(output,
            "--scene", "2", "--autopilot", "--quality", quality, "--bench-frames", frames.ToString(), "--data-dir", dir);
        Assert.Equal(0, exit);
        var line = stdout.Split('\n').Last(l => l.TrimStart().StartsWith('{'));
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.Equal(frames, root.GetProperty("frames").GetInt32());
        var own = new List<string>();
        foreach (var f in root.GetProperty("allocations").EnumerateArray())
        {
            long bytes = f[2].GetInt64(), library = f[3].GetInt64();
            if (bytes > library) own.Add($"frame {f[0].GetInt32()} at {f[1].GetDouble():F2} s: {bytes} B, {library} B of them the physics library's");
        }
        Assert.True(own.Count == 0, "frames that allocated of the game's own:\n" + string.Join("\n", own));
    }
}
