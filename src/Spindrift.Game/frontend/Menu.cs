namespace Spindrift.Game;

/// <summary>
/// The main menu: switches the menu screens, chooses mode, level and laps for the next race, sells
/// the locked modes, keeps the player's name and picture, opens the studio's pages and asks before
/// quitting. Labels, locks and highlights are rebuilt every frame from the store and the choices.
/// </summary>
public class Menu : Behaviour
{
    // The choices that reach the next scene; the engine owns their values.
    /// <summary>Index of the visible menu screen (0 main, 2 first run, 4 levels, 6 garage race start).</summary>
    public static int counter { get => CrossSceneState.Current.menuCounter; set => CrossSceneState.Current.menuCounter = value; }
    /// <summary>Selected game mode: 0 Circuit, 1 KnockOut, 2 Time Interval, 3 Police Chase.</summary>
    public static int counterMode { get => CrossSceneState.Current.counterMode; set => CrossSceneState.Current.counterMode = value; }
    /// <summary>Selected level within the mode, from 0.</summary>
    public static int counterLevel { get => CrossSceneState.Current.counterLevel; set => CrossSceneState.Current.counterLevel = value; }
    /// <summary>Lap choice; the race has LapsCheck + 1 laps.</summary>
    public static int LapsCheck { get => CrossSceneState.Current.LapsCheck; set => CrossSceneState.Current.LapsCheck = value; }

    /// <summary>Prices of modes 1, 2 and 3 (Circuit is free).</summary>
    public const int KnockOutPrice = 1500, TimeIntervalPrice = 2000, PoliceChasePrice = 2500;
    /// <summary>
    /// Stored by PlayName when nothing was submitted in this scene; a submitted empty name stays
    /// empty.
    /// </summary>
    public const string DefaultName = "Quillmere";
    public const float NoticeSeconds = 2f;

    public GameObject?[] MenuScreens = [];
    public GameObject?[] Modes = [];
    public GameObject?[] ModesCarHave = [];
    public GameObject?[] ModesTextOfCleared = [];
    public Text? NamePlayer;
    public Scrollbar? BarSlide;
    public Image?[] Laps = [];
    public GameObject?[] LevelsScreen = [];
    public GameObject?[] PictureMarks = [];
    public GameObject? ImageBox;
    public AudioClip? ButtonSound, EquipSound, BackSound;
    public GameObject?[] SocialMedia = [];
    public int countSocialMedia;
    public GameObject? ExitScreen;
    public Image?[] LevelsCircuit = [], LevelsKnockOut = [], LevelsTimeInterval = [], LevelsPoliceChase = [];
    public Image?[] locked = [];
    /// <summary>Each course tile's own lock, by mode (circuit, knockout, time interval, police chase) then level; null where a course is always open.</summary>
    public Image?[][] LevelTileLocks = [];
    /// <summary>What opens each course, by mode then level (the lock row says it while that course is chosen).</summary>
    public string[][] LockReasons = [];
    public Text? LockReasonText;
    public string[] CircuitLevels = [], KnockOutLevels = [], TimeIntervalLevels = [], PoliceChaseLevels = [];
    public GameObject?[] Gobutton = [];
    public GameObject? ModeGoButton;
    public GameObject?[] ModesLock = [];
    public GameObject? NotEnoughCash;
    public Text? ModePriceLabel;
    public GameObject? purchasePanelMode;
    public GameObject? NoVideo;

    /// <summary>The scene's name entry, whose submitted name the play-name button confirms.</summary>
    public EnterUserName? nameEntry;

    private static readonly Color Yellow = new(1f, 0.82f, 0.25f, 1f);
    private static readonly Color Red = new(0.85f, 0.25f, 0.22f, 1f);
    private AudioSource? _audio;
    /// <summary>
    /// The name object last written to NamePlayer; it starts as a string no ordinary name equals,
    /// so the first frame fills the label.
    /// </summary>
    private string _shownName = "\0";

    public override void Start()
    {
        _audio = GetComponent<AudioSource>();
        nameEntry ??= Objects.FindObjectOfType<EnterUserName>(true);
        NoVideo?.SetActive(false);
        if (Prefs.GetInt(PrefKeys.MenuStart) == 1) counter = 0;
        else
        {
            Prefs.SetInt(PrefKeys.SelectImage, 0);
            counter = 2;
        }
        counterLevel = 0; counterMode = RememberedMode(); LapsCheck = 0;
        ImageBox?.SetActive(false);
        countSocialMedia = 0;
        ExitScreen?.SetActive(false);
        foreach (var go in Gobutton) SetInteractable(go, true);
        NotEnoughCash?.SetActive(false);
        Prefs.SetInt(PrefKeys.Mode0, 1);
        Prefs.Save();
    }

