/*
 * Checks two helpers that look at a Linux process's own memory: one picks out the code mappings of
 * named libraries and releases them, the other reads the private and proportional totals. Each is
 * tried first on fixed text with known answers, then on the running test process itself. The live
 * tests return early, and so pass without asserting, where the system lacks what they need.
 */
using Spindrift.Platform.Raylib;

namespace Spindrift.Tests.Window;

public class MemoryTrimTests
{
    [Fact]
    public void Only_the_read_only_code_mappings_of_the_named_libraries_are_picked()
    {
        const string maps = """
            7f1000000000-7f1000400000 r--p 00000000 08:01 4242 /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
            7f1000400000-7f1003400000 r-xp 00400000 08:01 4242 /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
            7f1003400000-7f1003c00000 r--p 03400000 08:01 4242 /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
            7f1003c00000-7f1003d00000 rw-p 03c00000 08:01 4242 /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
            7f1004000000-7f1004100000 rwxp 00000000 08:01 4243 /opt/odd/libLLVM-jit.so
            7f1005000000-7f1005100000 r-xp 00000000 08:01 4244 /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so
            7f1006000000-7f1006100000 r-xp 00000000 00:00 0
            7f1007000000-7f1007200000 r-xp 00010000 08:01 4245 /tmp/a folder/libLLVM-17.so (deleted)
            not a mapping line
            7f10zz000000-7f1008100000 r-xp 00000000 08:01 4246 /usr/lib/libLLVM-bad.so
            """;
        var ranges = MemoryTrim.CodeRanges(maps, ["/libLLVM"]);
        // Only the second and eighth lines qualify: r-xp exactly, a well-formed address range, and
        // a path containing the fragment. A space in the folder or a trailing "(deleted)" does not
        // rule a mapping out.
        Assert.Equal([(0x7f1000400000UL, 0x7f1003400000UL), (0x7f1007000000UL, 0x7f1007200000UL)], ranges);
        Assert.Empty(MemoryTrim.CodeRanges(maps, ["/libGLX"]));
    }

    [Fact]
    public void A_library_whose_code_pages_were_let_go_still_runs()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The runtime's own native shim serves every file call: its code goes, then it is called.
        long released = MemoryTrim.ReleaseCode(["/libSystem.Native"]);
        Assert.True(released > 0, "the runtime's native library was not found among the mappings");
        var path = Path.Combine(TestEngine.TempDir(), "after-release.txt");
        // Must come after the release, so that these calls have to bring the shim's pages back
        // from its file.
        File.WriteAllText(path, "still here");
        Assert.Equal("still here", File.ReadAllText(path));
        Assert.Equal(0, MemoryTrim.ReleaseCode(["/no-such-library-anywhere"]));
    }
}

public class ProcessMemoryTests
{
    /// <summary>
    /// In the first row private is 52 + 116 = 168 kB, leaving out Shared_Clean and Pss_Dirty; a
    /// failed parse must leave both figures at 0.
    /// </summary>
    [Theory]
    [InlineData("Rss: 1628 kB\nPss: 227 kB\nPss_Dirty: 116 kB\nShared_Clean: 1460 kB\nPrivate_Clean: 52 kB\nPrivate_Dirty: 116 kB\n", true, 168.0 / 1024, 227.0 / 1024)]
    [InlineData("Pss:   2048 kB\r\nPrivate_Clean:  0 kB\r\nPrivate_Dirty: 1024 kB\r\n", true, 1.0, 2.0)]
    [InlineData("Rss: 1628 kB\nPss: 227 kB\n", false, 0.0, 0.0)]          // no private lines
    [InlineData("Pss: lots kB\nPrivate_Clean: 1 kB\nPrivate_Dirty: 1 kB\n", false, 0.0, 0.0)]
    [InlineData("", false, 0.0, 0.0)]
    public void The_private_and_proportional_figures_come_from_the_summary(string rollup, bool ok, double privateMB, double pssMB)
    {
        Assert.Equal(ok, ProcessMemory.TryParse(rollup, out double uss, out double pss));
        Assert.Equal(privateMB, uss, 6);
        Assert.Equal(pssMB, pss, 6);
    }

    [Fact]
    public void This_process_reads_its_own_summary()
    {
        if (!File.Exists(ProcessMemory.RollupPath)) return;
        Assert.True(ProcessMemory.TryRead(out double uss, out double pss));
        // Pss counts private pages in full, so half of the private figure is a loose lower bound.
        Assert.True(uss > 1 && pss >= uss * 0.5, $"{uss} MB private, {pss} MB proportional");
    }
}
