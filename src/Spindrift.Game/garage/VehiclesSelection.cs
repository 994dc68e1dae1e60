using System.Globalization;
using System.Numerics;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>
/// The vehicle garage: one of seven vehicles on show, previous/next, buying the vehicle and two
/// speed upgrades, close-up views of the trim ("wheel", as its keys are named) and of the body
/// for the paint shop, and the go controls that launch the race chosen in the main menu.
///
/// Keys: "Counter" (the vehicle shown at the last launch), "Car" + v and "Upgrade" + v with the
/// vehicle index v (0–6); the paint keys use the vehicle number n = v + 1 (1–7). Prices: vehicle
/// v costs (v + 1) × 2000; speed level 1 (v + 1) × 1000, level 2 (v + 1) × 2000; a colour k
/// costs k × 100. A refused purchase shows its notice for two seconds, vibrates, and writes nothing.
/// Interface state is rebuilt every frame from the store.
/// </summary>
public partial class VehiclesSelection : Behaviour
{
    public const int VehicleCount = 7;
    /// <summary>The last speed level a vehicle can be bought.</summary>
    public const int MaxSpeedLevel = 2;
    public const float DialogSeconds = 2f;
    public const float LaunchSeconds = 5f;
    /// <summary>Height the orbiting camera goes back to when a close-up closes.</summary>
    public const float CameraHeight = 10f;
    /// <summary>Menu screen shown while a garage launch waits.</summary>
    public const int LaunchScreen = 6;

    /// <summary>
    /// True from a garage launch until the menu scene starts the garage again: the race then
    /// carries the garage vehicle shown at the launch, with its speed level and its colours.
    /// </summary>
    public static bool LaunchedFromGarage
    {
        get => CrossSceneState.Current.launchedFromGarage;
        set => CrossSceneState.Current.launchedFromGarage = value;
    }

    /// <summary>Current garage vehicle (cross-scene).</summary>
    public static int Counter { get => CrossSceneState.Current.garageCounter; set => CrossSceneState.Current.garageCounter = value; }

    public const int NormalView = 0;
    public const int WheelView = 1;
    public const int BodyView = 2;

    // ---- browsing, purchases, upgrades ----
    /// <summary>Each shows the coin balance.</summary>
    public Text?[] Coins = [];
    /// <summary>The seven vehicles; only the shown one is active.</summary>
    public GameObject?[] Vehicles = [];
    /// <summary>The information panel of each vehicle; only the shown one is active.</summary>
    public GameObject?[] VehiclesData = [];
    /// <summary>Statistics bars of vehicles 0 … 6.</summary>
    public Image?[] VehicleDataUpgrade1 = [], VehicleDataUpgrade2 = [], VehicleDataUpgrade3 = [], VehicleDataUpgrade4 = [],
        VehicleDataUpgrade5 = [], VehicleDataUpgrade6 = [], VehicleDataUpgrade7 = [];
    /// <summary>The previous/next controls; hidden in the close-up views.</summary>
    public GameObject?[] ButtonsLeftRight = [];
    /// <summary>Element 0: the camera goal of the trim and the body close-up.</summary>
    public GameObject?[] VehiclesWheelPoints = [], VehiclesBodyPoints = [];
    /// <summary>Element 0: what the camera looks at in the trim and the body close-up.</summary>
    public GameObject?[] LookTowardsWheel = [], LookTowardsBody = [];
    /// <summary>Where the trim and the body camera goals slide towards.</summary>
    public GameObject? setpoint, setpointbody;
    /// <summary>Price of the next speed upgrade.</summary>
    public Text? UpgradeAmounttext;
    /// <summary>The speed-upgrade control's images; enabled while an upgrade is for sale.</summary>
    public Image?[] UpgradeImages = [];
    /// <summary>The vehicle-purchase control's images; enabled while the shown vehicle is not owned.</summary>
    public Image?[] PurchasedImages = [];
    /// <summary>Price of the shown vehicle.</summary>
    public Text? PurhcasedAmounttext;
    /// <summary>The go control; usable only while the shown vehicle is owned.</summary>
    public Button? GoButtonOfVehicleSelection;
    /// <summary>"Not enough coins".</summary>
    public GameObject? NotEnoughCoins;
    /// <summary>"Buy the vehicle first" (paint for a vehicle not owned).</summary>
    public GameObject? purchasetobuycolors;
    public AudioClip? ButtonSound, backButtonSound, purchaseButtonSound, upgradeButtonSound, equipButtonSound, raceButtonSound;