    public override void Update()
    {
        string name = Prefs.GetString(PrefKeys.Name);
        if (NamePlayer != null && !ReferenceEquals(name, _shownName)) { NamePlayer.text = name; _shownName = name; }

        for (int k = 0; k < MenuScreens.Length; k++) MenuScreens[k]?.SetActive(counter == k);

        if (counter == 4) UpdateLevelScreen();

        for (int n = 0; n < Modes.Length; n++)
        {
            if (n == counterMode)
            {
                if (Prefs.GetInt(PrefKeys.Mode(n)) == 1)
                {
                    Modes[n]?.SetActive(true);
                    SetInteractable(ModeGoButton, true);
                    purchasePanelMode?.SetActive(false);
                    At(ModesLock, n)?.SetActive(false);
                }
                else
                {
                    purchasePanelMode?.SetActive(true);
                    At(ModesLock, n)?.SetActive(true);
                    if (ModePriceLabel != null && PriceText(n) is { } price) ModePriceLabel.text = price;
                    SetInteractable(ModeGoButton, false);
                }
                At(ModesCarHave, n)?.SetActive(true);
                At(LevelsScreen, n)?.SetActive(true);
                At(ModesTextOfCleared, n)?.SetActive(true);
            }
            else
            {
                Modes[n]?.SetActive(false);
                At(ModesCarHave, n)?.SetActive(false);
                At(LevelsScreen, n)?.SetActive(false);
                At(ModesTextOfCleared, n)?.SetActive(false);
                At(ModesLock, n)?.SetActive(false);
            }
        }

        bool fixedLaps = counterMode is GameMode.KnockOut or GameMode.TimeInterval;
        if (fixedLaps) LapsCheck = 2;
        for (int i = 0; i < Laps.Length; i++)
        {
            var img = Laps[i];
            if (img == null) continue;
            if (fixedLaps)
            {
                img.color = i == 2 ? Yellow : Red;
                if (i != 2) SetInteractable(img.gameObject, false);
                else SetInteractable(img.gameObject, true);
            }
            else
            {
                img.color = LapsCheck == i ? Yellow : Color.white;
                SetInteractable(img.gameObject, true);
            }
        }

        int pic = Prefs.GetInt(PrefKeys.SelectImage);
        for (int i = 0; i < PictureMarks.Length; i++) PictureMarks[i]?.SetActive(pic == i);
        for (int i = 0; i < SocialMedia.Length; i++) SocialMedia[i]?.SetActive(countSocialMedia == i);
    }

    private void UpdateLevelScreen()
    {
        var (keys, highlights) = counterMode switch
        {
            GameMode.Circuit => (CircuitLevels, LevelsCircuit),
            GameMode.KnockOut => (KnockOutLevels, LevelsKnockOut),
            GameMode.TimeInterval => (TimeIntervalLevels, LevelsTimeInterval),
            _ => (PoliceChaseLevels, LevelsPoliceChase),
        };
        var tileLocks = At(LevelTileLocks, counterMode switch
        {
            GameMode.Circuit => 0,
            GameMode.KnockOut => 1,
            GameMode.TimeInterval => 2,
            _ => 3,
        });
        for (int i = 0; i < keys.Length; i++)
        {
            if (At(highlights, i) is { } h) h.enabled = i == counterLevel;
            bool open = i == 0 || Prefs.GetInt(keys[i]) == 1;
            if (tileLocks != null && At(tileLocks, i) is { } tileLock) tileLock.enabled = !open;
            if (i != counterLevel) continue;
            foreach (var l in locked) if (l != null) l.enabled = !open;
            if (!open && LockReasonText != null && At(LockReasons, counterMode) is { } why && (uint)i < (uint)why.Length
                && !ReferenceEquals(LockReasonText.text, why[i]))
                LockReasonText.text = why[i];
            foreach (var go in Gobutton) SetInteractable(go, open);
        }
    }

    /// <summary>The price label of a locked mode: "1500", "2000" or "2500".</summary>
    public static string? PriceText(int mode) => mode switch { 1 => "1500", 2 => "2000", 3 => "2500", _ => null };

    /// <summary>The price of a mode in coins; 0 for Circuit and anything else.</summary>
    public static int PriceOf(int mode) => mode switch { 1 => KnockOutPrice, 2 => TimeIntervalPrice, 3 => PoliceChasePrice, _ => 0 };

