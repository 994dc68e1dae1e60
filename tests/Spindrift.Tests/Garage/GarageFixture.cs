/*
 * Builds a menu scene by hand around the real garage components and gives tests short ways to
 * drive and read it. The constructor resets static state, registers Build as the menu scene, seeds
 * the store and the clock, and only then loads the scene and runs one frame. Build makes the plain
 * objects first and the components that refer to them afterwards, filling the public fields as it
 * goes. It runs again whenever the menu scene is reloaded, so those fields then point at new
 * objects. Dispose ends the engine.
 */
using System.Numerics;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Garage;

/// <summary>
/// A small garage: seven vehicles with two statistics bars each (scene fill 0.5), the purchase and
/// upgrade images, price labels, the go button, both notices, the camera goals and an orbiting
/// camera, one paint panel pair per vehicle and per-vehicle body and trim materials. Optionally an
/// energy panel, built before or after the garage. Scene 1 holds it; the race indices are empty stand-ins.
/// </summary>
public sealed class GarageFixture : IDisposable
{
    public const float BarFill = 0.5f;
    /// <summary>
    /// Build makes one material per entry with a loop fixed at five, so a change in length has to
    /// be made there too.
    /// </summary>
    public static readonly Color[] Palette =
    [
        new(0.9f, 0.1f, 0.1f), new(0.1f, 0.8f, 0.2f), new(0.1f, 0.3f, 0.9f), new(0.05f, 0.05f, 0.05f), new(1f, 0.55f, 0.05f),
    ];
    /// <summary>
    /// A grey that is not in the palette, so a vehicle still in its scene colour can be told from a
    /// painted one.
    /// </summary>
    public static readonly Color SceneBody = new(0.5f, 0.5f, 0.5f);

    public readonly Engine Engine;
    /// <summary>
    /// These fields are filled by Build while the constructor loads the scene, which is why null!
    /// holds by the time a test reads them.
    /// </summary>
    public VehiclesSelection Garage = null!;
    public VehiclePurchases Purchases = null!;
    public PaintShopSide BodyPaint = null!, TrimPaint = null!;
    public GarageLaunch Launch = null!;
    /// <summary>
    /// Stays null when energyFirst is null; Timer then fails, and EnergyBars stays empty.
    /// </summary>
    public TimedRewardsInterface? Energy;
    public CameraRotateTarget Camera = null!;
    public GameObject NotEnough = null!, BuyVehicleFirst = null!, WheelGoal = null!, BodyGoal = null!, SetPoint = null!,
        SetPointBody = null!, LookWheel = null!, LookBody = null!;
    public Material[] Bodies = null!, Trims = null!;
    public Button Go = null!;
    public Text UpgradePrice = null!, VehiclePrice = null!, CoinsLabel = null!, ColourPrice = null!, WheelPrice = null!;
    public Image UpgradeImage = null!, PurchaseImage = null!;
    public GameObject BuyColour = null!, BuyWheelColour = null!;
    public GameObject[] EnergyBars = [];

    /// <param name="energy">null: no energy panel; true: the panel starts before the garage; false: after it.</param>
    /// <param name="interval">Length of the reward countdown; a clock with it is placed in the scene.</param>
    public GarageFixture(bool? energyFirst = null, string? dataDir = null, Action<PreferenceStore>? store = null,
        IWallClock? wall = null, float? interval = null)
    {
        // Has to come before LoadScene, as BuildEnergy reads it during the load.
        _interval = interval;
        CrossSceneState.ResetAll();
        VehicleSettings.Reset();
        // The lambda keeps energyFirst, so a reload builds the panel and the garage in the same
        // order again.
        var catalogue = new SceneCatalogue().Add(SceneIndex.Menu, "Menu", _ => Build(energyFirst));
        // Launch tests end in one of these scenes; a case that leads to another index needs it
        // added here.
        foreach (int i in new[] { 2, 3, 12, 14, 22, 23, 32, 33 }) catalogue.Add(i, "Race" + i, _ => new GameObject("race"));
        Engine = TestEngine.Create(dataDir, catalogue);
        // Store and clock come before the load because the garage and the energy panel read them
        // as they start. Seeds are written over whatever an existing dataDir already holds.
        store?.Invoke(Engine.Prefs);
        if (wall != null) WallClock.Use(Engine, wall);
        Engine.LoadScene(SceneIndex.Menu);
        // Tests begin after this frame, so it counts towards a countdown or a delay.
        Engine.Tick(TestEngine.Frame);
    }

