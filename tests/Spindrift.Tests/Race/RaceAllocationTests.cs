using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Race;

/// <summary>
/// A race in full swing allocates nothing a frame, with the paths that only run under a window
/// (wakes, spray, the minimap's redraw, the interface layout) switched on by a stand-in backend.
/// </summary>
public class RaceAllocationTests
{
    /// <summary>Stands in for the window: lays the interface out every frame as the drawing does.</summary>
    private sealed class WindowlessBackend : IEngineBackend
    {
        public void PollInput(Engine engine) { }
        public void Draw(Engine engine) => engine.Services.Get<EventSystem>()?.Layout();
    }

    [Theory]
    [InlineData(2)]  // Circuit on the lake
    [InlineData(16)] // KnockOut on the river
    [InlineData(36)] // Time Interval in the harbour, the clock counting down, rain falling
    public void A_race_under_way_allocates_nothing_a_frame(int scene)
    {
        CrossSceneState.ResetAll();
        using var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = 3, RethrowComponentExceptions = true });
        engine.MakeCurrent();
        RaceSimulation.Apply(scene, new RaceChoices { Name = "Ace", Laps = 3 });
        engine.LoadScene(scene);
        RaceSimulation.EnableAutopilot(engine);
        engine.Backend = new WindowlessBackend();
        engine.RunFor(25f); // past the countdown, the start and the first bends: every pool has grown
        // The library's share is kept round by round like the game's own: the per-thread counter's
        // one-off jump under a busy suite can land inside a physics step as well.
        long library = long.MaxValue;
        void Round(int _)
        {
            long before = engine.Physics.LibraryAllocatedBytes;
            engine.RunFor(5f);
            library = Math.Min(library, engine.Physics.LibraryAllocatedBytes - before);
        }
        long ours = SteadyAllocation.Least(Round, () => engine.Physics.LibraryAllocatedBytes);
        // Least stops at the first round with nothing of ours; the library's share gets its rounds too.
        for (int r = 1; r < SteadyAllocation.Rounds && library >= 2048; r++) Round(r);
        // The physics library's pools may still grow when the pack first meets a hazard or a
        // buoy; anything it allocated step after step would pass this bound many times over
        // (up to 250 steps in each 5 s round).
        Assert.True(library < 2048, $"the physics library allocated {library} B");
        Assert.Equal(0, ours);
    }
}
