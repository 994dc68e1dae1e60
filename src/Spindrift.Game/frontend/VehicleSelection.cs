using System.Collections;
using System.Globalization;
using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>
/// The boat shop: one of five boats on the turntable with its stat bars, buying boats and their
/// one-time upgrade, the coin balance and tournament wins, the career levels and the four knockout
/// tournaments (entry fee once per visit), the race start after a short wait, the rewarded video,
/// the settings panel, quitting and erasing all progress. Prices, fees and scene indices arrive as
/// the buttons' arguments.
/// </summary>
public class VehicleSelection : Behaviour
{
    // The choices that reach the next scene; the engine owns their values.
    /// <summary>Selected boat (0 to 4).</summary>
    public static int counterVehicle { get => CrossSceneState.Current.counterVehicle; set => CrossSceneState.Current.counterVehicle = value; }
    /// <summary>Scene index of the next race started from the boat shop.</summary>
    public static int leveltoplay { get => CrossSceneState.Current.leveltoplay; set => CrossSceneState.Current.leveltoplay = value; }
    /// <summary>1 when a rewarded video was asked for and none could be shown.</summary>
    public static int novideoyet { get => CrossSceneState.Current.novideoyet; set => CrossSceneState.Current.novideoyet = value; }

    public const float StartSeconds = 3f;
    public const float NoticeSeconds = 3f;
    /// <summary>What an upgrade adds to each of the boat's four bars.</summary>
    public const float UpgradeFill = 0.1f;

    public GameObject?[] Vehicles = [];
    public float YpositionGet;
    public AudioClip? ButtonSound, PurchaseSound;
    public GameObject?[] Purchase = [], coins_icon = [], prices = [];
    public GameObject?[] upgradebtn = [];
    /// <summary>Per boat, the "MAXED" plate shown in place of the upgrade once it is bought.</summary>
    public GameObject?[] maxedLabels = [];
    public GameObject? StartButton;
    public GameObject? lockbutton;
    public int CarIndication;
    public Material? DriverGarage, DriverOriginal, PitBoyGarage, BoardGarage;
    public Material?[] ColorsForDriver = [], Driver = [], ColorsForPitBoys = [], ColorsForBoard = [];
    public GameObject?[] CarsUpgrades = [];
    public Text? Wintour1, Wintour2, Wintour3, Wintour4;
    public Text?[] CashAmountotal = [];
    public GameObject? NoenoughCoins;
    public int cashvaluekonockout;
    public GameObject?[] LevelLockbtns = [];
    public GameObject? novideo;
    public GameObject? LoadingScreen;
    public Image?[] Speedofcars = [], Accofcars = [], Handlingofcars = [], Brakeofcars = [];
    public GameObject? MainMenucam, VehicleSelectionCam;
    public GameObject? Particles;
    public GameObject? VehicleSelectionPanel, MainMenuPanel;
    public GameObject? Canvas;
    public GameObject? GrandPixPanel, CareerPanel;
    public GameObject? SettingsPanel;
    public GameObject? ExitPanel;
    public GameObject? WatchVideoPanel, WatchVideoPanelStore;
    public Sprite? arrow_selected, arrow_normal, tilt_selected, tilt_normal, steering_selected, steering_normal;
    public Button? arrow_btn, tilt_btn, steering_btn;
    public GameObject? back_btn_from_store;
    public GameObject? store_panel;
    public GameObject? career_mode_panel, time_attack_mode_panel;
    public GameObject? level_locked_text;
    public bool paid_for_knockout1, paid_for_knockout2, paid_for_knockout3, paid_for_knockout4;

    /// <summary>Height at which each boat reappears on the turntable (boat 0 … 4).</summary>
    public float[] restHeights = [];
    /// <summary>Where the sliding panels are parked while hidden (x of the tournament and career panels).</summary>
    public float grandPrixParkX = 1000f, careerParkX = 1350f;

    private AudioSource? _audio;
    private int _shownCoins = int.MinValue;

