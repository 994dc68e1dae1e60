/*
 * Lets AIDriver steer boats through simulated time and judges it by the outcome: waypoints passed,
 * speed, distance and collisions. A test sets up a BoatFixture and a boat, attaches the driver
 * through AddComponent or AIDriver.AddTo, runs the engine and then reads the driver's progress.
 * Square supplies a closed course, RunWatchingStuck notices a boat that stops on the way, and
 * HitCounter records contact with one named object. Start positions rely on the heading rule that
 * yaw 0 points to −Z and yaw −90 to +X.
 */
using System.Numerics;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Vehicles;

/// <summary>Counts collisions with one named object.</summary>
internal sealed class HitCounter : Behaviour
{
    public string watch = "";
    public int hits;
    public override void OnCollisionEnter(Collision c) { if (c.gameObject?.name == watch) hits++; }
}

public class AIDriverTests
{
    /// <summary>
    /// For half = 40 the corners are (40, 40), (40, −40), (−40, −40) and (−40, 40). A boat placed
    /// at (0, 40) facing +X is therefore halfway along the side from corner 3 to corner 0, with
    /// waypoint 0 straight ahead.
    /// </summary>
    private static WaypointCircuit Square(float half, float cx = 0f, float cz = 0f) =>
        WaypointCircuit.Create("course",
            new Vector3(cx + half, 0f, cz + half), new Vector3(cx + half, 0f, cz - half),
            new Vector3(cx - half, 0f, cz - half), new Vector3(cx - half, 0f, cz + half));

