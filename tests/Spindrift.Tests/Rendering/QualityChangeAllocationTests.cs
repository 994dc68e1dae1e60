using Spindrift.Platform;
using Spindrift.Platform.Raylib;

namespace Spindrift.Tests.Rendering;

/// <summary>
/// The frame on which the automatic quality changes its level makes no garbage: the decision, the
/// log's line for it (written from characters, kept in memory in its place) and the memory trim's
/// read of the process's mappings that follows a change.
/// </summary>
public class QualityChangeAllocationTests
{
    /// <summary>Frame times that bring each kind of change, from a level and a cap.</summary>
    public static TheoryData<string, int, double, int, QualityChange> Changes => new()
    {
        { "overload", 3, 40, 5, QualityChange.Overload },
        { "calm", 0, 4, 5, QualityChange.Calm },
        { "cap", 5, 5, 5, QualityChange.Cap },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_level_and_its_log_line_allocate_nothing(string name, int start, double ms, int max, QualityChange kind)
    {
        _ = name;
        var dir = TestEngine.TempDir();
        using var log = new DebugLog(dir, echoToStderr: false);
        // One controller a round, each brought to its change from the same start.
        var autos = new AutoQuality[SteadyAllocation.Rounds];
        for (int r = 0; r < autos.Length; r++) autos[r] = new AutoQuality { TopLevel = kind == QualityChange.Cap ? AutoQuality.SoftwareTopLevel : 5 };
        var changed = new bool[autos.Length];
        string expected = "";
        long allocated = SteadyAllocation.Least(r =>
        {
            Span<char> line = stackalloc char[256];
            var auto = autos[r];
            for (int i = 0; i < 6000; i++)
            {
                int next = auto.Observe(ms, start, max);
                if (next == start) continue;
                if (WindowBackend.DescribeChange(line, auto, start, next, out int written)) log.Write(LogLevel.Info, line[..written]);
                changed[r] = auto.LastChange == kind;
                if (r == 0) expected = Expected(auto, start, next);
                break;
            }
        });
        Assert.True(changed[0], $"no {kind} change came");
        Assert.Equal(0, allocated);
        Assert.Equal(expected, log.Lines[0]);
        Assert.Contains("Quality ", File.ReadAllText(Path.Combine(dir, DebugLog.FileName)));
    }

    private static string Expected(AutoQuality auto, int before, int level)
    {
        string now = QualityState.NameOf(level);
        return auto.LastChange switch
        {
            QualityChange.Overload => $"Quality lowered to {now}: frames over budget for most of a second ({auto.LastChangeMs:F1} ms against {auto.BudgetMs:F1})",
            QualityChange.Calm => $"Quality raised to {now} on trial: the slowest tenth of frames took {auto.LastChangeMs:F1} ms against {auto.BudgetMs:F1}",
            QualityChange.Cap => $"Quality brought down to {now}, the highest this renderer is raised to",
            _ => $"{auto.LastChange} from {QualityState.NameOf(before)}",
        };
    }

    [Fact]
    public void Lines_written_from_characters_keep_their_place_among_the_others()
    {
        using var log = new DebugLog(null, echoToStderr: false);
        log.Info("one");
        log.Write(LogLevel.Info, "two".AsSpan());
        log.Write(LogLevel.Warning, "three".AsSpan());
        log.Info("four");
        // More than the lines and characters that wait at once: the earliest become strings first.
        for (int i = 0; i < 40; i++) log.Write(LogLevel.Info, (i + new string('x', 90)).AsSpan());
        log.Write(LogLevel.Error, "last".AsSpan());
        var lines = log.Lines;
        Assert.Equal(["one", "two", "warning: three", "four"], lines.Take(4));
        for (int i = 0; i < 40; i++) Assert.Equal(i + new string('x', 90), lines[4 + i]);
        Assert.Equal("error: last", lines[^1]);
        Assert.Equal(45, lines.Count);
        Assert.True(log.Contains("error: last"));
        log.Clear();
        log.Write(LogLevel.Info, "after".AsSpan());
        Assert.Equal(["after"], log.Lines);
    }

    [Fact]
    public void A_line_too_long_to_wait_is_kept_whole()
    {
        using var log = new DebugLog(null, echoToStderr: false);
        var longLine = new string('y', 5000);
        log.Write(LogLevel.Info, "before".AsSpan());
        log.Write(LogLevel.Warning, longLine.AsSpan());
        Assert.Equal(["before", "warning: " + longLine], log.Lines);
    }

    [Fact]
    public void The_trim_reads_the_mappings_without_allocating()
    {
        if (!OperatingSystem.IsLinux()) return;
        MemoryTrim.ReleaseCompilerCode(); // the first read makes the buffer it keeps
        long allocated = SteadyAllocation.Least(_ =>
        {
            for (int i = 0; i < 5; i++) MemoryTrim.ReleaseCompilerCode();
        });
        Assert.Equal(0, allocated);
    }
}
