using System.Globalization;
using System.Numerics;
using Spindrift.Content.Procedural;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Content;

/// <summary>
/// Scene 1, the front end: the name entry, the main menu's screens (0 main, 2 first run, 3 modes,
/// 4 levels, 5 the garage's place, 6 waiting for a race), the boat shop with its turntable,
/// career and tournament lists, the settings, links, exit and video panels, and the loading
/// screen with the tutorial. Prices, fees and career scenes come from <see cref="FrontEndOptions"/>.
/// </summary>
public static class MenuScene
{
    public static readonly string[] ModeNames = ["CIRCUIT", "KNOCKOUT", "TIME INTERVAL", "POLICE CHASE"];
    public static readonly string[] ModeRules =
    [
        "Race the field over one to three laps. A top-three finish pays coins and opens the next level.",
        "Three laps. The last boat drops out after every lap: be the one left.",
        "Three laps against the clock. Every time checkpoint buys you more seconds.",
        "Race with a police boat on your tail. Keep ahead of it and of the field.",
    ];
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
    public const int LapChoices = 3;
    /// <summary>The menu screen that holds the garage.</summary>
    public const int GarageScreen = 5;

    public static void Build(Engine engine) => Build(engine, FrontEndOptions.Default);

    public static void Build(Engine engine, FrontEndOptions o)
    {
        var theme = UiTheme.Default;
        var (menuCam, anchor, standPos) = FrontEndBackdrop.Build("lake", 120f, 70f);
        new GameObject("AdsCallerManager").AddComponent<AdsCallerManager>();
        new GameObject("MenuMusic").AddComponent<MusicCue>(c => c.clip = Music.Menu);

        // ---- the boat shop's stand: five boats on a turning dock, seen by their own camera
        var stand = new GameObject("Turntable", standPos + new Vector3(0f, 0.3f, 0f));
        AddMesh(stand, Meshes.Cylinder(4.2f, 0.5f, new Color(0.55f, 0.38f, 0.22f), 40), new Material("Dock") { smoothness = 0.15f });
        var ring = new GameObject("TurntableRim");
        ring.transform.SetParent(stand.transform, false);
        ring.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        AddMesh(ring, Meshes.Cylinder(4.35f, 0.22f, new Color(1f, 0.8f, 0.25f), 40), new Material("DockRim") { smoothness = 0.6f });
        stand.AddComponent<Turntable>();
        const float boatY = 0.82f;
        var boats = new GameObject?[5];
        for (int b = 0; b < 5; b++)
        {
            var boat = new GameObject("ShopBoat" + I(b));
            boat.transform.SetParent(stand.transform, false);
            boat.transform.localPosition = new Vector3(0f, boatY, 0f);
            AddMesh(boat, Meshes.Boat(BoatStyle.Shop[b]), new Material("Boat" + I(b)) { smoothness = 0.6f });
            boats[b] = boat;
        }
        var shopCam = new GameObject("VehicleSelectionCam", standPos + new Vector3(6f, 4.2f, 11.5f));
        shopCam.AddComponent<Camera>(c => { c.fieldOfView = 40f; c.farClipPlane = 1200f; c.depth = 5f; });
        shopCam.transform.LookAt(standPos + new Vector3(-2.6f, 0.6f, 0f));
        shopCam.SetActive(false);

        var particles = new GameObject("Particles", anchor + new Vector3(0f, 0.1f, 0f));
        particles.AddComponent<ParticleSystem>(p =>
        {
            p.maxParticles = 160; p.emission.rateOverTime = 30f; p.startColor = new Color(1f, 1f, 1f, 0.6f);
            p.startSize = 0.6f; p.endSizeMultiplier = 2.5f; p.startSpeed = 2f; p.startLifetime = 2f; p.shapeRadius = 6f; p.coneAngle = 30f;
        });

        // ---- components
        var frontEnd = new GameObject("FrontEnd");
        frontEnd.AddComponent<AudioSource>();
        // The menu runs on the main menu panel, so it rests while the boat shop is open (its
        // every-frame lap rule would otherwise undo a tournament's four laps).
        var menuGo = new GameObject("Menu");
        menuGo.AddComponent<AudioSource>();
        var menu = menuGo.AddComponent<Menu>(m => { m.Buttonsound = Sounds.Click; m.equipsound = Sounds.Confirm; m.backsound = Sounds.Refusal; });
        var shop = frontEnd.AddComponent<VehicleSelection>(v =>
        {
            v.ButtonSound = Sounds.Click; v.PurchaseSound = Sounds.Confirm;
            v.Vehicles = boats;
            // The shop puts a hidden boat back at its resting height (world y) on the dock.
            float rest = stand.transform.position.Y + boatY;
            v.restHeights = [rest, rest, rest, rest, rest];
        });
        var names = frontEnd.AddComponent<EnterUserName>();
        var settings = frontEnd.AddComponent<settingsScript>();
        menu.nameEntry = names;

        var canvasComp = Ui.Canvas("Canvas");
        var canvas = canvasComp.gameObject;
        var root = UiNode.Root(canvasComp, theme);

        // =====================================================================
        // Menu root: everything but the name entry
        var menuRoot = root.Group("MenuRoot", Place.Fill());
        var mainPanel = menuRoot.Group("MainMenuPanel", Place.Fill());
        menuGo.transform.SetParent(mainPanel.Object.transform, false);
        var screens = new GameObject?[7];

        // ---- screen 0: main
        var main = Screen(mainPanel, "MainScreen", out screens[0]);
        main.Image("MenuEmblem", Sprites.TitleEmblem, Place.At(Ui.Top, 0, -24, 130, 130));
        main.Label("MenuTitle", "SPINDRIFT", Place.At(Ui.Top, 0, -150, 900, 100), theme.Title.Sized(84));
        var card = main.Panel("PlayerCard", Place.At(Ui.TopLeft, 24, -24, 330, 112));
        var avatarBtn = card.Button("AvatarButton", "", menu.ImageClick, Place.At(Ui.Left, 12, 0, 88, 88), theme.Quiet with { CornerRadius = 44 });
        var avatar = UiNode.Root(avatarBtn, theme).Image("PlayerAvatar", Sprites.Avatar(0), Place.Fill(4));
        frontEnd.AddComponent<ImageSelected>(i => { i.OptionImage = Avatars(); i.setImage = avatar; });
        menu.NamePlayer = card.Label("PlayerName", "", Place.At(Ui.TopLeft, 112, -14, 210, 40), theme.Body.Aligned(TextAnchor.MiddleLeft) with { Bold = true, Size = 28 });
        card.Image("MenuCoinIcon", Sprites.Coin, Place.At(Ui.BottomLeft, 112, 16, 34, 34));
        var menuCoins = card.Label("MenuCoins", "0", Place.At(Ui.BottomLeft, 152, 14, 170, 38), theme.Gold.Sized(28).Aligned(TextAnchor.MiddleLeft));
        var big = main.Group("MainButtons", Place.Center(420, 312, 0, -84)).Column(12);
        var play = big.Button("PlayButton", "PLAY", () => menu.OnClickScreen(3), Place.Sized(400, 84), theme.Primary.WithSize(38), Sprites.Play);
        big.Button("ShopButton", "BOAT SHOP", () => OpenShop(shop, true), Place.Sized(400, 64), theme.Secondary.WithSize(30), Sprites.Coin);
        big.Button("GarageButton", "GARAGE", () => menu.OnClickScreen(5), Place.Sized(400, 64), theme.Secondary.WithSize(30), Sprites.SteeringWheel);
        big.Button("ReplaysButton", "REPLAYS", () => Scenes.LoadScene(ReplayListScene.Index), Place.Sized(400, 64), theme.Secondary.WithSize(30), Sprites.Play);
        var bottom = main.Group("MainBar", Place.At(Ui.Bottom, 0, 24, 1120, 64)).Row(16);
        var gameSettings = SettingsScreen.Build();
        bottom.Button("GameSettingsButton", "SETTINGS", gameSettings.Open, Place.Sized(200, 60), theme.Quiet, null);
        bottom.Button("SettingsButton", "CONTROLS", shop.Settings, Place.Sized(200, 60), theme.Quiet, Sprites.ArrowKeys);
        bottom.Button("LinksButton", "FOLLOW US", menu.SocialActive, Place.Sized(200, 60), theme.Quiet, Sprites.LinkIcon(1));
        bottom.Button("RateButton", "RATE US", menu.RateUs, Place.Sized(200, 60), theme.Quiet, Sprites.Star);
        bottom.Button("ExitButton", "QUIT", menu.ExitButton, Place.Sized(200, 60), theme.Danger, null).AsBack();
        screens[0]!.GetComponent<FocusScope>()!.firstFocus = play;

        // ---- screen 1: not used
        Screen(mainPanel, "SpareScreen", out screens[1]);

        // ---- screen 2: first run — the picture and the play-name button
        var first = Screen(mainPanel, "FirstRunScreen", out screens[2]);
        var firstBox = first.Panel("FirstRunBox", Place.Center(880, 520));
        firstBox.Label("FirstRunTitle", "WELCOME ABOARD", Place.At(Ui.Top, 0, -26, 800, 64), theme.Heading.Sized(48));
        firstBox.Label("FirstRunHint", "Pick the picture the other skippers will see.", Place.At(Ui.Top, 0, -92, 800, 36), theme.Small.Sized(22));
        var pics = firstBox.Group("FirstRunPictures", Place.Center(840, 140, 0, 30)).Row(16);
        var marks = new GameObject?[Sprites.AvatarCount];
        for (int i = 0; i < Sprites.AvatarCount; i++)
        {
            int k = i;
            var b = pics.Button("Avatar" + I(i), "", () => menu.ImageSelect(k), Place.Sized(120, 120), theme.Quiet with { CornerRadius = 60 });
            var bn = UiNode.Root(b, theme);
            var mark = bn.Panel("AvatarMark" + I(i), Place.Fill(-6), theme.Accent, 66, edge: false);
            bn.Image("AvatarPicture" + I(i), Sprites.Avatar(i), Place.Fill(6));
            marks[i] = mark.Object;
        }
        menu.picSelect = marks;
        var playName = firstBox.Button("PlayNameButton", "SET SAIL", menu.PlayName, Place.At(Ui.Bottom, 0, 34, 360, 80), theme.Primary.WithSize(36), Sprites.Play);
        screens[2]!.GetComponent<FocusScope>()!.firstFocus = playName;

        // ---- screen 3: modes
        var modes = Screen(mainPanel, "ModeScreen", out screens[3]);
        modes.Label("ModeTitle", "CHOOSE A MODE", Place.At(Ui.Top, 0, -40, 800, 70), theme.Heading.Sized(50));
        var modeCard = modes.Panel("ModeCard", Place.Center(620, 380, 0, 10));
        var modePanels = new GameObject?[4];
        var modeLocks = new GameObject?[4];
        var modeInfo = new GameObject?[4];
        var modeCleared = new GameObject?[4];
        for (int n = 0; n < 4; n++)
        {
            var open = modeCard.Group("Mode" + I(n) + "Panel", Place.Fill());
            open.Image("Mode" + I(n) + "Icon", Sprites.ModeIcon(n), Place.At(Ui.Top, 0, -28, 150, 150));
            open.Label("Mode" + I(n) + "Name", ModeNames[n], Place.At(Ui.Top, 0, -186, 580, 56), theme.Heading);
            modePanels[n] = open.Object;
            var lk = modeCard.Group("Mode" + I(n) + "Locked", Place.Fill());
            lk.Image("Mode" + I(n) + "LockedIcon", Sprites.ModeIcon(n), Place.At(Ui.Top, 0, -28, 150, 150), new Color(0.35f, 0.4f, 0.5f, 1f));
            lk.Image("Mode" + I(n) + "LockIcon", Sprites.Lock, Place.At(Ui.Top, 56, -110, 76, 76));
            lk.Label("Mode" + I(n) + "LockedName", ModeNames[n], Place.At(Ui.Top, 0, -186, 580, 56), theme.Heading.Colored(theme.Muted));
            modeLocks[n] = lk.Object;
            modeInfo[n] = modeCard.Label("Mode" + I(n) + "Rules", ModeRules[n], Place.At(Ui.Bottom, 0, 58, 540, 70), theme.Body.Sized(21).Colored(theme.Muted)).gameObject;
            modeCleared[n] = modeCard.Label("Mode" + I(n) + "Laps", n is 1 or 2 ? "Three laps" : "One to three laps", Place.At(Ui.Bottom, 0, 20, 540, 30), theme.Small).gameObject;
        }
        menu.Modes = modePanels; menu.ModesLock = modeLocks; menu.ModesCarHave = modeInfo; menu.ModesTextOfCleared = modeCleared;
        modes.Button("ModePrev", "", menu.LeftMode, Place.Center(84, 84, -390, -10), theme.Secondary, Sprites.ArrowLeft);
        modes.Button("ModeNext", "", menu.RightMode, Place.Center(84, 84, 390, -10), theme.Secondary, Sprites.ArrowRight);
        var buyPanel = modes.Panel("ModePurchasePanel", Place.Center(440, 60, 0, -215), theme.Ink, 16, edge: false);
        buyPanel.Image("ModePriceIcon", Sprites.Coin, Place.At(Ui.Left, 14, 0, 36, 36));
        menu.purchaseMode = buyPanel.Label("ModePrice", "", Place.At(Ui.Left, 56, 0, 140, 44), theme.Gold.Sized(30).Aligned(TextAnchor.MiddleLeft));
        buyPanel.Button("ModeBuy", "UNLOCK", menu.ModePurchase, Place.At(Ui.Right, -8, 0, 190, 46), theme.Primary.WithSize(24));
        menu.purchasePanelMode = buyPanel.Object;
        var modeBar = modes.Group("ModeBar", Place.At(Ui.Bottom, 0, 30, 640, 80)).Row(24);
        modeBar.Button("ModeBack", "BACK", () => menu.OnClickScreen(0), Place.Sized(220, 72), theme.Quiet).AsBack();
        var modeGo = modeBar.Button("ModeGo", "NEXT", () => menu.OnClickScreen(4), Place.Sized(300, 76), theme.Primary.WithSize(34), Sprites.ArrowRight);
        menu.GObuttonMode = modeGo.gameObject;
        screens[3]!.GetComponent<FocusScope>()!.firstFocus = modeGo;

        // ---- screen 4: levels and laps
        var levels = Screen(mainPanel, "LevelScreen", out screens[4]);
        levels.Label("LevelTitle", "CHOOSE A COURSE", Place.At(Ui.Top, 0, -40, 800, 70), theme.Heading.Sized(50));
        var levelLists = new GameObject?[4];
        var highlights = new Image?[4][];
        var tileLocks = new Image?[4][];
        int levelCount = Race.RaceCatalogue.LevelsPerMode;
        var keys = new string[levelCount];
        for (int i = 0; i < levelCount; i++) keys[i] = i == 0 ? "" : PrefKeys.FormulaTrack(i);
        for (int n = 0; n < 4; n++)
        {
            var list = levels.Group("Levels" + I(n), Place.Center(1100, 220, 0, 60)).Row(20);
            highlights[n] = new Image?[levelCount];
            tileLocks[n] = new Image?[levelCount];
            for (int i = 0; i < levelCount; i++)
            {
                var course = Tracks.CourseLibrary.ForLevel(i + (n == 1 ? 2 : n == 2 ? 3 : n == 3 ? 1 : 0));
                var tile = list.Group("Level" + I(n) + "_" + I(i), Place.Sized(196, 200));
                var hl = tile.Panel("Level" + I(n) + "_" + I(i) + "Highlight", Place.Fill(-6), theme.Accent, 24, edge: false);
                highlights[n][i] = hl.Object.GetComponent<Image>();
                var face = tile.Panel("Level" + I(n) + "_" + I(i) + "Face", Place.Fill());
                face.Label("Level" + I(n) + "_" + I(i) + "Number", I(i + 1), Place.At(Ui.Top, 0, -14, 180, 90), theme.Title.Sized(76));
                face.Label("Level" + I(n) + "_" + I(i) + "Course", course.Title.ToUpperInvariant(), Place.At(Ui.Bottom, 0, 46, 180, 34), theme.Body.Sized(20) with { Bold = true });
                face.Label("Level" + I(n) + "_" + I(i) + "Mode", ModeNames[n], Place.At(Ui.Bottom, 0, 16, 180, 26), theme.Small.Sized(15));
                // A small lock in the corner of every course not yet opened; the menu shows and hides it.
                if (i > 0)
                    tileLocks[n][i] = face.Image("Level" + I(n) + "_" + I(i) + "Lock", Sprites.Lock, Place.At(Ui.TopRight, -10, -10, 36, 36));
            }
            levelLists[n] = list.Object;
        }
        var best = levels.Label("LevelBestLap", "", Place.At(Ui.Top, 0, -112, 600, 30), theme.Gold.Sized(22));
        best.gameObject.AddComponent<BestLapLabel>(b => { b.label = best; b.courseOf = (mode, level) => Race.RaceCatalogue.CourseOf(SceneIndex.ForMode(mode, level)); });
        menu.LevelsScreen = levelLists;
        menu.LevelTileLocks = tileLocks;
        menu.LevelsCircuit = highlights[0]; menu.LevelsKnockOut = highlights[1]; menu.LevelsTimeInterval = highlights[2]; menu.LevelsPoliceChase = highlights[3];
        menu.CircuitLevels = keys; menu.KnockOutLevels = keys; menu.TimeIntervalLevels = keys; menu.PoliceChaseLevels = keys;
        levels.Button("LevelPrev", "", menu.LeftLevel, Place.Center(70, 70, -590, 60), theme.Secondary, Sprites.ArrowLeft);
        levels.Button("LevelNext", "", menu.RightLevel, Place.Center(70, 70, 590, 60), theme.Secondary, Sprites.ArrowRight);
        var lockRow = levels.Panel("LevelLockRow", Place.Center(620, 48, 0, -64), theme.Ink, 24, edge: false);
        var lockImg = lockRow.Image("LevelLock", Sprites.Lock, Place.At(Ui.Left, 30, 0, 40, 40));
        var lockText = lockRow.Label("LevelLockText", "Finish the course before it in the top three", Place.At(Ui.Left, 80, 0, 520, 44), theme.Body.Sized(22).Colored(theme.Accent).Aligned(TextAnchor.MiddleLeft));
        lockRow.Object.AddComponent<LockCaption>(c => { c.icon = lockImg; c.caption = lockText; c.backdrop = lockRow.Object.GetComponent<Image>(); });
        menu.locked = [lockImg];
        var lapBox = levels.Panel("LapBox", Place.Center(460, 84, 0, -140));
        lapBox.Label("LapsCaption", "LAPS", Place.At(Ui.Left, 20, 0, 100, 40), theme.Body.Sized(24).Colored(theme.Muted) with { Bold = true });
        var lapRow = lapBox.Group("LapRow", Place.Center(300, 64, 50, 0)).Row(14);
        var laps = new Image?[LapChoices];
        for (int i = 0; i < LapChoices; i++)
        {
            int k = i;
            var lb = lapRow.Button("Lap" + I(i), I(i + 1), () => menu.LapsCount(k), Place.Sized(84, 60), theme.Quiet with { Fill = Color.white, Label = new TextStyle(30, theme.Ink, true) });
            laps[i] = lb.GetComponent<Image>();
        }
        menu.Laps = laps;
        var levelBar = levels.Group("LevelBar", Place.At(Ui.Bottom, 0, 30, 640, 80)).Row(24);
        levelBar.Button("LevelBack", "BACK", () => menu.OnClickScreen(3), Place.Sized(220, 72), theme.Quiet).AsBack();
        // Go leads into the garage, whose own go controls start the race.
        var go = levelBar.Button("LevelGo", "GO!", () => menu.OnClickScreen(GarageScreen), Place.Sized(300, 76), theme.Primary.WithSize(38), Sprites.Play);
        menu.Gobutton = [go.gameObject];
        screens[4]!.GetComponent<FocusScope>()!.firstFocus = go;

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
        BuildShop(shopPanel, shop, o, theme, out var shopCoins);
        shop.CashAmountotal = [menuCoins, shopCoins];
        shopPanel.Object.SetActive(false);
        shop.MainMenuPanel = mainPanel.Object; shop.VehicleSelectionPanel = shopPanel.Object;
        shop.MainMenucam = menuCam; shop.VehicleSelectionCam = shopCam; shop.Particles = particles; shop.Canvas = canvas;

        // ---- panels over everything
        var social = Popup(menuRoot, "SocialPanel", 720, 360, "FOLLOW THE STUDIO");
        var linkRow = social.Group("LinkRow", Place.Center(660, 140, 0, 10)).Row(24);
        string[] linkNames = ["PHOTOS", "FRIENDS", "NEWS"];
        var linkMarks = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            int k = i;
            var lb = linkRow.Button("Link" + I(i), "", () => menu.SocialMediaGet(k), Place.Sized(190, 130), theme.Tile);
            var ln = UiNode.Root(lb, theme);
            linkMarks[i] = ln.Panel("LinkMark" + I(i), Place.At(Ui.Bottom, 0, 6, 120, 6), theme.Accent, 3, edge: false).Object;
            ln.Image("LinkIcon" + I(i), Sprites.LinkIcon(i), Place.At(Ui.Top, 0, -12, 64, 64));
            ln.Label("LinkName" + I(i), linkNames[i], Place.At(Ui.Bottom, 0, 18, 180, 32), theme.Body.Sized(22) with { Bold = true });
        }
        menu.SocialMedia = linkMarks;
        social.Button("SocialClose", "CLOSE", menu.SocialActiveoff, Place.At(Ui.Bottom, 0, 22, 220, 60), theme.Quiet).AsBack();
        menu.SocialMediascreen = social.Object.transform.parent!.gameObject;

