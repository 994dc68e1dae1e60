/*
 * Puts damaged or unexpected things where the preference store and the settings keep their files,
 * then checks that the engine still starts, that data is kept where possible and that the log
 * tells what happened. Most tests prepare the folder first, because the store meets its file while
 * TestEngine.Create runs. Several then dispose the engine and create a second one on the same
 * folder, which proves what really reached the disk. Tests that need a FIFO, a full device or
 * folder syncing return early on systems without them.
 */
using System.Diagnostics;
using Spindrift.Platform;

namespace Spindrift.Tests.Persistence;

/// <summary>What users and disks do to the store's file: bad entries, odd things at its path, full disks.</summary>
public class StoreFaultTests
{
    private static string PrefsPath(string dir) => Path.Combine(dir, PreferenceStore.FileName);

    // Each file holds one good entry ("Keep" = 7) beside the bad one.
    [Theory]
    [InlineData("""{"Keep":{"t":"i","v":7},"Name":{"t":"s","v":"Ace\ud83d"}}""", "'Name'")]           // escaped lone surrogate in a value
    [InlineData("""{"Keep":{"t":"i","v":7},"Ace\ud83d":{"t":"i","v":1}}""", "key is not valid text")]   // ... in a key
    [InlineData("""{"Keep":{"t":"i","v":7},"Name":{"t":"\udc00","v":"x"}}""", "'Name'")]              // ... in the kind
    [InlineData("""{"Keep":{"t":"i","v":7},"Coins":{"t":"i","v":2147483648}}""", "'Coins'")]          // out of range
    [InlineData("""{"Keep":{"t":"i","v":7},"Coins":5000}""", "'Coins'")]                             // wrong shape
    [InlineData("""{"Keep":{"t":"i","v":1},"Keep":{"t":"i","v":7}}""", "more than once")]            // duplicate key
    public void BadEntries_AreSkipped_TheOriginalIsKeptAside_AndTheGameStarts(string content, string logged)
    {
        string dir = TestEngine.TempDir();
        File.WriteAllText(PrefsPath(dir), content);
        using (var e = TestEngine.Create(dir))
        {
            // In the duplicate key case the values are 1 and then 7, so this also fixes that the
            // last one wins.
            Assert.Equal(7, e.Prefs.GetInt("Keep"));
            Assert.Contains(e.Log.Lines, l => l.Contains(logged));
            string kept = Assert.Single(Directory.GetFiles(dir, "prefs.json.skipped-*"));
            Assert.Equal(content, File.ReadAllText(kept));
            Assert.Contains(e.Log.Lines, l => l.Contains("the original file was kept as " + kept));
            // Writes the store without the bad entry; otherwise the second start would meet the
            // same fault and log it again.
            e.Prefs.Save();
        }
        // The rewritten file loads clean, and the copy of the original is still there.
        using (var e = TestEngine.Create(dir))
        {
            Assert.Equal(7, e.Prefs.GetInt("Keep"));
            Assert.DoesNotContain(e.Log.Lines, l => l.StartsWith("warning") || l.StartsWith("error"));
        }
        // Still exactly one copy, so the clean second start did not set another aside.
        Assert.Single(Directory.GetFiles(dir, "prefs.json.skipped-*"));
    }

    [Fact]
    public void SettingsWithAnEscapedLoneSurrogate_KeepTheDefaultForThatField()
    {
        string dir = TestEngine.TempDir();
        // In this raw string the surrogate is a JSON escape made of plain ASCII, so the document
        // parses and only turning that one value into text fails. The width after it must still be
        // read.
        File.WriteAllText(Path.Combine(dir, Settings.FileName), """{"twitterUrl":"https://x\ud83d","windowWidth":800}""");
        using var log = new DebugLog(null, false);
        var s = Settings.Load(dir, log);
        Assert.Equal(800, s.WindowWidth);
        Assert.Equal(new Settings().TwitterUrl, s.TwitterUrl);
        Assert.Contains(log.Lines, l => l.Contains("'twitterUrl'"));
    }

