/*
 * Checks how the player's boat is spawned at race start and how the camera moves to a rival once
 * the player has stopped. Each test sets the static VehicleSelection.counterVehicle, then calls
 * Build, which assembles a small scene and returns its parts as a Scene record. VehicleSelected
 * creates the boat from a template and passes it to the minimap, the camera, the tracker and the
 * wrong-way warning. The constructor and Dispose clear the shared static state around each test,
 * so the choice must be set inside the test itself.
 */
using System.Numerics;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Race;

public class SpawnTests : IDisposable
{
    private const string PlayerName = "Ace";
    private readonly Engine _engine;

    public SpawnTests()
    {
        CrossSceneState.ResetAll();
        _engine = TestEngine.Create(TestEngine.TempDir());
        // Prefs is static and works on the current engine, so this has to come before the name is
        // stored.
        _engine.MakeCurrent();
        Prefs.SetString(PrefKeys.Name, PlayerName);
    }

    public void Dispose()
    {
        _engine.Dispose();
        CrossSceneState.ResetAll();
    }

    /// <summary>
    /// Builds a boat template with the parts the spawner wires up. The top speed is 80 plus the
    /// index, so it tells which template was used, and the kinematic body without gravity stays
    /// where it was spawned.
    /// </summary>
    private static Template Boat(int i) => new("Boat" + i, go =>
    {
        go.tag = Tags.Player;
        go.AddComponent<Rigidbody>(rb => { rb.isKinematic = true; rb.useGravity = false; });
        go.AddComponent<BoxCollider>();
        go.AddComponent<BoatController>(c => c.topSpeed = 80f + i);
        go.AddComponent<CarHandler>();
        go.AddComponent<WrongWay>();
    });

    private static readonly Template[] Boats = [Boat(0), Boat(1), Boat(2)];

    /// <summary>
    /// The parts a test looks at after Build. Roads is null when the scene was built without a
    /// tracker.
    /// </summary>
    private sealed record Scene(VehicleSelected Spawner, MiniMap Map, ChaseCamera Camera, RoadPositionSystem? Roads, Image Warning, CarHandler[] Opponents);

    /// <summary>A race scene built in one go: the spawner first, the rest after it.</summary>
    private Scene Build(bool withTracker = true)
    {
        // These are filled in by the callback below; the null! values merely satisfy the compiler
        // until it has run.
        VehicleSelected spawner = null!;
        MiniMap map = null!;
        ChaseCamera cam = null!;
        RoadPositionSystem? roads = null;
        Image warning = null!;
        var opponents = new CarHandler[2];
        // Waking is held back until the callback returns. Without that, the spawner would wake
        // before its camera and tracker were assigned.
        _engine.Build(() =>
        {
            // A position and turn away from the defaults, so a boat left at the origin or
            // unrotated fails the test.
            var start = new GameObject("PlayerStart", new Vector3(5, 1, -3));
            start.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
            var canvas = Ui.Canvas("RaceCanvas");
            warning = UiNode.Root(canvas).Image("WrongWayImage", null, Place.Center(160, 60));
            spawner = start.AddComponent<VehicleSelected>(v => { v.vehicles = Boats; v.WrongWayImage = warning; });
            for (int i = 0; i < 2; i++)
            {
                var ai = new GameObject("Rival" + i, new Vector3(i * 4, 0, 0)) { tag = Tags.AI };
                ai.AddComponent<BoatController>();
                opponents[i] = ai.AddComponent<CarHandler>();
            }
            map = MiniMap.Create(canvas);
            cam = new GameObject("Camera").AddComponent<ChaseCamera>();
            if (withTracker) roads = new GameObject("Tracker").AddComponent<RoadPositionSystem>();
            // The scene hands the spawner its camera and tracker; it wakes once the whole scene is built.
            spawner.chaseCamera = cam;
            spawner.roadPositionSystem = roads;
        });
        return new Scene(spawner, map, cam, roads, warning, opponents);
    }