    // ---- paint shop (body side; the trim side is its twin) ----
    /// <summary>Per vehicle: the body paint panel with the five colour controls.</summary>
    public GameObject?[] PanelsColor = [], PanelsColorwheel = [];
    /// <summary>Per vehicle: the painted body and trim materials.</summary>
    public Material?[] VehiclesBody = [], VehiclesWheels = [];
    /// <summary>The five paint colours; colour number k at position k − 1.</summary>
    public Material?[] colors = [], colorswheel = [];
    /// <summary>The buy controls of the chosen colour.</summary>
    public GameObject? BuyButtonColor, BuyButtonColorwheel;
    /// <summary>Price of the chosen colour (kept at the chosen number × 100).</summary>
    public Text? AmountOfColorText, AmountOfColorTextwheel;
    /// <summary>Coin icon and backing of the colour price.</summary>
    public Image? CoinImage, PurchaseBack, CoinImagewheel, PurchaseBackwheel;

    // ---- run-time state ----
    /// <summary>Current view: 0 normal, 1 trim close-up, 2 body close-up.</summary>
    private int CounterUpgrade;
    private ChaseCamera? CameraSettarget;
    private CameraRotateTarget? CameraMovingTarget;
    private Vector3 getpositionofwheelfirst;
    /// <summary>The colour number last chosen in each paint panel.</summary>
    private int ValueOfColorChange, ValueOfColorChangewheel;
    private AudioSource? _source;
    private readonly IntLabel _coinsShown = new(), _upgradePriceShown = new(), _vehiclePriceShown = new(),
        _colourPriceShown = new(), _wheelPriceShown = new();

    /// <summary>The view now on: 0 normal, 1 trim close-up, 2 body close-up.</summary>
    public int View => CounterUpgrade;
    /// <summary>The colour number last chosen in the body panel.</summary>
    public int ChosenColour => ValueOfColorChange;

    public override void Awake() => _source = GetComponent<AudioSource>();

    public override void Start()
    {
        // A hand-edited "Counter" outside the garage would leave no vehicle to show.
        Counter = ValidVehicle(Prefs.GetInt(PrefKeys.Counter)) ? Prefs.GetInt(PrefKeys.Counter) : 0;
        CounterUpgrade = NormalView;
        // A garage launch marks the race it starts; any other visit of the menu clears the mark.
        LaunchedFromGarage = false;

        CameraSettarget = Objects.FindObjectOfType<ChaseCamera>(true);
        CameraMovingTarget = Objects.FindObjectOfType<CameraRotateTarget>(true);
        if (First(VehiclesWheelPoints) is { } wheelPoint) getpositionofwheelfirst = wheelPoint.transform.position;

        SetAllActive(PanelsColor, false);
        SetAllActive(PanelsColorwheel, false);
        SetAllEnabled(UpgradeImages, false);
        SetAllEnabled(PurchasedImages, false);
        SetEnabled(CoinImage, false);
        SetEnabled(PurchaseBack, false);
        SetEnabled(CoinImagewheel, false);
        SetEnabled(PurchaseBackwheel, false);
        SetEnabled(AmountOfColorText, false);
        BuyButtonColor?.SetActive(false);
        BuyButtonColorwheel?.SetActive(false);
        SetEnabled(AmountOfColorTextwheel, false);

        if (Prefs.GetInt(PrefKeys.Start) != 1) FirstRun();

        for (int n = 0; n < VehicleCount; n++)
        {
            int level = Prefs.GetInt(PrefKeys.Upgrade(n));
            if (level == 0) continue;
            AddToBars(n, level == 1 ? 0.1f : 0.2f);
        }
    }

    /// <summary>Starting balance, colours and the first vehicle, written once on a fresh store.</summary>
    public static readonly int[] FirstBodyColours = [1, 3, 5, 2, 3, 4, 5];
    public const int FirstCoins = 1000;