    /// <summary>
    /// Waits for the mkfifo command and checks its exit code, so the pipe surely exists before an
    /// engine looks at the path. The path is passed as a separate argument without a shell and
    /// needs no quoting.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Opening a FIFO for reading blocks until somebody opens it for writing, so the store has to
    /// recognise the file type before it opens the path.
    /// </summary>
    [Fact]
    public void AFifoAtTheStorePath_IsMovedAside_InsteadOfHangingTheStart()
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = TestEngine.TempDir();
        MakeFifo(PrefsPath(dir));
        MakeFifo(Path.Combine(dir, Settings.FileName));
        using (var e = TestEngine.Create(dir)) // hangs for ever if the FIFO is opened
        {
            Assert.Contains(e.Log.Lines, l => l.Contains("not a regular file") && l.Contains("moved to"));
            Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
            Assert.Equal(1280, GameSettings.For(e).WindowWidth);
            // There is no Save here: the next engine can read 3 only if disposing this one writes
            // the pending change.
            e.Prefs.SetInt("Coins", 3);
        }
        using (var e = TestEngine.Create(dir)) Assert.Equal(3, e.Prefs.GetInt("Coins"));
    }

    /// <summary>
    /// Unlike a FIFO, a folder at the store path is left where it is, and the store goes on without
    /// a file.
    /// </summary>
    [Fact]
    public void AFolderAtTheStorePath_LeavesTheStoreInMemory_WithOneLogLine()
    {
        string dir = TestEngine.TempDir();
        Directory.CreateDirectory(PrefsPath(dir));
        using var e = TestEngine.Create(dir);
        Assert.True(e.Prefs.MemoryOnly);
        // Three saves show that the log line is not repeated for each; the last value written is
        // 2.
        for (int i = 0; i < 3; i++)
        {
            e.Prefs.SetInt("Coins", i);
            e.Prefs.Save();
        }
        Assert.Equal(2, e.Prefs.GetInt("Coins"));
        Assert.Single(e.Log.Lines, l => l.Contains("kept in memory only"));
        Assert.True(Directory.Exists(PrefsPath(dir)));
    }

    [Fact]
    public void AFolderAtTheTemporaryPath_IsMovedAside_AndSavesWork()
    {
        string dir = TestEngine.TempDir();
        string tmp = PrefsPath(dir) + ".tmp";
        // The inner folder makes this one non-empty, so a plain delete would fail on it.
        Directory.CreateDirectory(Path.Combine(tmp, "inside"));
        using (var e = TestEngine.Create(dir))
        {
            Assert.Contains(e.Log.Lines, l => l.Contains("was moved to"));
            e.Prefs.SetInt("Coins", 9);
            // One appearing while the game runs is moved out of the way too.
            Directory.CreateDirectory(tmp);
            e.Prefs.Save();
            // A clean flag after Save means that the write went through despite the new folder.
            Assert.False(e.Prefs.IsDirty);
        }
        using (var e = TestEngine.Create(dir)) Assert.Equal(9, e.Prefs.GetInt("Coins"));
        // One folder was moved at the start and one during Save, and the second must not replace
        // the first.
        Assert.Equal(2, Directory.GetDirectories(dir, "prefs.json.tmp.stray-*").Length);
    }

    [Fact]
    public void ASaveOntoAFullDisk_FailsCleanly_AndLeavesNoTemporaryFile()
    {
        if (!File.Exists("/dev/full")) return;
        string dir = TestEngine.TempDir();
        using var e = TestEngine.Create(dir);
        e.Prefs.SetInt("Coins", 5);
        // The temporary file lands on a device where every write fails with "no space left".
        File.CreateSymbolicLink(PrefsPath(dir) + ".tmp", "/dev/full");
        e.Prefs.Save();
        // The failed save does not throw and the change stays marked as unsaved, so a later save
        // can try again.
        Assert.True(e.Prefs.IsDirty);
        Assert.Contains(e.Log.Lines, l => l.Contains("could not be saved"));
        Assert.False(Path.Exists(PrefsPath(dir) + ".tmp"));
        Assert.False(File.Exists(PrefsPath(dir)));
        // The failed attempt also removed the link to the full device, so this save creates an
        // ordinary temporary file and succeeds.
        e.Prefs.Save();
        Assert.False(e.Prefs.IsDirty);
    }

    [Fact]
    public void TheFolderIsSynced_SoARenameSurvivesAPowerCut()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        string dir = TestEngine.TempDir();
        // A rename is only sure to last once the folder holding the entry is flushed too. A
        // missing folder must give false and not an exception.
        Assert.True(AtomicFile.SyncDirectory(dir));
        Assert.False(AtomicFile.SyncDirectory(Path.Combine(dir, "missing")));
    }
}
