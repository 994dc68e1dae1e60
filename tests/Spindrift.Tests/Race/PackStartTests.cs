using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Race;

/// <summary>The pack leaving the grid together: boats knock into each other, and none of them tips over.</summary>
public class PackStartTests
{
    [Theory]
    [InlineData(2, 1)]
    [InlineData(2, 2)]
    [InlineData(2, 4)]
    [InlineData(6, 5)]
    public void Boats_bumping_in_the_pack_at_the_start_stay_upright(int scene, int seed)
    {
        CrossSceneState.ResetAll();
        using var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = seed, RethrowComponentExceptions = true });
        engine.MakeCurrent();
        RaceSimulation.Apply(scene, new RaceChoices { Name = "Ace" });
        engine.LoadScene(scene);
        RaceSimulation.EnableAutopilot(engine);
        engine.RunFrames(2);
        var boats = engine.FindObjectsOfType<BoatController>(true);
        Assert.Equal(5, boats.Length);

        for (int frame = 0; frame < 60 * 16; frame++)
        {
            engine.Tick(1f / 60f);
            // A knock may throw a hull steeply for a moment; on its side or worse is a capsize.
            foreach (var b in boats)
                Assert.True(b.transform.up.Y > 0.35f, $"{b.name} capsized at {frame / 60f:0.00} s: up {b.transform.up}, bow {b.transform.forward}, {b.Speed:0} km/h");
        }
        foreach (var b in boats) Assert.Equal(0, b.RecoverCount);
    }
}