    public override void Start()
    {
        _audio = GetComponent<AudioSource>();
        AudioListener.volume = 1f;
        Time.timeScale = 1f;
        counterVehicle = 0;
        novideoyet = 0;
        SetText(Wintour1, Prefs.GetInt(PrefKeys.FirstWin));
        SetText(Wintour2, Prefs.GetInt(PrefKeys.SecondWin));
        SetText(Wintour3, Prefs.GetInt(PrefKeys.ThirdWin));
        SetText(Wintour4, Prefs.GetInt(PrefKeys.FourthWin));
        lockbutton?.SetActive(false);
        novideo?.SetActive(false);
        if (Prefs.GetInt(PrefKeys.UpgradeCars(0)) == 1) GrowBars(0);
        LoadingScreen?.SetActive(false);
        NoenoughCoins?.SetActive(false);
    }

    private static void SetText(Text? t, int v) { if (t != null) t.text = v.ToString(CultureInfo.InvariantCulture); }

    /// <summary>How many boats the shop sells (0 to 4).</summary>
    public const int BoatCount = 5;

    private static bool ValidBoat(int b) => b >= 0 && b < BoatCount;

    /// <summary>Whether boat b is owned: boat 0 always, others once bought.</summary>
    public static bool Owns(int b) => b == 0 || Prefs.GetInt(PrefKeys.Cars(b)) == 1;

    public override void Update()
    {
        bool exitOnly = ExitPanel is { activeSelf: true } && !(MainMenuPanel?.activeSelf ?? false);
        if (Particles != null)
        {
            Particles.SetActive(!exitOnly);
            if (Particles.GetComponent<ParticleSystem>() is { } ps) ps.emission.enabled = !exitOnly;
        }

        if (MainMenuPanel is { activeInHierarchy: true }) ShowMenuCamera(true);
        if (VehicleSelectionPanel is { activeInHierarchy: true }) ShowMenuCamera(false);

        int coins = Prefs.GetInt(PrefKeys.Coins);
        if (coins != _shownCoins)
        {
            _shownCoins = coins;
            string s = coins.ToString(CultureInfo.InvariantCulture);
            foreach (var t in CashAmountotal) if (t != null) t.text = s;
        }

        if (novideoyet == 1)
        {
            novideo?.SetActive(true);
            if (!IsInvoking(Off)) Invoke(Off, NoticeSeconds);
        }

        for (int i = 0; i < LevelLockbtns.Length; i++)
            LevelLockbtns[i]?.SetActive(Prefs.GetInt(PrefKeys.FormulaTrack(i + 1)) != 1);

        for (int i = 0; i < Vehicles.Length; i++)
        {
            bool sel = i == counterVehicle;
            Vehicles[i]?.SetActive(sel);
            if (i < CarsUpgrades.Length) CarsUpgrades[i]?.SetActive(sel);
            if (!sel) continue;
            CopyTexture(DriverGarage, ColorsForDriver, i);
            CopyTexture(PitBoyGarage, ColorsForPitBoys, i);
            CopyTexture(BoardGarage, ColorsForBoard, i);
            CopyTexture(DriverOriginal, Driver, i);
        }

        int b = counterVehicle;
        bool owned = b == 0 || Prefs.GetInt(PrefKeys.Cars(b)) != 0;
        bool upgraded = Prefs.GetInt(PrefKeys.UpgradeCars(b)) == 1;
        for (int i = 0; i < Purchase.Length; i++)
        {
            Purchase[i]?.SetActive(!owned);
            At(coins_icon, i)?.SetActive(!owned);
            At(prices, i)?.SetActive(!owned);
            At(maxedLabels, i)?.SetActive(owned && upgraded);
            if (!owned) { At(upgradebtn, i)?.SetActive(false); continue; }
            if (!upgraded)
            {
                At(upgradebtn, i)?.SetActive(true);
                lockbutton?.SetActive(false);
            }
            else At(upgradebtn, i)?.SetActive(false);
        }

        if (GrandPixPanel is { activeSelf: false }) ParkX(GrandPixPanel, grandPrixParkX);
        if (CareerPanel is { activeSelf: false }) ParkX(CareerPanel, careerParkX);

        for (int k = 0; k < Vehicles.Length && k < restHeights.Length; k++)
        {
            var v = Vehicles[k];
            if (v == null || v.activeSelf) continue;
            var p = v.transform.position;
            v.transform.position = new System.Numerics.Vector3(p.X, restHeights[k], p.Z);
        }

        string scheme = Prefs.GetString(PrefKeys.Controlls);
        bool steer = scheme == PrefKeys.ControlSteer, tilt = scheme == PrefKeys.ControlTilt;
        SetLook(steering_btn, steer ? steering_selected : steering_normal);
        SetLook(tilt_btn, tilt ? tilt_selected : tilt_normal);
        SetLook(arrow_btn, !steer && !tilt ? arrow_selected : arrow_normal);
    }

