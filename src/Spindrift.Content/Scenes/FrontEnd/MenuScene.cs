using static Spindrift.Content.FrontEndUi;

namespace Spindrift.Content;

/// <summary>
/// Scene 1, the front end: the name entry, the main menu's screens (0 main, 2 first run, 3 modes,
/// 4 levels, 5 the garage's place, 6 waiting for a race), the boat shop with its turntable,
/// career and tournament lists, the settings, links, exit and video panels, and the loading
/// screen with the tutorial. Prices, fees and career scenes come from <see cref="FrontEndOptions"/>.
/// </summary>
public static class MenuScene
{
    /// <summary>The course behind the menus.</summary>
    internal const string CourseId = "lake";

    /// <summary>
    /// The index is the mode number used throughout: it also picks the rule text, the icon, the
    /// level list and the highlight array. Reordering the names means reordering those and the four
    /// Levels fields set in Build.
    /// </summary>
    public static readonly string[] ModeNames = ["CIRCUIT", "KNOCKOUT", "TIME INTERVAL", "POLICE CHASE"];
    /// <summary>
    /// Parallel to ModeNames, one text per mode. The lap counts told here must agree with the lap
    /// label that Build chooses for each mode.
    /// </summary>
    public static readonly string[] ModeRules =
    [
        "Race the field over one to three laps. A top-three finish pays coins and opens the next level.",
        "Three laps. The last boat drops out after every lap: be the one left.",
        "Three laps against the clock. Every time checkpoint buys you more seconds.",
        "Race with a police boat on your tail. Keep ahead of it and of the field.",
    ];
    /// <summary>
    /// Indexed by boat number, in step with BoatStyle.Shop, the rows of BoatStats and the two price
    /// lists in FrontEndOptions. The boat loops run to a fixed five, so each of these needs at
    /// least five entries.
    /// </summary>
    public static readonly string[] BoatNames = ["SEA SPRITE", "HORNET", "EMERALD", "FIREBRAND", "NIGHT HAWK"];
    /// <summary>Stat bars per boat: speed, acceleration, handling, brakes.</summary>
    public static readonly float[,] BoatStats =
    {
        { 0.40f, 0.45f, 0.60f, 0.50f },
        { 0.52f, 0.55f, 0.58f, 0.55f },
        { 0.62f, 0.60f, 0.68f, 0.60f },
        { 0.74f, 0.72f, 0.64f, 0.68f },
        { 0.86f, 0.80f, 0.72f, 0.75f },
    };
    /// <summary>
    /// Number of lap buttons. They pass a zero-based index, so the button that reads 3 calls
    /// LapsCount(2).
    /// </summary>
    public const int LapChoices = 3;
    /// <summary>The menu screen that holds the garage.</summary>
    public const int GarageScreen = 5;

    public static void Build(Engine engine) => Build(engine, FrontEndOptions.Default);

    public static void Build(Engine engine, FrontEndOptions o)
    {
        var theme = UiTheme.Default;
        var (menuCam, anchor, standPos) = FrontEndBackdrop.Build(CourseId, 0.3f);
        new GameObject("AdsCallerManager").AddComponent<AdsCallerManager>();
        new GameObject("MenuMusic").AddComponent<MusicCue>(c => c.clip = Music.Menu);
        var (stand, boats, shopCam, particles) = ShopStand.Build(standPos, anchor);


        // ---- components
        var frontEnd = new GameObject("FrontEnd");
        frontEnd.AddComponent<AudioSource>();
        // The menu runs on the main menu panel, so it rests while the boat shop is open (its
        // every-frame lap rule would otherwise undo a tournament's four laps).
        var menuGo = new GameObject("Menu");
        menuGo.AddComponent<AudioSource>();
        var menu = menuGo.AddComponent<Menu>(m => { m.ButtonSound = Sounds.Click; m.EquipSound = Sounds.Confirm; m.BackSound = Sounds.Refusal; });
        var shop = frontEnd.AddComponent<VehicleSelection>(v =>
        {
            v.ButtonSound = Sounds.Click; v.PurchaseSound = Sounds.Confirm;
            v.Vehicles = boats;
            // The shop puts a hidden boat back at its resting height (world y) on the dock.
            float rest = stand.transform.position.Y + ShopStand.BoatY;
            v.restHeights = [rest, rest, rest, rest, rest];
        });
        var names = frontEnd.AddComponent<EnterUserName>();
        var settings = frontEnd.AddComponent<DrivingSchemePanel>();
        menu.nameEntry = names;

        var canvasComp = Ui.Canvas("Canvas");
        var canvas = canvasComp.gameObject;
        FrontEndBackdrop.AddTrailer(menuCam, canvasComp);
        var root = UiNode.Root(canvasComp, theme);

        // =====================================================================
        // Menu root: everything but the name entry
        var menuRoot = root.Group("MenuRoot", Place.Fill());
        var mainPanel = menuRoot.Group("MainMenuPanel", Place.Fill());
        menuGo.transform.SetParent(mainPanel.Object.transform, false);
        var p = new MenuParts(theme, menu, shop, names, settings, frontEnd, o);
        var screens = p.Screens;

        var menuCoins = MainScreen.Build(mainPanel, p);
        Screen(mainPanel, "SpareScreen", out screens[1]); // screen 1: not used
        FirstRunScreen.Build(mainPanel, p);
        var modeCoins = ModeScreen.Build(mainPanel, p);
        LevelScreen.Build(mainPanel, p);

        // ---- screen 5: the garage (its component runs from the scene's start, before the energy row's)
        var garage = Screen(mainPanel, "GarageScreen", out screens[GarageScreen]);
        var garageBuilt = GarageStage.Build(garage.Object.GetComponent<RectTransform>()!, () => menu.OnClickScreen(0));
        screens[GarageScreen]!.GetComponent<FocusScope>()!.firstFocus = garageBuilt.Go;

        // ---- screen 6: a race is about to load
        var wait = Screen(mainPanel, "WaitingScreen", out screens[6]);
        wait.Panel("WaitingShade", Place.Fill(), theme.Dim, 0, edge: false);
        wait.Image("WaitingEmblem", Sprites.TitleEmblem, Place.Center(200, 200, 0, 90));
        wait.Label("WaitingText", "GET READY…", Place.Center(800, 80, 0, -60), theme.Title.Sized(64));
        menu.MenuScreens = screens;

        // ---- the boat shop
        var shopPanel = menuRoot.Group("VehicleSelectionPanel", Place.Fill());
        ShopScreen.Build(shopPanel, p, out var shopCoins);
        shop.CashAmountTotal = [menuCoins, shopCoins, modeCoins];
        shopPanel.Object.SetActive(false);
        shop.MainMenuPanel = mainPanel.Object; shop.VehicleSelectionPanel = shopPanel.Object;
        shop.MainMenuCam = menuCam; shop.VehicleSelectionCam = shopCam; shop.Particles = particles; shop.Canvas = canvas;

        // ---- panels over everything
        MenuPopups.Build(menuRoot, p);
        ControlsPanel.Build(menuRoot, settings, shop, theme);

        menu.NotEnoughCash = Notice(menuRoot, "NotEnoughCash", "Not enough coins for that yet.", theme);
        menu.NoVideo = Notice(menuRoot, "MenuNoVideo", "No video to show right now.", theme);

        NameEntryScreen.Build(root, menuRoot, p);
    }
}