    public PreferenceStore Prefs => Engine.Prefs;
    /// <summary>
    /// Goes straight to the store; a label shows a new value only after a further frame.
    /// </summary>
    public int Coins { get => Prefs.GetInt(PrefKeys.Coins); set => Prefs.SetInt(PrefKeys.Coins, value); }

    public void Frames(int n = 1) => Engine.RunFrames(n, TestEngine.Frame);
    public void Seconds(float s) => Engine.RunFor(s, TestEngine.Frame);

    private void Build(bool? energyFirst)
    {
        // A null energyFirst equals neither true here nor false at the end of Build, so no panel
        // is made.
        if (energyFirst == true) BuildEnergy();
        var camGo = new GameObject("GarageCamera", new Vector3(0, 10, 20));
        // With the orbit off the camera rests at (0, 10, 20), and the glide tests can work out
        // where it should be.
        Camera = camGo.AddComponent<CameraRotateTarget>(c => c.Orbit = false);

        var vehicles = new GameObject[7];
        var data = new GameObject[7];
        var panels = new GameObject[7];
        var wheelPanels = new GameObject[7];
        Bodies = new Material[7];
        Trims = new Material[7];
        var bars = new Image[7][];
        // Index v means the same vehicle in all these arrays, and bars hold speed first, then
        // acceleration.
        for (int v = 0; v < 7; v++)
        {
            vehicles[v] = new GameObject("Vehicle" + v, new Vector3(0, 0.5f, 0));
            data[v] = new GameObject("Data" + v);
            panels[v] = new GameObject("BodyPanel" + v);
            wheelPanels[v] = new GameObject("TrimPanel" + v);
            Bodies[v] = new Material(SceneBody, "body" + v);
            Trims[v] = new Material(SceneBody, "trim" + v);
            bars[v] = [Bar("Speed" + v), Bar("Accel" + v)];
        }
        NotEnough = Inactive("NotEnoughCoins");
        BuyVehicleFirst = Inactive("BuyVehicleFirst");
        // The browsing tests repeat these goal positions as literals, so a move must be made in
        // both places. Each set point lies across z = 0 from its goal, which gives the trim goal 6
        // units to slide and the body goal 8.
        WheelGoal = new GameObject("WheelPoint", new Vector3(3, 1, 3));
        BodyGoal = new GameObject("BodyPoint", new Vector3(-3, 2, 4));
        SetPoint = new GameObject("SetPoint", new Vector3(3, 1, -3));
        SetPointBody = new GameObject("SetPointBody", new Vector3(-3, 2, -4));
        LookWheel = new GameObject("LookWheel", new Vector3(0.5f, 0.3f, 0));
        LookBody = new GameObject("LookBody", new Vector3(0, 0.8f, 0));
        UpgradePrice = new GameObject("UpgradePrice").AddComponent<Text>();
        VehiclePrice = new GameObject("VehiclePrice").AddComponent<Text>();
        CoinsLabel = new GameObject("Coins").AddComponent<Text>();
        ColourPrice = new GameObject("ColourPrice").AddComponent<Text>();
        WheelPrice = new GameObject("WheelPrice").AddComponent<Text>();
        UpgradeImage = new GameObject("UpgradeImage").AddComponent<Image>();
        PurchaseImage = new GameObject("PurchaseImage").AddComponent<Image>();
        Go = new GameObject("Go").AddComponent<Button>();
        BuyColour = new GameObject("BuyColour");
        BuyWheelColour = new GameObject("BuyWheelColour");
        var palette = new Material[5];
        for (int k = 0; k < 5; k++) palette[k] = new Material(Palette[k], "paint" + k);

        var bays = new VehicleBay[7];
        for (int v = 0; v < 7; v++) bays[v] = new VehicleBay(vehicles[v], data[v], bars[v]);

        var root = new GameObject("Garage");
        root.AddComponent<AudioSource>();
        // Added before the other garage components because their initialisers read the Garage
        // field, which is assigned only when this call returns.
        Garage = root.AddComponent<VehiclesSelection>(g =>
        {
            g.Vehicles = bays;
            g.BrowseControls = [new GameObject("Left"), new GameObject("Right")];
            g.TrimCloseUp = new CloseUpView(WheelGoal, LookWheel, SetPoint);
            g.BodyCloseUp = new CloseUpView(BodyGoal, LookBody, SetPointBody);
            g.NotEnoughCoins = NotEnough;
            g.BuyVehicleFirst = BuyVehicleFirst;
            g.Sounds = new GarageSounds
            {
                Click = Clip("button"), Refusal = Clip("back"), Purchase = Clip("purchase"),
                Upgrade = Clip("upgrade"), Equip = Clip("equip"), Race = Clip("race"),
            };
        });
        Purchases = root.AddComponent<VehiclePurchases>(p =>
        {
            p.garage = Garage;
            p.Coins = [CoinsLabel];
            p.UpgradePriceText = UpgradePrice;
            p.UpgradeImages = [UpgradeImage];
            p.PurchaseImages = [PurchaseImage];
            p.VehiclePriceText = VehiclePrice;
            p.Go = Go;
        });
        BodyPaint = PaintSide(root, false, panels, Bodies, palette, BuyColour, ColourPrice, "");
        TrimPaint = PaintSide(root, true, wheelPanels, Trims, palette, BuyWheelColour, WheelPrice, "Wheel");
        // Each side refers to the other, so the links can be made only once both exist.
        BodyPaint.Other = TrimPaint;
        TrimPaint.Other = BodyPaint;
        Launch = root.AddComponent<GarageLaunch>(l => l.garage = Garage);
        if (energyFirst == false) BuildEnergy();
    }

