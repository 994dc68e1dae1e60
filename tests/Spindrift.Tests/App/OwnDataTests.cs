/*
 * Runs the real app headless as a child process and looks at what it leaves in folders, in the log
 * file and on stderr. The help test instead calls CommandLine.Parse in the test process and
 * captures what it prints.
 */
using Spindrift.Platform;

namespace Spindrift.Tests.App;

/// <summary>What runs of the game leave in the player's data folder and on the console.</summary>
[Collection(Window.WindowCollection.Name)]
public class OwnDataTests
{
    [Fact]
    public async Task AnAutopilotRun_WithoutADataFolder_LeavesThePlayersFolderAlone()
    {
        if (!OperatingSystem.IsLinux()) return;
        string home = TestEngine.TempDir();
        string tmp = TestEngine.TempDir();
        string xdg = Path.Combine(home, "data");
        // No --data-dir is given, and the home, data and temporary paths all point into fresh
        // folders, so a stray write would land where the checks below look.
        using var app = new AppProcess(["--headless", "--scene", "2", "--autopilot", "--laps", "1", "--seconds", "300", "--json"],
            new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdg, ["TMPDIR"] = tmp });
        var (code, stdout, stderr) = await app.WaitAsync(120);
        Assert.True(code == 0, stderr);
        Assert.Contains("\"coinsAfter\"", stdout);
        Assert.False(Directory.Exists(Path.Combine(xdg, "spindrift")), "the autopilot run wrote into the player's data folder");
        Assert.Empty(Directory.GetDirectories(tmp, Program.AutopilotFolderPrefix + "*")); // its own folder went with it
    }

    [Fact]
    public void TheHelp_SaysWhereAnAutopilotRunKeepsItsData()
    {
        var help = new StringWriter();
        var before = Console.Out;
        // Console.Out is shared by the whole process, so it is put back even when Parse throws.
        try
        {
            Console.SetOut(help);
            CommandLine.Parse(["--help"], _ => true);
        }
        finally { Console.SetOut(before); }
        // The help may wrap a phrase over two lines. Newlines become spaces and runs shrink to
        // one, so "temporary", a newline and an indent, then "folder" reads as "temporary folder".
        string text = help.ToString().Replace("\n", " ");
        foreach (var ws in new[] { "  ", "  " }) while (text.Contains(ws)) text = text.Replace(ws, " ");
        Assert.Contains("temporary folder", text);
        Assert.Contains("spindrift-autopilot-", text);
    }

    [Fact]
    public async Task TheFloatingBuoys_TalkToTheLogFile_NotTheConsole()
    {
        string dir = TestEngine.TempDir();
        using var app = new AppProcess(["--headless", "--scene", "2", "--seconds", "6", "--data-dir", dir]);
        var (code, _, stderr) = await app.WaitAsync(60);
        Assert.Equal(0, code);
        // On stderr a line that is just "up" is ruled out; in the log the word follows other text,
        // hence the leading space in the check below.
        Assert.DoesNotContain(stderr.Split('\n'), l => l.Trim() == "up");
        Assert.Contains(File.ReadAllLines(Path.Combine(dir, DebugLog.FileName)), l => l.EndsWith(" up"));
    }
}
