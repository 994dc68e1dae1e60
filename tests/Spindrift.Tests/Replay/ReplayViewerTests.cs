/*
 * Drives the replay viewer through a whole engine without a window. Viewer opens a sample replay
 * in a fresh engine, and the tests then click buttons by name or press keys and read the outcome
 * from the ReplayPlayer and ReplayCameraRig found in the scene. Time moves only when a test runs
 * frames, so each check follows the frames it depends on. The last test feeds in a file that is
 * refused, first to the viewer and then to the headless runner, and expects the same reason from
 * both.
 */
using System.Text.Json;
using Spindrift.Content;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Replays;

/// <summary>The replay viewer driven as a player would, its cameras, and what it costs a frame.</summary>
public class ReplayViewerTests
{
    /// <summary>
    /// Draws nothing and reads no input, but still lays out the interface in Draw, so the cost of
    /// layout stays inside what the allocation test measures.
    /// </summary>
    private sealed class WindowlessBackend : IEngineBackend
    {
        public void PollInput(Engine engine) { }
        public void Draw(Engine engine) => engine.Services.Get<EventSystem>()?.Layout();
    }

    /// <summary>
    /// The order matters: the cross-scene values are cleared first, and the engine is made current
    /// before the scene is opened in it. The two frames give the scene time to load and its
    /// components to start, so that callers can look them up at once. The caller owns the engine
    /// and disposes it.
    /// </summary>
    private static Engine Viewer(Spindrift.Game.Replay replay)
    {
        CrossSceneState.ResetAll();
        var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = 1, RethrowComponentExceptions = true });
        engine.MakeCurrent();
        ReplayScene.Open(engine, replay, GameCatalogue.Menu);
        engine.RunFrames(2);
        return engine;
    }

    [Fact]
    public void The_buttons_and_keys_play_pause_step_rewind_and_change_speed()
    {
        using var engine = Viewer(ReplayFileTests.Sample(500));
        var player = engine.FindObjectOfType<ReplayPlayer>()!;
        var input = InputState.Of(engine);
        engine.RunFor(1f);
        Assert.False(player.Paused);
        // The margin of a tenth of a second leaves room for the frames Viewer has already run,
        // about 0.03 s.
        Assert.InRange(player.CurrentTime, 0.9f, 1.1f);
        Assert.True(Ui.Click(engine, "ReplayPlayButton"));
        Assert.True(player.Paused);
        // Read after the pause, so that both single steps below can be measured from one fixed
        // time: one frame on, then back to where it was.
        float t = player.CurrentTime;
        Assert.True(Ui.Click(engine, "ReplayStepForwardButton"));
        Assert.Equal(player.replay!.FrameAt(t) + 1, player.Frame);
        // The keys of the controls settings: Left steps back, Up is faster, R rewinds.
        input.SetKey(KeyCode.LeftArrow, true); engine.RunFrames(1); input.SetKey(KeyCode.LeftArrow, false); engine.RunFrames(1);
        Assert.Equal(player.replay.FrameAt(t), player.Frame);
        // The key is held for one frame and released for another, so it counts as a single press.
        input.SetKey(KeyCode.UpArrow, true); engine.RunFrames(1); input.SetKey(KeyCode.UpArrow, false); engine.RunFrames(1);
        Assert.Equal(2f, player.Speed);
        Assert.True(Ui.Click(engine, "ReplayFasterButton"));
        Assert.True(Ui.Click(engine, "ReplayFasterButton"));
        Assert.Equal(4f, player.Speed); // no faster than four times
        // Six clicks are more than enough: if each one halves the speed, 4 reaches 0.25 after
        // four, and the other two must leave it there.
        for (int i = 0; i < 6; i++) Ui.Click(engine, "ReplaySlowerButton");
        Assert.Equal(0.25f, player.Speed);
        Assert.True(Ui.Click(engine, "ReplayRewindButton"));
        // Read after the click, so the smaller time below has to come from playback running
        // backwards and not from the click itself.
        float before = player.CurrentTime;
        engine.RunFor(0.5f);
        Assert.True(player.CurrentTime < before);
        Assert.True(player.Backwards);
    }

    [Fact]
    public void The_camera_cycles_chase_tv_and_orbit_and_the_tv_follows_the_leader()
    {
        using var engine = Viewer(ReplayFileTests.Sample(500));
        var rig = engine.FindObjectOfType<ReplayCameraRig>()!;
        var player = engine.FindObjectOfType<ReplayPlayer>()!;
        Assert.Equal(ReplayCameraMode.Chase, rig.mode);
        Assert.Equal(player.replay!.PlayerIndex, rig.target);
        Assert.True(Ui.Click(engine, "ReplayBoatButton"));
        Assert.Equal(1, rig.target);
        Assert.True(Ui.Click(engine, "ReplayCameraButton"));
        Assert.Equal(ReplayCameraMode.TV, rig.mode);
        // Gives the rig frames in which to choose a spot and move the camera there before either
        // is read.
        engine.RunFrames(2);
        Assert.Equal(0, player.Leader); // racer 0 holds first place throughout the sample
        int tv = rig.CurrentTv;
        Assert.InRange(tv, 0, rig.tvSpots.Length - 1);
        var cam = Camera.main!.transform.position;
        // Exact equality: in TV mode the camera sits on the spot itself and does not ease towards
        // it.
        Assert.Equal(rig.tvSpots[tv], cam);
        // The camera stands beside the course, looking at the leader.
        player.replay.Sample(player.CurrentTime, 0, out var leader, out _);
        var look = System.Numerics.Vector3.Normalize(leader - cam);
        // A dot product of 0.95 between unit vectors is an angle of about 18 degrees, so the
        // leader may be a little off the middle of the view.
        Assert.True(System.Numerics.Vector3.Dot(look, Camera.main.transform.forward) > 0.95f);
        Assert.True(Ui.Click(engine, "ReplayCameraButton"));
        Assert.Equal(ReplayCameraMode.Orbit, rig.mode);
        var a = Camera.main.transform.position;
        // Pausing stops the target from carrying the camera along during the frame that follows
        // the Orbit call.
        player.SetPaused(true);
        rig.Orbit(90f, 0f, 1f);
        engine.RunFrames(1);
        Assert.NotEqual(a, Camera.main.transform.position);
    }

    [Fact]
    public void Playing_a_replay_allocates_nothing_a_frame()
    {
        using var engine = Viewer(ReplayFileTests.Sample(3000, 5));
        // Swapped in once the viewer is open, so only the measured frames go without real input
        // and drawing.
        engine.Backend = new WindowlessBackend();
        // A warm-up: what is allocated once, on first use, is spent here and does not count
        // against the steady frames.
        engine.RunFor(3f);
        var rig = engine.FindObjectOfType<ReplayCameraRig>()!;
        long least = SteadyAllocation.Least(r =>
        {
            rig.mode = (ReplayCameraMode)(r % 3);
            engine.RunFor(2f);
        });
        Assert.Equal(0, least);
    }

    [Fact]
    public void A_file_that_cannot_be_read_opens_the_viewer_on_one_line_saying_why_and_headless_exits_1()
    {
        string dir = TestEngine.TempDir();
        string path = Path.Combine(dir, "bad" + ReplayFile.Extension);
        File.WriteAllBytes(path, ReplayFileTests.Bad("other-version"));
        CrossSceneState.ResetAll();
        // The block disposes this engine before the headless run below works in the same data
        // folder.
        using (var engine = new Engine(new EngineOptions { DataDir = dir, Catalogue = GameCatalogue.Create(), RethrowComponentExceptions = true }))
        {
            engine.MakeCurrent();
            ReplayScene.OpenFile(engine, path, GameCatalogue.Menu);
            engine.RunFrames(2);
            var line = engine.FindByName("ReplayRefusalText")!.GetComponent<Text>()!.text;
            Assert.Contains("another version", line);
            // A refused file leaves no player behind, only the line of text and the way back.
            Assert.Null(engine.FindObjectOfType<ReplayPlayer>());
            Assert.True(Ui.Click(engine, "ReplayBackButton"));
            engine.RunFrames(1);
            Assert.Equal(GameCatalogue.Menu, engine.ActiveSceneIndex);
        }
        var o = CommandLine.Parse(["--headless", "--replay", path, "--json"], GameCatalogue.Create().Contains).Options!;
        var output = new StringWriter();
        Assert.Equal(ReplaySummary.Refused, HeadlessRunner.Run(o, GameCatalogue.Create(), dir, output));
        // Parsing the whole output also proves that nothing but one JSON document was written,
        // since trailing text would make it throw.
        using var doc = JsonDocument.Parse(output.ToString());
        Assert.Contains("another version", doc.RootElement.GetProperty("error").GetString());
        // Refusing a replay must not delete or move the player's file.
        Assert.True(File.Exists(path));
    }
}
