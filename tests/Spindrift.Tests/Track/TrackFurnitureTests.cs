/*
 * Drives real boats into a jump ramp, a shuttling train and a police hunt, and measures the
 * outcome. Each test creates a TrackFixture, calls Water for a flat sea and a boat steered by the
 * test, places its furniture and runs one frame before it measures. The driving loops then set the
 * boat's inputs and advance a single frame at a time, sampling as they go, because the moment that
 * matters can fall in any frame. WrongWay.RoutineCaller and the time scale are static, so they are
 * read without going through the boat.
 */
using System.Numerics;
using Spindrift.Content.Boats;
using Spindrift.Content.Procedural;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Track;

/// <summary>The built furniture on calm water, driven by real boats.</summary>
public class TrackFurnitureTests
{
    /// <summary>Flat water, a player's boat heading along −Z at full throttle.</summary>
    private static GameObject Water(out GameObject boat, Vector3 start)
    {
        var water = new GameObject("Water");
        // With no waves the water adds no height of its own, so a rise in Y can be put down to the
        // ramp.
        water.AddComponent<WaterSurface>(w => w.waves = []);
        boat = Objects.Instantiate(BoatTemplates.ShopBoat(4, b => TrackRules.DressPlayer(b, BoatStyle.Shop[4])), start, Quaternion.Identity);
        var c = boat.GetComponent<BoatController>()!;
        c.useInput = false;
        return water;
    }

    private static void FullThrottle(GameObject boat) => boat.GetComponent<BoatController>()!.SetInputs(1f, 0f, 0f);

    [Fact]
    public void Jump_LaunchesTheBoat_InSlowMotion_AndTheSpraySuppressedOnTheRamp()
    {
        using var f = new TrackFixture();
        Water(out var boat, new Vector3(0, 0.3f, 0));
        var at = new GameObject("Jump", new Vector3(0, 0, -120));
        var slowMo = TrackRules.Jump(at, 6f, 25f);
        f.Frames(1);

        // These start at the resting values: a boat that never leaves the water or never slows
        // time fails the checks on them.
        float highest = 0f, slowest = 1f;
        bool dryOnRamp = false;
        // The ramp stands at Z −120, so the loop ends 50 units past it. The frame cap ends the run
        // of a boat that gets stuck.
        for (int i = 0; i < 2000 && boat.transform.position.Z > -170f; i++)
        {
            FullThrottle(boat);
            f.Frames(1);
            highest = MathF.Max(highest, boat.transform.position.Y);
            slowest = MathF.Min(slowest, Time.timeScale);
            // Latched, since one frame with the flag set is enough. Here a true ParticlesEmit
            // counts as the sign that the spray is held back.
            dryOnRamp |= SplashSetter.ParticlesEmit;
        }

        Assert.Equal(1, slowMo.Triggered);
        Assert.Equal(SlowMotionJump.Scale, slowest);
        Assert.True(highest > 3f, $"the boat only rose to {highest}");
        Assert.True(dryOnRamp);
        Assert.True(boat.transform.position.Z < -150f, "the boat stopped at the ramp");
        Assert.False(WrongWay.RoutineCaller);
    }

    [Fact]
    public void TrainCrossing_ShuttlesAcrossTheChannel_AndABoatItMeetsIsRespawned()
    {
        using var f = new TrackFixture();
        Water(out var boat, new Vector3(0, 0.3f, 30));
        var cp = TrackFixture.Volume("cp", new Vector3(0, 0, 20));
        var crossing = new GameObject("Crossing", new Vector3(0, 0, -20));
        TrackRules.Hazard(crossing, HazardKinds.Train, 14f, 20f);
        var train = crossing.transform.Find("Train")!;
        f.Frames(1);

        // The train runs out to both ends and back over the water.
        float minX = 0, maxX = 0;
        for (int i = 0; i < 2400; i++)
        {
            f.Frames(1);
            minX = MathF.Min(minX, train.position.X);
            maxX = MathF.Max(maxX, train.position.X);
        }
        Assert.True(minX < -25f && maxX > 25f, $"train ran {minX} .. {maxX}");
        // The outer bound catches a train that passes 25 units but never turns round.
        Assert.True(minX > -110f && maxX < 110f, $"train ran away: {minX} .. {maxX}");

        // Park the train across the boat's way and drive into it.
        train.gameObject.GetComponent<ShuttleTrain>()!.speed = 0;
        train.position = new Vector3(0, 0.2f, -20);
        // Called by hand so that the boat has a checkpoint to return to before it meets the train;
        // the last assertion measures the distance to it.
        boat.GetComponent<WrongWay>()!.OnTriggerEnter(cp);
        for (int i = 0; i < 900 && !WrongWay.RoutineCaller; i++) { FullThrottle(boat); f.Frames(1); }
        Assert.True(WrongWay.RoutineCaller);
        Assert.True(boat.GetComponent<WrongWay>()!.BoomEffect!.activeSelf);
        f.Seconds(3.2f);
        Assert.True(Vector3.Distance(boat.transform.position, cp.transform.position) < 4f);
    }

    [Fact]
    public void PoliceBoat_HuntsThePlayer_AndClosesIn()
    {
        using var f = new TrackFixture();
        Water(out var player, new Vector3(0, 0.3f, 0));
        // A straight course along −Z.
        var points = new Transform[12];
        for (int i = 0; i < points.Length; i++) points[i] = new GameObject("wp" + i, new Vector3(0, 0, -60f * i)).transform;
        var circuit = new GameObject("Course").AddComponent<WaypointCircuit>(c => c.waypoints = points);
        // Starts about 60 units behind and 8 to the side. Merely drawing level in its own lane
        // would leave it 8 away, so passing means it also steers towards the player.
        var police = Objects.Instantiate(TrackRules.PoliceBoat(circuit, []), new Vector3(8, 0.3f, 60), Quaternion.Identity);
        f.Frames(1);
        // Nobody handed the player to the police boat; it has found its target within the first
        // frame.
        Assert.Same(player.transform, police.GetComponent<AIDriver>()!.hunt);
        Assert.NotNull(police.GetComponent<AIPosSetter>());

        float closest = float.MaxValue;
        for (int i = 0; i < 1500; i++)
        {
            player.GetComponent<BoatController>()!.SetInputs(0.6f, 0f, 0f);
            f.Frames(1);
            closest = MathF.Min(closest, Vector3.Distance(player.transform.position, police.transform.position));
        }
        Assert.True(closest < 8f, $"closest {closest}");
    }
}
