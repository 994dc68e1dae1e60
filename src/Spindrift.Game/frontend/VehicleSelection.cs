using System.Collections;
using System.Globalization;

namespace Spindrift.Game;

/// <summary>
/// The boat shop: one of five boats on the turntable with its stat bars, buying boats and their
/// one-time upgrade, the coin balance and tournament wins, the career levels and the four knockout
/// tournaments (entry fee once per visit), the race start after a short wait and the rewarded video.
/// Prices, fees and scene indices arrive as the buttons' arguments.
/// </summary>
public class VehicleSelection : Behaviour
{
    // The choices that reach the next scene; the engine owns their values.
    /// <summary>Selected boat (0 to 4).</summary>
    public static int counterVehicle { get => CrossSceneState.Current.counterVehicle; set => CrossSceneState.Current.counterVehicle = value; }
    /// <summary>Scene index of the next race started from the boat shop.</summary>
    public static int LevelToPlay { get => CrossSceneState.Current.LevelToPlay; set => CrossSceneState.Current.LevelToPlay = value; }
    /// <summary>1 when a rewarded video was asked for and none could be shown.</summary>
    public static int NoVideoYet { get => CrossSceneState.Current.NoVideoYet; set => CrossSceneState.Current.NoVideoYet = value; }

    public const float StartSeconds = 3f;
    public const float NoticeSeconds = 3f;
    /// <summary>What an upgrade adds to each of the boat's four bars.</summary>
    public const float UpgradeFill = 0.1f;

    public GameObject?[] Vehicles = [];
    public float YPosition;
    public AudioClip? ButtonSound, PurchaseSound;
    public GameObject?[] Purchase = [], CoinIcons = [], Prices = [];
    public GameObject?[] UpgradeButtons = [];
    /// <summary>Per boat, the "MAXED" plate shown in place of the upgrade once it is bought.</summary>
    public GameObject?[] MaxedLabels = [];
    public GameObject? StartButton;
    public GameObject? LockButton;
    public int CarIndication;
    public Material? DriverGarage, DriverOriginal, PitBoyGarage, BoardGarage;
    public Material?[] ColorsForDriver = [], Driver = [], ColorsForPitBoys = [], ColorsForBoard = [];
    public GameObject?[] CarsUpgrades = [];
    /// <summary>Per knockout tournament (cup 1 to 4), the label of its win count (once <c>Wintour1</c>…<c>Wintour4</c>).</summary>
    public Text?[] TournamentWins = [];
    public Text?[] CashAmountTotal = [];
    public GameObject? NotEnoughCoins;
    public GameObject?[] LevelLockButtons = [];
    public GameObject? NoVideo;
    public GameObject? LoadingScreen;
    public Image?[] SpeedBars = [], AccelerationBars = [], HandlingBars = [], BrakeBars = [];
    public GameObject? MainMenuCam, VehicleSelectionCam;
    public GameObject? Particles;
    public GameObject? VehicleSelectionPanel, MainMenuPanel;
    public GameObject? Canvas;
    public GameObject? GrandPrixPanel, CareerPanel;
    public GameObject? SettingsPanel;
    public GameObject? ExitPanel;
    public GameObject? WatchVideoPanel, WatchVideoPanelStore;
    public Sprite? ArrowSelected, ArrowNormal, TiltSelected, TiltNormal, SteeringSelected, SteeringNormal;
    public Button? ArrowButton, TiltButton, SteeringButton;
    public GameObject? StoreBackButton;
    public GameObject? StorePanel;
    public GameObject? CareerModePanel, TournamentModePanel;
    public GameObject? LevelLockedText;
    /// <summary>Per knockout tournament (cup 1 at index 0), whether its fee was paid in this visit.</summary>
    public readonly bool[] PaidForKnockout = new bool[SceneIndex.TournamentCount];

    /// <summary>Height at which each boat reappears on the turntable (boat 0 … 4).</summary>
    public float[] restHeights = [];
    /// <summary>Where the sliding panels are parked while hidden (x of the tournament and career panels).</summary>
    public float grandPrixParkX = 1000f, careerParkX = 1350f;

    private AudioSource? _audio;
    /// <summary>
    /// Starts at a value no normal balance has, so the first Update writes the coin texts even when
    /// the balance is 0.
    /// </summary>
    private int _shownCoins = int.MinValue;