    /// <summary>Runs the engine and returns the longest stretch (seconds) the boat sat below 2 km/h.</summary>
    private static float RunWatchingStuck(BoatFixture f, BoatController boat, float seconds, Func<bool>? until = null)
    {
        float slow = 0f, worst = 0f;
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            f.Engine.RunFrames(1);
            // One frame at 2 km/h or more sets the stretch back to zero, so short stops do not add
            // up. The start from rest counts as well, which is why callers allow up to 3 s.
            slow = boat.Speed < 2f ? slow + TestEngine.Frame : 0f;
            worst = MathF.Max(worst, slow);
            // Tested after the frame has been counted, so the result includes the frame in which
            // the goal was reached.
            if (until != null && until()) break;
        }
        return worst;
    }

    [Theory]
    [InlineData(0.0f)]
    [InlineData(0.5f)]
    [InlineData(1.0f)]
    public void AiBoat_DrivesTwoLapsOfASquare_WithoutGettingStuck(float skill)
    {
        using var f = new BoatFixture(waves: true);
        var circuit = Square(40f);
        var boat = f.Boat(x: 0f, z: 40f, yawDegrees: -90f); // on the first side, facing +X
        var ai = boat.gameObject.AddComponent<AIDriver>(a => { a.waypoints = circuit; a.skill = skill; });

        // A lap has four waypoints, so 8 passed means two laps. The run stops there, and the game
        // time checked below is the time for the two laps, not the full 90 s.
        float worst = RunWatchingStuck(f, boat, 90f, () => ai.progress >= 8);

        Assert.True(ai.progress >= 8, $"only {ai.progress} waypoints passed in 90 s");
        Assert.True(ai.Laps >= 2);
        Assert.True(worst < 3f, $"stuck for {worst:F1} s");
        Assert.True(f.Engine.Clock.GameTime < 75f, $"two laps took {f.Engine.Clock.GameTime:F0} s");
        Assert.Equal(0, boat.RecoverCount);
        Assert.False(boat.useInput);
    }

    [Fact]
    public void MoreSkilledDriver_CoversMoreOfTheCourse()
    {
        using var f = new BoatFixture();
        // The courses reach to x = −110 and x = 110, which leaves 220 between them, so the boats
        // do not get in each other's way.
        var slowCourse = Square(40f, cx: -150f);
        var fastCourse = Square(40f, cx: 150f);
        var slow = f.Boat("slow", x: -150f, z: 40f, yawDegrees: -90f);
        var fast = f.Boat("fast", x: 150f, z: 40f, yawDegrees: -90f);
        var aiSlow = slow.gameObject.AddComponent<AIDriver>(a => { a.waypoints = slowCourse; a.skill = 0f; });
        var aiFast = fast.gameObject.AddComponent<AIDriver>(a => { a.waypoints = fastCourse; a.skill = 1f; });

        f.Run(45f);

        Assert.True(aiFast.progress >= aiSlow.progress, $"{aiFast.progress} vs {aiSlow.progress}");
        // A tie is allowed above, so this makes sure that both boats really drove: more than 4
        // waypoints is more than one full lap.
        Assert.True(aiFast.progress > 4 && aiSlow.progress > 4);
    }

    [Fact]
    public void WithoutAPath_TheDriverUsesTheScenesCircuit()
    {
        using var f = new BoatFixture();
        // The result is not kept, because creating the circuit is enough: the driver below is
        // given no waypoints and has to find this one in the scene.
        Square(40f);
        var boat = f.Boat(x: 0f, z: 40f, yawDegrees: -90f);
        var ai = boat.gameObject.AddComponent<AIDriver>();
        f.Run(15f);
        Assert.NotNull(ai.Circuit);
        Assert.True(ai.progress >= 1);
    }

    [Fact]
    public void NoCircuitAnywhere_TheDriverHoldsTheBoat()
    {
        using var f = new BoatFixture();
        var boat = f.Boat();
        var ai = boat.gameObject.AddComponent<AIDriver>();
        f.Run(3f);
        Assert.Null(ai.Circuit);
        Assert.True(boat.Speed < 1f);
        // Low speed alone would also fit a boat that nobody drives; the full brake shows that the
        // driver is holding it.
        Assert.Equal(1f, boat.brake);
    }

    [Fact]
    public void AddTo_TakesOverThePlayersBoat_WithTheGivenPassRadiusAndNoObstacleLayers()
    {
        using var f = new BoatFixture();
        var circuit = Square(50f);
        var boat = f.Boat(x: 0f, z: 50f, yawDegrees: -90f, useInput: true);
        // Neither key is released in this test, so the boat can follow the course only if the
        // driver's commands replace the player's.
        f.Input.SetKey(KeyCode.A, true); // the player is still holding left
        f.Input.SetKey(KeyCode.S, true);
        f.Run(1f);

        var ai = AIDriver.AddTo(boat.gameObject, circuit);

        Assert.False(boat.useInput);
        Assert.Equal(20f, ai.passRadius);
        Assert.Equal(0, ai.obstacleMask);
        Assert.Same(ai, boat.GetComponent<AIDriver>());
        float worst = RunWatchingStuck(f, boat, 60f, () => ai.progress >= 5);
        Assert.True(ai.progress >= 5, $"only {ai.progress} waypoints passed");
        Assert.True(worst < 3f);
    }

    [Fact]
    public void AddTo_OnABoatThatHasPassedWaypointZero_HeadsForTheNextOneAhead()
    {
        using var f = new BoatFixture();
        var circuit = Square(50f); // 0 (50,50), 1 (50,−50), 2 (−50,−50), 3 (−50,50)
        var boat = f.Boat(x: 50f, z: 10f, yawDegrees: 0f); // on the side from 0 to 1, heading −Z
        var ai = AIDriver.AddTo(boat.gameObject, circuit);
        // At (50, 10) the boat is 40 past waypoint 0 and 60 short of waypoint 1. Picking the
        // nearest waypoint would turn it back, so the choice has to take the direction of the
        // course into account.
        Assert.Equal(1, ai.currentWaypoint);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ObstacleRays_SteerRoundAWall_OnlyWhenTheMaskHasItsLayer(bool avoid)
    {
        using var f = new BoatFixture();
        const int rockLayer = 8;
        var wall = new GameObject("rock") { layer = rockLayer };
        wall.transform.position = new Vector3(0f, 0f, -45f);
        // The box lies across the line x = 0 from −4 to 4, with its near face at z = −45 + 1.5 =
        // −43.5, between the boat and the waypoint at z = −100.
        wall.AddComponent<BoxCollider>(b => b.size = new Vector3(8f, 4f, 3f));
        var circuit = WaypointCircuit.Create("course", new Vector3(0f, 0f, -100f), new Vector3(0f, 0f, 60f));
        var boat = f.Boat();
        var hits = boat.gameObject.AddComponent<HitCounter>(h => h.watch = "rock");
        var ai = boat.gameObject.AddComponent<AIDriver>(a =>
        {
            a.waypoints = circuit; a.passRadius = 8f; a.skill = 1f;
            // The mask has one bit per layer, so layer 8 is 1 << 8 = 256. The run with 0 is the
            // control: it proves that the rock really stands in the way.
            a.obstacleMask = avoid ? 1 << rockLayer : 0;
        });

        f.Run(20f);

        if (avoid)
        {
            Assert.Equal(0, hits.hits);
            Assert.True(ai.progress >= 1, "should reach the waypoint beyond the rock");
        }
        else Assert.True(hits.hits > 0, "without the rock's layer in the mask the boat drives straight into it");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AvoidCircles_SteerRoundAHazardOnTheLine(bool avoid)
    {
        using var f = new BoatFixture();
        var circuit = WaypointCircuit.Create("course", new Vector3(0f, 0f, -100f), new Vector3(0f, 0f, 60f));
        var boat = f.Boat();
        var ai = boat.gameObject.AddComponent<AIDriver>(a =>
        {
            a.waypoints = circuit; a.passRadius = 8f; a.skill = 1f;
            // A circle is packed as x, z and radius, so this one has its centre at (0, −45) on the
            // water and a radius of 4.
            if (avoid) a.avoidCircles = [new Vector3(0f, -45f, 4f)];
        });
        float closest = float.MaxValue;
        // Samples 20 s in steps of 0.1 s, because the closest approach happens on the way and
        // can't be read from the final position.
        for (int i = 0; i < 200; i++)
        {
            f.Run(0.1f);
            var p = boat.transform.position;
            // Adding 45 measures from the centre at z = −45: a boat at (3, −41) gives (3, 4), a
            // distance of 5, which is just outside the radius of 4.
            closest = MathF.Min(closest, new Vector2(p.X, p.Z + 45f).Length());
        }
        if (avoid)
        {
            Assert.True(closest > 4f, $"the boat came within {closest:0.0} of the hazard's centre");
            Assert.True(ai.progress >= 1, "should reach the waypoint beyond the hazard");
        }
        else Assert.True(closest < 2f, "without the circle the boat drives over the spot");
    }

    [Fact]
    public void StuckTime_KeepsGrowingWhileTheBoatGetsNowhere()
    {
        using var f = new BoatFixture();
        // A box the boat is pinned against: it backs out and tries again, and never reaches the waypoint.
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0f, 0f, -6f);
        // The wall is 60 wide with its near face at z = −5, so the boat meets it almost at once
        // and has no short way round.
        wall.AddComponent<BoxCollider>(b => b.size = new Vector3(60f, 4f, 2f));
        var circuit = WaypointCircuit.Create("course", new Vector3(0f, 0f, -100f), new Vector3(0f, 0f, 60f));
        var boat = f.Boat();
        var ai = boat.gameObject.AddComponent<AIDriver>(a => { a.waypoints = circuit; a.passRadius = 8f; });
        f.Run(6f);
        Assert.Equal(0, ai.progress);
        // Backing out moves the boat, so a timer that restarted on any movement would stay low.
        // Reading more than 5 of the 6 s shows that it measures missing headway.
        Assert.True(ai.StuckTime > 5f, $"stuck for 6 s but the timer reads {ai.StuckTime:0.0}");
    }

    [Fact]
    public void AiOnAFrozenBoat_DoesNotMoveIt_AndDrivesOnceReleased()
    {
        using var f = new BoatFixture();
        var circuit = Square(40f);
        var boat = f.Boat(x: 0f, z: 40f, yawDegrees: -90f);
        var ai = boat.gameObject.AddComponent<AIDriver>(a => a.waypoints = circuit);
        // Switched off only after the driver is attached, so the driver runs for 4 s against a
        // boat that can't answer and must neither move it nor count a waypoint.
        boat.enabled = false;
        var start = boat.transform.position;
        f.Run(4f);
        Assert.True(Vector3.Distance(start, boat.transform.position) < 0.01f);
        Assert.Equal(0, ai.progress);

        boat.enabled = true;
        // The same driver carries on without being added again, so the idle time must not have
        // left it in a state it can't drive out of.
        f.Run(8f);
        Assert.True(ai.progress >= 1);
    }
}
