using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Replays;

/// <summary>
/// A race that outlasts the replay's first buffers goes on recording into larger ones a worker made
/// while the recording neared their end: the frame that fills them allocates nothing, and what was
/// recorded before is kept as it was.
/// </summary>
public class ReplayGrowthTests
{
    [Fact]
    public void A_recording_outgrows_its_buffers_without_allocating_in_the_frame_and_keeps_its_start()
    {
        CrossSceneState.ResetAll();
        using var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = 3, RethrowComponentExceptions = true });
        engine.MakeCurrent();
        RaceSimulation.Apply(2, new RaceChoices { Name = "Ace", Laps = 3 });
        engine.LoadScene(2);
        RaceSimulation.EnableAutopilot(engine);
        var recorder = engine.FindObjectOfType<ReplayRecorder>()!;
        recorder.preallocatedSeconds = 30; // room for 30 s, where a race would have 300
        engine.RunFor(24f); // three quarters of the room used: the worker is asked for the next buffers
        int room = recorder.Capacity;
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!recorder.GrowthMadeAhead && DateTime.UtcNow < until) Thread.Sleep(2);
        Assert.True(recorder.GrowthMadeAhead, "the worker did not make the buffers");
        var early = recorder.Snapshot();

        long library = engine.Physics.LibraryAllocatedBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.RunFor(10f); // past the end of the first buffers
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before - (engine.Physics.LibraryAllocatedBytes - library);

        Assert.True(recorder.Capacity > room, $"the buffers did not grow ({recorder.Capacity} frames)");
        Assert.True(recorder.FrameCount > room);
        // Copying the recording into buffers made in the frame would be some 230 KB here.
        Assert.True(allocated < 16 * 1024, $"the frames across the growth allocated {allocated} B");
        var later = recorder.Snapshot();
        int kept = early.FrameCount * early.Racers.Length;
        Assert.Equal(early.Positions.AsSpan(0, kept * 3).ToArray(), later.Positions.AsSpan(0, kept * 3).ToArray());
        Assert.Equal(early.Places.AsSpan(0, kept).ToArray(), later.Places.AsSpan(0, kept).ToArray());
        Assert.Equal(early.Flags.AsSpan(0, kept).ToArray(), later.Flags.AsSpan(0, kept).ToArray());
    }
}
