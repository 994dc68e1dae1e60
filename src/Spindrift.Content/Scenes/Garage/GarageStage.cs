using System.Globalization;
using Spindrift.Content.Race;

namespace Spindrift.Content;

/// <summary>The pieces of a built garage, for the menu scene's wiring and for tests.</summary>
public sealed record GarageBuilt(
    GameObject View, GameObject Stage, VehiclesSelection Garage, VehiclePurchases Purchases, PaintShopSide BodyPaint, PaintShopSide TrimPaint,
    GarageLaunch Launch, TimedRewardsInterface Energy, CameraRotateTarget Camera,
    GarageDragArea DragArea, Button Go, Button GoTilt, GameObject EnergyPanel);

/// <summary>
/// The vehicle garage of the menu scene: a lit stage on the water with the seven vehicles, its
/// orbiting camera and close-up camera goals, and the garage screen — vehicle data with
/// statistics bars, previous/next, the purchase, upgrade, paint and go controls, the paint panels
/// of every vehicle, the notices, and the energy panel. The garage component is added before the
/// energy panel, so on a fresh store the garage's first-run block runs first.
/// </summary>
public static class GarageStage
{
    /// <summary>Where the stage stands in the menu scene, away from the backdrop course.</summary>
    public static readonly Vector3 Origin = new(0f, 0f, 2600f);
    /// <summary>Height of the shown vehicle's deck above the stage origin.</summary>
    public const float VehicleHeight = 1.05f;

    /// <summary>
    /// Builds the stage and the garage's view filling <paramref name="screen"/>, the menu screen
    /// that shows it: the stage is drawn while that screen is shown. <paramref name="back"/> is
    /// what the view's back control does.
    /// </summary>
    public static GarageBuilt Build(Component screen, Action back)
    {
        // The stage and its camera live under the screen, so they are drawn only while the garage
        // shows; the garage component itself runs from the scene's start (its first run gives the
        // starting balance the rest of the menu shows).
        var view = UiNode.Root(screen, UiTheme.Default).Group("GarageView", Place.Fill());
        var stage = new GameObject("GarageStage");
        stage.transform.SetParent(view.Object.transform, false);
        stage.transform.position = Origin;
        BuildStage(stage);
        var (vehicles, bodies, trims) = Vehicles(stage);
        var (orbit, points) = Cameras(stage);

        var ui = GarageScreen.Build(view, orbit, back);
        int count = vehicles.Length;
        var bays = new VehicleBay[count];
        for (int v = 0; v < count; v++) bays[v] = new VehicleBay(vehicles[v], ui.Data[v], ui.Bars[v]);
        var root = new GameObject("Garage");
        root.AddComponent<AudioSource>();
        var garage = root.AddComponent<VehiclesSelection>(g =>
        {
            g.Vehicles = bays;
            g.BrowseControls = [ui.Prev.gameObject, ui.Next.gameObject, ui.PaintBody.gameObject, ui.PaintTrim.gameObject, ui.GoPanel.gameObject];
            g.TrimCloseUp = new CloseUpView(points.Trim, points.LookTrim, points.TrimSet);
            g.BodyCloseUp = new CloseUpView(points.Body, points.LookBody, points.BodySet);
            g.NotEnoughCoins = ui.NotEnough;
            g.BuyVehicleFirst = ui.BuyFirst;
            g.Sounds = new GarageSounds
            {
                Click = Sounds.Click, Refusal = Sounds.Refusal, Purchase = Sounds.Confirm,
                Upgrade = Sounds.Confirm, Equip = Sounds.Click, Race = Sounds.GoBeep,
            };
        });
        var purchases = root.AddComponent<VehiclePurchases>(p =>
        {
            p.garage = garage;
            p.Coins = [ui.Coins];
            p.UpgradePriceText = ui.UpgradePrice;
            p.UpgradeImages = [ui.Upgrade.GetComponent<Image>(), ui.UpgradeCoin];
            p.PurchaseImages = [ui.Buy.GetComponent<Image>(), ui.BuyCoin];
            p.VehiclePriceText = ui.BuyPrice;
            p.Buy = ui.Buy;
            p.Upgrade = ui.Upgrade;
            p.BuyLabel = ChildText(ui.Buy, "BuyVehicleText");
            p.UpgradeLabel = ChildText(ui.Upgrade, "UpgradeSpeedText");
            p.Go = ui.Go;
        });
        var body = PaintSide(root, garage, false, bodies);
        var trim = PaintSide(root, garage, true, trims);
        BuildPaintShop(view, body, trim);
        var launch = root.AddComponent<GarageLaunch>(l => l.garage = garage);
        Wire(ui, garage, purchases, body, trim, launch);

        // The energy panel, added after the garage so the garage's first run comes first.
        var energyPanel = GarageEnergyRow.Build(view, out var energy);
        return new GarageBuilt(view.Object, stage, garage, purchases, body, trim, launch, energy, orbit, ui.DragArea, ui.Go, ui.GoTilt, energyPanel);
    }

