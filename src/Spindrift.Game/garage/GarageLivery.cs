using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>
/// On the player's start position of a race: when the race was launched from the garage, the
/// player's boat takes the look of the garage vehicle shown at the launch — its hull, its worn
/// body and trim colours — and its speed: the vehicle's own top speed plus what its stored speed
/// level adds. Races launched from the boat shop keep the shop boat as it is.
/// </summary>
public class GarageLivery : Behaviour
{
    /// <summary>Name of the shop boat's own model; its drawing is switched off and the garage vehicle's goes inside it.</summary>
    public const string ShopModelName = "Model";
    /// <summary>The shop boat's separate driver figure; the garage vehicles bring their own.</summary>
    public const string ShopDriverName = "Driver";
    public const string ModelName = "GarageModel";

    /// <summary>The spawner whose boat is dressed.</summary>
    public VehicleSelected? spawner;
    /// <summary>One model per garage vehicle, each drawing its body with <see cref="Body"/> and its trim with <see cref="Trim"/>.</summary>
    public Template?[] Models = [];
    public Material? Body, Trim;
    /// <summary>The garage's paint lists, colour number k at position k − 1.</summary>
    public Material?[] colors = [], colorswheel = [];
    /// <summary>Race top speed of each garage vehicle before upgrades, km/h.</summary>
    public float[] TopSpeeds = [];
    /// <summary>km/h added per stored speed level.</summary>
    public float SpeedPerLevel = 6f;

    /// <summary>The garage vehicle the boat was dressed as, or −1.</summary>
    public int Dressed { get; private set; } = -1;

    public override void Start()
    {
        if (!VehiclesSelection.LaunchedFromGarage) return;
        var boat = spawner?.Player;
        if (boat == null) return;
        int v = Prefs.GetInt(PrefKeys.Counter);
        if (v < 0 || v >= Models.Length || Models[v] == null) return;

        // The garage model goes inside the shop model's object, so whatever shows or hides that
        // object (the respawn blink) shows or hides the garage model with it.
        var shopModel = boat.transform.Find(ShopModelName) ?? boat.transform;
        HideDrawing(shopModel);
        if (boat.transform.Find(ShopDriverName) is { } driver) HideDrawing(driver);
        var model = Objects.Instantiate(Models[v]!, boat.transform.position, boat.transform.rotation, shopModel);
        model.name = ModelName;
        int n = v + 1;
        PaintShopSide.Paint(Body, colors, Prefs.GetInt(PrefKeys.CarColor(n)));
        PaintShopSide.Paint(Trim, colorswheel, Prefs.GetInt(PrefKeys.CarColorwheel(n)));

        if (boat.GetComponent<BoatController>() is { } controller && v < TopSpeeds.Length)
        {
            int level = Prefs.GetInt(PrefKeys.Upgrade(v));
            controller.topSpeed = TopSpeeds[v] + SpeedPerLevel * LevelSteps(level);
        }
        Dressed = v;
    }

    private static void HideDrawing(Transform part)
    {
        var renderers = new List<MeshRenderer>();
        part.gameObject.GetComponentsInChildren(renderers, includeInactive: true);
        for (int i = 0; i < renderers.Count; i++) renderers[i].enabled = false;
    }

    /// <summary>Speed steps a stored level gives: 0, 1, or 2 for any other value (the garage's own reading of its bars).</summary>
    public static int LevelSteps(int level) => level == 0 ? 0 : level == 1 ? 1 : 2;
}
