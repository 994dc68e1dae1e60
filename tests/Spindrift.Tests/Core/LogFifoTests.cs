using System.Runtime.InteropServices;
using Spindrift.Platform;

namespace Spindrift.Tests.Core;

/// <summary>A FIFO where a data file belongs is moved aside, never opened and waited on.</summary>
public partial class LogFifoTests
{
    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Mkfifo(string path, int mode);

    private static string WithFifo(params string[] names)
    {
        string dir = TestEngine.TempDir();
        foreach (var n in names) Assert.Equal(0, Mkfifo(Path.Combine(dir, n), 0x1b6));
        return dir;
    }

    [Fact]
    public async Task ALogThatIsAFifo_IsMovedAside_AndTheLogWritesAFileInstead()
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = WithFifo(DebugLog.FileName);
        var open = Task.Run(() =>
        {
            using var log = new DebugLog(dir, false);
            log.Info("the first line");
        });
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(20))) == open, "opening the log waited on the FIFO");
        await open;
        Assert.Contains("the first line", File.ReadAllText(Path.Combine(dir, DebugLog.FileName)));
        Assert.Single(Directory.GetFiles(dir, DebugLog.FileName + ".stray-*"));
    }

    [Fact]
    public async Task TheGame_StartsAndEnds_WithAFifoAtEveryDataFile()
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = WithFifo(DebugLog.FileName, PreferenceStore.FileName, Settings.FileName, BestLapStore.FileName, DataFolderLock.FileName);
        using var app = new App.AppProcess(["--headless", "--scene", "1", "--seconds", "1", "--data-dir", dir, "--json"]);
        var (code, stdout, stderr) = await app.WaitAsync(60);
        Assert.True(code == 0, stderr);
        Assert.Contains("\"sceneName\":\"Menu\"", stdout);
        Assert.True(File.Exists(Path.Combine(dir, DebugLog.FileName)) && new FileInfo(Path.Combine(dir, DebugLog.FileName)).Length > 0);
    }
}