    /// <summary>
    /// Hands out the starting balance, colours and vehicle. It runs whenever "Start" is not 1, which
    /// is also a store that already holds progress: races played from the command line before the
    /// menu was ever opened, or a "Start" that could not be read. What the store holds is kept; only
    /// what is missing gets its first-run value.
    /// </summary>
    private static void FirstRun()
    {
        SetIfMissing(PrefKeys.Coins, FirstCoins);
        for (int n = 1; n <= VehicleCount; n++) SetIfMissing(PrefKeys.CarColor(n), FirstBodyColours[n - 1]);
        for (int n = 1; n <= VehicleCount; n++) Prefs.SetInt(PrefKeys.BodyColourOwned(FirstBodyColours[n - 1], n), 1);
        for (int n = 1; n <= VehicleCount; n++) Prefs.SetInt(PrefKeys.WheelColourOwned(1, n), 1);
        for (int n = 1; n <= VehicleCount; n++) SetIfMissing(PrefKeys.CarColorwheel(n), 1);
        Prefs.SetInt(PrefKeys.Car(0), 1);
        Prefs.SetInt(PrefKeys.Start, 1);
        Prefs.Save();
    }

    private static void SetIfMissing(string key, int value)
    {
        if (!Prefs.HasKey(key)) Prefs.SetInt(key, value);
    }

    public override void Update()
    {
        int coins = Prefs.GetInt(PrefKeys.Coins);
        if (_coinsShown.Changed(coins)) for (int i = 0; i < Coins.Length; i++) if (Coins[i] != null) Coins[i]!.text = _coinsShown.Text;
        if (AmountOfColorText != null && _colourPriceShown.Changed(ValueOfColorChange * 100)) AmountOfColorText.text = _colourPriceShown.Text;
        if (AmountOfColorTextwheel != null && _wheelPriceShown.Changed(ValueOfColorChangewheel * 100)) AmountOfColorTextwheel.text = _wheelPriceShown.Text;

        for (int i = 0; i < Vehicles.Length; i++)
        {
            if (i == Counter)
            {
                Vehicles[i]?.SetActive(true);
                At(VehiclesData, i)?.SetActive(true);
                if (CameraSettarget != null && Vehicles[i] != null) CameraSettarget.target = Vehicles[i]!.transform;
                if (CameraMovingTarget != null) CameraMovingTarget.target = Vehicles[i];
            }
            else
            {
                Vehicles[i]?.SetActive(false);
                At(VehiclesData, i)?.SetActive(false);
                At(PanelsColor, i)?.SetActive(false);
                At(PanelsColorwheel, i)?.SetActive(false);
            }
        }

        if (CounterUpgrade == WheelView) CloseUp(First(VehiclesWheelPoints), First(LookTowardsWheel), setpoint);
        else if (CounterUpgrade == BodyView) CloseUp(First(VehiclesBodyPoints), First(LookTowardsBody), setpointbody);
        else NormalViewFrame();
    }

    private void CloseUp(GameObject? goal, GameObject? lookAt, GameObject? slideTo)
    {
        if (CameraSettarget != null) CameraSettarget.enabled = false;
        if (CameraMovingTarget != null) CameraMovingTarget.enabled = false;
        SetAllActive(ButtonsLeftRight, false);

        if (CameraMovingTarget != null && goal != null)
        {
            var cam = CameraMovingTarget.transform;
            float t = Math.Min(1f, Time.deltaTime);
            cam.position = Vector3.Lerp(cam.position, goal.transform.position, t);
            if (lookAt != null) cam.LookAt(lookAt.transform.position);
        }
        if (goal != null && slideTo != null)
            goal.transform.position = Vector3.Lerp(goal.transform.position, slideTo.transform.position, 0.1f);

        SetAllEnabled(PurchasedImages, false);
        SetEnabled(UpgradeAmounttext, false);
        SetAllEnabled(UpgradeImages, false);
        SetEnabled(PurhcasedAmounttext, false);
    }