    public override void Start()
    {
        _audio = GetComponent<AudioSource>();
        AudioListener.volume = 1f;
        Time.timeScale = 1f;
        counterVehicle = 0;
        NoVideoYet = 0;
        for (int i = 0; i < TournamentWins.Length && i < s_winKeys.Length; i++) SetText(TournamentWins[i], Prefs.GetInt(s_winKeys[i]));
        LockButton?.SetActive(false);
        NoVideo?.SetActive(false);
        if (Prefs.GetInt(PrefKeys.UpgradeCars(0)) == 1) GrowBars(0);
        LoadingScreen?.SetActive(false);
        NotEnoughCoins?.SetActive(false);
    }

    private static readonly string[] s_winKeys = [PrefKeys.FirstWin, PrefKeys.SecondWin, PrefKeys.ThirdWin, PrefKeys.FourthWin];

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
            foreach (var t in CashAmountTotal) if (t != null) t.text = s;
        }

        if (NoVideoYet == 1)
        {
            NoVideo?.SetActive(true);
            if (!IsInvoking(Off)) Invoke(Off, NoticeSeconds);
        }

        for (int i = 0; i < LevelLockButtons.Length; i++)
            LevelLockButtons[i]?.SetActive(Prefs.GetInt(PrefKeys.FormulaTrack(i + 1)) != 1);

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
            At(CoinIcons, i)?.SetActive(!owned);
            At(Prices, i)?.SetActive(!owned);
            At(MaxedLabels, i)?.SetActive(owned && upgraded);
            if (!owned) { At(UpgradeButtons, i)?.SetActive(false); continue; }
            if (!upgraded)
            {
                At(UpgradeButtons, i)?.SetActive(true);
                LockButton?.SetActive(false);
            }
            else At(UpgradeButtons, i)?.SetActive(false);
        }

        if (GrandPrixPanel is { activeSelf: false }) ParkX(GrandPrixPanel, grandPrixParkX);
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
        SetLook(SteeringButton, steer ? SteeringSelected : SteeringNormal);
        SetLook(TiltButton, tilt ? TiltSelected : TiltNormal);
        SetLook(ArrowButton, !steer && !tilt ? ArrowSelected : ArrowNormal);
    }

    private void ShowMenuCamera(bool menu)
    {
        if (Canvas?.GetComponent<Canvas>() is { } c) c.renderMode = menu ? RenderMode.ScreenSpaceCamera : RenderMode.ScreenSpaceOverlay;
        MainMenuCam?.SetActive(menu);
        VehicleSelectionCam?.SetActive(!menu);
    }

    private static void CopyTexture(Material? target, Material?[] from, int i)
    {
        if (target != null && At(from, i) is { } src) target.mainTexture = src.mainTexture;
    }

    /// <summary>
    /// Interface panels are moved by their anchored x, anything else by its local x; the other
    /// coordinates stay.
    /// </summary>
    private static void ParkX(GameObject go, float x)
    {
        if (go.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new System.Numerics.Vector2(x, rt.anchoredPosition.Y);
        else
        {
            var p = go.transform.localPosition;
            go.transform.localPosition = new System.Numerics.Vector3(x, p.Y, p.Z);
        }
    }

    /// <summary>
    /// Leaves the button as it is when the sprite is missing or its graphic is not an image.
    /// </summary>
    private static void SetLook(Button? b, Sprite? look)
    {
        if (b?.targetGraphic is Image img && look != null) img.sprite = look;
    }

    /// <summary>
    /// Returns null for an index outside the array. The cast turns -1 into 4294967295, so one
    /// comparison rejects negative and too large indices alike.
    /// </summary>
    private static T? At<T>(T?[] a, int i) where T : class => (uint)i < (uint)a.Length ? a[i] : null;

    private void Play(AudioClip? clip)
    {
        if (clip != null) _audio?.PlayOneShot(clip);
    }

    private void GrowBars(int b)
    {
        Grow(SpeedBars, b); Grow(AccelerationBars, b); Grow(HandlingBars, b); Grow(BrakeBars, b);
    }

    private static void Grow(Image?[] bars, int b)
    {
        if (At(bars, b) is { } img) img.fillAmount += UpgradeFill; // the fill stops at 1
    }

    private void Refuse()
    {
        Device.Vibrate();
        NotEnoughCoins?.SetActive(true);
        Invoke(Off, NoticeSeconds);
    }

    // ------------------------------------------------------------------ buttons

    /// <summary>1 selects the previous boat, 2 the next (both wrap round).</summary>
    public void SelectBoat(int direction)
    {
        Play(ButtonSound);
        if (direction == 1)
            counterVehicle = counterVehicle <= 0 ? 4 : counterVehicle - 1;
        else if (direction == 2)
        {
            counterVehicle = counterVehicle < 0 || counterVehicle >= Vehicles.Length - 1 ? 0 : counterVehicle + 1;
            if (Prefs.GetInt(PrefKeys.UpgradeCars(counterVehicle)) == 1) GrowBars(counterVehicle);
        }
        bool owned = Owns(counterVehicle);
        if (StartButton?.GetComponent<Selectable>() is { } s) s.interactable = owned;
        LockButton?.SetActive(!owned);
    }

    /// <summary>Buys the boat on show for <paramref name="price"/> coins. A boat already owned (a
    /// second press in the same frame, or a button not yet hidden) is never charged again.</summary>
    public void BuyBoats(int price)
    {
        if (!ValidBoat(counterVehicle) || Owns(counterVehicle) || price < 0) return;
        if (Prefs.GetInt(PrefKeys.Coins) < price) { Refuse(); return; }
        if (StartButton?.GetComponent<Selectable>() is { } s) s.interactable = true;
        Play(PurchaseSound);
        Prefs.SetInt(PrefKeys.Coins, Prefs.GetInt(PrefKeys.Coins) - price);
        Prefs.SetInt(PrefKeys.Cars(counterVehicle), 1);
        Prefs.Save();
        LockButton?.SetActive(false);
    }

    /// <summary>Buys the one-time upgrade of the boat on show; only an owned boat not yet upgraded is sold it.</summary>
    public void UpgradeBoats(int price)
    {
        int b = counterVehicle;
        if (!ValidBoat(b) || !Owns(b) || Prefs.GetInt(PrefKeys.UpgradeCars(b)) == 1 || price < 0) return;
        if (Prefs.GetInt(PrefKeys.Coins) < price) { Refuse(); return; }
        Play(PurchaseSound);
        Prefs.SetInt(PrefKeys.Coins, Prefs.GetInt(PrefKeys.Coins) - price);
        Prefs.SetInt(PrefKeys.UpgradeCars(counterVehicle), 1);
        GrowBars(counterVehicle);
        Prefs.Save();
        Prefs.AddInt(PrefKeys.Usecash, price);
    }

    /// <summary>Prepares a career level: Circuit, one lap, the level's scene.</summary>
    public void LoadCareerMode(int level)
    {
        Menu.counterMode = GameMode.Circuit;
        Menu.LapsCheck = 0;
        LevelToPlay = level;
    }

    /// <summary>Prepares knockout tournament <paramref name="n"/> (1 to 4, once <c>Loadknockoutlevel1</c>…<c>4</c>):
    /// its fee is taken once per visit, a short balance refuses it.</summary>
    public void LoadKnockout(int n, int fee)
    {
        if ((uint)(n - 1) >= (uint)PaidForKnockout.Length) return;
        if (!PaidForKnockout[n - 1])
        {
            if (Prefs.GetInt(PrefKeys.Coins) < fee) { Refuse(); return; }
            PaidForKnockout[n - 1] = true;
            Menu.counterMode = GameMode.KnockOut;
            Menu.LapsCheck = 3;
            LevelToPlay = SceneIndex.Tournament(n);
            Prefs.SetInt(PrefKeys.Coins, Prefs.GetInt(PrefKeys.Coins) - fee); // flushed by the next save
        }
        StorePanel?.SetActive(true);
        TournamentModePanel?.SetActive(false);
    }

    public void LoadChosenRace() => StartCoroutine(LoadLevel());

    private static IEnumerator LoadLevel()
    {
        yield return new WaitForSeconds(StartSeconds);
        Scenes.LoadScene(LevelToPlay);
    }

    public void BackToList()
    {
        if (Menu.counterMode == GameMode.Circuit) CareerModePanel?.SetActive(true);
        else TournamentModePanel?.SetActive(true);
    }

    public void PlayButtonSound() => Play(ButtonSound);

    public void ShowLevelLocked()
    {
        Device.Vibrate();
        LevelLockedText?.SetActive(true);
        Invoke(HideLevelLocked, NoticeSeconds);
    }

    public void HideLevelLocked() => LevelLockedText?.SetActive(false);

    public void Off()
    {
        NotEnoughCoins?.SetActive(false);
        NoVideo?.SetActive(false);
        NoVideoYet = 0;
    }

    public void Settings() => SettingsPanel?.SetActive(true);

    public void RewardVideo()
    {
        if (Device.internetReachability != NetworkReachability.NotReachable) AdsCallerManager.Instance?.RewardedAdShowMultiple();
    }

    public void ShowVideoPanel() => WatchVideoPanel?.SetActive(true);
    public void ShowVideoPanelStore() => WatchVideoPanelStore?.SetActive(true);
}