    [Theory]
    [InlineData(1, 102f)]
    [InlineData(0, 82f)]
    [InlineData(2, 82f)]
    public void Chosen_boat_is_created_named_wired_and_upgraded_only_with_the_key_at_one(int upgradeKey, float expectedTopSpeed)
    {
        // Index 2 has a base speed of 82, and the upgrade adds 20 to make 102. The key must be
        // exactly 1: both 0 and 2 leave the boat at 82.
        VehicleSelection.counterVehicle = 2;
        Prefs.SetInt("UpgradeCars2", upgradeKey);
        Prefs.SetInt("UpgradeCars0", 1); // another boat's upgrade does not count
        var s = Build();

        var boat = s.Spawner.Player!;
        Assert.NotNull(boat);
        Assert.Equal(PlayerName, boat.name);
        Assert.Equal(new Vector3(5, 1, -3), boat.transform.position);
        // The dot product of two equal unit rotations is 1; the margin allows for rounding.
        Assert.True(Quaternion.Dot(s.Spawner.transform.rotation, boat.transform.rotation) > 0.9999f);
        Assert.Equal(expectedTopSpeed, boat.GetComponent<BoatController>()!.topSpeed);
        Assert.Same(boat.transform, s.Map.trackedObject);
        Assert.Same(boat.transform, s.Map.compassTarget);
        Assert.Same(boat.transform, s.Camera.target);
        Assert.Same(s.Warning, boat.GetComponent<WrongWay>()!.WrongWayImage);
        // Two rivals and the player's boat make three.
        Assert.Equal(3, s.Roads!.cars.Length);
        Assert.Contains(boat.GetComponent<CarHandler>()!, s.Roads.cars);
        Assert.Contains(s.Opponents[1], s.Roads.cars);
        Assert.Single(_engine.FindObjectsOfType<VehicleSelected>());
        // The templates carry the Player tag too, so this also shows that they do not count as
        // objects in the scene.
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void Index_outside_the_templates_creates_nothing(int chosen)
    {
        // With three templates the valid indexes are 0 to 2, so 3 and -1 lie just outside on
        // either side.
        VehicleSelection.counterVehicle = chosen;
        var s = Build();
        Assert.Null(s.Spawner.Player);
        Assert.Null(GameObject.FindWithTag("Player"));
        // The two rivals exist but are not listed either: the tracker's cars stay empty when no
        // boat is created.
        Assert.Empty(s.Roads!.cars);
        // The scene must also keep running without a player's boat.
        _engine.RunFrames(2);
    }

    [Fact]
    public void Spawn_works_in_a_scene_without_a_tracker()
    {
        VehicleSelection.counterVehicle = 0;
        var s = Build(withTracker: false);
        Assert.NotNull(s.Spawner.Player);
        // The camera must still get its target when there is no tracker to fill.
        Assert.Same(s.Spawner.Player!.transform, s.Camera.target);
        _engine.RunFrames(2);
    }

    [Fact]
    public void Spectate_follows_a_boat_still_driving_once_the_player_has_stopped()
    {
        VehicleSelection.counterVehicle = 1;
        var s = Build();
        _engine.RunFrames(1);
        var own = s.Spawner.Player!.GetComponent<BoatController>()!;

        s.Spawner.Spectate();
        Assert.Same(s.Spawner.Player.transform, s.Camera.target); // still driving: nothing changes

        // A disabled BoatController is what marks a boat as stopped. With the second rival stopped
        // as well, the first is the sole candidate.
        own.enabled = false;
        s.Opponents[1].GetComponent<BoatController>()!.enabled = false;
        s.Spawner.Spectate();
        Assert.Same(s.Opponents[0].transform, s.Camera.target);

        s.Opponents[1].GetComponent<BoatController>()!.enabled = true;
        s.Spawner.Spectate();
        Assert.Same(s.Opponents[1].transform, s.Camera.target); // the last driving one wins
    }
}
