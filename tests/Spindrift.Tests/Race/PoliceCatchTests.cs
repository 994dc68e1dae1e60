/*
 * Checks when a police boat catches the player, how the gap between hulls is measured, and what
 * the race-over panel and the store show afterwards. Load brings a chase scene past its countdown;
 * one test then pins a pursuer behind the player by hand, while another lets RaceSimulation run
 * whole races on autopilot. PoliceChaseRules keeps the outcome in caught, closestGap and
 * survivedSeconds. Static state outlives an engine, so the tests that load a scene call
 * CrossSceneState.ResetAll first.
 */
using System.Numerics;
using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Race;

/// <summary>Police Chase has a stake: a pursuer that stays on the player's stern catches them ("BUSTED");
/// a clean run to the finish escapes ("ESCAPED"). Nothing is paid either way.</summary>
public class PoliceCatchTests
{
    private static Engine Load(int scene = 22, int seed = 2)
    {
        CrossSceneState.ResetAll();
        var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = seed });
        engine.MakeCurrent();
        // The choices go in before the scene loads, and the run then goes just past the countdown
        // so the chase is on when the engine is returned.
        RaceSimulation.Apply(scene, new RaceChoices());
        engine.LoadScene(scene);
        engine.RunFor(GamePlay.CountdownSeconds + 0.2f);
        return engine;
    }

    /// <summary>
    /// The catch distance lies between 1.8 and 3: the two smaller gaps end in a catch and the two
    /// larger ones never do, however long the boat is held.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(1.8f, true)]
    [InlineData(3f, false)]
    [InlineData(10f, false)]
    public void APursuerHeldOnTheStern_BustsThePlayer_OnlyWithinTheCatchDistance(float gap, bool busted)
    {
        using var engine = Load();
        var rules = engine.FindObjectOfType<PoliceChaseRules>()!;
        var player = engine.FindByTag(Tags.Player)!.GetComponent<BoatController>()!;
        var police = rules.posts[0].Pursuer!.GetComponent<BoatController>()!;
        int coins = engine.Prefs.GetInt(PrefKeys.Coins);

        // The player sits still; the police boat is held astern of it, the given gap between the hulls.
        for (int i = 0; i < 5 * 60; i++)
        {
            var back = -player.transform.forward;
            // Flattened before normalising, so a pitched hull does not shorten the horizontal
            // distance.
            back.Y = 0f;
            back = Vector3.Normalize(back);
            // Positions are hull centres, so half of each length is added to the gap: two hulls 4
            // long with a gap of 1 would be 5 apart.
            var at = player.transform.position + back * (player.hullLength * 0.5f + police.hullLength * 0.5f + gap);
            // Repeated before each tick, because the tick itself may move either boat.
            police.transform.SetPositionAndRotation(at with { Y = player.transform.position.Y }, player.transform.rotation);
            // Speed left from the last tick would carry the pursuer off the gap being tested.
            police.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
            engine.Tick(1f / 60f);
            if (rules.caught) break;
        }

        Assert.Equal(busted, rules.caught);
        Assert.Equal(busted, GamePlay.RaceFinished);
        // The tolerance allows for the movement within a tick.
        Assert.InRange(rules.closestGap, gap - 0.3f, gap + 0.3f);
        if (busted)
        {
            // Caught after the catch time held, not at first contact; the panel says so with the time survived.
            Assert.InRange(rules.survivedSeconds, rules.catchSeconds, rules.catchSeconds + 0.6f);
            // The loop stopped on the very tick of the catch; these frames let the panel show it.
            engine.RunFrames(2);
            var gp = engine.FindObjectOfType<GamePlay>()!;
            Assert.True(gp.RaceOverPanel!.activeSelf);
            Assert.Equal(PoliceChaseRules.BustedText, gp.RaceOverTitle!.text);
            // The loop allows five seconds at most, so the time has one digit of seconds after the
            // padding zero.
            Assert.Contains("Caught after 0:0", gp.RaceOverStats!.text);
            Assert.NotNull(engine.FindByName("RaceOverRestartButton"));
            Assert.NotNull(engine.FindByName("RaceOverMenuButton"));
        }
        Assert.Equal(coins, engine.Prefs.GetInt(PrefKeys.Coins));
    }

    /// <summary>
    /// Hulls are 4 by 2 with their length along z. In the overlapping case the centres are 1 apart,
    /// and 1 - 2 - 2 = -3 is reported as 0, not as a negative gap. The last argument of each assert
    /// is the number of decimals compared.
    /// </summary>
    [Fact]
    public void HullGap_MeasuresBetweenTheHulls_NotTheCentres()
    {
        using var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir() });
        engine.MakeCurrent();
        BoatController Boat(Vector3 at, float yaw)
        {
            var go = new GameObject("Boat");
            go.transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
            return go.AddComponent<BoatController>(b => { b.hullLength = 4f; b.hullWidth = 2f; });
        }
        var a = Boat(Vector3.Zero, 0f);
        // Nose to tail along the boats' length: centres 6 apart, half-lengths 2 + 2.
        Assert.Equal(2f, PoliceChaseRules.HullGap(a, Boat(new Vector3(0, 0, 6f), 0f)), 3);
        // Side by side: half-beams 1 + 1.
        Assert.Equal(4f, PoliceChaseRules.HullGap(a, Boat(new Vector3(6f, 0, 0), 0f)), 3);
        // Overlapping hulls are no gap at all.
        Assert.Equal(0f, PoliceChaseRules.HullGap(a, Boat(new Vector3(0, 0, 1f), 0f)), 3);
    }

    /// <summary>
    /// Full throttle gets away in both scenes; at 0.6 in scene 22 the pursuers catch up. The seed
    /// is fixed, as the outcome depends on how the race unfolds.
    /// </summary>
    [Theory]
    [InlineData(22, 1f, false)]
    [InlineData(24, 1f, false)]
    [InlineData(22, 0.6f, true)]
    public void ACleanRunEscapes_ATimidOneIsCaught(int scene, float throttle, bool busted)
    {
        CrossSceneState.ResetAll();
        using var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = 1 });
        var report = RaceSimulation.Run(engine, scene, new RaceChoices { AutopilotThrottle = throttle }, 300f);
        Assert.True(report.Finished);
        Assert.Equal(busted, report.Caught);
        Assert.Equal(!busted, report.Escaped);
        // Guards against a race that ends almost at once, which could satisfy the outcome checks
        // without a real chase.
        Assert.True(report.SurvivedSeconds > 20f, $"the race lasted only {report.SurvivedSeconds} s");
        var gp = engine.FindObjectOfType<GamePlay>(true)!;
        Assert.Equal(busted ? PoliceChaseRules.BustedText : PoliceChaseRules.EscapedText, gp.RaceOverTitle!.text);
        Assert.Equal(report.CoinsBefore, report.CoinsAfter);
    }
}