    private void ShowMenuCamera(bool menu)
    {
        if (Canvas?.GetComponent<Canvas>() is { } c) c.renderMode = menu ? RenderMode.ScreenSpaceCamera : RenderMode.ScreenSpaceOverlay;
        MainMenucam?.SetActive(menu);
        VehicleSelectionCam?.SetActive(!menu);
    }

    private static void CopyTexture(Material? target, Material?[] from, int i)
    {
        if (target != null && At(from, i) is { } src) target.mainTexture = src.mainTexture;
    }

    private static void ParkX(GameObject go, float x)
    {
        if (go.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new System.Numerics.Vector2(x, rt.anchoredPosition.Y);
        else
        {
            var p = go.transform.localPosition;
            go.transform.localPosition = new System.Numerics.Vector3(x, p.Y, p.Z);
        }
    }

    private static void SetLook(Button? b, Sprite? look)
    {
        if (b?.targetGraphic is Image img && look != null) img.sprite = look;
    }

    private static T? At<T>(T?[] a, int i) where T : class => (uint)i < (uint)a.Length ? a[i] : null;

    private void Play(AudioClip? clip)
    {
        if (clip != null) _audio?.PlayOneShot(clip);
    }

    private void GrowBars(int b)
    {
        Grow(Speedofcars, b); Grow(Accofcars, b); Grow(Handlingofcars, b); Grow(Brakeofcars, b);
    }

    private static void Grow(Image?[] bars, int b)
    {
        if (At(bars, b) is { } img) img.fillAmount += UpgradeFill; // the fill stops at 1
    }

    private void Refuse()
    {
        Device.Vibrate();
        NoenoughCoins?.SetActive(true);
        Invoke(Off, NoticeSeconds);
    }

    // ------------------------------------------------------------------ buttons

    /// <summary>1 selects the previous boat, 2 the next (both wrap round).</summary>
    public void Select_Boat(int valueget)
    {
        Play(ButtonSound);
        if (valueget == 1)
            counterVehicle = counterVehicle <= 0 ? 4 : counterVehicle - 1;
        else if (valueget == 2)
        {
            counterVehicle = counterVehicle < 0 || counterVehicle >= Vehicles.Length - 1 ? 0 : counterVehicle + 1;
            if (Prefs.GetInt(PrefKeys.UpgradeCars(counterVehicle)) == 1) GrowBars(counterVehicle);
        }
        bool owned = Owns(counterVehicle);
        if (StartButton?.GetComponent<Selectable>() is { } s) s.interactable = owned;
        lockbutton?.SetActive(!owned);
    }

    /// <summary>Buys the boat on show for <paramref name="GetCar"/> coins. A boat already owned (a
    /// second press in the same frame, or a button not yet hidden) is never charged again.</summary>
    public void BuyBoats(int GetCar)
    {
        if (!ValidBoat(counterVehicle) || Owns(counterVehicle) || GetCar < 0) return;
        if (Prefs.GetInt(PrefKeys.Coins) < GetCar) { Refuse(); return; }
        if (StartButton?.GetComponent<Selectable>() is { } s) s.interactable = true;
        Play(PurchaseSound);
        Prefs.SetInt(PrefKeys.Coins, Prefs.GetInt(PrefKeys.Coins) - GetCar);
        Prefs.SetInt(PrefKeys.Cars(counterVehicle), 1);
        Prefs.Save();
        lockbutton?.SetActive(false);
    }

    /// <summary>Buys the one-time upgrade of the boat on show; only an owned boat not yet upgraded is sold it.</summary>
    public void UpgradeBoats(int GetCar)
    {
        int b = counterVehicle;
        if (!ValidBoat(b) || !Owns(b) || Prefs.GetInt(PrefKeys.UpgradeCars(b)) == 1 || GetCar < 0) return;
        if (Prefs.GetInt(PrefKeys.Coins) < GetCar) { Refuse(); return; }
        Play(PurchaseSound);
        Prefs.SetInt(PrefKeys.Coins, Prefs.GetInt(PrefKeys.Coins) - GetCar);
        Prefs.SetInt(PrefKeys.UpgradeCars(counterVehicle), 1);
        GrowBars(counterVehicle);
        Prefs.Save();
        Prefs.AddInt(PrefKeys.Usecash, GetCar);
    }

    /// <summary>Prepares a career level: Circuit, one lap, the level's scene.</summary>
    public void LoadcareerMode(int level)
    {
        Menu.counterMode = GameMode.Circuit;
        Menu.LapsCheck = 0;
        leveltoplay = level;
    }

    public void Loadknockoutlevel1(int cashvaluekonockout) => Knockout(1, ref paid_for_knockout1, cashvaluekonockout);
    public void Loadknockoutlevel2(int cashvaluekonockout) => Knockout(2, ref paid_for_knockout2, cashvaluekonockout);
    public void Loadknockoutlevel3(int cashvaluekonockout) => Knockout(3, ref paid_for_knockout3, cashvaluekonockout);
    public void Loadknockoutlevel4(int cashvaluekonockout) => Knockout(4, ref paid_for_knockout4, cashvaluekonockout);

    private void Knockout(int n, ref bool paid, int fee)
    {
        if (!paid)
        {
            if (Prefs.GetInt(PrefKeys.Coins) < fee) { Refuse(); return; }
            paid = true;
            Menu.counterMode = GameMode.KnockOut;
            Menu.LapsCheck = 3;
            leveltoplay = SceneIndex.Tournament(n);
            Prefs.SetInt(PrefKeys.Coins, Prefs.GetInt(PrefKeys.Coins) - fee); // flushed by the next save
        }
        store_panel?.SetActive(true);
        time_attack_mode_panel?.SetActive(false);
    }

    public void load_Career_Scene() => StartCoroutine(LoadLevel());

    private static IEnumerator LoadLevel()
    {
        yield return new WaitForSeconds(StartSeconds);
        Scenes.LoadScene(leveltoplay);
    }

    public void Back_func()
    {
        if (Menu.counterMode == GameMode.Circuit) career_mode_panel?.SetActive(true);
        else time_attack_mode_panel?.SetActive(true);
    }

    public void btnsound() => Play(ButtonSound);

    public void Not_Enough_Coins()
    {
        Device.Vibrate();
        level_locked_text?.SetActive(true);
        Invoke(Off_level_locked_text, NoticeSeconds);
    }

    public void Off_level_locked_text() => level_locked_text?.SetActive(false);

    public void Off()
    {
        NoenoughCoins?.SetActive(false);
        novideo?.SetActive(false);
        novideoyet = 0;
    }

    public void Settings() => SettingsPanel?.SetActive(true);

    public void rewardvideo()
    {
        if (Device.internetReachability != NetworkReachability.NotReachable) AdsCallerManager.Instance?.RewardedAdShowMultiple();
    }

    public void ShowVideoPanel() => WatchVideoPanel?.SetActive(true);
    public void ShowVideoPanelStore() => WatchVideoPanelStore?.SetActive(true);
    public void exitgame() => Device.Quit();

    public void PD() => player_prefs_delete_all();

    /// <summary>Erases the whole store; the next menu start runs every first-run step again.</summary>
    public void player_prefs_delete_all()
    {
        Prefs.DeleteAll();
        Prefs.Save();
    }
}
