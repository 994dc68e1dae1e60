using Spindrift.Platform;

namespace Spindrift.Tests.Core;

public class LogFaultTests
{
    private static string LogOnFullDisk()
    {
        string dir = TestEngine.TempDir();
        File.CreateSymbolicLink(Path.Combine(dir, DebugLog.FileName), "/dev/full");
        return dir;
    }

    [Fact]
    public void ALogOnAFullDisk_NeverThrows_AndTheEngineTearsDown()
    {
        if (!File.Exists("/dev/full")) return;
        string dir = LogOnFullDisk();
        var e = new Engine(new EngineOptions { DataDir = dir });
        for (int i = 0; i < 50; i++) e.Log.Info(new string('x', 200));
        e.Prefs.SetInt("Coins", 1);
        e.Dispose();
        Assert.Equal(50, e.Log.Lines.Count(l => l.StartsWith('x')));
        using var again = TestEngine.Create(dir);
        Assert.Equal(1, again.Prefs.GetInt("Coins"));
    }

    [Fact]
    public void TheHeadlessReport_IsPrintedWhenTheLogCannotBeWritten()
    {
        if (!File.Exists("/dev/full")) return;
        string dir = LogOnFullDisk();
        var output = new StringWriter();
        int exit = HeadlessRunner.Run(new LaunchOptions { Headless = true, Scene = 0, Seconds = 0.2f, Json = true }, Content.GameCatalogue.Create(), dir, output);
        Assert.Equal(0, exit);
        using var doc = System.Text.Json.JsonDocument.Parse(output.ToString());
        Assert.Equal(0, doc.RootElement.GetProperty("scene").GetInt32());
    }

    [Fact]
    public void TheLogFile_IsRotatedAtItsLimit_KeepingOneOldFile()
    {
        string dir = TestEngine.TempDir();
        string path = Path.Combine(dir, DebugLog.FileName);
        File.WriteAllText(path + ".1", "the oldest file, replaced");
        using (var log = new DebugLog(dir, false, fileLimitBytes: 4096))
            for (int i = 0; i < 200; i++) log.Info($"line {i} " + new string('-', 60));
        Assert.True(new FileInfo(path).Length <= 4096);
        Assert.True(new FileInfo(path + ".1").Length <= 4096);
        Assert.Contains("line 199 ", File.ReadAllText(path));
        Assert.DoesNotContain("oldest", File.ReadAllText(path + ".1"));
        Assert.Equal(2, Directory.GetFiles(dir, "spindrift.log*").Length);

        // A log that starts over a full file rotates before it writes.
        using (var log = new DebugLog(dir, false, fileLimitBytes: 4096))
            log.Info("fresh start " + new string('-', 4000));
        Assert.Contains("fresh start", File.ReadAllText(path));
    }

    private sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AComponentThatThrowsEveryFrame_LogsOneStackThenCounts()
    {
        using var e = new Engine(new EngineOptions());
        new GameObject("bad").AddComponent<Thrower>();
        new GameObject("worse").AddComponent<Thrower>();
        e.RunFrames(120);
        var lines = e.Log.Lines;
        foreach (var name in new[] { "bad", "worse" })
        {
            Assert.Single(lines, l => l.Contains($"Exception in Update of Thrower on '{name}'") && l.Contains("\n   at "));
            var counts = lines.Where(l => l.Contains($"Thrower on '{name}' has now failed")).ToArray();
            Assert.Equal(2, counts.Length);
            Assert.Contains("failed 10 times", counts[0]);
            Assert.Contains("failed 100 times (latest in Update: InvalidOperationException: boom)", counts[1]);
        }
    }
}
