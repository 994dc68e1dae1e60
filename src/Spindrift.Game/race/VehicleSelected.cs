using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>
/// On the player's start position: creates the chosen boat when the scene is created, names it
/// after the player, applies its upgrade and wires it to the minimap, camera, wrong-way warning and
/// race position tracking.
/// </summary>
public class VehicleSelected : Behaviour
{
    /// <summary>One boat template per shop boat, in the shop's order.</summary>
    public Template?[] vehicles = [];
    /// <summary>The boat created here.</summary>
    public GameObject? Player;
    public Image? WrongWayImage;
    /// <summary>The aircraft the plane trigger shows, on a course that has one (set by the scene).</summary>
    public GameObject? plane;
    /// <summary>The race camera and the position tracker (set by the scene).</summary>
    public ChaseCamera? chaseCamera;
    public RoadPositionSystem? roadPositionSystem;

    public override void Awake()
    {
        for (int i = 0; i < vehicles.Length; i++)
        {
            if (i != VehicleSelection.counterVehicle || vehicles[i] == null) continue;
            Spawn(vehicles[i]!, i);
        }
    }

    private void Spawn(Template template, int index)
    {
        var boat = Objects.Instantiate(template, transform.position, transform.rotation);
        Player = boat;
        boat.name = Prefs.GetString(PrefKeys.Name);

        var map = MiniMap.Instance;
        if (map != null)
        {
            map.trackedObject = boat.transform;
            map.compassTarget = boat.transform;
        }
        if (chaseCamera != null) chaseCamera.target = boat.transform;

        var wrongWay = boat.GetComponent<WrongWay>();
        if (wrongWay != null) { wrongWay.WrongWayImage = WrongWayImage; wrongWay.Plane = plane; }

        // Every racer of the scene, the opponents built before this boat and the player's own.
        if (roadPositionSystem != null) roadPositionSystem.cars = Objects.FindObjectsOfType<CarHandler>(true);

        if (Prefs.GetInt(PrefKeys.UpgradeCars(index)) == 1)
        {
            var controller = boat.GetComponent<BoatController>();
            if (controller != null) controller.topSpeed += 20f;
        }
    }

    /// <summary>Once the player's boat has stopped, points the camera at a boat still driving.</summary>
    public void Spectate()
    {
        var own = Player != null ? Player.GetComponent<BoatController>() : null;
        if (own == null || own.enabled) return;
        var camera = chaseCamera;
        if (camera == null) return;
        var controllers = Objects.FindObjectsOfType<BoatController>(true);
        for (int i = 0; i < controllers.Length; i++)
            if (controllers[i].enabled) camera.target = controllers[i].transform;
    }
}