        var box = Popup(menuRoot, "ImageBox", 880, 340, "YOUR PICTURE");
        var boxRow = box.Group("ImageBoxRow", Place.Center(840, 130, 0, 4)).Row(14);
        for (int i = 0; i < Sprites.AvatarCount; i++)
        {
            int k = i;
            var b = boxRow.Button("BoxAvatar" + I(i), "", () => menu.ImageSelect(k), Place.Sized(120, 120), theme.Quiet with { CornerRadius = 60 });
            UiNode.Root(b, theme).Image("BoxAvatarPicture" + I(i), Sprites.Avatar(i), Place.Fill(6));
        }
        box.Button("ImageBoxClose", "CLOSE", () => box.Object.transform.parent!.gameObject.SetActive(false), Place.At(Ui.Bottom, 0, 22, 220, 60), theme.Quiet).AsBack();
        menu.ImageBox = box.Object.transform.parent!.gameObject;

        var exit = Popup(menuRoot, "ExitPanel", 620, 300, "LEAVE THE MARINA?");
        exit.Label("ExitText", "Your progress is saved.", Place.Center(560, 40, 0, 10), theme.Body.Colored(theme.Muted));
        var exitRow = exit.Group("ExitRow", Place.At(Ui.Bottom, 0, 24, 560, 72)).Row(24);
        exitRow.Button("ExitYes", "QUIT", menu.ExitButtonYes, Place.Sized(220, 68), theme.Danger);
        var exitNo = exitRow.Button("ExitNo", "STAY", menu.ExitButtonNo, Place.Sized(220, 68), theme.Primary).AsBack();
        exit.Object.transform.parent!.gameObject.GetComponent<FocusScope>()!.firstFocus = exitNo;
        menu.ExitScreen = exit.Object.transform.parent!.gameObject;
        shop.ExitPanel = menu.ExitScreen;