    private void NormalViewFrame()
    {
        SetAllActive(ButtonsLeftRight, true);
        if (CameraSettarget != null) CameraSettarget.enabled = true;
        if (CameraMovingTarget != null) CameraMovingTarget.enabled = true;
        if (First(VehiclesWheelPoints) is { } wheelPoint) wheelPoint.transform.position = getpositionofwheelfirst;

        SetAllActive(PanelsColor, false);
        SetAllActive(PanelsColorwheel, false);
        BuyButtonColor?.SetActive(false);
        BuyButtonColorwheel?.SetActive(false);
        SetEnabled(AmountOfColorText, false);
        SetEnabled(AmountOfColorTextwheel, false);
        SetEnabled(CoinImage, false);
        SetEnabled(PurchaseBack, false);
        SetEnabled(CoinImagewheel, false);
        SetEnabled(PurchaseBackwheel, false);

        int c = Counter;
        int n = c + 1;
        Paint(At(VehiclesBody, c), colors, Prefs.GetInt(PrefKeys.CarColor(n)));
        Paint(At(VehiclesWheels, c), colorswheel, Prefs.GetInt(PrefKeys.CarColorwheel(n)));

        if (Prefs.GetInt(PrefKeys.Car(c)) == 1)
        {
            SetAllEnabled(PurchasedImages, false);
            if (GoButtonOfVehicleSelection != null) GoButtonOfVehicleSelection.interactable = true;
            SetEnabled(PurhcasedAmounttext, false);
            int level = Prefs.GetInt(PrefKeys.Upgrade(c));
            bool forSale = level == 0 || level == 1;
            if (forSale) ShowPrice(UpgradeAmounttext, _upgradePriceShown, UpgradePrice(c, level));
            SetEnabled(UpgradeAmounttext, forSale);
            SetAllEnabled(UpgradeImages, forSale);
        }
        else
        {
            SetEnabled(UpgradeAmounttext, false);
            SetAllEnabled(UpgradeImages, false);
            SetAllEnabled(PurchasedImages, true);
            if (GoButtonOfVehicleSelection != null) GoButtonOfVehicleSelection.interactable = false;
            ShowPrice(PurhcasedAmounttext, _vehiclePriceShown, VehiclePrice(c));
            SetEnabled(PurhcasedAmounttext, true);
        }
    }

    // ------------------------------------------------------------------ prices

    public static int VehiclePrice(int v) => (v + 1) * 2000;

    /// <summary>Price of the next speed level from <paramref name="level"/>: 0 → 1 costs (v + 1) × 1000, any other (v + 1) × 2000.</summary>
    public static int UpgradePrice(int v, int level) => (v + 1) * (level == 0 ? 1000 : 2000);

    public static int ColourPrice(int colourNumber) => colourNumber * 100;

    // ------------------------------------------------------------------ controls

    public void Leftvehicle()
    {
        if (Counter > 0) Counter--;
        Play(ButtonSound);
    }

    public void RightVehicle()
    {
        if (Counter >= 0 && Counter < Vehicles.Length - 1) Counter++;
        Play(ButtonSound);
    }

    /// <summary>Switches the view: 0 normal, 1 trim close-up, 2 body close-up.</summary>
    public void UpgradeVehicle(int GetValue)
    {
        CounterUpgrade = GetValue;
        if (GetValue == NormalView) CameraBackToHeight();
        Play(ButtonSound);
    }

    public void UpgradeVehicleSpeed()
    {
        int c = Counter;
        int level = Prefs.GetInt(PrefKeys.Upgrade(c));
        // Only an owned vehicle below its last level is sold a level, whatever the controls show
        // (two presses in one frame both arrive before the controls are rebuilt).
        if (!ValidVehicle(c) || Prefs.GetInt(PrefKeys.Car(c)) != 1 || level is < 0 or >= MaxSpeedLevel) return;
        int price = UpgradePrice(c, level);
        int next = level + 1;
        if (Prefs.GetInt(PrefKeys.Coins) < price)
        {
            Refuse(NotEnoughCoins);
            return;
        }
        Prefs.SetInt(PrefKeys.Coins, Prefs.GetInt(PrefKeys.Coins) - price);
        Prefs.SetInt(PrefKeys.Upgrade(c), next);
        Prefs.Save();
        Play(upgradeButtonSound);
        AddToBars(c, 0.1f);
    }

    public void PurchasedVehicles()
    {
        int c = Counter;
        if (!ValidVehicle(c) || Prefs.GetInt(PrefKeys.Car(c)) == 1) return; // owned: never charged twice
        int price = VehiclePrice(c);
        if (Prefs.GetInt(PrefKeys.Coins) < price)
        {
            Refuse(NotEnoughCoins);
            return;
        }
        Prefs.SetInt(PrefKeys.Coins, Prefs.GetInt(PrefKeys.Coins) - price);
        Prefs.SetInt(PrefKeys.Car(c), 1);
        Prefs.Save();
        Play(purchaseButtonSound);
    }

    /// <summary>Go with tilt steering.</summary>
    public void LevelStartTilt() => LevelStart(true);

    /// <summary>Go with button steering.</summary>
    public void LevelStartButton() => LevelStart(false);

    private void LevelStart(bool tilt)
    {
        VehicleSettings.SteerByTilt = tilt;
        Menu.counter = LaunchScreen;
        Invoke(LevelLoad, LaunchSeconds);
        Play(raceButtonSound);
    }

