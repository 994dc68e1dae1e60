using System.Numerics;
using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Race;

/// <summary>A stranded player's boat goes back on the course line at the last respawn volume it passed:
/// on the rescue binding, or by itself after a few seconds of getting nowhere.</summary>
public class RescueTests
{
    public enum Stranding { OnTheBank, UpsideDown, BehindTheWall }

    /// <summary>The river's first race, released, with the player's boat and the respawn volume it last passed.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly Engine Engine;
        public readonly GameObject Boat;
        public readonly WrongWay Respawn;
        public readonly BoatRescue Rescue;
        public readonly GameObject LastVolume;
        public readonly CourseGeometry Course;
        public readonly Func<float, float, float> Ground;

        public Rig(int scene = 3)
        {
            CrossSceneState.ResetAll();
            VehicleSettings.Reset();
            Engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = 5 });
            Engine.MakeCurrent();
            RaceSimulation.Apply(scene, new RaceChoices { Laps = 3 });
            Engine.LoadScene(scene);
            Engine.RunFor(GamePlay.CountdownSeconds + 0.5f);
            Boat = Engine.FindByTag(Tags.Player)!;
            Respawn = Boat.GetComponent<WrongWay>()!;
            Rescue = Boat.GetComponent<BoatRescue>()!;
            Course = Rescue.course!;
            Ground = Engine.FindObjectOfType<ChaseCamera>()!.groundHeight!;
            var volumes = GameObject.FindGameObjectsWithTag(CourseVolumeKind.Respawn);
            // The second respawn volume along the course, as if the boat had passed it.
            Array.Sort(volumes, (a, b) => Course.DistanceAlong(Flat(a.transform.position)).CompareTo(Course.DistanceAlong(Flat(b.transform.position))));
            LastVolume = volumes[1];
            Respawn.cp = LastVolume;
        }

        public void Strand(Stranding how)
        {
            var at = LastVolume.transform.position;
            float along = Course.DistanceAlong(Flat(at));
            var body = Boat.GetComponent<Rigidbody>()!;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            switch (how)
            {
                case Stranding.OnTheBank:
                {
                    // At the channel's edge with the bow in the bank.
                    var p = Course.PointAt(along + 60f, out var tangent, out float hw);
                    var left = CourseGeometry.LeftOf(tangent);
                    var side = p + left * hw;
                    var intoBank = MathUtil.LookRotation(new Vector3(left.X, 0f, left.Y), Vector3.UnitY);
                    Boat.transform.SetPositionAndRotation(new Vector3(side.X, 0.3f, side.Y), intoBank);
                    break;
                }
                case Stranding.UpsideDown:
                {
                    var p = Course.PointAt(along + 40f, out _, out _);
                    var flipped = LastVolume.transform.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
                    Boat.transform.SetPositionAndRotation(new Vector3(p.X, 0.4f, p.Y), flipped);
                    break;
                }
                case Stranding.BehindTheWall:
                {
                    // Past the next checkpoint wall, beyond the far edge of the channel and facing back up the course.
                    var p = Course.PointAt(along + 120f, out var tangent, out float hw);
                    var side = p - CourseGeometry.LeftOf(tangent) * (hw + 6f);
                    var back = LastVolume.transform.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                    Boat.transform.SetPositionAndRotation(new Vector3(side.X, Ground(side.X, side.Y) + 0.6f, side.Y), back);
                    break;
                }
            }
        }

        /// <summary>The boat sits on the centre line at <paramref name="volume"/>, upright and facing along the course.</summary>
        public void AssertOnTheLineAt(GameObject volume)
        {
            var p = Boat.transform.position;
            var v = volume.transform.position;
            float off = Vector2.Distance(Flat(p), Flat(v));
            Assert.True(off < 3f, $"the boat is {off:0.0} m from the respawn volume");
            float fromCentre = Course.DistanceToCenter(Flat(p), out float hw, out _);
            Assert.True(fromCentre < hw * 0.5f, $"the boat is {fromCentre:0.0} m off the centre line (half width {hw:0.0})");
            Assert.True(Vector3.Dot(Boat.transform.forward, volume.transform.forward) > 0.9f, "the boat does not face along the course");
            Assert.True(Boat.transform.up.Y > 0.8f, "the boat is not upright");
        }

        public void Dispose() => Engine.Dispose();
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    [Theory]
    [InlineData(Stranding.OnTheBank)]
    [InlineData(Stranding.UpsideDown)]
    [InlineData(Stranding.BehindTheWall)]
    public void RescueBinding_PutsAStrandedBoatOnTheLine_AtTheLastRespawnVolume(Stranding how)
    {
        using var rig = new Rig();
        rig.Strand(how);
        rig.Engine.RunFor(0.3f);
        // The last volume the boat passed (where it was stranded may lie in the next one).
        var last = rig.Respawn.cp!;
        InputState.Of(rig.Engine).TapKey(KeyCode.R);
        rig.Engine.RunFor(RespawnBlink.RescueWait + 0.3f);

        rig.AssertOnTheLineAt(last);
        Assert.Equal(1, rig.Respawn.Rescues);
        // The rescue blinks the boat like a hazard respawn and is counted for the race report.
        Assert.True(WrongWay.RoutineCaller);
        rig.Engine.RunFor(RespawnBlink.Duration);
        Assert.False(WrongWay.RoutineCaller);
    }

    [Fact]
    public void GamepadY_RescuesToo()
    {
        using var rig = new Rig();
        rig.Strand(Stranding.OnTheBank);
        rig.Engine.RunFor(0.3f);
        var last = rig.Respawn.cp!;
        InputState.Of(rig.Engine).TapGamepadButton(GamepadButton.Y);
        rig.Engine.RunFor(RespawnBlink.RescueWait + 0.3f);
        rig.AssertOnTheLineAt(last);
    }

    [Fact]
    public void ABoatStrandedOutOfTheWater_IsRescuedAfterFourSeconds_AWaitingOneIsNot()
    {
        using var rig = new Rig();
        var input = InputState.Of(rig.Engine);

        // Sitting still on open water without touching the throttle is waiting, not being stuck.
        var body = rig.Boat.GetComponent<Rigidbody>()!;
        rig.Boat.transform.SetPositionAndRotation(rig.LastVolume.transform.position + new Vector3(0, 0.3f, 0), rig.LastVolume.transform.rotation);
        body.velocity = Vector3.Zero;
        rig.Engine.RunFor(BoatRescue.StuckSeconds + 2f);
        Assert.Equal(0, rig.Respawn.Rescues);

        // Landed on a quay block after a jump, throttle held: rescued once the four seconds are up, not before.
        var along = rig.Course.DistanceAlong(Flat(rig.LastVolume.transform.position)) + 60f;
        var p = rig.Course.PointAt(along, out _, out _);
        var quay = new GameObject("Quay");
        quay.transform.position = new Vector3(p.X, 1f, p.Y);
        quay.AddComponent<BoxCollider>(c => c.size = new Vector3(10f, 2f, 10f));
        rig.Boat.transform.SetPositionAndRotation(new Vector3(p.X, 2.8f, p.Y), rig.LastVolume.transform.rotation);
        body.velocity = Vector3.Zero;
        rig.Engine.RunFor(0.3f);
        var last = rig.Respawn.cp!;
        input.SetKey(KeyCode.W, true);
        rig.Engine.RunFor(BoatRescue.StuckSeconds - 0.5f);
        Assert.Equal(0, rig.Respawn.Rescues);
        rig.Engine.RunFor(0.7f);
        input.SetKey(KeyCode.W, false);
        Assert.Equal(1, rig.Respawn.Rescues);
        rig.Engine.RunFor(RespawnBlink.RescueWait + 0.2f);
        rig.AssertOnTheLineAt(last);
    }

    [Fact]
    public void NoRescueDuringTheCountdown_OrWhileARespawnRuns()
    {
        CrossSceneState.ResetAll();
        using var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create() });
        engine.MakeCurrent();
        RaceSimulation.Apply(2, new RaceChoices());
        engine.LoadScene(2);
        engine.RunFor(1f);
        var boat = engine.FindByTag(Tags.Player)!;
        var rescue = boat.GetComponent<BoatRescue>()!;
        Assert.False(rescue.TryRescue());
        engine.RunFor(GamePlay.CountdownSeconds);
        Assert.True(rescue.TryRescue());
        Assert.False(rescue.TryRescue()); // the first one is still blinking
        Assert.Equal(1, boat.GetComponent<WrongWay>()!.Rescues);
    }
}