    /// <summary>
    /// The cast to uint lets one comparison cover both ends: −1 becomes 4294967295, which is past
    /// any length, and gives null.
    /// </summary>
    private static T? At<T>(T?[] a, int i) where T : class => (uint)i < (uint)a.Length ? a[i] : null;

    /// <summary>
    /// Does nothing when the object is missing or carries no Selectable.
    /// </summary>
    private static void SetInteractable(GameObject? go, bool on)
    {
        if (go?.GetComponent<Selectable>() is { } s) s.interactable = on;
    }

    private void Play(AudioClip? clip)
    {
        if (clip != null) _audio?.PlayOneShot(clip);
    }

    // ------------------------------------------------------------------ buttons

    public void OnClickScreen(int GetIndex)
    {
        Play(ButtonSound);
        // Leaving the mode screen for the levels: the screen opens on this mode next time.
        if (counter == ModeScreen && GetIndex == LevelScreen) Prefs.SetInt(PrefKeys.LastMode, counterMode);
        counter = GetIndex;
    }

    private const int ModeScreen = 3, LevelScreen = 4;

    /// <summary>The mode the mode screen opens on: the last one taken on from it while it is still open
    /// (a store edited by hand or a mode no longer owned gives Circuit).</summary>
    public int RememberedMode()
    {
        int m = Prefs.GetInt(PrefKeys.LastMode);
        int count = Modes.Length > 0 ? Modes.Length : 4;
        if (m <= 0 || m >= count) return 0;
        return Prefs.GetInt(PrefKeys.Mode(m)) == 1 ? m : 0;
    }

    public void PlayName()
    {
        Play(ButtonSound);
        string? submitted = nameEntry?.getName;
        Prefs.SetString(PrefKeys.Name, submitted ?? DefaultName);
        Prefs.SetInt(PrefKeys.MenuStart, 1);
        Prefs.Save();
        counter = 0;
    }

    public void LapsCount(int laps) { Play(ButtonSound); LapsCheck = laps; }

    public void LeftMode() { Play(ButtonSound); if (counterMode > 0) counterMode--; }

    public void RightMode() { Play(ButtonSound); if (counterMode >= 0 && counterMode < Modes.Length - 1) counterMode++; }

    public void LeftLevel() { Play(ButtonSound); if (counterLevel > 0) counterLevel--; }

    public void RightLevel() { Play(ButtonSound); if (counterLevel >= 0 && counterLevel < LevelsCircuit.Length - 1) counterLevel++; }

    public void ImageClick() { Play(ButtonSound); ImageBox?.SetActive(true); }

    public void ImageSelect(int image)
    {
        Play(EquipSound);
        Prefs.SetInt(PrefKeys.SelectImage, image);
        Prefs.Save();
        ImageBox?.SetActive(false);
    }

    /// <summary>Opens a studio page: 0 Instagram, 1 Facebook, anything else Twitter. The addresses are settings (https only).</summary>
    public void SocialMediaGet(int value)
    {
        Play(ButtonSound);
        countSocialMedia = value;
        var s = GameSettings.For(Engine.Require());
        Device.OpenUrl(value switch { 0 => s.InstagramUrl, 1 => s.FacebookUrl, _ => s.TwitterUrl });
    }

    public void ExitButton() { Play(ButtonSound); ExitScreen?.SetActive(true); }
    public void ExitButtonNo() { Play(ButtonSound); ExitScreen?.SetActive(false); }
    public void ExitButtonYes() { Play(ButtonSound); Device.Quit(); }

    /// <summary>Buys the mode on show. A mode already open (a second press in the same frame) costs nothing.</summary>
    public void ModePurchase()
    {
        int mode = counterMode;
        int price = PriceOf(mode);
        if (price == 0 || Prefs.GetInt(PrefKeys.Mode(mode)) == 1) return;
        if (Prefs.GetInt(PrefKeys.Coins) < price)
        {
            NotEnoughCash?.SetActive(true);
            Invoke(HideNotEnoughCash, NoticeSeconds);
            Play(BackSound);
            Device.Vibrate();
            return;
        }
        Prefs.SetInt(PrefKeys.Mode(mode), 1);
        Prefs.SetInt(PrefKeys.Coins, Prefs.GetInt(PrefKeys.Coins) - price);
        Prefs.Save();
        Play(EquipSound);
    }

    public void HideNotEnoughCash() => NotEnoughCash?.SetActive(false);

    public void HideNoVideo() => NoVideo?.SetActive(false);

    public void RateUs() => Device.OpenUrl(GameSettings.For(Engine.Require()).DeveloperPageUrl);
}
