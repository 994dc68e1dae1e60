using Spindrift.Platform;
using Spindrift.Platform.Raylib;

namespace Spindrift.Tests.Input;

/// <summary>Mouse button changes reported by the window between two looks reach the game in order.</summary>
public class MouseButtonLogTests
{
    [Fact]
    public void A_click_that_starts_and_ends_between_two_polls_is_a_press_then_a_release()
    {
        using var engine = TestEngine.Create();
        var input = InputState.Of(engine);
        var seen = ChangeWatch.MouseButtons();
        var log = new MouseButtonLog();
        var down = new bool[3];
        // Two quick left clicks and a right click, all before the poll looks; the poll sees nothing held.
        log.Record(0, 1); log.Record(0, 0); log.Record(1, 1); log.Record(1, 0); log.Record(0, 1); log.Record(0, 0);
        log.Drain(input, down, _ => false);
        Assert.Equal(0, log.Count);
        engine.RunFrames(6);
        // One change per button a frame, in the order they came.
        Assert.Equal(new[] { "0+", "0- 1+", "0+ 1-", "0-" }, seen);
        Assert.Equal(new bool[3], down);
    }

    [Theory]
    // recorded changes (button, action) | held by the poll | the engine's calls, in order
    [InlineData(new[] { 0, 1 }, false, "0+")]                 // a press whose release is still to come
    [InlineData(new[] { 0, 1, 0, 1 }, true, "0+ 0- 0+")]      // the same press twice: a release in between was lost
    [InlineData(new int[0], true, "0+")]                      // no callback (or a lost one): the poll brings it in line
    [InlineData(new[] { 0, 0 }, false, "")]                   // a release of a button never pressed
    [InlineData(new[] { 2, 1, 2, 0, 5, 1, 0, 2 }, false, "2+ 2-")] // other buttons and repeat codes are ignored
    public void Changes_and_the_poll_agree_on_what_is_held(int[] changes, bool polledLeftDown, string expected)
    {
        using var engine = TestEngine.Create();
        var input = InputState.Of(engine);
        var log = new MouseButtonLog();
        var down = new bool[3];
        for (int i = 0; i + 1 < changes.Length; i += 2) log.Record(changes[i], changes[i + 1]);
        log.Drain(input, down, b => b == 0 && polledLeftDown);
        var seen = ChangeWatch.MouseButtons();
        engine.RunFrames(4);
        Assert.Equal(expected, string.Join(" ", seen));
    }

    [Fact]
    public void The_button_callback_is_found_in_the_bundled_native_library()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(MouseButtonHook.Locate(out nint getContext, out nint setCallback, out string why), why);
        Assert.NotEqual(0, getContext);
        Assert.NotEqual(0, setCallback);
        Assert.NotEqual(getContext, setCallback);
    }

    [Fact]
    public void A_file_that_is_not_a_library_or_is_cut_short_has_no_symbols()
    {
        var dir = TestEngine.TempDir();
        var path = Path.Combine(dir, "not-a-library.so");
        File.WriteAllBytes(path, new byte[100]);
        Assert.Null(ElfSymbols.Read(path, "glfwSetMouseButtonCallback"));
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        if (!File.Exists(lib)) return;
        var cut = Path.Combine(dir, "cut.so");
        File.WriteAllBytes(cut, File.ReadAllBytes(lib)[..4096]); // the headers point past the end
        Assert.Null(ElfSymbols.Read(cut, "glfwSetMouseButtonCallback"));
        var whole = ElfSymbols.Read(lib, "glfwSetMouseButtonCallback", "no such function");
        Assert.NotNull(whole);
        Assert.NotEqual(0ul, whole![0]);
        Assert.Equal(0ul, whole[1]);
    }
}
