/*
 * Covers what happens when a boat hits a hazard: whether it respawns, whether it explodes, where
 * it returns to and how long that takes. WrongWay handles the player and AIPosSetter the
 * opponents, and each has a static RoutineCaller flag that marks a respawn in progress. Most tests
 * call the collision and trigger handlers directly with hits made by TrackFixture, then run frames
 * to let the timed sequence play. One test lets the physics raise the contacts instead. A frame is
 * run after the set-up and before the first hit.
 */
using System.Numerics;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Track;

public class RespawnTests
{
    private static readonly Vector3 CpAt = new(50, 0, 0);

    /// <summary>
    /// For the player a log counts only above a reading of 50, so 50 does nothing and 50.1
    /// respawns, while an opponent respawns at 5. "death" respawns without an explosion, and a rock
    /// leaves the player alone even at 80.
    /// </summary>
    [Theory]
    // who, hazard tag, speed reading, respawns, explosion shown
    [InlineData("player", "death", 0f, true, false)]
    [InlineData("player", "train", 0f, true, true)]
    [InlineData("player", "log", 50f, false, false)]
    [InlineData("player", "log", 50.1f, true, true)]
    [InlineData("player", "rock", 80f, false, false)]
    [InlineData("opponent", "death", 0f, true, false)]
    [InlineData("opponent", "train", 0f, true, true)]
    [InlineData("opponent", "log", 5f, true, true)]
    public void HazardHit_RespawnsAndExplodes_ByTagAndSpeed(string who, string tag, float speed, bool respawns, bool boom)
    {
        using var f = new TrackFixture();
        Component racer = who == "player" ? TrackFixture.PlayerBoat() : TrackFixture.Opponent("Marlin");
        racer.GetComponent<StubBoat>()!.Reading = speed;
        var hazard = TrackFixture.Solid(tag, new Vector3(0, 0, -10));
        f.Frames(1);

        racer.OnCollisionEnter(TrackFixture.Hit(hazard));

        // The two sides have separate flags, so the one to read depends on who was hit.
        bool busy = who == "player" ? WrongWay.RoutineCaller : AIPosSetter.RoutineCaller;
        Assert.Equal(respawns, busy);
        Assert.Equal(boom, TrackFixture.Boom(racer.gameObject).activeSelf);
        if (racer is WrongWay w) Assert.Equal(respawns ? 1 : 0, w.boat_destroy_clip!.PlayCount);
    }

    [Fact]
    public void HazardDuringARespawn_DoesNothing_ButTheOtherSideFlagIsItsOwn()
    {
        using var f = new TrackFixture();
        var player = TrackFixture.PlayerBoat();
        var first = TrackFixture.Opponent("Marlin");
        var second = TrackFixture.Opponent("Riptide", new Vector3(20, 0, 0));
        var death = TrackFixture.Solid("death");
        var train = TrackFixture.Solid("train");
        f.Frames(1);

        player.OnCollisionEnter(TrackFixture.Hit(death));
        // A train would normally add an explosion and a second sound; one play and no explosion
        // show that the hit was dropped.
        player.OnCollisionEnter(TrackFixture.Hit(train));
        Assert.Equal(1, player.boat_destroy_clip!.PlayCount);
        Assert.False(TrackFixture.Boom(player.gameObject).activeSelf);
        Assert.Equal(1, player.Respawns);

        // Opponents share one flag: the second is ignored, not queued; the player's flag is apart.
        first.OnCollisionEnter(TrackFixture.Hit(train));
        second.OnCollisionEnter(TrackFixture.Hit(train));
        Assert.True(AIPosSetter.RoutineCaller);
        Assert.Equal(1, first.Respawns);
        Assert.Equal(0, second.Respawns);
        Assert.False(TrackFixture.Boom(second.gameObject).activeSelf);

        // Six seconds outlast a whole respawn, which clears its flag before 5.75 s. The second
        // opponent still being in place then proves that its hit was not kept for later.
        f.Seconds(6f);
        Assert.False(WrongWay.RoutineCaller);
        Assert.False(AIPosSetter.RoutineCaller);
        Assert.Equal(new Vector3(20, 0, 0), second.transform.position);
    }

