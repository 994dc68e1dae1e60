/*
 * Exercises the rule that a data folder has one holder at a time, first by calling DataFolderLock
 * inside the test process, then by starting the real app through AppProcess. HolderOf is the
 * common probe: it gives the holder's process id as text while the lock is held, and null once it
 * is free. The tests that start the app pass --data-dir so that both sides meet on the same fresh
 * folder, and the holder must have the lock before the next copy starts.
 */
using Spindrift.Platform;

namespace Spindrift.Tests.App;

/// <summary>One copy of the game per data folder: a second is refused in one line, and the lock goes with its holder.</summary>
[Collection(Window.WindowCollection.Name)]
public class DataFolderLockTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void ASecondTake_IsRefusedNamingTheHolder_UntilTheFirstLetsGo()
    {
        string dir = TestEngine.TempDir();
        // The end of this block is what lets go, so the null holder and the successful second take
        // can only be checked after it.
        using (var first = DataFolderLock.TryTake(dir, out string none, out bool unlocked))
        {
            Assert.NotNull(first);
            Assert.False(unlocked);
            Assert.Equal("", none);
            Assert.Equal(Environment.ProcessId.ToString(), DataFolderLock.HolderOf(dir));

            // Even the process that holds the lock is refused a second one, which is why the
            // message carries this process's own id.
            Assert.Null(DataFolderLock.TryTake(dir, out string refusal, out bool secondUnlocked));
            Assert.False(secondUnlocked);
            Assert.Contains($"the data folder {dir} is in use by another copy of the game (process {Environment.ProcessId})", refusal);
            Assert.DoesNotContain('\n', refusal);
        }
        Assert.Null(DataFolderLock.HolderOf(dir));
        using var again = DataFolderLock.TryTake(dir, out _, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void ALeftOverLockFile_OrAFifoInItsPlace_DoesNotHoldTheFolder()
    {
        string dir = TestEngine.TempDir();
        File.WriteAllText(DataFolderLock.PathIn(dir), "99999999\n"); // a copy that died long ago
        // The file's presence alone does not count as a hold. The lock is disposed on this same
        // line, before the path is deleted and reused below.
        using (var l = DataFolderLock.TryTake(dir, out _, out bool unlocked)) { Assert.NotNull(l); Assert.False(unlocked); }
        if (!OperatingSystem.IsLinux()) return;
        File.Delete(DataFolderLock.PathIn(dir));
        // mkfifo fails on a path that exists, hence the delete first. The mode is octal 666, which
        // C# has no literal for: 0x1b6 = 438 = 6*64 + 6*8 + 6.
        Assert.Equal(0, Mkfifo(DataFolderLock.PathIn(dir), 0x1b6));
        using var afterFifo = DataFolderLock.TryTake(dir, out _, out _);
        Assert.NotNull(afterFifo);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int Mkfifo(string path, int mode);

    [Window.FactWhenDisplay]
    public async Task ASecondCopyInTheWindow_ShowsTheMessage_AndExits1()
    {
        string dir = TestEngine.TempDir();
        using var holder = DataFolderLock.TryTake(dir, out _, out _); // this process holds the folder
        string png = Path.Combine(TestEngine.TempDir(), "in-use.png");
        Assert.Equal(1, await Window.WindowRun.App(output, "--scene", "1", "--data-dir", dir, "--screenshot", png));
        var (w, h, rgb) = Window.PngReader.Read(File.ReadAllBytes(png));
        // Gold needs strong red and green with little blue: (255, 200, 60) counts, while white
        // fails on its blue.
        int gold = Window.WindowRun.Count((w, h, rgb), (0f, 1f, 0f, 0.4f), (r, g, b) => r > 200 && g > 160 && b < 120);
        Assert.True(gold > 200, $"the message's title is not there ({gold} gold pixels)");
    }

    [Fact]
    public async Task ASecondCopy_ExitsWithOneLine_AndTheLockIsFreedWhenTheFirstIsKilled()
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = TestEngine.TempDir();
        // A day of game time on the grid: still running when the others start.
        using var first = new AppProcess(["--headless", "--scene", "2", "--seconds", "86400", "--data-dir", dir, "--json"]);
        // Polls for up to about 60 seconds (600 waits of 100 ms), since the app needs time to
        // start and take the lock.
        for (int i = 0; i < 600 && DataFolderLock.HolderOf(dir) != first.Id.ToString(); i++) await Task.Delay(100);
        Assert.Equal(first.Id.ToString(), DataFolderLock.HolderOf(dir));

        using (var second = new AppProcess(["--headless", "--scene", "1", "--seconds", "1", "--data-dir", dir]))
        {
            var (code, stdout, stderr) = await second.WaitAsync();
            Assert.Equal(1, code);
            Assert.Equal("", stdout);
            // Dropping empty entries removes the piece after the final newline, so only lines with
            // text are counted.
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains($"is in use by another copy of the game (process {first.Id})", line);
        }

        // Signal 9 is SIGKILL, which a process cannot catch, so none of the app's own closing code
        // can free the lock. The wait that follows must finish before the holder is read.
        first.Signal(9);
        await first.WaitAsync();
        Assert.Null(DataFolderLock.HolderOf(dir)); // the system let go of it with the process
        using var third = new AppProcess(["--headless", "--scene", "1", "--seconds", "1", "--data-dir", dir, "--json"]);
        var (thirdCode, thirdOut, thirdErr) = await third.WaitAsync();
        Assert.True(thirdCode == 0, thirdErr);
        Assert.Contains("\"sceneName\":\"Menu\"", thirdOut);
    }
}