    private void LevelLoad()
    {
        Scenes.LoadScene(SceneIndex.ForMode(Menu.counterMode, Menu.counterLevel));
        Prefs.SetInt(PrefKeys.Counter, Counter);
        Prefs.Save();
        LaunchedFromGarage = true;
    }

    private void Dialogoff()
    {
        NotEnoughCoins?.SetActive(false);
        purchasetobuycolors?.SetActive(false);
    }

    /// <summary>Bound to the garage's back controls; the sound comes with the control.</summary>
    public void backbuttonSoundclick() { }

    // ------------------------------------------------------------------ paint shop

    public void ColorPanelClick() => OpenPanel(PanelsColor, PanelsColorwheel);

    public void ColorPanelClickWheel() => OpenPanel(PanelsColorwheel, PanelsColor);

    private void OpenPanel(GameObject?[] open, GameObject?[] close)
    {
        At(open, Counter)?.SetActive(true);
        At(close, Counter)?.SetActive(false);
        Play(ButtonSound);
    }

    public void CloseColorPanel() => ClosePanel(PaintSide.Body);

    public void CloseColorPanelwheel() => ClosePanel(PaintSide.Wheel);

    private void ClosePanel(PaintSide side)
    {
        var s = Side(side);
        SetAllActive(s.Panels, false);
        s.BuyButton?.SetActive(false);
        CounterUpgrade = NormalView;
        CameraBackToHeight();
        Play(backButtonSound);
        SetEnabled(s.Price, false);
        SetEnabled(s.Coin, false);
        SetEnabled(s.Back, false);
    }

    /// <summary>Tries colour 1–5 on the body: worn at once when owned, else offered at its price.</summary>
    public void VehicleColorGet(int GetValue) => ColourGet(PaintSide.Body, GetValue);

    public void VehicleColorGetWheel(int GetValue) => ColourGet(PaintSide.Wheel, GetValue);

    private void ColourGet(PaintSide side, int k)
    {
        var s = Side(side);
        int n = Counter + 1;
        if (IsColourNumber(k))
        {
            Paint(At(s.Painted, Counter), s.Palette, k);
            if (Prefs.GetInt(s.OwnedKey(k, n)) == 1 || Prefs.GetInt(s.WornKey(n)) == k)
            {
                s.BuyButton?.SetActive(false);
                Prefs.SetInt(s.WornKey(n), k);
                Prefs.Save();
                SetEnabled(s.Price, false);
                SetEnabled(s.Coin, false);
                SetEnabled(s.Back, false);
            }
            else
            {
                s.BuyButton?.SetActive(true);
                SetEnabled(s.Price, true);
                SetEnabled(s.Coin, true);
                SetEnabled(s.Back, true);
            }
        }
        if (side == PaintSide.Body) ValueOfColorChange = k;
        else ValueOfColorChangewheel = k;
        Play(equipButtonSound);
    }

    public void PurchaseColor() => BuyColour(PaintSide.Body);

    public void PurchaseColorwheel() => BuyColour(PaintSide.Wheel);

    private void BuyColour(PaintSide side)
    {
        var s = Side(side);
        int c = Counter;
        int n = c + 1;
        int k = side == PaintSide.Body ? ValueOfColorChange : ValueOfColorChangewheel;
        if (Prefs.GetInt(PrefKeys.Car(c)) != 1)
        {
            Refuse(purchasetobuycolors);
            return;
        }
        if (Prefs.GetInt(s.WornKey(n)) == k) return;
        // Nothing chosen yet (the buy control is hidden then): there is no colour to sell.
        if (!IsColourNumber(k)) return;
        if (Prefs.GetInt(s.OwnedKey(k, n)) == 1)
        {
            // Bought before: worn again for nothing.
            Prefs.SetInt(s.WornKey(n), k);
            Prefs.Save();
            s.BuyButton?.SetActive(false);
            return;
        }
        int price = ColourPrice(k);
        if (Prefs.GetInt(PrefKeys.Coins) < price)
        {
            Refuse(NotEnoughCoins);
            return;
        }
        Prefs.SetInt(PrefKeys.Coins, Prefs.GetInt(PrefKeys.Coins) - price);
        Prefs.SetInt(s.WornKey(n), k);
        Prefs.SetInt(s.OwnedKey(k, n), 1);
        Prefs.Save();
        s.BuyButton?.SetActive(false);
        SetEnabled(s.Price, false);
        SetEnabled(s.Coin, false);
        SetEnabled(s.Back, false);
        Play(purchaseButtonSound);
    }