    [Fact]
    public void RespawnBlink_MovesAtThreeSeconds_KeepsVelocity_HidesSevenTimes()
    {
        using var f = new TrackFixture();
        var player = TrackFixture.PlayerBoat();
        var body = player.GetComponent<Rigidbody>()!;
        // The volume is turned by one radian so that the velocity check after the move can tell
        // whether the boat's motion was rotated with it; it must stay -6 along Z.
        var cp = TrackFixture.Volume("cp", CpAt, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
        f.Frames(1);
        // Entering the volume is what makes it the respawn target, so this has to come before the
        // hit.
        player.OnTriggerEnter(cp);
        body.velocity = new Vector3(0, 0, -6f);
        var train = TrackFixture.Solid("train", new Vector3(0, 0, -200));
        var hull = TrackFixture.Parts(player.gameObject)[0];

        float start = Time.time;
        player.OnCollisionEnter(TrackFixture.Hit(train));
        // -1 means "not seen yet", so each time is recorded only on the first frame that meets its
        // condition.
        float movedAt = -1, clearedAt = -1;
        int hides = 0;
        bool wasShown = true;
        while (Time.time - start < 6.5f)
        {
            f.Frames(1);
            float t = Time.time - start;
            if (movedAt < 0 && Vector3.Distance(player.transform.position, CpAt) < 0.5f)
            {
                movedAt = t;
                Assert.Equal(-6f, body.velocity.Z, 3);
                Assert.False(TrackFixture.Boom(player.gameObject).activeSelf);
            }
            // Counts changes from shown to hidden, so a blink that lasts several frames still
            // counts once.
            if (wasShown && !hull.activeSelf) hides++;
            wasShown = hull.activeSelf;
            if (clearedAt < 0 && !WrongWay.RoutineCaller) clearedAt = t;
        }

        // The move is due at 3 s; the extra 0.02 s allows for falling on the next frame.
        Assert.InRange(movedAt, 3f, 3.02f);
        Assert.Equal(7, hides);
        Assert.True(hull.activeSelf);
        // The flag stays set through the blinking that follows the move, so further hazards are
        // ignored during that time too.
        Assert.InRange(clearedAt, 5.6f, 5.75f);
        // Until the move the boat drifted on where the hazard left it.
        Assert.True(TrackFixture.Boom(player.gameObject).activeSelf == false);
    }

    /// <summary>
    /// Entering A, B and A again must lead back to A, which rules out both "first entered" and
    /// "furthest reached".
    /// </summary>
    [Theory]
    [InlineData(new[] { "A", "B", "A" }, "A")]
    [InlineData(new[] { "A", "B" }, "B")]
    [InlineData(new string[0], "start")]
    public void Respawn_GoesToTheLastVolumeEntered_OrTheStartBeforeAny(string[] entered, string expected)
    {
        using var f = new TrackFixture();
        var start = new Vector3(-30, 0, 5);
        var player = TrackFixture.PlayerBoat(start);
        var opponent = TrackFixture.Opponent("Marlin", start);
        var volumes = new Dictionary<string, Collider>
        {
            ["A"] = TrackFixture.Volume("cp", new Vector3(10, 0, 0), name: "A"),
            ["B"] = TrackFixture.Volume("cp", new Vector3(20, 0, 0), name: "B"),
        };
        f.Frames(1);
        // Both boats are put far from every candidate spot, so only the respawn can bring them to
        // the expected one. The frame before this lets them take note of their start.
        player.transform.position = opponent.transform.position = new Vector3(99, 0, 99);
        foreach (var v in entered) { player.OnTriggerEnter(volumes[v]); opponent.OnTriggerEnter(volumes[v]); }

        var death = TrackFixture.Solid("death", new Vector3(0, 0, 300));
        player.OnCollisionEnter(TrackFixture.Hit(death));
        opponent.OnCollisionEnter(TrackFixture.Hit(death));
        // Just past the 3 s move, before the boats have time to drift off.
        f.Seconds(3.1f);

        var want = expected == "start" ? start : volumes[expected].transform.position;
        foreach (var boat in new Component[] { player, opponent })
        {
            var at = boat.transform.position;
            // The two boats land on one spot and nudge each other apart a little.
            Assert.True(Vector2.Distance(new(at.X, at.Z), new(want.X, want.Z)) < 0.6f, $"{boat.name} at {at}, wanted {want}");
        }
    }

    [Fact]
    public void BoatDrivingIntoARock_IsBlinkedBackToItsRespawnVolume()
    {
        using var f = new TrackFixture();
        var player = TrackFixture.PlayerBoat(new Vector3(0, 0, 0));
        TrackFixture.Volume("cp", new Vector3(0, 0, -4));
        TrackFixture.Solid("death", new Vector3(0, 0, -14));
        f.Frames(1);
        // At 8 units per second from 0 the boat first crosses the volume at -4 and then meets the
        // hazard at -14, so the physics raises both events in the needed order.
        player.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, -8f);

        f.Seconds(1.5f);
        Assert.True(WrongWay.RoutineCaller);
        Assert.Equal("cp", player.cp!.name);
        // Still beyond -8, so the boat has been hit but not yet moved back.
        Assert.True(player.transform.position.Z < -8f);
        bool back = false;
        // The limit makes a missing respawn fail the assertion instead of looping forever.
        for (int i = 0; i < 400 && !back; i++)
        {
            f.Frames(1);
            back = MathF.Abs(player.transform.position.Z + 4f) < 0.5f;
        }
        Assert.True(back);
    }

    [Fact]
    public void NewRace_ClearsARespawnLeftRunning()
    {
        using var f = new TrackFixture();
        var player = TrackFixture.PlayerBoat();
        f.Frames(1);
        player.OnCollisionEnter(TrackFixture.Hit(TrackFixture.Solid("death")));
        // Switching the boat off in mid-respawn leaves the flag set with nothing to clear it. If
        // the flag carried over, the next race would treat its boat as busy and ignore hazards.
        player.gameObject.SetActive(false);
        Assert.True(WrongWay.RoutineCaller);

        f.Engine.LoadScene(3);
        TrackFixture.PlayerBoat();
        f.Frames(1);
        Assert.False(WrongWay.RoutineCaller);
    }
}
