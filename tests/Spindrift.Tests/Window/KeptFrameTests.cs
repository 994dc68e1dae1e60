using System.Globalization;
using System.Text.RegularExpressions;
using Spindrift.Platform;
using Xunit.Abstractions;

namespace Spindrift.Tests.Window;

/// <summary>
/// A window frame that would only show again what the window shows (the menu's backdrop between
/// two of its views, with the interface unchanged) is not presented; a race presents every frame;
/// and the picture taken at the end is whole either way.
/// </summary>
[Collection(WindowCollection.Name)]
public partial class KeptFrameTests(ITestOutputHelper output)
{
    [TheoryWhenDisplay]
    [InlineData("1", false)]        // the menu: its backdrop is drawn every other frame
    [InlineData("2", true)]         // a race: every frame is a new view
    public async Task Only_frames_with_something_new_are_presented(string scene, bool everyFrame)
    {
        var dir = TestEngine.TempDir();
        var shot = await WindowRun.Screenshot(output, dir, "--scene", scene, "--autopilot", "--quality", "0", "--after", "3");
        var log = File.ReadAllText(Path.Combine(dir, DebugLog.FileName));
        var m = FramesLine().Match(log);
        Assert.True(m.Success, "no frame count in the log");
        int frames = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        int kept = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        output.WriteLine($"scene {scene}: {frames} frames, {kept} not presented");
        Assert.True(frames > 30, $"only {frames} frames");
        if (everyFrame) Assert.Equal(0, kept);
        else Assert.InRange(kept, frames / 5, frames * 3 / 4);

        // The last frame, taken to the picture, holds the scene and not a blank or half-made window.
        var (w, _, rgb) = shot;
        var distinct = new HashSet<int>();
        for (int i = 0; i < rgb.Length; i += 3 * 11) distinct.Add((rgb[i] << 16) | (rgb[i + 1] << 8) | rgb[i + 2]);
        Assert.True(distinct.Count >= 50, $"only {distinct.Count} distinct colours in a {w}-wide picture");
    }

    [GeneratedRegex(@"Window frames: (\d+), of which (\d+) showed nothing new")]
    private static partial Regex FramesLine();
}
