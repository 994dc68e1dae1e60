using Xunit.Abstractions;

namespace Spindrift.Tests.Window;

/// <summary>
/// Every build of the race's programs a level asks for compiles and links on the machine's GL: a
/// program that fails is replaced by the library's plain one without a word, so the race would
/// still draw, only wrongly. Each row draws a course at a level with a different set of builds
/// (plain water; shadows with four taps and the mirror; lamps after dark; the soft sun's 3x3 filter).
/// </summary>
[Collection(WindowCollection.Name)]
public class RaceProgramsTests(ITestOutputHelper output)
{
    [TheoryWhenDisplay]
    [InlineData("2", "0")]
    [InlineData("3", "1")]
    [InlineData("6", "3")]
    [InlineData("2", "4")]
    public async Task The_programs_of_a_race_build_at_each_level(string scene, string quality)
    {
        var dir = TestEngine.TempDir();
        var png = Path.Combine(dir, "shot.png");
        var (code, stdout, stderr) = await WindowRun.AppWithOutput(output, "--scene", scene, "--autopilot", "--quality", quality,
            "--screenshot", png, "--after", "2", "--data-dir", dir);
        Assert.Equal(0, code);
        string text = stdout + "\n" + stderr;
        Assert.DoesNotContain("Failed to compile", text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("Failed to link", text, StringComparison.OrdinalIgnoreCase);
        Assert.True(File.Exists(png), "no picture was taken");
    }
}
