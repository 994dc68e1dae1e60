/*
 * Checks that best laps are stored per course and mode, survive a reload and cope with damaged
 * files, and that the recorded ghost lap has no effect on a race. The store tests write into a
 * fresh temporary directory, call Offer, then Load the same directory again, so what they read
 * back has been through the disk. The damage tests put a hand-written file in place before Load
 * and check what was kept, logged and copied aside. The race tests run whole seeded races through
 * the Race helper or RaceSimulation and compare reports. The last class reads the same records
 * through the course choice screen's label.
 */
using System.Numerics;
using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Race;

public class BestLapTests
{
    /// <summary>
    /// Builds a ghost that moves one unit along x per 0.1 s sample, so its x at time t is 10 * t
    /// and its last pose is at (samples - 1) * 0.1 s. The z value marks which ghost is which after
    /// a reload.
    /// </summary>
    private static GhostTrack Line(int samples, float z = 0f)
    {
        var pos = new Vector3[samples];
        var rot = new Quaternion[samples];
        for (int i = 0; i < samples; i++) { pos[i] = new Vector3(i, 0.5f, z); rot[i] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.1f); }
        return new GhostTrack(0.1f, pos, rot);
    }

    [Fact]
    public void BestLaps_KeepTheFastestPerCourseAndMode_WithTheCircuitGhost_AcrossARestart()
    {
        string dir = TestEngine.TempDir();
        using var log = new DebugLog(null, false);
        var store = BestLapStore.Load(dir, log);
        Assert.True(store.Offer("lake", 0, 60f, Line(5)));
        Assert.False(store.Offer("lake", 0, 61f, Line(9))); // slower: neither time nor ghost change
        Assert.True(store.Offer("lake", 1, 70f));  // KnockOut keeps its own best (its races record no ghost)
        Assert.True(store.Offer("lake", 0, 58.5f, Line(6, 3f)));
        // NaN and negative times need their own refusal: NaN compares false with everything, and
        // -1 would beat 58.5 in a plain "is it faster" test.
        Assert.False(store.Offer("lake", 0, float.NaN));
        Assert.False(store.Offer("lake", 0, -1f));

        // Nothing here asks the first store to save, so this second Load finds the records only if
        // Offer itself wrote them.
        var again = BestLapStore.Load(dir, log);
        Assert.True(again.TryGetBest("lake", 0, out float circuit));
        Assert.Equal(58.5f, circuit);
        Assert.True(again.TryGetBest("lake", 1, out float ko));
        Assert.Equal(70f, ko);
        Assert.False(again.TryGetBest("river", 0, out _));
        var ghost = again.Ghost("lake")!;
        Assert.Equal(6, ghost.Count);
        // 0.25 s lies halfway between sample 2 (0.2 s) and sample 3 (0.3 s), so x comes out as
        // 2.5. The count of 6 and z = 3 show that the ghost of the 58.5 s lap replaced the first
        // one.
        Assert.True(ghost.Sample(0.25f, out var p, out _));
        Assert.Equal(new Vector3(2.5f, 0.5f, 3f), p);
        Assert.False(ghost.Sample(0.6f, out _, out _)); // past the recorded lap
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Settings, preferences and best laps share one directory. Damage to the first two must
    /// neither lose the records nor cause the healthy best-lap file to be set aside as corrupt.
    /// </summary>
    [Fact]
    public void BrokenNeighbourFiles_LeaveTheBestLapsAlone()
    {
        string dir = TestEngine.TempDir();
        using var log = new DebugLog(null, false);
        BestLapStore.Load(dir, log).Offer("river", 0, 42f, Line(3));
        File.WriteAllText(Path.Combine(dir, Settings.FileName), "{ broken");
        File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), "\0\0garbage");
        using (var e = new Engine(new EngineOptions { DataDir = dir }))
        {
            // Called only for its effect: the settings are fetched beside the broken file before
            // the records are asked for.
            _ = GameSettings.For(e);
            Assert.True(BestLaps.For(e).TryGetBest("river", 0, out float s));
            Assert.Equal(42f, s);
            Assert.NotNull(BestLaps.For(e).Ghost("river"));
        }
        Assert.True(File.Exists(Path.Combine(dir, BestLapStore.FileName)));
        Assert.Empty(Directory.GetFiles(dir, BestLapStore.FileName + ".corrupt-*"));
    }

    /// <summary>
    /// Four ways for the file as a whole to be unusable: not JSON, JSON whose root is an array, an
    /// object without "laps", and "laps" as an array where an object is needed. Unlike a single bad
    /// entry, these give a ".corrupt-" file and empty records.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":1}")]
    [InlineData("{\"laps\":[]}")]
    public void AnUnreadableBestLapFile_IsKeptAside_AndTheRecordsStartEmpty(string content)
    {
        string dir = TestEngine.TempDir();
        string path = Path.Combine(dir, BestLapStore.FileName);
        File.WriteAllText(path, content);
        using var log = new DebugLog(null, false);
        var store = BestLapStore.Load(dir, log);
        Assert.False(store.TryGetBest("lake", 0, out _));
        var aside = Assert.Single(Directory.GetFiles(dir, BestLapStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.Contains("The best-lap file could not be read"));
        // A failed load must leave a working store: this offer writes a new file under the normal
        // name, and the next Load can read it.
        Assert.True(store.Offer("lake", 0, 50f));
        Assert.True(BestLapStore.Load(dir, log).TryGetBest("lake", 0, out _));
    }

    [Fact]
    public void BadEntries_AreSkippedOneByOne()
    {
        string dir = TestEngine.TempDir();
        File.WriteAllText(Path.Combine(dir, BestLapStore.FileName), """
            {"laps":{"lake/0":51.5,"lake/1":-3,"river/x":40,"bay/2":"fast"},
             "ghosts":{"lake":{"interval":0.1,"samples":"@@@"},"river":{"interval":0,"samples":""}}}
            """);
        using var log = new DebugLog(null, false);
        var store = BestLapStore.Load(dir, log);
        Assert.True(store.TryGetBest("lake", 0, out float s));
        Assert.Equal(51.5f, s);
        Assert.False(store.TryGetBest("lake", 1, out _));
        Assert.False(store.TryGetBest("bay", 2, out _));
        Assert.Null(store.Ghost("lake"));
        // Five entries are dropped, with one line each: the negative lap, the lap whose mode is
        // "x", the lap given as text, and both ghosts. Only lake/0 survives.
        Assert.Equal(5, log.Lines.Count(l => l.EndsWith("; skipped.")));
        // Bad entries inside a readable file give a ".skipped-" copy, not a ".corrupt-" one,
        // because the rest of the file is still in use.
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        Assert.Single(Directory.GetFiles(dir, BestLapStore.FileName + ".skipped-*"));
    }

    [Theory]
    [InlineData("""{"laps":{"lake/0":51.5,"river/0":"61.5"}}""", "river/0")]
    [InlineData("""{"laps":{"lake/0":51.5},"ghosts":{"lake":{"interval":"0.1","samples":"AAAA"}}}""", "\"interval\":\"0.1\"")]
    [InlineData("""{"laps":{"lake/0":51.5,"\ud800/0":40}}""", "\\ud800")]
    [InlineData("""{"laps":{"lake/0":51.5},"ghosts":{"\udc00":{"interval":0.1,"samples":"AAAA"}}}""", "\\udc00")]
    [InlineData("""{"laps":{"lake/0":51.5},"ghosts":{"lake":{"interval":0.1,"samples":"\ud800"}}}""", "\\ud800")]
    [InlineData("""{"laps":{"lake/0":51.5},"ghosts":[1,2]}""", "[1,2]")]
    [InlineData("""{"laps":{"lake/0":51.5,"lake/0":49}}""", "51.5")]
    public void AnEntryThatCannotBeRead_IsSkippedAlone_TheFileCopiedAside_AndTheRunStillSavesItsBest(string content, string kept)
    {
        string dir = TestEngine.TempDir();
        string path = Path.Combine(dir, BestLapStore.FileName);
        File.WriteAllText(path, content);
        using var log = new DebugLog(null, false);
        var store = BestLapStore.Load(dir, log);
        // Checks only that lake/0 exists, not its value, because the repeated-key case offers both
        // 51.5 and 49.
        Assert.True(store.TryGetBest("lake", 0, out _));
        // The run's new best is saved over the file …
        Assert.True(store.Offer("harbour", 0, 33f));
        // A separate log keeps this second reading's lines out of the one examined below.
        Assert.True(BestLapStore.Load(dir, new DebugLog(null, false)).TryGetBest("harbour", 0, out _));
        // … and what it dropped is in the copy, byte for byte.
        var copy = Assert.Single(Directory.GetFiles(dir, BestLapStore.FileName + ".skipped-*"));
        Assert.Equal(content, File.ReadAllText(copy));
        Assert.Contains(kept, File.ReadAllText(copy));
        Assert.Contains(log.Lines, l => l.Contains("the original file was kept as"));
    }

    [Fact]
    public void AFileReadWhole_IsRewrittenWithoutACopy()
    {
        string dir = TestEngine.TempDir();
        using var log = new DebugLog(null, false);
        var store = BestLapStore.Load(dir, log);
        store.Offer("lake", 0, 50f, Line(4));
        BestLapStore.Load(dir, log).Offer("lake", 0, 45f);
        Assert.True(log.Lines.Count == 0, string.Join("\n", log.Lines));
        // The full listing must be the one file, so a stray copy or leftover temporary file would
        // fail here too.
        Assert.Equal([Path.Combine(dir, BestLapStore.FileName)], Directory.GetFiles(dir));
    }

    [Fact]
    public void AGhost_NeverChangesTheRace_AndIsNeverARacer()
    {
        // First race: no records yet; it leaves a best lap and its ghost behind.
        string first = TestEngine.TempDir();
        // This run starts in an empty directory, so there is no ghost to show. Its best-lap file
        // then becomes the only difference in the second run's starting data.
        var without = Race(first, out var ghostBefore);
        Assert.Null(ghostBefore.Track);
        Assert.True(File.Exists(Path.Combine(first, BestLapStore.FileName)));

        // Same seed, same choices, fresh progress, but the ghost of the first race on the water.
        string second = TestEngine.TempDir();
        File.Copy(Path.Combine(first, BestLapStore.FileName), Path.Combine(second, BestLapStore.FileName));
        var with = Race(second, out var ghost);
        Assert.NotNull(ghost.Track);
        // Guards the comparison below: if the ghost had hardly appeared, equal results would prove
        // nothing.
        Assert.True(ghost.FramesShown > 100, $"the ghost showed in {ghost.FramesShown} frames");

        Assert.True(without.Finished && with.Finished);
        // Exact equality is intended, game seconds included. With the same seed, any push or extra
        // random draw caused by the ghost could shift a lap time.
        Assert.Equal(without.Rows, with.Rows);
        static string Racers(RaceReport r) => string.Join("; ", r.Racers.Select(x => $"{x.Name} {x.Tag} {x.Laps} {x.Driving} [{string.Join(",", x.LapTimes)}]"));
        Assert.Equal(Racers(without), Racers(with));
        Assert.Equal(without.PlayerPlace, with.PlayerPlace);
        Assert.Equal(without.CoinsAfter - without.CoinsBefore, with.CoinsAfter - with.CoinsBefore);
        Assert.Equal(without.GameSeconds, with.GameSeconds);
    }

    [Fact]
    public void AKnockOutRace_KeepsItsBestLap_ButLeavesNoGhost()
    {
        // Only the mode whose races show a ghost records one; the store keeps whatever it is offered.
        CrossSceneState.ResetAll();
        using var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = 11 });
        int scene = SceneIndex.ForMode(GameMode.KnockOut, 0);
        RaceSimulation.Run(engine, scene, new RaceChoices { Laps = 2, Boat = 4, Name = "Ace" }, maxSeconds: 600f);
        string course = RaceCatalogue.CourseOf(scene);
        // The lap is stored under the KnockOut mode, while ghosts are looked up by course alone,
        // so a ghost recorded here would turn up as that course's ghost.
        Assert.True(BestLaps.For(engine).TryGetBest(course, GameMode.KnockOut, out _));
        Assert.Null(BestLaps.For(engine).Ghost(course));
    }

    /// <summary>
    /// Runs a two-lap Circuit race with a fixed seed on the given data directory and checks the
    /// ghost boat and lap recorder on the way. The engine is disposed on return, so callers read
    /// only plain values from the ghost they get back.
    /// </summary>
    private static RaceReport Race(string dataDir, out GhostBoat ghost)
    {
        CrossSceneState.ResetAll();
        using var engine = new Engine(new EngineOptions { DataDir = dataDir, Catalogue = GameCatalogue.Create(), Seed = 11 });
        var report = RaceSimulation.Run(engine, SceneIndex.Circuit(0), new RaceChoices { Laps = 2, Boat = 4, Name = "Ace" }, maxSeconds: 600f);
        ghost = engine.FindObjectOfType<GhostBoat>(true)!;
        Assert.NotNull(ghost);
        // Without a collider or a CarHandler the ghost can neither touch a boat nor be counted as
        // one. The searches include inactive objects, so a hidden part would be found as well.
        Assert.Null(ghost.GetComponentInChildren<Collider>(true));
        Assert.Null(ghost.GetComponent<CarHandler>());
        Assert.Equal(5, engine.FindObjectsOfType<CarHandler>(true).Length);
        var recorder = engine.FindObjectOfType<LapRecorder>(true)!;
        Assert.Equal(2, recorder.LapTimes.Count);
        // Two laps give two lap times but three places, each between 1 and 5 for the five boats in
        // the field.
        Assert.Equal(3, recorder.Places.Count);
        Assert.All(recorder.Places, p => Assert.InRange(p, 1, 5));
        return report;
    }
}