        BuildSettings(menuRoot, settings, shop, theme);

        menu.notenoughcash = Notice(menuRoot, "NotEnoughCash", "Not enough coins for that yet.", theme);
        menu.Novideo = Notice(menuRoot, "MenuNoVideo", "No video to show right now.", theme);

        // =====================================================================
        // The name entry (shown instead of the menu until a name was given once)
        var namePanel = root.Group("NameEntry", Place.Fill());
        namePanel.Panel("NameShade", Place.Fill(), new Color(0.02f, 0.06f, 0.16f, 0.45f), 0, edge: false);
        var nameBox = namePanel.Panel("NameBox", Place.Center(720, 380));
        nameBox.Image("NameEmblem", Sprites.TitleEmblem, Place.At(Ui.Top, 0, -22, 96, 96));
        nameBox.Label("NameTitle", "WHAT DO WE CALL YOU, SKIPPER?", Place.At(Ui.Top, 0, -126, 680, 50), theme.Heading.Sized(34));
        var field = nameBox.TextEntry("NameField", "Your name", Place.Center(520, 64, 0, -36), 16, 30);
        field.onSubmit.AddListener(names.GetInput);
        var nameRow = nameBox.Group("NameButtons", Place.At(Ui.Bottom, 0, 30, 600, 72)).Row(24);
        // Skipping (a gamepad cannot type) leaves the question open for the next start; the
        // play-name button then gives the default name.
        nameRow.Button("NameSkip", "SKIP", () => { menuRoot.Object.SetActive(true); namePanel.Object.SetActive(false); }, Place.Sized(200, 72), theme.Quiet).AsBack();
        nameRow.Button("NameOk", "OK", () => names.GetInput(field.text), Place.Sized(260, 72), theme.Primary.WithSize(34));
        namePanel.Object.AddComponent<FocusScope>(f => f.firstFocus = field);
        var notice = namePanel.Panel("EmptyNameNotice", Place.At(Ui.Bottom, 0, 70, 620, 64), theme.Bad, 16, edge: false);
        notice.Label("EmptyNameText", "Please type a name first.", Place.Fill(), theme.Body.Sized(26) with { Bold = true });
        notice.Object.SetActive(false);
        names.inputtext = field; names.Menu = menuRoot.Object; names.Name = namePanel.Object; names.NamePanel = notice.Object;
    }

    // ------------------------------------------------------------------ the boat shop

    private static void BuildShop(UiNode panel, VehicleSelection shop, FrontEndOptions o, UiTheme theme, out Text coins)
    {
        // Top bar: back, coins, video offer.
        var top = panel.Panel("ShopTopBar", Place.Span(new Vector2(0, 1), new Vector2(1, 1)) with { Size = new Vector2(-40, 84), Position = new Vector2(0, -62) });
        top.Button("ShopBack", "MENU", () => OpenShop(shop, false), Place.At(Ui.Left, 14, 0, 170, 60), theme.Quiet, Sprites.ArrowLeft).AsBack();
        top.Label("ShopTitle", "BOAT SHOP", Place.Center(420, 60), theme.Heading.Sized(40));
        top.Image("ShopCoinIcon", Sprites.Coin, Place.At(Ui.Right, -420, 0, 40, 40));
        coins = top.Label("ShopCoins", "0", Place.At(Ui.Right, -262, 0, 150, 50), theme.Gold.Sized(32).Aligned(TextAnchor.MiddleLeft));
        top.Button("ShopVideo", "+100", shop.ShowVideoPanelStore, Place.At(Ui.Right, -110, 0, 140, 56), theme.Primary.WithSize(24), Sprites.Play);
        top.Button("ShopSettings", "", shop.Settings, Place.At(Ui.Right, -14, 0, 84, 56), theme.Quiet, Sprites.ArrowKeys);

        // Home: career or tournaments.
        var home = panel.Group("ShopHome", Place.Center(900, 380, 0, -30)).Row(40);
        home.Object.AddComponent<FocusScope>();
        // The lists (built below) are wired after.
        var careerTile = home.Button("CareerTile", "", null, Place.Sized(400, 340), theme.Tile);
        var ct = UiNode.Root(careerTile, theme);
        ct.Image("CareerTileIcon", Sprites.ModeIcon(0), Place.At(Ui.Top, 0, -30, 150, 150));
        ct.Label("CareerTileName", "CAREER", Place.At(Ui.Top, 0, -196, 380, 60), theme.Heading.Sized(46));
        ct.Label("CareerTileText", "Five courses, one lap each. Win to open the next.", Place.At(Ui.Bottom, 0, 26, 360, 70), theme.Body.Sized(20).Colored(theme.Muted));
        var tourTile = home.Button("TournamentTile", "", null, Place.Sized(400, 340), theme.Tile);
        var tt = UiNode.Root(tourTile, theme);
        tt.Image("TournamentTileIcon", Sprites.Trophy, Place.At(Ui.Top, 0, -30, 150, 150));
        tt.Label("TournamentTileName", "TOURNAMENTS", Place.At(Ui.Top, 0, -196, 380, 60), theme.Heading.Sized(46));
        tt.Label("TournamentTileText", "Four-lap knockouts with an entry fee and a big prize.", Place.At(Ui.Bottom, 0, 26, 360, 70), theme.Body.Sized(20).Colored(theme.Muted));

        // Career list.
        var career = panel.Panel("CareerPanel", Place.Center(1120, 470, 0, -40));
        career.Label("CareerTitle", "CAREER", Place.At(Ui.Top, 0, -22, 600, 60), theme.Heading.Sized(44));
        var careerRow = career.Group("CareerRow", Place.Center(1080, 250, 0, 0)).Row(18);
        var locks = new List<GameObject?>();
        for (int i = 0; i < o.CareerScenes.Length; i++)
        {
            int scene = o.CareerScenes[i];
            var course = Tracks.CourseLibrary.ForLevel(i);
            var b = careerRow.Button("Career" + I(i + 1), "", null, Place.Sized(196, 240), theme.Tile);
            var bn = UiNode.Root(b, theme);
            bn.Label("Career" + I(i + 1) + "Number", I(i + 1), Place.At(Ui.Top, 0, -14, 180, 100), theme.Title.Sized(80));
            bn.Label("Career" + I(i + 1) + "Course", course.Title.ToUpperInvariant(), Place.At(Ui.Bottom, 0, 56, 180, 34), theme.Body.Sized(20) with { Bold = true });
            bn.Label("Career" + I(i + 1) + "Laps", "1 LAP", Place.At(Ui.Bottom, 0, 24, 180, 28), theme.Small);
            b.onClick.AddListener(() => { shop.LoadcareerMode(scene); Show(shop.store_panel, true); Show(shop.career_mode_panel, false); });
            if (i > 0)
            {
                var lb = bn.Button("CareerLock" + I(i + 1), "", shop.Not_Enough_Coins, Place.Fill(), theme.Quiet with { Fill = new Color(0.05f, 0.08f, 0.14f, 0.82f), CornerRadius = 18 });
                UiNode.Root(lb, theme).Image("CareerLockIcon" + I(i + 1), Sprites.Lock, Place.Center(80, 80, 0, 6));
                locks.Add(lb.gameObject);
            }
        }
        shop.LevelLockbtns = locks.ToArray();
        career.Button("CareerBack", "BACK", () => { Show(shop.career_mode_panel, false); Show(home.Object, true); }, Place.At(Ui.Bottom, 0, 22, 220, 62), theme.Quiet).AsBack();
        career.Object.AddComponent<FocusScope>();
        career.Object.AddComponent<UI_SlideIn>(s => { s.slideType = SlideType.FromRight; s.smooth = 0.18f; s.restGiven = true; s.anchoredPosition = new Vector2(0, -40); });

        // Tournament list.
        var tour = panel.Panel("TournamentPanel", Place.Center(1120, 470, 0, -40));
        tour.Label("TournamentTitle", "TOURNAMENTS", Place.At(Ui.Top, 0, -22, 600, 60), theme.Heading.Sized(44));
        var tourRow = tour.Group("TournamentRow", Place.Center(1080, 270, 0, 0)).Row(18);
        var wins = new Text[4];
        var tiles = new Button[4];
        int[] prizes = [20000, 40000, 75000, 100000];
        for (int t = 1; t <= 4; t++)
        {
            int fee = o.TournamentFees[t - 1];
            int n = t;
            var b = tourRow.Button("Tournament" + I(t), "", null, Place.Sized(250, 260), theme.Tile);
            tiles[t - 1] = b;
            var bn = UiNode.Root(b, theme);
            bn.Image("Tournament" + I(t) + "Cup", Sprites.Trophy, Place.At(Ui.Top, 0, -12, 84, 84));
            bn.Label("Tournament" + I(t) + "Name", "CUP " + I(t), Place.At(Ui.Top, 0, -100, 230, 44), theme.Heading.Sized(34));
            bn.Label("Tournament" + I(t) + "Prize", "Prize " + prizes[t - 1].ToString("N0", CultureInfo.InvariantCulture), Place.At(Ui.Top, 0, -142, 230, 28), theme.Small.Sized(19));
            bn.Image("Tournament" + I(t) + "FeeIcon", Sprites.Coin, Place.At(Ui.Bottom, -50, 58, 30, 30));
            bn.Label("Tournament" + I(t) + "Fee", fee.ToString(CultureInfo.InvariantCulture), Place.At(Ui.Bottom, 30, 56, 100, 34), theme.Gold.Sized(26).Aligned(TextAnchor.MiddleLeft));
            // The count ends just left of the tile's middle and the caption starts just right of it.
            wins[t - 1] = bn.Label("Wins" + I(t), "0", Place.At(Ui.Bottom, -34, 18, 60, 30), theme.Small.Sized(18).Aligned(TextAnchor.MiddleRight) with { Bold = true });
            bn.Label("Wins" + I(t) + "Caption", "WINS", Place.At(Ui.Bottom, 44, 18, 80, 30), theme.Small.Sized(16).Aligned(TextAnchor.MiddleLeft));
            b.onClick.AddListener(() =>
            {
                switch (n)
                {
                    case 1: shop.Loadknockoutlevel1(fee); break;
                    case 2: shop.Loadknockoutlevel2(fee); break;
                    case 3: shop.Loadknockoutlevel3(fee); break;
                    default: shop.Loadknockoutlevel4(fee); break;
                }
            });
        }
        shop.Wintour1 = wins[0]; shop.Wintour2 = wins[1]; shop.Wintour3 = wins[2]; shop.Wintour4 = wins[3];
        GarageStage.FadeTournaments(panel.Object.GetComponent<RectTransform>()!, tour.Object.GetComponent<RectTransform>()!,
            tourRow.Object.GetComponent<RectTransform>()!, tiles);
        tour.Button("TournamentBack", "BACK", () => { Show(shop.time_attack_mode_panel, false); Show(home.Object, true); }, Place.At(Ui.Bottom, 0, 22, 220, 62), theme.Quiet).AsBack();
        tour.Object.AddComponent<FocusScope>();
        tour.Object.AddComponent<UI_SlideIn>(s => { s.slideType = SlideType.FromRight; s.smooth = 0.18f; s.restGiven = true; s.anchoredPosition = new Vector2(0, -40); });

        careerTile.onClick.AddListener(() => { Show(home.Object, false); Show(career.Object, true); });
        tourTile.onClick.AddListener(() => { Show(home.Object, false); Show(tour.Object, true); });

        // The boat panel: the turntable shows through on the right.
        var store = panel.Group("BoatPanel", Place.Fill());
        var info = store.Panel("BoatInfo", Place.At(Ui.Left, 24, -40, 470, 520));
        var purchase = new GameObject?[5]; var coinIcons = new GameObject?[5]; var priceLabels = new GameObject?[5];
        var upgrades = new GameObject?[5]; var groups = new GameObject?[5];
        var speed = new Image?[5]; var acc = new Image?[5]; var handling = new Image?[5]; var brake = new Image?[5];
        string[] statNames = ["SPEED", "ACCELERATION", "HANDLING", "BRAKES"];
        for (int b = 0; b < 5; b++)
        {
            var g = info.Group("Boat" + I(b) + "Info", Place.Fill());
            g.Label("Boat" + I(b) + "Name", BoatNames[b], Place.At(Ui.Top, 0, -20, 440, 56), theme.Heading.Sized(42));
            g.Label("Boat" + I(b) + "Number", "BOAT " + I(b + 1) + " OF 5", Place.At(Ui.Top, 0, -72, 440, 28), theme.Small);
            var bars = new Image[4];
            for (int s = 0; s < 4; s++)
            {
                g.Label("Boat" + I(b) + "Stat" + I(s), statNames[s], Place.At(Ui.TopLeft, 30, -118 - s * 58, 200, 26), theme.Small.Sized(18).Aligned(TextAnchor.MiddleLeft) with { Bold = true });
                bars[s] = g.Bar("Boat" + I(b) + "Bar" + I(s), BoatStats[b, s], Place.At(Ui.TopLeft, 30, -146 - s * 58, 410, 20), s == 0 ? theme.Accent : theme.Good);
            }
            speed[b] = bars[0]; acc[b] = bars[1]; handling[b] = bars[2]; brake[b] = bars[3];
            int price = o.BoatPrices[b], up = o.UpgradePrices[b];
            var buy = g.Button("BuyBoat" + I(b), "BUY", () => shop.BuyBoats(price), Place.At(Ui.Bottom, -100, 24, 220, 70), theme.Primary.WithSize(32));
            purchase[b] = buy.gameObject;
            coinIcons[b] = g.Image("BoatPriceIcon" + I(b), Sprites.Coin, Place.At(Ui.Bottom, 46, 42, 34, 34)).gameObject;
            priceLabels[b] = g.Label("BoatPrice" + I(b), price.ToString(CultureInfo.InvariantCulture), Place.At(Ui.Bottom, 146, 38, 150, 42), theme.Gold.Sized(30).Aligned(TextAnchor.MiddleLeft)).gameObject;
            var ub = g.Button("Upgrade" + I(b), "UPGRADE  " + up.ToString(CultureInfo.InvariantCulture), () => shop.UpgradeBoats(up), Place.At(Ui.Bottom, 0, 24, 400, 70), theme.Secondary.WithSize(26), Sprites.ArrowUp);
            upgrades[b] = ub.gameObject;
            groups[b] = g.Object;
        }
        shop.Purchase = purchase; shop.coins_icon = coinIcons; shop.prices = priceLabels; shop.upgradebtn = upgrades; shop.CarsUpgrades = groups;
        shop.Speedofcars = speed; shop.Accofcars = acc; shop.Handlingofcars = handling; shop.Brakeofcars = brake;
        store.Button("BoatPrev", "", () => shop.Select_Boat(1), Place.At(Ui.Left, 530, -40, 84, 84), theme.Secondary, Sprites.ArrowLeft);
        store.Button("BoatNext", "", () => shop.Select_Boat(2), Place.At(Ui.Right, -40, -40, 84, 84), theme.Secondary, Sprites.ArrowRight);
        var lockBadge = store.Panel("BoatLocked", Place.Center(300, 64, 330, 205), theme.Ink, 16, edge: false);
        lockBadge.Image("BoatLockedIcon", Sprites.Lock, Place.At(Ui.Left, 14, 0, 46, 46));
        lockBadge.Label("BoatLockedText", "NOT OWNED", Place.At(Ui.Left, 70, 0, 220, 50), theme.Body.Sized(26).Colored(theme.Accent) with { Bold = true });
        shop.lockbutton = lockBadge.Object;
        var storeBar = store.Group("BoatBar", Place.At(Ui.BottomRight, -40, 30, 560, 84)).Row(24);
        storeBar.Button("BoatBack", "BACK", () => { Show(shop.store_panel, false); shop.Back_func(); }, Place.Sized(200, 72), theme.Quiet).AsBack();
        var start = storeBar.Button("StartRace", "RACE!", () => { Show(shop.LoadingScreen, true); shop.load_Career_Scene(); }, Place.Sized(300, 80), theme.Primary.WithSize(40), Sprites.Play);
        store.Object.AddComponent<FocusScope>(f => f.firstFocus = start);
        shop.StartButton = start.gameObject;

        // Video offer, notices and the loading screen with the tutorial.
        var offer = Popup(panel, "VideoOffer", 620, 300, "FREE COINS");
        offer.Label("VideoOfferText", "Watch a short video and earn 100 coins.", Place.Center(560, 60, 0, 12), theme.Body.Colored(theme.Muted));
        var offerRow = offer.Group("VideoOfferRow", Place.At(Ui.Bottom, 0, 24, 560, 72)).Row(24);
        var offerRoot = offer.Object.transform.parent!.gameObject;
        offerRow.Button("WatchVideo", "WATCH", () => { offerRoot.SetActive(false); shop.rewardvideo(); }, Place.Sized(220, 68), theme.Primary, Sprites.Play);
        offerRow.Button("VideoNo", "NO THANKS", () => offerRoot.SetActive(false), Place.Sized(220, 68), theme.Quiet).AsBack();
        shop.WatchVideoPanelStore = offerRoot;
        shop.WatchVideoPanel = offerRoot;

        shop.NoenoughCoins = Notice(panel, "NotEnoughCoins", "Not enough coins — win a race or watch a video.", theme);
        shop.novideo = Notice(panel, "NoVideo", "No video to show right now. Try again later.", theme);
        shop.level_locked_text = Notice(panel, "LevelLockedNotice", "Finish the course before it in the top three.", theme);

        var loading = panel.Group("LoadingScreen", Place.Fill());
        loading.Panel("LoadingShade", Place.Fill(), new Color(0.02f, 0.05f, 0.12f, 0.94f), 0, edge: false);
        loading.Label("LoadingTitle", "LOADING…", Place.At(Ui.Top, 0, -40, 800, 70), theme.Title.Sized(56));
        var loadBar = loading.Bar("LoadingBar", 0f, Place.At(Ui.Bottom, 0, 40, 620, 16), theme.Accent);
        loading.Object.AddComponent<SplashBar>(b => { b.bar = loadBar; b.seconds = VehicleSelection.StartSeconds; });
        var tut = loading.Panel("TutorialPanel", Place.Center(980, 420, 0, -20));
        tut.Object.AddComponent<Tutorialofgame>();
        tut.Label("TutorialTitle", "HOW TO DRIVE", Place.At(Ui.Top, 0, -20, 900, 56), theme.Heading.Sized(40));
        var tips = tut.Group("TutorialTips", Place.Center(920, 220, 0, 0)).Row(24);
        (Sprite icon, string title, string text)[] tipData =
        [
            (Sprites.ArrowKeys, "STEER", "Arrows or WASD steer and throttle; the left stick does too."),
            (Sprites.BrakePedal, "BRAKE", "Space or the right trigger brakes and turns you tight."),
            (Sprites.Star, "PLACE", "Finish in the top three to earn coins and open courses."),
        ];
        for (int i = 0; i < tipData.Length; i++)
        {
            var tip = tips.Group("Tip" + I(i), Place.Sized(290, 220));
            tip.Image("TipIcon" + I(i), tipData[i].icon, Place.At(Ui.Top, 0, 0, 90, 90));
            tip.Label("TipTitle" + I(i), tipData[i].title, Place.At(Ui.Top, 0, -96, 280, 36), theme.Gold.Sized(26));
            var tx = tip.Label("TipText" + I(i), tipData[i].text, Place.At(Ui.Top, 0, -134, 280, 84), theme.Body.Sized(19).Colored(theme.Muted));
            tx.alignment = TextAnchor.UpperCenter;
        }
        var tutorial = tut.Object.GetComponent<Tutorialofgame>()!;
        var skip = tut.Button("SkipButton", "SKIP", tutorial.Skipbtn, Place.At(Ui.Bottom, 0, 22, 240, 64), theme.Secondary, Sprites.ArrowRight);
        loading.Object.AddComponent<FocusScope>(f => { f.firstFocus = skip; f.modal = true; });
        shop.LoadingScreen = loading.Object;

        shop.career_mode_panel = career.Object; shop.CareerPanel = career.Object;
        shop.time_attack_mode_panel = tour.Object; shop.GrandPixPanel = tour.Object;
        shop.store_panel = store.Object;
        career.Object.SetActive(false); tour.Object.SetActive(false); store.Object.SetActive(false);
    }

    // ------------------------------------------------------------------ settings

    private static void BuildSettings(UiNode parent, settingsScript settings, VehicleSelection shop, UiTheme theme)
    {
        var panel = Popup(parent, "SettingsPanel", 860, 440, "DRIVING CONTROLS");
        var row = panel.Group("SchemeRow", Place.Center(800, 220, 0, -6)).Row(30);
        Button Scheme(string name, string label, Sprite icon, Action pick)
        {
            var b = row.Button(name, "", pick, Place.Sized(230, 210), theme.Tile with { Fill = Color.white, CornerRadius = 0 });
            var img = b.GetComponent<Image>()!;
            img.sprite = Sprites.ChoiceTile(false); img.type = ImageType.Simple; img.preserveAspect = false;
            var bn = UiNode.Root(b, theme);
            bn.Image(name + "Icon", icon, Place.At(Ui.Top, 0, -24, 110, 110));
            bn.Label(name + "Name", label, Place.At(Ui.Bottom, 0, 24, 210, 40), theme.Body.Sized(26) with { Bold = true });
            return b;
        }
        shop.steering_btn = Scheme("SchemeSteer", "WHEEL", Sprites.SteeringWheel, settings.SteeringSelect);
        shop.tilt_btn = Scheme("SchemeTilt", "TILT", Sprites.Tilt, settings.TiltSelect);
        shop.arrow_btn = Scheme("SchemeArrow", "ARROWS", Sprites.ArrowKeys, settings.ArrowSelect);
        shop.steering_selected = shop.tilt_selected = shop.arrow_selected = Sprites.ChoiceTile(true);
        shop.steering_normal = shop.tilt_normal = shop.arrow_normal = Sprites.ChoiceTile(false);
        panel.Button("SettingsClose", "CLOSE", () => panel.Object.transform.parent!.gameObject.SetActive(false), Place.At(Ui.Bottom, 0, 20, 220, 60), theme.Quiet).AsBack();
        var root = panel.Object.transform.parent!.gameObject;

        // Erasing everything asks first, then starts again from the splash and the first run.
        var erase = Popup(parent, "ErasePanel", 640, 300, "ERASE ALL PROGRESS?");
        erase.Label("EraseText", "Coins, boats, cleared courses and your name are lost.", Place.Center(580, 40, 0, 10), theme.Body.Colored(theme.Muted));
        var eraseRoot = erase.Object.transform.parent!.gameObject;
        var eraseRow = erase.Group("EraseRow", Place.At(Ui.Bottom, 0, 24, 560, 72)).Row(24);
        eraseRow.Button("EraseYes", "ERASE", () => { shop.PD(); Scenes.LoadScene(SceneIndex.Splash); }, Place.Sized(220, 68), theme.Danger);
        var keep = eraseRow.Button("EraseNo", "KEEP", () => eraseRoot.SetActive(false), Place.Sized(220, 68), theme.Primary).AsBack();
        eraseRoot.GetComponent<FocusScope>()!.firstFocus = keep;
        panel.Button("EraseButton", "ERASE PROGRESS", () => { root.SetActive(false); eraseRoot.SetActive(true); }, Place.At(Ui.BottomRight, -20, 20, 220, 50), theme.Danger.WithSize(18));
        settings.SettingsPanel = root;
        shop.SettingsPanel = root;
    }

    // ------------------------------------------------------------------ helpers

    private static UiNode Screen(UiNode parent, string name, out GameObject? go)
    {
        var s = parent.Group(name, Place.Fill());
        s.Object.AddComponent<FocusScope>();
        go = s.Object;
        s.Object.SetActive(false);
        return s;
    }

    /// <summary>A modal panel over a dimmed screen; returns the panel (its parent is the object to show).</summary>
    private static UiNode Popup(UiNode parent, string name, float w, float h, string title)
    {
        var theme = parent.Theme;
        var shade = parent.Panel(name, Place.Fill(), theme.Dim, 0, edge: false);
        shade.Object.GetComponent<Image>()!.raycastTarget = true; // clicks stop here
        shade.Object.AddComponent<FocusScope>(f => f.modal = true);
        var box = shade.Panel(name + "Box", Place.Center(w, h));
        box.Label(name + "Title", title, Place.At(Ui.Top, 0, -20, w - 40, 56), theme.Heading.Sized(38));
        shade.Object.SetActive(false);
        return box;
    }

    private static GameObject Notice(UiNode parent, string name, string text, UiTheme theme)
    {
        var n = parent.Panel(name, Place.At(Ui.Top, 0, -120, 760, 70), theme.Bad, 18, edge: false);
        n.Label(name + "Text", text, Place.Fill(8), theme.Body.Sized(26) with { Bold = true });
        n.Object.SetActive(false);
        return n.Object;
    }

    /// <summary>Opens (true) or closes the boat shop over the main menu.</summary>
    private static void OpenShop(VehicleSelection shop, bool open)
    {
        shop.btnsound();
        Show(shop.VehicleSelectionPanel, open);
        Show(shop.MainMenuPanel, !open);
        if (!open) return;
        // The shop always opens on its home: career or tournaments.
        Show(shop.store_panel, false); Show(shop.career_mode_panel, false); Show(shop.time_attack_mode_panel, false);
        Show(shop.VehicleSelectionPanel?.transform.Find("ShopHome")?.gameObject, true);
    }

    private static void Show(GameObject? go, bool on) => go?.SetActive(on);

    private static Sprite?[] Avatars()
    {
        var a = new Sprite?[Sprites.AvatarCount];
        for (int i = 0; i < a.Length; i++) a[i] = Sprites.Avatar(i);
        return a;
    }

    private static void AddMesh(GameObject go, Mesh mesh, Material material)
    {
        go.AddComponent<MeshFilter>(f => f.mesh = mesh);
        go.AddComponent<MeshRenderer>(r => r.sharedMaterial = material);
    }

    private static string I(int i) => i.ToString(CultureInfo.InvariantCulture);
}
