/*
 * Builds the garage in code, as a 3D stage with its boats and camera and the screen laid over it,
 * and wires both to a VehiclesSelection component that runs them. Build works in a fixed order:
 * stage, boats and camera first, then the controls, then the garage component that receives them.
 * After that come the paint panels and click handlers, which need the garage instance, and last
 * the energy panel. AddLivery serves the race side, reading the same designs and paint lists so
 * that stored choices look the same there. FadeTournaments is separate and works on the menu's
 * tournament row. The private helpers make one part each and hand back the pieces that a component
 * must switch or write to later.
 */
using System.Globalization;
using System.Numerics;
using Spindrift.Content.Procedural;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Content;

/// <summary>The pieces of a built garage, for the menu scene's wiring and for tests.</summary>
public sealed record GarageBuilt(
    GameObject View, GameObject Stage, VehiclesSelection Garage, TimedRewardsInterface Energy, CameraRotateTarget Camera,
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

    // The front end's theme, so the garage looks like the rest of the menus.
    private static UiTheme Theme => UiTheme.Default;
    /// <summary>
    /// These are properties, so the theme is read each time a control is built. Warm does not come
    /// from the theme and stays as set here when the theme's colours change.
    /// </summary>
    private static Color Panel => Theme.Panel;
    private static Color Accent => Theme.Blue;
    private static Color Go => Theme.Good;
    private static Color Quiet => Theme.Quiet.Fill;
    private static readonly Color Warm = new(0.95f, 0.55f, 0.12f, 1f);
    private static Color Dim => Theme.Muted;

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
        var view = Ui.Fill(screen, "GarageView");
        // The stage is parented first and then given a world position, so it stands at Origin
        // whatever the view's own transform is. Everything hung on it below can use small local
        // offsets.
        var stage = new GameObject("GarageStage");
        stage.transform.SetParent(view.transform, false);
        stage.transform.position = Origin;
        BuildStage(stage);
        // World point of the boats' deck, (0, 1.05, 2600), used to place the camera.
        var centre = Origin + new Vector3(0, VehicleHeight, 0);

        // Vehicles, each with its own body and trim material.
        int count = GarageVehicles.Designs.Count;
        // These arrays, like the data panels, bars and paint panels further down, are indexed by
        // the design's place in GarageVehicles.Designs, so slot v must mean the same boat in each
        // of them.
        var vehicles = new GameObject[count];
        var bodies = new Material[count];
        var trims = new Material[count];
        for (int v = 0; v < count; v++)
        {
            // Each boat gets its own pair of materials, so painting one leaves the others as they
            // are. The same pair goes to Assemble and, through the arrays, to the garage, which is
            // how a change of colour reaches the hull.
            bodies[v] = new Material(Color.white, "garage body " + v) { smoothness = 0.7f };
            trims[v] = new Material(Color.white, "garage trim " + v) { smoothness = 0.5f };
            vehicles[v] = new GameObject("GarageVehicle" + v);
            vehicles[v].transform.SetParent(stage.transform, false);
            // The boats all stand on the same spot, and nothing in this method hides any of them.
            // Which one shows is left to the garage, which receives the array.
            vehicles[v].transform.localPosition = new Vector3(0, VehicleHeight, 0);
            vehicles[v].transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
            GarageVehicles.Assemble(vehicles[v], v, bodies[v], trims[v]);
        }

        // Camera and the close-up goals (world positions around the vehicle).
        var camGo = new GameObject("GarageCamera", centre + new Vector3(8f, VehiclesSelection.CameraHeight - centre.Y, 11.5f));
        // The camera is created at a world position, so it is parented with true to keep it. Its
        // height comes out as exactly CameraHeight, because centre.Y is added and taken away
        // again; sideways it starts about 14 units from the boat (8 and 11.5 along the two axes).
        camGo.transform.SetParent(stage.transform, true);
        // The frame rate and view interval come from FrontEndBackdrop, so a change to those
        // constants alters this camera too.
        camGo.AddComponent<Camera>(c => { c.fieldOfView = 24f; c.farClipPlane = 900f; c.depth = 2f; c.maxFrameRate = FrontEndBackdrop.FrameRate; c.viewEveryFrames = FrontEndBackdrop.ViewEveryFrames; });
        var orbit = camGo.AddComponent<CameraRotateTarget>(c => c.Orbit = true);
        // Markers are given relative to the stage, which is not rotated, so the world position is
        // Origin plus the offset: this one stands at (11, 4.8, 2608). The trim camera points lie
        // on the positive x side of the boat and the body ones on the negative side. The look
        // points take their height from VehicleHeight and so move with the deck.
        var wheelPoint = Marker(stage, "TrimCameraPoint", new Vector3(11f, 4.8f, 8f));
        var setpoint = Marker(stage, "TrimCameraSetPoint", new Vector3(10f, 4f, -3.5f));
        var lookWheel = Marker(stage, "TrimLookPoint", new Vector3(0f, VehicleHeight + 0.5f, 0.4f));
        var bodyPoint = Marker(stage, "BodyCameraPoint", new Vector3(-13f, 5f, -7.5f));
        var setpointBody = Marker(stage, "BodyCameraSetPoint", new Vector3(-12.5f, 4f, 6f));
        var lookBody = Marker(stage, "BodyLookPoint", new Vector3(0f, VehicleHeight + 0.2f, 0f));

        // ---- the screen ----
        var drag = Ui.Image(view, "GarageDragArea", null, Vector2.Zero, Vector2.One, color: Color.clear, preserveAspect: false, raycastTarget: true);
        // The drag area fills the view and is made before the other controls, so they lie over it
        // and get their own presses. It is fully clear but still a raycast target, since it has to
        // catch drags on the empty part of the screen.
        drag.rectTransform!.Stretch();
        var dragArea = drag.gameObject.AddComponent<GarageDragArea>(d => d.view = orbit);
        dragArea.onBeginDrag.AddListener(orbit.OnDragIn);
        dragArea.onEndDrag.AddListener(orbit.OnDragout);

        var top = Edged(Ui.Panel(view, "GarageTopBar", Ui.TopLeft, Ui.TopRight, new Vector2(0, -8), new Vector2(-32, 76), Panel, 16, new Vector2(0.5f, 1f)));
        // The bar has to catch presses itself, or a drag begun on it would fall through to the
        // drag area underneath and turn the camera.
        top.raycastTarget = true;
        Ui.Label(top, "GarageTitle", "GARAGE", Ui.Left, Ui.Left, new Vector2(120, 0), new Vector2(300, 60), 40, TextAnchor.MiddleLeft, Color.white, true)
            .WithOutline(new Color(0, 0, 0, 0.6f), 2f);
        // This handler does the leaving. The back sound is a second handler, added near the end of
        // the method once the garage exists.
        var backButton = Ui.Button(top, "GarageBack", "", () => back(), Ui.Left, Ui.Left, new Vector2(24, 0), new Vector2(72, 56), Quiet, 24, Sprites.ArrowLeft).AsBack();
        Ui.Image(top, "GarageCoinIcon", Sprites.Coin, Ui.Right, Ui.Right, new Vector2(-210, 0), new Vector2(40, 40));
        var coins = Ui.Label(top, "GarageCoins", "0", Ui.Right, Ui.Right, new Vector2(-24, 0), new Vector2(180, 56), 34, TextAnchor.MiddleRight, RaceHud.Gold, true);

        // Vehicle data: one panel per vehicle.
        var data = new GameObject[count];
        // For each boat, the bars that an upgrade can change: speed at 0 and acceleration at 1.
        var bars = new Image?[count][];
        for (int v = 0; v < count; v++)
        {
            var design = GarageVehicles.Designs[v];
            var p = Edged(Ui.Panel(view, "VehicleData" + v, Ui.Left, Ui.Left, new Vector2(30, 40), new Vector2(360, 250), Panel, 18));
            Ui.Label(p, "VehicleName" + v, design.Name, Ui.Top, Ui.Top, new Vector2(0, -14), new Vector2(330, 48), 34, TextAnchor.MiddleLeft, Color.white, true);
            // Shares its place and size with the name label; the name is aligned left and the
            // number right, so they read as one line. The number counts from 1, so boat 0 of seven
            // shows "1 / 7".
            Ui.Label(p, "VehicleNumber" + v, (v + 1).ToString(CultureInfo.InvariantCulture) + " / " + count.ToString(CultureInfo.InvariantCulture),
                Ui.Top, Ui.Top, new Vector2(0, -14), new Vector2(330, 48), 22, TextAnchor.MiddleRight, Dim);
            var speed = StatBar(p, "Speed" + v, "SPEED", design.Speed, -84, Accent);
            var accel = StatBar(p, "Acceleration" + v, "ACCELERATION", design.Acceleration, -140, Accent);
            // The handling bar is not kept, so the garage has no reference through which to change
            // it and it stays at the design's value.
            StatBar(p, "Handling" + v, "HANDLING", design.Handling, -196, new Color(0.55f, 0.6f, 0.7f, 1f));
            data[v] = p.gameObject;
            bars[v] = [speed, accel];
        }

        // Previous / next.
        var left = Ui.Button(view, "GaragePrev", "", null, Ui.Left, Ui.Left, new Vector2(420, 40), new Vector2(72, 96), Accent, 24, Sprites.ArrowLeft);
        // The arrows, like the other controls here with a null action, get their handlers at the
        // end of the method, because those are methods of a garage that does not exist yet.
        var right = Ui.Button(view, "GarageNext", "", null, Ui.Right, Ui.Right, new Vector2(-420, 40), new Vector2(72, 96), Accent, 24, Sprites.ArrowRight);

        // Purchase and upgrade, bottom centre.
        var buyButton = PriceButton(view, "BuyVehicle", "BUY", new Vector2(-230, 30), Warm, out var buyPrice, out var buyCoin);
        // Stands on exactly the same spot as the buy control, so the two must not be shown
        // together. The garage gets the image, coin and price of each to switch between them.
        var upgradeButton = PriceButton(view, "UpgradeSpeed", "UPGRADE SPEED", new Vector2(-230, 30), Accent, out var upgradePrice, out var upgradeCoin);
        var paintBody = Ui.Button(view, "PaintBody", "PAINT BODY", null, Ui.Bottom, Ui.Bottom, new Vector2(40, 30), new Vector2(190, 64), new Color(0.42f, 0.28f, 0.7f, 1f), 22);
        var paintTrim = Ui.Button(view, "PaintTrim", "PAINT TRIM", null, Ui.Bottom, Ui.Bottom, new Vector2(240, 30), new Vector2(190, 64), new Color(0.42f, 0.28f, 0.7f, 1f), 22);

        // Go controls.
        var goPanel = Ui.Rect(view, "GoControls", Ui.BottomRight, Ui.BottomRight, new Vector2(-30, 30), new Vector2(240, 150));
        // Both go controls sit inside goPanel, so the garage can show or hide the pair through
        // that one object.
        var go = Ui.Button(goPanel, "GarageRace", "RACE", null, Ui.Top, Ui.Top, new Vector2(0, 0), new Vector2(240, 76), Go, 34);
        var goTilt = Ui.Button(goPanel, "GarageRaceTilt", "RACE WITH TILT", null, Ui.Bottom, Ui.Bottom, new Vector2(0, 0), new Vector2(240, 60), new Color(0.14f, 0.5f, 0.3f, 1f), 20);

        // Notices.
        var notEnough = Notice(view, "GarageNotEnoughCoins", "NOT ENOUGH COINS", "Win races to earn more.");
        var buyFirst = Notice(view, "GarageBuyVehicleFirst", "BUY THIS BOAT FIRST", "Paint is sold for boats you own.");

        // Paint panels: one body and one trim panel per vehicle, and the shared buy control.
        var bodyPanels = new GameObject[count];
        // The garage is given these two arrays while they are still empty, and the loop after it
        // fills them. They must be filled in place: a new array assigned here later would not
        // reach the garage.
        var trimPanels = new GameObject[count];
        var bodyPalette = GarageVehicles.Palette(GarageVehicles.BodyPaints, "body paint ");
        var trimPalette = GarageVehicles.Palette(GarageVehicles.TrimPaints, "trim paint ");

        // This object is not parented to the view, so hiding the menu screen does not switch the
        // garage component off with it. The audio source goes on first and is therefore present
        // when the garage component is added.
        var root = new GameObject("Garage");
        root.AddComponent<AudioSource>();
        var garage = root.AddComponent<VehiclesSelection>(g =>
        {
            g.Coins = [coins];
            g.Vehicles = vehicles;
            g.VehiclesData = data;
            // One field per boat, written out by hand, so Designs must hold at least seven entries
            // or the indexing throws. An eighth boat would need a field of its own, as its bars
            // would not be passed on here.
            g.VehicleDataUpgrade1 = bars[0]; g.VehicleDataUpgrade2 = bars[1]; g.VehicleDataUpgrade3 = bars[2];
            g.VehicleDataUpgrade4 = bars[3]; g.VehicleDataUpgrade5 = bars[4]; g.VehicleDataUpgrade6 = bars[5];
            g.VehicleDataUpgrade7 = bars[6];
            // More than the two arrows: this group also holds the paint controls and the go panel.
            // Buy and upgrade are left out, being handed over separately as images and price
            // texts.
            g.ButtonsLeftRight = [left.gameObject, right.gameObject, paintBody.gameObject, paintTrim.gameObject, goPanel.gameObject];
            // "Wheel" in the garage's member names is what the screen calls trim. The point arrays
            // have a single entry because the boats share one spot, so one camera goal fits them
            // all.
            g.VehiclesWheelPoints = [wheelPoint];
            g.VehiclesBodyPoints = [bodyPoint];
            g.LookTowardsWheel = [lookWheel];
            g.LookTowardsBody = [lookBody];
            g.setpoint = setpoint;
            g.setpointbody = setpointBody;
            g.UpgradeAmounttext = upgradePrice;
            g.UpgradeImages = [upgradeButton.GetComponent<Image>(), upgradeCoin];
            g.PurchasedImages = [buyButton.GetComponent<Image>(), buyCoin];
            g.PurhcasedAmounttext = buyPrice;
            g.GoButtonOfVehicleSelection = go;
            g.NotEnoughCoins = notEnough;
            g.purchasetobuycolors = buyFirst;
            g.ButtonSound = Sounds.Click;
            g.backButtonSound = Sounds.Refusal;
            g.purchaseButtonSound = Sounds.Confirm;
            g.upgradeButtonSound = Sounds.Confirm;
            g.equipButtonSound = Sounds.Click;
            g.raceButtonSound = Sounds.GoBeep;
            g.PanelsColor = bodyPanels;
            g.PanelsColorwheel = trimPanels;
            g.VehiclesBody = bodies;
            g.VehiclesWheels = trims;
            g.colors = bodyPalette;
            g.colorswheel = trimPalette;
        });

        for (int v = 0; v < count; v++)
        {
            // The panels of all the boats share the same handlers, which receive a colour number
            // and no boat number. The garage must therefore know by itself which boat the choice
            // is for.
            bodyPanels[v] = PaintPanel(view, "BodyPaint" + v, "BODY PAINT", GarageVehicles.BodyPaints, false, garage.VehicleColorGet, garage.CloseColorPanel);
            trimPanels[v] = PaintPanel(view, "TrimPaint" + v, "TRIM PAINT", GarageVehicles.TrimPaints, true, garage.VehicleColorGetWheel, garage.CloseColorPanelwheel);
        }
        // The paint buy controls need the garage's purchase methods as handlers, so they can only
        // be made after it and their parts are assigned one by one here. Until then those garage
        // fields are not set by this method.
        var buyBody = BuyColourControl(view, "BuyBodyColour", garage.PurchaseColor, out var bodyPrice, out var bodyCoin, out var bodyBack);
        var buyTrim = BuyColourControl(view, "BuyTrimColour", garage.PurchaseColorwheel, out var trimPrice, out var trimCoin, out var trimBack);
        garage.BuyButtonColor = buyBody;
        garage.BuyButtonColorwheel = buyTrim;
        garage.AmountOfColorText = bodyPrice;
        garage.AmountOfColorTextwheel = trimPrice;
        garage.CoinImage = bodyCoin;
        garage.PurchaseBack = bodyBack;
        garage.CoinImagewheel = trimCoin;
        garage.PurchaseBackwheel = trimBack;

        // Controls bound to the garage.
        left.onClick.AddListener(garage.Leftvehicle);
        right.onClick.AddListener(garage.RightVehicle);
        buyButton.onClick.AddListener(garage.PurchasedVehicles);
        upgradeButton.onClick.AddListener(garage.UpgradeVehicleSpeed);
        // Two steps in a fixed order: first the garage is switched to the close-up view, then the
        // paint panel for it is opened.
        paintBody.onClick.AddListener(() => { garage.UpgradeVehicle(VehiclesSelection.BodyView); garage.ColorPanelClick(); });
        paintTrim.onClick.AddListener(() => { garage.UpgradeVehicle(VehiclesSelection.WheelView); garage.ColorPanelClickWheel(); });
        go.onClick.AddListener(garage.LevelStartButton);
        goTilt.onClick.AddListener(garage.LevelStartTilt);
        backButton.onClick.AddListener(garage.backbuttonSoundclick);
        // A purchase hidden by the garage is out of reach of the keyboard and gamepad too.
        Follow(buyButton, buyButton.GetComponent<Image>()!, ChildText(buyButton, "BuyVehicleText"));
        // The label name is the control's name plus "Text", as PriceButton makes it. If one is
        // renamed without the other, ChildText gives null and the label stops following.
        Follow(upgradeButton, upgradeButton.GetComponent<Image>()!, ChildText(upgradeButton, "UpgradeSpeedText"));
        // The garage is given the plain go control and not the tilt one, so tilt copies its
        // availability from go.
        Follow(goTilt, go);

        // The energy panel, added after the garage so the garage's first run comes first.
        var energyPanel = BuildEnergy(view, out var energy);

        return new GarageBuilt(view.gameObject, stage, garage, energy, orbit, dragArea, go, goTilt, energyPanel);
    }

    /// <summary>
    /// Puts the garage's look on the player's boat of a race launched from the garage: the shown
    /// vehicle's hull with its worn colours, and its speed with the stored upgrades.
    /// </summary>
    public static GarageLivery AddLivery(GameObject playerStart, VehicleSelected spawner)
    {
        // One pair of materials serves all the models here, unlike on the stage: the race boat
        // wears one hull at a time, so painting this pair colours whichever hull is used.
        var body = new Material(Color.white, "race garage body") { smoothness = 0.7f };
        var trim = new Material(Color.white, "race garage trim") { smoothness = 0.5f };
        int count = GarageVehicles.Designs.Count;
        var models = new Template?[count];
        var speeds = new float[count];
        for (int v = 0; v < count; v++)
        {
            // The copy is needed because a for loop has a single variable that all its lambdas
            // share. A template that ran after the loop would otherwise see v at its end value, 7
            // for seven boats, which is past the last design.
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
            // Built from the same paint lists as the garage's palettes, so a stored colour number
            // picks the same paint in the race. Reordering a list changes the colour that stored
            // numbers stand for.
            l.colors = GarageVehicles.Palette(GarageVehicles.BodyPaints, "body paint ");
            l.colorswheel = GarageVehicles.Palette(GarageVehicles.TrimPaints, "trim paint ");
            l.TopSpeeds = speeds;
            l.SpeedPerLevel = GarageVehicles.SpeedPerLevel;
        });
    }

    /// <summary>
    /// Makes the tournament row a carousel under a fixed spot where the tournament panel rests:
    /// a scrollbar (and the focus) glides the row sideways, and each cup's glow bar fades by its
    /// distance from the spot — bright under the middle cup, gone a cup further away. The spot sits
    /// on <paramref name="shopPanel"/>, outside the sliding panel, so the glows also fade in as the
    /// panel slides in.
    /// </summary>
    public static TournamentPriceSetter FadeTournaments(Component shopPanel, RectTransform tournamentPanel, RectTransform row, Button[] tiles)
    {
        const float glowInset = 7f;
        // Taken as the resting place, so call this while the panel is at rest. If it has already
        // slid away, the spot ends up in the wrong place and the glows fade around that.
        var rest = tournamentPanel.anchoredPosition;
        float tileHeight = tiles.Length > 0 && tiles[0].GetComponent<RectTransform>() is { } t ? t.sizeDelta.Y : 0f;
        // The spot is level with the glow bars: from the tile's middle down half its height, then
        // up by the inset. A tile 200 high gives -100 + 7 = -93. With no tiles the height counts
        // as 0.
        var spot = Ui.Rect(shopPanel, "TournamentSpot", Ui.Center, Ui.Center, rest + row.anchoredPosition + new Vector2(0, -tileHeight * 0.5f + glowInset), new Vector2(8, 8));
        var glows = new GameObject?[tiles.Length];
        for (int i = 0; i < tiles.Length; i++)
        {
            // The bar is 6 high and starts 4 above the tile's bottom edge, so its middle is at 7,
            // level with the spot. It starts fully clear, and it ignores raycasts so that presses
            // reach the tile.
            var glow = Ui.Panel(tiles[i], tiles[i].name + "Glow", Ui.Bottom, Ui.Bottom, new Vector2(0, glowInset - 3f), new Vector2(200, 6), Color.clear, 3);
            glow.raycastTarget = false;
            glows[i] = glow.gameObject;
        }
        // Starts at 0.5, the middle of the scroll range.
        var bar = Ui.Scrollbar(tournamentPanel, "TournamentScroll", Ui.BottomLeft, Ui.BottomLeft, new Vector2(40, 42), new Vector2(300, 22), value: 0.5f, handleSize: 0.25f);
        var buttons = new Selectable?[tiles.Length];
        for (int i = 0; i < tiles.Length; i++) buttons[i] = tiles[i];
        tournamentPanel.gameObject.AddComponent<TournamentCarousel>(c => { c.row = row; c.bar = bar; c.buttons = buttons; });
        return tournamentPanel.gameObject.AddComponent<TournamentPriceSetter>(f => { f.Buttons = glows; f.PosChecker = spot.gameObject; });
    }

    // ------------------------------------------------------------------ stage

    private static void BuildStage(GameObject stage)
    {
        // A round pontoon: a raised turntable in the middle, a lit rim and low lamps round the edge.
        var deck = new MeshBuilder();
        // Heights add up from the base: the deck runs from -0.6 to 0.6, the turntable on it from
        // 0.6 to 0.76. The boats at VehicleHeight, 1.05, are placed a little above that, so
        // raising the turntable means raising them too.
        deck.Cylinder(new Vector3(0, -0.6f, 0), 6.4f, 6.2f, 1.2f, 48, new Color(0.3f, 0.31f, 0.34f), new Color(0.55f, 0.5f, 0.44f));
        deck.Cylinder(new Vector3(0, 0.6f, 0), 4.4f, 4.3f, 0.16f, 48, new Color(0.16f, 0.16f, 0.18f), new Color(0.22f, 0.23f, 0.26f));
        const int lamps = 16;
        for (int i = 0; i < lamps; i++)
        {
            // The half step puts the first lamp at 11.25 degrees, with 22.5 degrees between lamps.
            // The radius of 5.7 lies between the turntable's edge at 4.4 and the deck's at 6.2.
            float a = MathF.Tau * (i + 0.5f) / lamps;
            var p = new Vector3(MathF.Cos(a) * 5.7f, 0.6f, MathF.Sin(a) * 5.7f);
            deck.Cylinder(p, 0.14f, 0.12f, 0.5f, 8, new Color(0.15f, 0.15f, 0.17f), new Color(0.15f, 0.15f, 0.17f));
        }
        Renderer(stage, "StageDeck", deck.Build("garage stage"), new Material(Color.white, "stage") { smoothness = 0.35f }, Vector3.Zero);

        // The lights are a second mesh because they need another material. The two rings are
        // slightly wider than the deck and turntable at their height (6.26 against about 6.21), so
        // they show outside the surface instead of being buried in it.
        var glow = new MeshBuilder();
        glow.Cylinder(new Vector3(0, 0.56f, 0), 6.26f, 6.26f, 0.06f, 48, Color.white, Color.white, capped: false);
        glow.Cylinder(new Vector3(0, 0.74f, 0), 4.32f, 4.32f, 0.03f, 48, Color.white, Color.white, capped: false);
        for (int i = 0; i < lamps; i++)
        {
            float a = MathF.Tau * (i + 0.5f) / lamps;
            // The angle and radius must match the lamp posts above. A post stands on 0.6 and is
            // 0.5 high, so its light starts at 1.1.
            glow.Cylinder(new Vector3(MathF.Cos(a) * 5.7f, 1.1f, MathF.Sin(a) * 5.7f), 0.13f, 0.1f, 0.14f, 8, Color.white, Color.white);
        }
        // Unlit, so the lamps and rings keep their full colour whatever the scene's lighting does.
        var lamp = new Material(new Color(1f, 0.84f, 0.5f), "stage lamps") { shader = ShaderKind.Unlit };
        Renderer(stage, "StageLights", glow.Build("garage lights"), lamp, Vector3.Zero);
    }

    /// <summary>
    /// Both callers pass a zero offset, as their meshes are already built in the stage's own
    /// coordinates.
    /// </summary>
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

    // ------------------------------------------------------------------ screen parts

    private static Image StatBar(Component panel, string name, string label, float fill, float y, Color color)
    {
        Ui.Label(panel, name + "Label", label, Ui.Top, Ui.Top, new Vector2(0, y), new Vector2(330, 24), 18, TextAnchor.MiddleLeft, Dim, true);
        // The bar goes 26 below its label and is 18 high, which leaves 12 before the next label
        // when rows are 56 apart, as the caller spaces them. The bar alone is returned, since the
        // label does not change.
        return Ui.FilledBar(panel, name + "Bar", fill, Ui.Top, Ui.Top, new Vector2(0, y - 26), new Vector2(330, 18), color);
    }

    /// <summary>
    /// Makes the control without a handler and with an empty price; the caller adds the click and
    /// the garage writes the price. The child names are built from the control's name, and Build
    /// looks the label up by that name.
    /// </summary>
    private static Button PriceButton(Component screen, string name, string text, Vector2 pos, Color color, out Text price, out Image coin)
    {
        var b = Ui.Button(screen, name, "", null, Ui.Bottom, Ui.Bottom, pos, new Vector2(300, 64), color, 24);
        // Texts longer than 8 characters get the smaller size to fit the 170 wide label: "BUY" is
        // set at 26, "UPGRADE SPEED" with its 13 characters at 18.
        Ui.Label(b, name + "Text", text, Ui.Left, Ui.Left, new Vector2(18, 0), new Vector2(170, 56), text.Length > 8 ? 18 : 26, TextAnchor.MiddleLeft, Color.white, true);
        coin = Ui.Image(b, name + "Coin", Sprites.Coin, Ui.Right, Ui.Right, new Vector2(-96, 0), new Vector2(30, 30));
        price = Ui.Label(b, name + "Price", "", Ui.Right, Ui.Right, new Vector2(-14, 0), new Vector2(84, 56), 24, TextAnchor.MiddleRight, RaceHud.Gold, true);
        return b;
    }

    /// <summary>
    /// The notice starts hidden and has no close control of its own, so whoever holds the returned
    /// object must show it and take it away.
    /// </summary>
    private static GameObject Notice(Component screen, string name, string title, string body)
    {
        var p = Ui.Panel(screen, name, Ui.Center, Ui.Center, new Vector2(0, 60), new Vector2(520, 150), Theme.Bad, 20);
        Ui.Label(p, name + "Title", title, Ui.Top, Ui.Top, new Vector2(0, -22), new Vector2(480, 56), 36, TextAnchor.MiddleCenter, Color.white, true);
        Ui.Label(p, name + "Body", body, Ui.Bottom, Ui.Bottom, new Vector2(0, 22), new Vector2(480, 40), 24, TextAnchor.MiddleCenter, new Color(1f, 0.88f, 0.85f, 1f));
        p.gameObject.SetActive(false);
        return p.gameObject;
    }

    /// <summary>
    /// Makes one row per paint, each calling choose with its colour number, and a close control.
    /// The panel starts hidden, and the garage gets it through the arrays in Build.
    /// </summary>
    private static GameObject PaintPanel(Component screen, string name, string title, Color[] paints, bool trim, Action<int> choose, Action close)
    {
        var p = Edged(Ui.Panel(screen, name, Ui.Right, Ui.Right, new Vector2(-30, 40), new Vector2(300, 420), Panel, 18));
        Ui.Label(p, name + "Title", title, Ui.Top, Ui.Top, new Vector2(0, -16), new Vector2(260, 44), 28, TextAnchor.MiddleCenter, Color.white, true);
        for (int k = 1; k <= paints.Length; k++)
        {
            // Colour numbers start at 1 while the list starts at 0, hence paints[k - 1] below. The
            // copy keeps each row's own number, as the loop variable is shared by the lambdas and
            // ends one past the last colour.
            int colour = k;
            // Rows are 48 high and 56 apart, starting 70 down. The fifth ends at 342 and the close
            // control begins at 352 in a panel 420 high, so a sixth paint would run into it.
            var row = Ui.Button(p, name + "Colour" + k, "", () => choose(colour), Ui.Top, Ui.Top, new Vector2(0, -70 - (k - 1) * 56), new Vector2(260, 48),
                new Color(0.14f, 0.2f, 0.3f, 1f), 20);
            Ui.Panel(row, name + "Swatch" + k, Ui.Left, Ui.Left, new Vector2(8, 0), new Vector2(80, 34), paints[k - 1], 8).raycastTarget = false;
            var worn = Ui.Image(row, name + "Worn" + k, Sprites.Checkmark, Ui.Left, Ui.Left, new Vector2(96, 0), new Vector2(28, 28), RaceHud.Gold);
            var price = Ui.Label(row, name + "Price" + k, "", Ui.Right, Ui.Right, new Vector2(-12, 0),
                new Vector2(120, 40), 22, TextAnchor.MiddleRight, RaceHud.Gold, true);
            // The swatch component gets the colour number, the body or trim flag and the two parts
            // that vary, the price and the worn mark, so each row can be kept up to date on its
            // own.
            row.gameObject.AddComponent<PaintSwatch>(s => { s.colour = colour; s.trim = trim; s.price = price; s.wornMark = worn; });
        }
        Ui.Button(p, name + "Close", "DONE", close, Ui.Bottom, Ui.Bottom, new Vector2(0, 16), new Vector2(260, 52), Quiet, 24).AsBack();
        p.gameObject.SetActive(false);
        return p.gameObject;
    }

    /// <summary>
    /// The returned object is the button alone. Price, coin and backing are its siblings under the
    /// holder, so hiding the button leaves them on screen, and they are handed out for the garage
    /// to switch as well.
    /// </summary>
    private static GameObject BuyColourControl(Component screen, string name, Action buy, out Text price, out Image coin, out Image backing)
    {
        var holder = Ui.Rect(screen, name + "Group", Ui.Right, Ui.Right, new Vector2(-30, -230), new Vector2(300, 64));
        backing = Ui.Panel(holder, name + "Backing", Ui.Left, Ui.Left, new Vector2(0, 0), new Vector2(120, 56), Panel, 12);
        backing.raycastTarget = false;
        coin = Ui.Image(holder, name + "Coin", Sprites.Coin, Ui.Left, Ui.Left, new Vector2(8, 0), new Vector2(28, 28));
        price = Ui.Label(holder, name + "Price", "", Ui.Left, Ui.Left, new Vector2(40, 0), new Vector2(76, 56), 24, TextAnchor.MiddleLeft, RaceHud.Gold, true);
        var b = Ui.Button(holder, name, "BUY", buy, Ui.Right, Ui.Right, new Vector2(0, 0), new Vector2(170, 56), Warm, 26);
        return b.gameObject;
    }

    /// <summary>The theme's thin light edge round a panel.</summary>
    private static Image Edged(Image panel)
    {
        panel.WithOutline(Theme.PanelEdge, 1.5f);
        return panel;
    }

    /// <summary>
    /// Gives null when there is no such child or it has no text. Follow accepts a null label, so a
    /// wrong name raises no error.
    /// </summary>
    private static Text? ChildText(Component c, string name) => c.transform.Find(name)?.gameObject.GetComponent<Text>();

    /// <summary>
    /// Ties a control to the state of another behaviour through a FollowsAvailability component on
    /// the control itself. The label is optional, for controls whose text must go along.
    /// </summary>
    private static void Follow(Selectable control, Behaviour source, Behaviour? label = null) =>
        control.gameObject.AddComponent<FollowsAvailability>(f => { f.control = control; f.source = source; f.alsoShown = label; });

    private static GameObject BuildEnergy(Component screen, out TimedRewardsInterface energy)
    {
        // One row in the top bar: the title, seven bars, the time to the next point and the spend control.
        var p = Ui.Panel(screen, "EnergyPanel", Ui.Top, Ui.Top, new Vector2(40, -16), new Vector2(600, 60), Theme.Ink, 14);
        Ui.Label(p, "EnergyTitle", "ENERGY", Ui.Left, Ui.Left, new Vector2(14, 0), new Vector2(100, 40), 20, TextAnchor.MiddleLeft, Color.white, true);
        // One bar more than MaxEnergy, so the count follows that constant but the layout does not:
        // bars are 26 apart from 112, the seventh ends at 288 and the timer starts at 302. An
        // eighth would overlap the timer.
        var bars = new GameObject[TimedRewardsInterface.MaxEnergy + 1];
        for (int i = 0; i < bars.Length; i++)
        {
            // An empty slot behind each bar shows the room left.
            Ui.Panel(p, "EnergySlot" + i, Ui.Left, Ui.Left, new Vector2(112 + i * 26, 0), new Vector2(20, 34), new Color(0f, 0f, 0f, 0.35f), 5).raycastTarget = false;
            var bar = Ui.Image(p, "EnergyBar" + i, Sprites.EnergySegment, Ui.Left, Ui.Left, new Vector2(112 + i * 26, 0), new Vector2(20, 34),
                new Color(0.35f, 0.9f, 0.45f, 1f), preserveAspect: false);
            // The outline is put on the bar but left switched off, so a bar that lights up shows
            // none until something enables it.
            bar.WithOutline(Color.white, 3f).enabled = false;
            // The panel lights bars up to the energy; a spend puts them out again.
            bar.gameObject.SetActive(false);
            bars[i] = bar.gameObject;
        }
        var timer = Ui.Label(p, "EnergyTimer", "", Ui.Left, Ui.Left, new Vector2(302, 0), new Vector2(120, 40), 24, TextAnchor.MiddleLeft, Dim, true);
        // Made without a handler because the energy component it calls needs the timer and bars
        // first; the click is bound once that component exists.
        var spend = Ui.Button(p, "EnergySpend", "USE", null, Ui.Right, Ui.Right, new Vector2(-10, 0), new Vector2(140, 44), new Color(0.2f, 0.55f, 0.3f, 1f), 22);
        p.gameObject.AddComponent<AudioSource>();
        // The audio source is added before this component, so it is already on the panel. The
        // component also goes out to Build, which returns it with the other garage parts.
        energy = p.gameObject.AddComponent<TimedRewardsInterface>(t =>
        {
            t.txtTimer = timer;
            t.EnergyBar = bars;
            t.ResetBarSound = Sounds.Confirm;
            t.LossBarSound = Sounds.Refusal;
        });
        spend.onClick.AddListener(energy.loadcheck);
        return p.gameObject;
    }
}