    /// <summary>
    /// Sets <paramref name="target"/> to colour number <paramref name="colourNumber"/> of the palette
    /// (all four channels). A number with no paint behind it (0 on a store whose first run was the
    /// energy panel's, or a hand-edited value) leaves the material as the scene set it.
    /// </summary>
    public static bool Paint(Material? target, Material?[] palette, int colourNumber)
    {
        if (target == null || colourNumber < 1 || colourNumber > palette.Length) return false;
        var paint = palette[colourNumber - 1];
        if (paint == null) return false;
        target.color = paint.color;
        return true;
    }

    // ------------------------------------------------------------------ helpers

    private enum PaintSide { Body, Wheel }

    private readonly struct PaintFields(VehiclesSelection g, PaintSide side)
    {
        private readonly bool _body = side == PaintSide.Body;
        public GameObject?[] Panels => _body ? g.PanelsColor : g.PanelsColorwheel;
        public Material?[] Painted => _body ? g.VehiclesBody : g.VehiclesWheels;
        public Material?[] Palette => _body ? g.colors : g.colorswheel;
        public GameObject? BuyButton => _body ? g.BuyButtonColor : g.BuyButtonColorwheel;
        public Text? Price => _body ? g.AmountOfColorText : g.AmountOfColorTextwheel;
        public Image? Coin => _body ? g.CoinImage : g.CoinImagewheel;
        public Image? Back => _body ? g.PurchaseBack : g.PurchaseBackwheel;
        public string WornKey(int n) => _body ? PrefKeys.CarColor(n) : PrefKeys.CarColorwheel(n);
        public string OwnedKey(int k, int n) => _body ? PrefKeys.BodyColourOwned(k, n) : PrefKeys.WheelColourOwned(k, n);
    }

    private PaintFields Side(PaintSide side) => new(this, side);

    private static bool IsColourNumber(int k) => k >= PrefKeys.FirstColourNumber && k <= PrefKeys.LastColourNumber;

    private static bool ValidVehicle(int v) => v >= 0 && v < VehicleCount;

    private void Refuse(GameObject? notice)
    {
        notice?.SetActive(true);
        Invoke(Dialogoff, DialogSeconds);
        Device.Vibrate();
        Play(backButtonSound);
    }

    private void CameraBackToHeight()
    {
        if (CameraMovingTarget == null) return;
        var t = CameraMovingTarget.transform;
        var p = t.position;
        t.position = new Vector3(p.X, CameraHeight, p.Z);
    }

    /// <summary>The statistics bars of vehicle <paramref name="v"/>.</summary>
    public Image?[] Bars(int v) => v switch
    {
        0 => VehicleDataUpgrade1,
        1 => VehicleDataUpgrade2,
        2 => VehicleDataUpgrade3,
        3 => VehicleDataUpgrade4,
        4 => VehicleDataUpgrade5,
        5 => VehicleDataUpgrade6,
        6 => VehicleDataUpgrade7,
        _ => [],
    };

    private void AddToBars(int v, float amount)
    {
        var bars = Bars(v);
        for (int i = 0; i < bars.Length; i++) if (bars[i] != null) bars[i]!.fillAmount += amount;
    }

    private void Play(AudioClip? clip) => _source?.PlayOneShot(clip);

    private static void ShowPrice(Text? label, IntLabel shown, int value)
    {
        if (label != null && shown.Changed(value)) label.text = shown.Text;
    }

    private static T? At<T>(T?[] array, int i) where T : class => i >= 0 && i < array.Length ? array[i] : null;
    private static T? First<T>(T?[] array) where T : class => array.Length > 0 ? array[0] : null;

    private static void SetAllActive(GameObject?[] objects, bool active)
    {
        for (int i = 0; i < objects.Length; i++) objects[i]?.SetActive(active);
    }

    private static void SetAllEnabled<T>(T?[] items, bool on) where T : Behaviour
    {
        for (int i = 0; i < items.Length; i++) if (items[i] != null) items[i]!.enabled = on;
    }

    private static void SetEnabled(Behaviour? b, bool on)
    {
        if (b != null) b.enabled = on;
    }

    /// <summary>An integer shown as text, rebuilt only when the value changes (labels update every frame).</summary>
    private sealed class IntLabel
    {
        private int _value;
        private bool _set;
        public string Text { get; private set; } = "";

        public bool Changed(int value)
        {
            if (_set && value == _value) return false;
            _set = true;
            _value = value;
            Text = value.ToString(CultureInfo.InvariantCulture);
            return true;
        }
    }
}
