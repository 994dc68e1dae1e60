/*
 * Checks how the command line turns into launch options, and how those options then act on a
 * headless run or on a game engine. The parsing tests go through Parse and look at its result,
 * which carries the options, or an exit code and a message for bad input. The later tests hand the
 * options to HeadlessRunner.Run or Program.StartScene, then read the stored name or the objects in
 * the scene. They first reset static state and use a new data folder, so choices left by another
 * test do not count.
 */
using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.App;

public class CommandLineTests
{
    private static CommandLine.Result Parse(params string[] args) => CommandLine.Parse(args, GameCatalogue.Create().Contains);

    [Theory]
    [InlineData("--name", "--help")]
    [InlineData("--name", "-h")]
    [InlineData("--name", "--version")]
    public void AValueThatLooksLikeHelp_NeverShowsHelp(string option, string value)
    {
        var r = Parse(option, value);
        Assert.False(r.Options?.HelpShown ?? false);
        // Either answer will do: the text is taken as the name, or the line is refused as a usage
        // error.
        Assert.True(r.Options?.Name == value || r.ExitCode == CommandLine.UsageError);
    }

    [Fact]
    public void HelpIsStillShown_WhenItIsAnOption()
    {
        var r = Parse("--name", "Ace", "--help");
        Assert.True(r.Options!.HelpShown);
    }

    [Fact]
    public void ANameStartingWithAt_IsTheName_NotAResponseFile()
    {
        string before = Environment.CurrentDirectory;
        // The current directory belongs to the whole process, so it is put back in the finally
        // block even when a check fails.
        Environment.CurrentDirectory = TestEngine.TempDir();
        try
        {
            // Read as a response file, this would set the scene to 5, which the checks below would
            // notice.
            File.WriteAllText("notes.txt", "--scene\n5\n");
            var r = Parse("--name", "@notes.txt");
            Assert.Equal("@notes.txt", r.Options!.Name);
            Assert.Equal(0, r.Options.Scene);
            Assert.NotEqual(5, Parse("@notes.txt").Options?.Scene);
        }
        finally { Environment.CurrentDirectory = before; }
    }

    [Theory]
    [InlineData("--scene", "1\n--help")]
    [InlineData("--laps", "2\n3")]
    [InlineData("--data-dir", "a\u001b[2Jb")]
    [InlineData("--seconds", "x\ty")]
    public void BadValues_AreEchoedEscapedOnOneLine(string option, string value)
    {
        var r = Parse(option, value);
        Assert.Null(r.Options);
        Assert.Equal(CommandLine.UsageError, r.ExitCode);
        // Covers line breaks and tabs as well as the escape character that starts a terminal
        // sequence.
        Assert.DoesNotContain(r.Message!, char.IsControl);
        Assert.StartsWith("spindrift: ", r.Message);
    }

    [Fact]
    public void AHeadlessRaceWithoutName_KeepsTheStoredName()
    {
        CrossSceneState.ResetAll();
        string dir = TestEngine.TempDir();
        // Each engine is disposed before the next one opens the folder, so the name has to travel
        // through the stored preferences.
        using (var e = TestEngine.Create(dir)) e.Prefs.SetString(PrefKeys.Name, "Marlin");
        var o = Parse("--headless", "--scene", "2", "--autopilot", "--seconds", "1").Options!;
        Assert.Equal(0, HeadlessRunner.Run(o, GameCatalogue.Create(), dir, new StringWriter()));
        using (var e = TestEngine.Create(dir)) Assert.Equal("Marlin", e.Prefs.GetString(PrefKeys.Name));

        o = Parse("--headless", "--scene", "2", "--autopilot", "--seconds", "1", "--name", "Ace").Options!;
        Assert.Equal(0, HeadlessRunner.Run(o, GameCatalogue.Create(), dir, new StringWriter()));
        using (var e = TestEngine.Create(dir)) Assert.Equal("Ace", e.Prefs.GetString(PrefKeys.Name));
    }

    [Fact]
    public void RaceOptions_ApplyInTheWindow_WithoutAutopilot()
    {
        CrossSceneState.ResetAll();
        var o = Parse("--scene", "5", "--boat", "2", "--laps", "2", "--name", "Ace").Options!;
        using var e = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create() });
        Program.StartScene(e, o);
        e.RunFrames(2);
        // Two laps are held as 1 here, while the lap label below shows the full 2.
        Assert.Equal(1, Menu.LapsCheck);
        Assert.Equal(2, VehicleSelection.counterVehicle);
        Assert.Equal("Ace", e.FindByTag("Player")!.name);
        Assert.Equal("0/2", e.FindObjectOfType<LapCounter>(true)!.LapLabel!.text);
    }

    [Fact]
    public void AWindowedRaceOnAFreshStore_RacesUnderTheDefaultName()
    {
        CrossSceneState.ResetAll();
        var o = Parse("--scene", "3").Options!;
        using var e = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create() });
        Program.StartScene(e, o);
        e.RunFrames(2);
        Assert.Equal(RaceChoices.DefaultName, e.FindByTag("Player")!.name);
    }
}
