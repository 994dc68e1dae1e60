using System.Text.Json;
using Xunit.Abstractions;

namespace Spindrift.Tests.Window;

/// <summary>
/// A race in the real window allocates next to nothing of the game's own, at the levels that draw
/// differently (shadows, reflections, the interface's redraws), from the countdown's last second
/// on: the GO, the readouts appearing, the first spray, splashes, contacts and the lap line. The
/// bench's list of allocating frames tells the physics library's pools growing apart from the game.
/// What is left are a couple of first draws at the GO of a few dozen bytes; a particle pool, a
/// label's layout, a font loaded again or a lap line's text would each pass the bounds.
/// </summary>
[Collection(WindowCollection.Name)]
public class RaceFrameAllocationTest(ITestOutputHelper output)
{
    [TheoryWhenDisplay]
    [InlineData("0", 600)] // Fastest
    [InlineData("3", 240)] // Good, slower a frame: fewer of them within the test's time
    public async Task A_window_race_allocates_next_to_nothing_of_its_own(string quality, int frames)
    {
        var dir = TestEngine.TempDir();
        var (exit, stdout, _) = await WindowRun.AppWithOutput(output,
            "--scene", "2", "--autopilot", "--quality", quality, "--bench-frames", frames.ToString(), "--data-dir", dir);
        Assert.Equal(0, exit);
        var line = stdout.Split('\n').Last(l => l.TrimStart().StartsWith('{'));
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.Equal(frames, root.GetProperty("frames").GetInt32());
        var own = new List<string>();
        long ownBytes = 0, worst = 0;
        foreach (var f in root.GetProperty("allocations").EnumerateArray())
        {
            long bytes = f[2].GetInt64(), library = f[3].GetInt64();
            if (bytes <= library) continue;
            own.Add($"frame {f[0].GetInt32()} at {f[1].GetDouble():F2} s: {bytes} B, {library} B of them the physics library's");
            ownBytes += bytes - library;
            worst = Math.Max(worst, bytes - library);
        }
        string seen = "frames that allocated of the game's own:\n" + string.Join("\n", own);
        Assert.True(worst <= 128, seen);
        Assert.True(ownBytes <= 256, seen);
    }
}