    /// <summary>The seven vehicles on the stage, each with its own body and trim material.</summary>
    private static (GameObject[] Vehicles, Material[] Bodies, Material[] Trims) Vehicles(GameObject stage)
    {
        int count = GarageVehicles.Designs.Count;
        var vehicles = new GameObject[count];
        var bodies = new Material[count];
        var trims = new Material[count];
        for (int v = 0; v < count; v++)
        {
            bodies[v] = new Material(Color.white, "garage body " + v) { smoothness = 0.7f };
            trims[v] = new Material(Color.white, "garage trim " + v) { smoothness = 0.5f };
            vehicles[v] = new GameObject("GarageVehicle" + v);
            vehicles[v].transform.SetParent(stage.transform, false);
            vehicles[v].transform.localPosition = new Vector3(0, VehicleHeight, 0);
            vehicles[v].transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
            GarageVehicles.Assemble(vehicles[v], v, bodies[v], trims[v]);
        }
        return (vehicles, bodies, trims);
    }

    private readonly record struct CloseUps(GameObject Trim, GameObject TrimSet, GameObject LookTrim, GameObject Body, GameObject BodySet, GameObject LookBody);

    /// <summary>The orbiting camera and the close-up goals (world positions around the vehicle).</summary>
    private static (CameraRotateTarget Orbit, CloseUps Points) Cameras(GameObject stage)
    {
        var centre = Origin + new Vector3(0, VehicleHeight, 0);
        var camGo = new GameObject("GarageCamera", centre + new Vector3(8f, VehiclesSelection.CameraHeight - centre.Y, 11.5f));
        camGo.transform.SetParent(stage.transform, true);
        camGo.AddComponent<Camera>(c => { c.fieldOfView = 24f; c.farClipPlane = 900f; c.depth = 2f; c.maxFrameRate = FrontEndBackdrop.FrameRate; c.viewEveryFrames = FrontEndBackdrop.ViewEveryFrames; });
        var orbit = camGo.AddComponent<CameraRotateTarget>(c => c.Orbit = true);
        var trim = Marker(stage, "TrimCameraPoint", new Vector3(11f, 4.8f, 8f));
        var trimSet = Marker(stage, "TrimCameraSetPoint", new Vector3(10f, 4f, -3.5f));
        var lookTrim = Marker(stage, "TrimLookPoint", new Vector3(0f, VehicleHeight + 0.5f, 0.4f));
        var body = Marker(stage, "BodyCameraPoint", new Vector3(-13f, 5f, -7.5f));
        var bodySet = Marker(stage, "BodyCameraSetPoint", new Vector3(-12.5f, 4f, 6f));
        var lookBody = Marker(stage, "BodyLookPoint", new Vector3(0f, VehicleHeight + 0.2f, 0f));
        return (orbit, new CloseUps(trim, trimSet, lookTrim, body, bodySet, lookBody));
    }

    /// <summary>One paint side (body or trim), painting <paramref name="painted"/>; its panels come with <see cref="BuildPaintShop"/>.</summary>
    private static PaintShopSide PaintSide(GameObject root, VehiclesSelection garage, bool trim, Material[] painted) =>
        root.AddComponent<PaintShopSide>(s =>
        {
            s.garage = garage;
            s.Trim = trim;
            s.Painted = painted;
            s.Palette = GarageVehicles.Palette(trim ? GarageVehicles.TrimPaints : GarageVehicles.BodyPaints, trim ? "trim paint " : "body paint ");
        });

    /// <summary>A body and a trim paint panel per vehicle, and the buy control of each side.</summary>
    private static void BuildPaintShop(UiNode view, PaintShopSide body, PaintShopSide trim)
    {
        body.Other = trim;
        trim.Other = body;
        int count = body.Painted.Length;
        body.Panels = new GameObject?[count];
        trim.Panels = new GameObject?[count];
        for (int v = 0; v < count; v++)
        {
            body.Panels[v] = GaragePaintPanels.Panel(view, "BodyPaint" + v, "BODY PAINT", GarageVehicles.BodyPaints, false, body.Choose, body.ClosePanel);
            trim.Panels[v] = GaragePaintPanels.Panel(view, "TrimPaint" + v, "TRIM PAINT", GarageVehicles.TrimPaints, true, trim.Choose, trim.ClosePanel);
        }
        BuyControl(view, "BuyBodyColour", body);
        BuyControl(view, "BuyTrimColour", trim);
    }

    private static void BuyControl(UiNode view, string name, PaintShopSide side)
    {
        side.BuyButton = GaragePaintPanels.BuyControl(view, name, side.BuyChosen, out var price, out var coin, out var backing);
        side.PriceText = price;
        side.Coin = coin;
        side.Backing = backing;
    }