    private readonly float? _interval;

    /// <summary>
    /// The body and trim sides differ only in what is passed here. Both get the same palette
    /// materials but their own panels, painted materials, button and price; the suffix keeps their
    /// image names apart.
    /// </summary>
    private PaintShopSide PaintSide(GameObject root, bool trim, GameObject[] panels, Material[] painted, Material[] palette,
        GameObject buy, Text price, string suffix) =>
        root.AddComponent<PaintShopSide>(s =>
        {
            s.garage = Garage;
            s.Trim = trim;
            s.Panels = panels;
            s.Painted = painted;
            s.Palette = palette;
            s.BuyButton = buy;
            s.PriceText = price;
            s.Coin = new GameObject("CoinImage" + suffix).AddComponent<Image>();
            s.Backing = new GameObject("PurchaseBack" + suffix).AddComponent<Image>();
        });

    private void BuildEnergy()
    {
        // Without an interval no clock is placed, and the energy tests then see a countdown of one
        // hour.
        if (_interval is { } seconds)
            new GameObject("RewardClock").AddComponent<TimedRewardClock>(c => c.intervalLength = seconds);
        EnergyBars = new GameObject[7];
        for (int i = 0; i < 7; i++)
        {
            EnergyBars[i] = new GameObject("EnergyBar" + i);
            EnergyBars[i].AddComponent<Image>().WithOutline(Color.white).enabled = false;
            // Bars start hidden, so one found lit was switched on by the panel.
            EnergyBars[i].SetActive(false);
        }
        var go = new GameObject("EnergyPanel");
        go.AddComponent<AudioSource>();
        var label = new GameObject("EnergyTimer").AddComponent<Text>();
        Energy = go.AddComponent<TimedRewardsInterface>(t =>
        {
            t.txtTimer = label;
            t.EnergyBar = EnergyBars;
            t.ResetBarSound = Clip("reset");
            t.LossBarSound = Clip("loss");
        });
    }

    public Text Timer => Energy!.txtTimer!;

    /// <summary>
    /// Tests recognise a sound by its clip's name; the samples are all zero.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[64], 8000);

    private static Image Bar(string name) => new GameObject(name).AddComponent<Image>(i => i.fillAmount = BarFill);

    private static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Copies the current fills, speed first, so an array taken before a purchase does not change
    /// with it. v runs from 0 to 6.
    /// </summary>
    public float[] BarFills(int v)
    {
        var bars = Garage.Vehicles[v].Bars;
        var f = new float[bars.Length];
        for (int i = 0; i < f.Length; i++) f[i] = bars[i]!.fillAmount;
        return f;
    }

    public AudioClip? LastSound => AudioSystem.Of(Engine).LastPlayed;
    /// <summary>
    /// A running total: compare it before and after a call to see whether that call made a sound.
    /// </summary>
    public int Plays => AudioSystem.Of(Engine).TotalPlays;
    public int Vibrations => Engine.Device.VibrationCount;

    public void Dispose() => Engine.Dispose();
}