/// <summary>
/// Opens the course choice through the menu's own buttons and reads its best-lap label, which must
/// follow both the chosen course and new records in the engine's shared store. Times are shown as
/// minutes, seconds and hundredths, so 61.5 s reads 1:01.50.
/// </summary>
public class LevelBestLapTests
{
    [Fact]
    public void TheCourseChoice_ShowsTheBestLapOfTheChosenModeAndCourse()
    {
        using var f = Spindrift.Tests.FrontEnd.MenuFixture.Returning();
        var store = BestLaps.For(f.Engine);
        store.Offer(RaceCatalogue.CourseOf(SceneIndex.Circuit(0)), 0, 61.5f);
        f.Click("PlayButton");
        f.Click("ModeGo");
        f.Frames(2);
        var label = Ui.Find<Text>(f.Engine, "LevelBestLap")!;
        Assert.Equal("BEST LAP 1:01.50", label.text);
        f.Click("LevelNext"); // a course with no record yet
        f.Frames(2);
        Assert.Equal("NO BEST LAP YET", label.text);
        // Menu.counterLevel holds the course now on screen, so this record belongs to it. No
        // button is clicked afterwards: the label has to pick up the new time within one frame.
        store.Offer(RaceCatalogue.CourseOf(SceneIndex.Circuit(Menu.counterLevel)), 0, 75f);
        f.Frames(1);
        Assert.Equal("BEST LAP 1:15.00", label.text);
    }
}
