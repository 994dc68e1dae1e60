/*
 * Plays the replay screens in a headless engine by clicking named buttons, then checks the files
 * on disk, the texts shown and the active scene. Each test resets the cross-scene state first and
 * takes its own temporary data directory, so that the files it counts in the replay folder come
 * from its own steps. One test goes from a finished race through saving to the viewer and then the
 * menu; the other goes from a prepared folder through the list to the viewer and back to the list.
 * After a click that changes scene, frames are run before the new scene is inspected.
 */
using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Replays;

/// <summary>The results' REPLAY and SAVE REPLAY, and the list of saved replays, pressed as a player would.</summary>
public class ReplayScreensTests
{
    [Fact]
    public void Save_replay_keeps_the_race_once_and_replay_opens_it_in_the_viewer()
    {
        CrossSceneState.ResetAll();
        string dir = TestEngine.TempDir();
        using var engine = new Engine(new EngineOptions { DataDir = dir, Catalogue = GameCatalogue.Create(), Seed = 6, RethrowComponentExceptions = true });
        engine.MakeCurrent();
        var report = RaceSimulation.Run(engine, 2, new RaceChoices { Laps = 1 }, 200f);
        Assert.True(report.Paid);
        Assert.True(Ui.Click(engine, "SaveReplayButton"));
        var files = Directory.GetFiles(Path.Combine(dir, ReplayLibrary.FolderName));
        var file = Assert.Single(files);
        Assert.StartsWith("Replay saved as ", engine.FindByName("ReplayStatus")!.GetComponent<Text>()!.text);
        Assert.False(Ui.Click(engine, "SaveReplayButton")); // done: the button is off
        Assert.Single(Directory.GetFiles(Path.Combine(dir, ReplayLibrary.FolderName)));
        var saved = ReplayLibrary.For(engine).Load(file).Replay!;
        // Read back from disk and compared as a sequence, so the rows must have the same names in
        // the same order as the race's report.
        Assert.Equal(report.Rows.Select(r => r.Name), saved.Rows.Select(r => r.Name));
        // Read after the race has paid, so the comparison in the viewer sees only what watching
        // does to the coins.
        int coins = engine.Prefs.GetInt(PrefKeys.Coins);

        Assert.True(Ui.Click(engine, "ReplayButton"));
        engine.RunFrames(2);
        Assert.Equal(ReplayScene.Index, engine.ActiveSceneIndex);
        var player = engine.FindObjectOfType<ReplayPlayer>()!;
        Assert.Equal(saved.FrameCount, player.replay!.FrameCount);
        Assert.Equal(coins, engine.Prefs.GetInt(PrefKeys.Coins)); // watching pays nothing and takes nothing
        Assert.True(Ui.Click(engine, "ReplayBackButton"));
        engine.RunFrames(1);
        Assert.Equal(GameCatalogue.Menu, engine.ActiveSceneIndex);
    }

    [Fact]
    public void The_list_shows_saved_replays_watches_one_and_deletes_only_after_the_question()
    {
        CrossSceneState.ResetAll();
        string dir = TestEngine.TempDir();
        using var engine = new Engine(new EngineOptions { DataDir = dir, Catalogue = GameCatalogue.Create(), Seed = 6, RethrowComponentExceptions = true });
        engine.MakeCurrent();
        var lib = ReplayLibrary.For(engine);
        var good = lib.Save(ReplayFileTests.Sample()).Path!;
        string bad = Path.Combine(dir, ReplayLibrary.FolderName, "broken" + ReplayFile.Extension);
        // File.WriteAllBytes creates no folder, so this relies on the replay folder being there
        // after the save above.
        File.WriteAllBytes(bad, ReplayFileTests.Bad("garbled-header"));

        engine.LoadScene(ReplayListScene.Index);
        engine.RunFrames(2);
        var list = engine.FindObjectOfType<ReplayList>()!;
        Assert.Equal(2, list.Entries.Count);
        // The list's order is not assumed: if the good file is entry 1, badRow is 0. The row
        // number ends the name of each text and button looked up below.
        int goodRow = list.Entries[0].Path == good ? 0 : 1, badRow = 1 - goodRow;
        Assert.Equal("LAKE  CIRCUIT", engine.FindByName("ReplayRowCourse" + goodRow)!.GetComponent<Text>()!.text);
        Assert.StartsWith("1st   best 0:51.25", engine.FindByName("ReplayRowResult" + goodRow)!.GetComponent<Text>()!.text);
        Assert.StartsWith("Cannot be played: the file is damaged", engine.FindByName("ReplayRowDetail" + badRow)!.GetComponent<Text>()!.text);
        Assert.False(Ui.Click(engine, "ReplayWatch" + badRow));

        // Delete asks; KEEP keeps it, DELETE deletes it.
        Assert.True(Ui.Click(engine, "ReplayDelete" + goodRow));
        Assert.True(list.Confirming);
        Assert.True(Ui.Click(engine, "ReplayConfirmNo"));
        Assert.True(File.Exists(good));
        Assert.True(Ui.Click(engine, "ReplayDelete" + badRow));
        Assert.True(Ui.Click(engine, "ReplayConfirmYes"));
        Assert.False(File.Exists(bad));
        Assert.Single(list.Entries);

        // With the damaged file gone the good replay is row 0, even if goodRow was 1.
        Assert.True(Ui.Click(engine, "ReplayWatch0"));
        engine.RunFrames(2);
        Assert.Equal(ReplayScene.Index, engine.ActiveSceneIndex);
        Assert.Equal("lake", engine.FindObjectOfType<ReplayPlayer>()!.replay!.CourseId);
        // The viewer's BACK comes back to the list.
        Assert.True(Ui.Click(engine, "ReplayBackButton"));
        engine.RunFrames(2);
        Assert.Equal(ReplayListScene.Index, engine.ActiveSceneIndex);
    }
}