    /// <summary>Binds the screen's controls to the garage's parts.</summary>
    private static void Wire(GarageControls ui, VehiclesSelection garage, VehiclePurchases purchases, PaintShopSide body, PaintShopSide trim, GarageLaunch launch)
    {
        ui.Prev.onClick.AddListener(garage.PreviousVehicle);
        ui.Next.onClick.AddListener(garage.NextVehicle);
        ui.Buy.onClick.AddListener(purchases.BuyVehicle);
        ui.Upgrade.onClick.AddListener(purchases.BuySpeedLevel);
        ui.PaintBody.onClick.AddListener(() => { garage.ShowView(VehiclesSelection.BodyView); body.OpenPanel(); });
        ui.PaintTrim.onClick.AddListener(() => { garage.ShowView(VehiclesSelection.TrimView); trim.OpenPanel(); });
        ui.Go.onClick.AddListener(launch.GoWithButtons);
        ui.GoTilt.onClick.AddListener(launch.GoWithTilt);
        // Purchase and upgrade are made usable by the purchases themselves (shown and affordable);
        // tilt racing goes with the go control.
        Follow(ui.GoTilt, ui.Go);
    }

    /// <summary>
    /// Puts the garage's look on the player's boat of a race launched from the garage: the shown
    /// vehicle's hull with its worn colours, and its speed with the stored upgrades.
    /// </summary>
    public static GarageLivery AddLivery(GameObject playerStart, VehicleSelected spawner)
    {
        var body = new Material(Color.white, "race garage body") { smoothness = 0.7f };
        var trim = new Material(Color.white, "race garage trim") { smoothness = 0.5f };
        int count = GarageVehicles.Designs.Count;
        var models = new Template?[count];
        var speeds = new float[count];
        for (int v = 0; v < count; v++)
        {
            int vehicle = v;
            models[v] = new Template("GarageModel" + v, root => GarageVehicles.Assemble(root, vehicle, body, trim));
            speeds[v] = GarageVehicles.Designs[v].TopSpeed;
        }
        return playerStart.AddComponent<GarageLivery>(l =>
        {
            l.spawner = spawner;
            l.Models = models;
            l.Body = body;
            l.Trim = trim;
            l.colors = GarageVehicles.Palette(GarageVehicles.BodyPaints, "body paint ");
            l.colorswheel = GarageVehicles.Palette(GarageVehicles.TrimPaints, "trim paint ");
            l.TopSpeeds = speeds;
            l.SpeedPerLevel = GarageVehicles.SpeedPerLevel;
        });
    }

    // ------------------------------------------------------------------ stage

    private static void BuildStage(GameObject stage)
    {
        // A round pontoon: a raised turntable in the middle, a lit rim and low lamps round the edge.
        var deck = new MeshBuilder();
        deck.Cylinder(new Vector3(0, -0.6f, 0), 6.4f, 6.2f, 1.2f, 48, new Color(0.3f, 0.31f, 0.34f), new Color(0.55f, 0.5f, 0.44f));
        deck.Cylinder(new Vector3(0, 0.6f, 0), 4.4f, 4.3f, 0.16f, 48, new Color(0.16f, 0.16f, 0.18f), new Color(0.22f, 0.23f, 0.26f));
        const int lamps = 16;
        for (int i = 0; i < lamps; i++)
        {
            float a = MathF.Tau * (i + 0.5f) / lamps;
            var p = new Vector3(MathF.Cos(a) * 5.7f, 0.6f, MathF.Sin(a) * 5.7f);
            deck.Cylinder(p, 0.14f, 0.12f, 0.5f, 8, new Color(0.15f, 0.15f, 0.17f), new Color(0.15f, 0.15f, 0.17f));
        }
        Renderer(stage, "StageDeck", deck.Build("garage stage"), new Material(Color.white, "stage") { smoothness = 0.35f }, Vector3.Zero);

        var glow = new MeshBuilder();
        glow.Cylinder(new Vector3(0, 0.56f, 0), 6.26f, 6.26f, 0.06f, 48, Color.white, Color.white, capped: false);
        glow.Cylinder(new Vector3(0, 0.74f, 0), 4.32f, 4.32f, 0.03f, 48, Color.white, Color.white, capped: false);
        for (int i = 0; i < lamps; i++)
        {
            float a = MathF.Tau * (i + 0.5f) / lamps;
            glow.Cylinder(new Vector3(MathF.Cos(a) * 5.7f, 1.1f, MathF.Sin(a) * 5.7f), 0.13f, 0.1f, 0.14f, 8, Color.white, Color.white);
        }
        var lamp = new Material(new Color(1f, 0.84f, 0.5f), "stage lamps") { shader = ShaderKind.Unlit };
        Renderer(stage, "StageLights", glow.Build("garage lights"), lamp, Vector3.Zero);
    }

    private static void Renderer(GameObject parent, string name, Mesh mesh, Material material, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local;
        go.AddComponent<MeshFilter>(f => f.mesh = mesh);
        go.AddComponent<MeshRenderer>(r => r.sharedMaterial = material);
    }

    private static GameObject Marker(GameObject stage, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(stage.transform, false);
        go.transform.localPosition = local;
        return go;
    }

    private static Text? ChildText(Component c, string name) => c.transform.Find(name)?.gameObject.GetComponent<Text>();

    private static void Follow(Selectable control, Behaviour source, Behaviour? label = null) =>
        control.gameObject.AddComponent<FollowsAvailability>(f => { f.control = control; f.source = source; f.alsoShown = label; });
}
