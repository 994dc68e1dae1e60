/*
 * Builds a canvas with a panel of sample controls down the right edge, each wired to a small
 * visible effect. Build works from top to bottom with y as a cursor: it holds the top of the
 * current row as a negative offset from the panel's top, and each section lowers it before placing
 * its parts. Buttons and the text entry report in one shared status label, and the scrollbar
 * drives the speed bar. All state lives in the created controls and the lambdas that capture them.
 */
namespace Spindrift.Content;

/// <summary>A side panel with one of every interface control, for the showcase scene.</summary>
public static class UiDemo
{
    public const string CanvasName = "UiDemoCanvas";

    public static void Build(Engine engine)
    {
        _ = engine;
        // Assigned only when no click sound is set yet, so one chosen earlier is kept.
        Button.ClickSound ??= Sounds.Click;
        var canvas = Ui.Canvas(CanvasName, sortingOrder: 10);

        var theme = UiTheme.Default;
        var root = UiNode.Root(canvas, theme);

        // The panel hugs the right edge so the 3D scene stays visible.
        var panelNode = root.Panel("DemoPanel", new Place(new Vector2(1, 0), new Vector2(1, 1), new Vector2(-14, 0), new Vector2(430, -28), new Vector2(1, 0.5f)), Ui.PanelColor, 12, edge: false);
        var panel = panelNode.Object.GetComponent<Image>()!;
        // A child of the root and not of the panel, so it can still be pressed while the panel is
        // hidden. The listener is added afterwards because it refers to the button itself, which a
        // lambda in its own initializer could not do.
        var show = root.Button("DemoShow", "Show controls", null, Place.At(Ui.TopRight, -14, -14, 200, 48), theme.Secondary.WithSize(20));
        // Show and hide swap the two objects, so the button starts hidden while the panel starts
        // visible.
        show.gameObject.SetActive(false);
        show.onClick.AddListener(() => { panel.gameObject.SetActive(true); show.gameObject.SetActive(false); });

        panelNode.Label("DemoTitle", "Spindrift", Place.At(Ui.TopLeft, 20, -12, 260, 48), theme.Body.Sized(34).Aligned(TextAnchor.MiddleLeft) with { Bold = true });
        var hide = panelNode.Button("DemoHide", "Hide", null, Place.At(Ui.TopRight, -16, -16, 90, 40), theme.Quiet.WithSize(20)).AsBack();
        hide.onClick.AddListener(() => { panel.gameObject.SetActive(false); show.gameObject.SetActive(true); });

        // Buttons: one disabled.
        float y = -74;
        // Made before the buttons because their lambdas capture it. It lies 56 below their top, at
        // -130, and its 26 of height end at -156, above the next row at -170.
        var status = panelNode.Label("DemoStatus", "Press a button", Place.At(Ui.TopLeft, 20, y - 56, 390, 26), theme.Small.Aligned(TextAnchor.MiddleLeft));
        panelNode.Button("DemoPlay", "Race", () => status.text = "Race pressed", Place.At(Ui.TopLeft, 20, y, 120, 50), theme.Secondary, Sprites.Play);
        panelNode.Button("DemoShop", "Shop", () => status.text = "Shop pressed", Place.At(Ui.TopLeft, 152, y, 120, 50), theme.Primary.WithSize(24));
        var locked = panelNode.Button("DemoLocked", "Locked", () => status.text = "Locked pressed", Place.At(Ui.TopLeft, 284, y, 126, 50), theme.Danger);
        locked.interactable = false;
        // Drawn over the upper right corner of the disabled button, which spans 284 to 410 across;
        // the icon spans 380 to 406.
        panelNode.Image("DemoLockIcon", Sprites.Lock, Place.At(Ui.TopLeft, 380, y + 8, 26, 26));

        // Coins and a label with an outline.
        y -= 96;
        panelNode.Image("DemoCoin", Sprites.Coin, Place.At(Ui.TopLeft, 20, y, 40, 40));
        panelNode.Label("DemoCoins", "12 500", Place.At(Ui.TopLeft, 68, y, 140, 40), theme.Gold.Sized(28).Aligned(TextAnchor.MiddleLeft));
        panelNode.Label("DemoLap", "LAP 2/3", Place.At(Ui.TopLeft, 230, y, 180, 40), theme.Gold.Sized(30).Aligned(TextAnchor.MiddleRight).Outlined(new Color(0, 0, 0, 0.9f)));

        // A filled bar and a radial fill.
        y -= 56;
        var small = new TextStyle(20, theme.Text, false, TextAnchor.MiddleLeft);
        panelNode.Label("DemoSpeedLabel", "Speed", Place.At(Ui.TopLeft, 20, y, 80, 28), small);
        var speed = panelNode.Bar("DemoSpeed", 0.65f, Place.At(Ui.TopLeft, 100, y - 4, 230, 20), theme.Meter);
        var ring = panelNode.Image("DemoRadial", Sprites.Star, Place.At(Ui.TopLeft, 352, y + 10, 52, 52));
        ring.type = ImageType.Filled; ring.fillMethod = FillMethod.Radial360; ring.fillAmount = 0.7f; ring.fillOrigin = 2;

        // Text entry with a limit.
        y -= 50;
        var field = panelNode.TextEntry("DemoName", "Your name (12 letters)", Place.At(Ui.TopLeft, 20, y, 390, 48), characterLimit: 12, fontSize: 22);
        // An empty entry gets its own message instead of a greeting with no name.
        field.onSubmit.AddListener(s => status.text = s.Length == 0 ? "No name entered" : "Hello, " + s);

        // Scrollbar driving the bar.
        y -= 64;
        // The start value 0.65 is repeated in the speed bar and as the text 65 %, because the
        // listener below is attached after creation and responds to changes; keep the three equal.
        var bar = panelNode.Scrollbar("DemoScroll", Place.At(Ui.TopLeft, 20, y, 300, 26), value: 0.65f, handleSize: 0.18f);
        var barValue = panelNode.Label("DemoScrollValue", "65 %", Place.At(Ui.TopLeft, 330, y + 4, 80, 32), small.Aligned(TextAnchor.MiddleRight));
        // Rounds before the cast, which would otherwise cut the fraction off: 0.658 gives 66 %,
        // not 65 %.
        bar.onValueChanged.AddListener(v => { speed.fillAmount = v; barValue.text = $"{(int)MathF.Round(v * 100)} %"; });

        // Places.
        y -= 46;
        // Badges count from 1, hence the i - 1 in the position: the fifth starts at 236 and ends
        // at 282, just before the toggle at 300.
        for (int i = 1; i <= 5; i++)
            panelNode.Image("DemoPlace" + i, Sprites.PlaceBadge(i), Place.At(Ui.TopLeft, 20 + (i - 1) * 54, y, 46, 46));
        panelNode.Toggle("DemoSound", "", true, Place.At(Ui.TopLeft, 300, y - 4, 110, 40), Sprites.Checkmark);
        panelNode.Label("DemoSoundLabel", "Sound", Place.At(Ui.TopLeft, 340, y - 4, 70, 40), small);

        // Driving controls and icons.
        y -= 62;
        Sprite[] icons = [Sprites.SteeringWheel, Sprites.GasPedal, Sprites.BrakePedal, Sprites.ArrowLeft, Sprites.ArrowRight, Sprites.ArrowUp, Sprites.Pause, Sprites.Star];
        // Indices 3 to 6, the three arrows and the pause sign, get a pale blue tint, so the order
        // of the icon array matters here.
        for (int i = 0; i < icons.Length; i++)
            panelNode.Image("DemoIcon" + i, icons[i], Place.At(Ui.TopLeft, 20 + i * 49, y, 44, 44), i is >= 3 and <= 6 ? new Color(0.85f, 0.9f, 1f, 1f) : Color.white);

        // Profile pictures.
        y -= 58;
        // At a pitch of 58 the 430-wide panel has room for seven pictures; the seventh would end
        // at 418.
        for (int i = 0; i < Sprites.AvatarCount; i++)
            panelNode.Image("DemoAvatar" + i, Sprites.Avatar(i), Place.At(Ui.TopLeft, 20 + i * 58, y, 50, 50));

        // Energy: a small sub-panel with bar segments, the next one outlined.
        y -= 66;
        // The last section: y is -572 here, so the content ends 634 below the panel's top. The
        // panel stretches with the canvas height less 28, which limits what can be added below.
        var energy = panelNode.Panel("DemoEnergy", Place.At(Ui.TopLeft, 20, y, 390, 62), theme.Plain(new Color(1, 1, 1, 0.08f), 10));
        energy.Label("DemoEnergyLabel", "Energy", Place.At(Ui.Left, 12, 0, 90, 30), small with { Bold = true });
        for (int i = 0; i < 6; i++)
        {
            // Segments 0 to 3 are lit and 4 and 5 are dimmed; segment 4, the next to fill, also
            // gets the outline.
            var seg = energy.Image("DemoEnergy" + i, Sprites.EnergySegment, Place.At(Ui.Left, 110 + i * 44, 0, 22, 44),
                i < 4 ? new Color(0.35f, 0.85f, 1f, 1f) : new Color(1, 1, 1, 0.25f), preserveAspect: false);
            if (i == 4) seg.WithOutline(new Color(0, 1, 0, 1), 2f);
        }
    }

}
