using System.Numerics;
using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Race;

/// <summary>The player's boat in a real race scene answers the keyboard once the countdown is over.</summary>
public class PlayerDrivingTests
{
    [Fact]
    public void KeyboardDrivesThePlayersBoat_OnlyAfterTheRelease()
    {
        CrossSceneState.ResetAll();
        VehicleSettings.Reset();
        using var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create() });
        engine.MakeCurrent();
        RaceSimulation.Apply(2, new RaceChoices { Boat = 1 });
        engine.LoadScene(2);
        engine.RunFrames(2);
        var boat = engine.FindByTag("Player")!;
        var controller = boat.GetComponent<BoatController>()!;
        var input = InputState.Of(engine);
        var start = boat.transform.position;

        input.SetKey(KeyCode.W, true);
        engine.RunFor(3f);
        Assert.False(controller.enabled);
        Assert.True(Vector3.Distance(start, boat.transform.position) < 0.5f, "the boat moved during the countdown");

        engine.RunFor(5f);
        Assert.True(controller.Speed > 40f, $"full throttle for four seconds reached only {controller.Speed} km/h");
        var forward = Vector3.Dot(boat.transform.position - start, Vector3.Transform(-Vector3.UnitZ, engine.FindByName("PlayerStart")!.transform.rotation));
        Assert.True(forward > 30f, $"the boat went {forward} units along its start heading");

        // Steering left turns the heading to the left.
        float yaw0 = MathF.Atan2(boat.transform.forward.X, boat.transform.forward.Z);
        input.SetKey(KeyCode.A, true);
        engine.RunFor(0.8f);
        input.SetKey(KeyCode.A, false);
        float yaw1 = MathF.Atan2(boat.transform.forward.X, boat.transform.forward.Z);
        Assert.True(MathF.Abs(yaw1 - yaw0) > 0.2f, "steering did not turn the boat");
        input.SetKey(KeyCode.W, false);
    }
}

/// <summary>The computer drivers go round a real course lap after lap on their own, hazards, jumps and
/// respawns included.</summary>
public class OpponentDrivingTests
{
    [Theory]
    [InlineData(2)] // lake
    [InlineData(3)] // river, the narrowest, with two train crossings
    [InlineData(4)] // harbour: a reef of mines
    [InlineData(5)] // open sea
    [InlineData(6)] // night
    public void OpponentsLapTheCourse_AndNoneStaysStuck(int scene)
    {
        CrossSceneState.ResetAll();
        using var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = 11 });
        engine.MakeCurrent();
        RaceSimulation.Apply(scene, new RaceChoices { Laps = 20 });
        engine.LoadScene(scene);
        engine.RunFrames(2);
        var drivers = engine.FindObjectsOfType<AIDriver>(true);
        Assert.Equal(4, drivers.Length);
        var longestStuck = new float[drivers.Length];
        // The slowest opponent's river laps take close to 80 s, and a train or a wreck on the way costs
        // a respawn: 200 s leaves room for two laps without hanging the test on the exact path a boat takes.
        const int halfSeconds = 400;
        for (int t = 0; t < halfSeconds; t++)
        {
            engine.RunFor(0.5f);
            for (int i = 0; i < drivers.Length; i++) longestStuck[i] = MathF.Max(longestStuck[i], drivers[i].StuckTime);
        }
        var handlers = engine.FindObjectsOfType<CarHandler>(true);
        for (int i = 0; i < drivers.Length; i++)
        {
            var h = drivers[i].GetComponent<CarHandler>()!;
            Assert.True(h.currentLap >= 2, $"{drivers[i].name} completed only {h.currentLap} laps in {halfSeconds / 2} s");
            Assert.True(longestStuck[i] < 3f, $"{drivers[i].name} was stuck for {longestStuck[i]} s");
        }
        Assert.Equal(5, handlers.Length);
    }
}
