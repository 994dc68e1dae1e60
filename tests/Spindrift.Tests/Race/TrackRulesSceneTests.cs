/*
 * Loads each race scene under its own mode and compares what was built with the scene's setup and
 * course data. The numbers of volumes, jumps and gates come from the course, while the plane comes
 * from the setup and the chase and timer objects from the mode. Changing a course therefore
 * changes what is expected here, without an edit to the test. The last part looks at the player's
 * boat and its opponents, which must carry the components and references the rules need.
 */
using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Content.Tracks;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Race;

/// <summary>Every race scene carries the track's rules, wired, where a player meets them.</summary>
public class TrackRulesSceneTests
{
    [Theory]
    [MemberData(nameof(RaceScenesTests.RaceScenes), MemberType = typeof(RaceScenesTests))]
    public void EveryRaceScene_CarriesTheTrackRules(int index)
    {
        CrossSceneState.ResetAll();
        using var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = 3 });
        engine.MakeCurrent();
        RaceSimulation.Apply(index, new RaceChoices());
        engine.LoadScene(index);
        // Two frames let the components wake and the player's boat spawn before anything is
        // counted.
        engine.RunFrames(2);
        int mode = SceneIndex.ModeOf(index);
        var setup = RaceCatalogue.All().Single(s => s.Index == index);
        var course = CourseLibrary.Get(setup.CourseId);

        // Collects the objects with a tag from the engine's whole list, leaving out destroyed ones
        // that are still in it.
        List<GameObject> Tagged(string tag)
        {
            var list = new List<GameObject>();
            foreach (var go in engine.AllObjects) if (!go.IsDestroyed && go.CompareTag(tag)) list.Add(go);
            return list;
        }
        // False both for a solid collider and for an object with no collider at all.
        bool TriggerOn(GameObject go) => go.GetComponent<Collider>() is { isTrigger: true };

        var respawns = Tagged(CourseVolumeKind.Respawn);
        // Respawn volumes may outnumber the course's own list, but direction volumes must match
        // theirs exactly.
        Assert.True(respawns.Count >= course.Respawn.Length && respawns.All(TriggerOn));
        Assert.True(Tagged(CourseVolumeKind.Direction).Count == course.Wrongway.Length && Tagged(CourseVolumeKind.Direction).All(TriggerOn));
        // A kind may occur many times on a course, so each is looked up once. Hazards must be
        // solid: as triggers they would let a boat pass through.
        foreach (var kind in course.Hazards.Select(h => h.Kind).Distinct())
        {
            var hazards = Tagged(kind);
            Assert.True(hazards.Count > 0 && hazards.All(h => h.GetComponent<Collider>() is { isTrigger: false }), $"no solid '{kind}' hazard");
        }
        // A train needs both of its tags in the scene, one for each end of its run.
        if (course.Hazards.Any(h => h.Kind == HazardKinds.Train))
        {
            Assert.NotEmpty(Tagged(ShuttleTrain.BackTag));
            Assert.NotEmpty(Tagged(ShuttleTrain.ForwardTag));
        }
        var jumps = engine.FindObjectsOfType<SlowMotionJump>(true);
        Assert.Equal(course.Jumps.Length, jumps.Length);
        Assert.All(jumps, j => Assert.NotNull(j.camera!.GetComponent<SpinLogic>()));
        // Each jump comes with one water checker, so the two counts must agree.
        Assert.Equal(course.Jumps.Length, engine.FindObjectsOfType<WaterCollisionChecker>(true).Length);
        Assert.NotEmpty(Tagged(WrongWay.CrowdTag));
        Assert.NotEmpty(engine.FindObjectsOfType<FloatObject>(true));
        Assert.NotEmpty(engine.FindObjectsOfType<BuoyBob>(true));
        Assert.NotEmpty(engine.FindObjectsOfType<EmissionController>(true));
        Assert.NotEmpty(engine.FindObjectsOfType<SpinningProp>(true));
        Assert.Single(engine.FindObjectsOfType<OrbitingProp>(true));
        Assert.Single(engine.FindObjectsOfType<SignalLamps>(true));
        // A course that is not open water has exactly one texture animation and at least one leaf
        // emitter; on open water there is no emitter.
        Assert.Equal(!course.OpenWater, engine.FindObjectsOfType<TextureAnimation>(true).Length == 1);
        Assert.Equal(!course.OpenWater, engine.FindObjectsOfType<BushLeafEmitter>(true).Length > 0);
        // Every bush knows the player start, whose boat throws the leaves.
        Assert.All(engine.FindObjectsOfType<BushLeafEmitter>(true), b => Assert.NotNull(b.spawner?.Player?.GetComponent<WrongWay>()));
        Assert.Single(engine.FindObjectsOfType<SceneQualityByMemory>(true));
        Assert.Single(engine.FindObjectsOfType<CameraQualityByMemory>(true));
        Assert.Equal(course.Theme.Rain, engine.FindObjectOfType<RainEnvironment>(true) != null);
        Assert.Equal(setup.Plane, Tagged(WrongWay.PlaneTriggerTag).Count == 1);
        // Where the setup asks for a plane, it must exist but be inactive, as the race has barely
        // begun and nothing has set it off.
        Assert.Equal(setup.Plane, engine.FindObjectOfType<PlaneFlight>(true) is { } plane && !plane.gameObject.activeInHierarchy);

        // The mode's own furniture.
        // Each course file sets its own gates a lap (they were seven on every course before the time limits were tuned).
        Assert.Equal(mode == GameMode.TimeInterval ? course.TimeCheckpoints.Length : 0, engine.FindObjectsOfType<TimerCheck>(true).Length);
        Assert.Equal(mode == GameMode.TimeInterval, engine.FindObjectOfType<TimerOnOffObject>(true) != null);
        // The police spawner belongs to Police Chase; in the other modes the count must be zero.
        Assert.Equal(mode == GameMode.PoliceChase ? 1 : 0, engine.FindObjectsOfType<PoliceSpawner>(true).Length);

        // The player's boat and the opponents carry their rules.
        var player = engine.FindByTag(Tags.Player)!;
        var wrongWay = player.GetComponent<WrongWay>()!;
        // The references are checked together, so a failure here means that at least one of them
        // was left unset on the spawned boat.
        Assert.True(wrongWay.BoomEffect != null && wrongWay.BushParticles != null && wrongWay.ObjectsToOff.Length >= 2 && wrongWay.WrongWayImage != null);
        Assert.NotNull(player.GetComponent<SplashSetter>());
        Assert.NotNull(player.GetComponent<SlowMotionWhenCollide>());
        Assert.NotNull(player.GetComponentInChildren<DriverSteerPose>());
        var opponents = engine.FindObjectsOfType<AIPosSetter>(true);
        // Police Chase races five opponents, the other modes four.
        Assert.Equal(mode == GameMode.PoliceChase ? 5 : 4, opponents.Length);
        // The masks are bit sets, and a nonzero AND means they share at least one layer. Without a
        // shared layer a driver's obstacle checks would miss the hazards.
        Assert.All(opponents, o => Assert.True((o.GetComponent<AIDriver>()!.obstacleMask & TrackRules.HazardMask) != 0 && o.BoomEffect != null));
    }
}
