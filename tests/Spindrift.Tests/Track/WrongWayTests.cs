/*
 * Checks how the player's WrongWay component and a leaf emitter react to trigger volumes: the
 * warning image, the crowd sound, the aircraft and the burst of leaves. Some tests call the
 * trigger handlers directly, which isolates one rule, while others leave boat and volume in place
 * and run frames so that the engine delivers the contact. The warning has two sources, the
 * direction volume and the position of the next checkpoint, and the tests fix which one wins.
 */
using System.Numerics;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Track;

public class WrongWayTests
{
    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    [Theory]
    [InlineData(0f, false)]
    [InlineData(99.9f, false)]
    [InlineData(100f, true)]
    [InlineData(-100f, true)]
    [InlineData(180f, true)]
    public void DirectionVolume_ShowsTheWarningFromOneHundredDegrees(float heading, bool warned)
    {
        using var f = new TrackFixture();
        var player = TrackFixture.PlayerBoat();
        // The volume itself is turned by 30 degrees, so only the angle between boat and volume can
        // give the right answer. At heading 99.9 the boat stands at 129.9 in the world and still
        // gets no warning.
        var volume = TrackFixture.Volume("Wrongway", rotation: Yaw(30f));
        f.Frames(1);
        player.transform.rotation = Yaw(30f + heading);

        // Called with no frame after the turn, so the result comes from the volume's rule alone.
        player.OnTriggerStay(volume);

        Assert.Equal(warned, player.WrongWayImage!.enabled);
    }

    [Fact]
    public void WithoutANextCheckpoint_LeavingTheVolume_KeepsTheWarning()
    {
        using var f = new TrackFixture();
        var player = TrackFixture.PlayerBoat();
        player.transform.rotation = Yaw(180f);
        TrackFixture.Volume("Wrongway");
        f.Frames(5);
        Assert.True(player.WrongWayImage!.enabled);

        // This takes the boat out of the volume. With no next checkpoint to judge by, nothing
        // clears the warning, so it stays as the volume left it.
        player.transform.position = new Vector3(0, 0, 40);
        f.Frames(5);
        Assert.True(player.WrongWayImage.enabled);
    }

    [Fact]
    public void WithANextCheckpoint_TheFrameRuleDecides_InTheSameFrame()
    {
        using var f = new TrackFixture();
        var player = TrackFixture.PlayerBoat();
        // Heading the volume's way (no warning from it) while the next checkpoint lies behind.
        TrackFixture.Volume("Wrongway");
        player.other = new GameObject("checkpoint", new Vector3(0, 0, 30)).transform;
        f.Frames(1);
        Assert.True(player.WrongWayImage!.enabled);

        // Now the volume alone would warn, as the boat is turned 180 degrees against it, but the
        // checkpoint lies ahead. The checkpoint must win within this one frame.
        player.transform.rotation = Yaw(180f);
        f.Frames(1);
        Assert.False(player.WrongWayImage.enabled);
    }

    [Fact]
    public void CrowdRespawnAndPlaneVolumes_EachDoTheirPart()
    {
        GameObject? plane = null;
        using var f = new TrackFixture(scene: 2, build: () => plane = new GameObject("plane"));
        var player = TrackFixture.PlayerBoat();
        player.Plane = plane; // the spawner hands over the course's aircraft
        var stand = TrackFixture.Volume("Clap");
        var trigger = TrackFixture.Volume("planeon");
        f.Frames(1);
        Assert.Same(plane, player.Plane);
        // The first frame hides the aircraft but the boat keeps its reference, which is how the
        // trigger can show it later.
        Assert.False(plane!.activeSelf);

        player.OnTriggerEnter(stand);
        player.OnTriggerEnter(trigger);

        Assert.Equal(1, player.CrowdSound!.PlayCount);
        Assert.True(plane.activeSelf);
        // Neither volume may be recorded as a checkpoint.
        Assert.Null(player.cp);
    }

    [Fact]
    public void InASceneWithoutThePlane_ThePlaneTriggerDoesNothing()
    {
        // An aircraft of that name elsewhere in the scene is not the course's: the boat was handed none.
        using var f = new TrackFixture(scene: 3, build: () => new GameObject("plane"));
        var player = TrackFixture.PlayerBoat();
        f.Frames(1);
        Assert.Null(player.Plane);
        player.OnTriggerEnter(TrackFixture.Volume("planeon"));
        Assert.True(GameObject.Find("plane")!.activeSelf);
    }

    [Fact]
    public void BushEntries_HalfASecondApart_BurstForOneSecondFromTheFirst()
    {
        using var f = new TrackFixture();
        var player = TrackFixture.PlayerBoat();
        var leaves = new GameObject("BushParticles");
        leaves.SetActive(false);
        player.BushParticles = leaves;
        // The emitter knows the player through this object's Player, which is how it tells the
        // player's collider from an opponent's.
        var start = new GameObject("PlayerStart").AddComponent<VehicleSelected>(v => v.Player = player.gameObject);
        var bush = TrackFixture.Volume("Untagged").gameObject.AddComponent<BushLeafEmitter>(b => b.spawner = start);
        var playerCollider = player.GetComponent<Collider>()!;
        var opponentCollider = TrackFixture.Opponent("Marlin").GetComponent<Collider>()!;
        f.Frames(1);

        bush.OnTriggerEnter(opponentCollider);
        Assert.False(leaves.activeSelf);
        bush.OnTriggerEnter(playerCollider);
        Assert.True(leaves.activeSelf);
        f.Seconds(0.5f);
        // This second entry comes at 0.5 s. The leaves must still show at 0.95 s and be gone at
        // 1.05 s; had the entry restarted the second, they would last until 1.5 s.
        bush.OnTriggerEnter(playerCollider);
        f.Seconds(0.45f);
        Assert.True(leaves.activeSelf);
        f.Seconds(0.1f);
        Assert.False(leaves.activeSelf);
    }
}
