using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Content;

/// <summary>A side panel with one of every interface control, for the showcase scene.</summary>
public static class UiDemo
{
    public const string CanvasName = "UiDemoCanvas";

    public static void Build(Engine engine)
    {
        _ = engine;
        Button.ClickSound ??= Sounds.Click;
        var canvas = Ui.Canvas(CanvasName, sortingOrder: 10);

        // The panel hugs the right edge so the 3D scene stays visible.
        var panel = Ui.Panel(canvas, "DemoPanel", new Vector2(1, 0), new Vector2(1, 1), new Vector2(-14, 0), new Vector2(430, -28), pivot: new Vector2(1, 0.5f));
        var show = Ui.Button(canvas, "DemoShow", "Show controls", null, Ui.TopRight, Ui.TopRight, new Vector2(-14, -14), new Vector2(200, 48), fontSize: 20);
        show.gameObject.SetActive(false);
        show.onClick.AddListener(() => { panel.gameObject.SetActive(true); show.gameObject.SetActive(false); });

        Ui.Label(panel, "DemoTitle", "Spindrift", Ui.TopLeft, Ui.TopLeft, new Vector2(20, -12), new Vector2(260, 48), 34, TextAnchor.MiddleLeft, bold: true);
        var hide = Ui.Button(panel, "DemoHide", "Hide", null, Ui.TopRight, Ui.TopRight, new Vector2(-16, -16), new Vector2(90, 40), new Color(0.35f, 0.4f, 0.5f, 1f), 20).AsBack();
        hide.onClick.AddListener(() => { panel.gameObject.SetActive(false); show.gameObject.SetActive(true); });

        // Buttons: one disabled.
        float y = -74;
        var status = Ui.Label(panel, "DemoStatus", "Press a button", Ui.TopLeft, Ui.TopLeft, new Vector2(20, y - 56), new Vector2(390, 26), 18, TextAnchor.MiddleLeft, new Color(0.75f, 0.82f, 0.95f, 1f));
        Ui.Button(panel, "DemoPlay", "Race", () => status.text = "Race pressed", Ui.TopLeft, Ui.TopLeft, new Vector2(20, y), new Vector2(120, 50), icon: Sprites.Play);
        Ui.Button(panel, "DemoShop", "Shop", () => status.text = "Shop pressed", Ui.TopLeft, Ui.TopLeft, new Vector2(152, y), new Vector2(120, 50), new Color(0.2f, 0.65f, 0.4f, 1f));
        var locked = Ui.Button(panel, "DemoLocked", "Locked", () => status.text = "Locked pressed", Ui.TopLeft, Ui.TopLeft, new Vector2(284, y), new Vector2(126, 50), new Color(0.8f, 0.35f, 0.3f, 1f));
        locked.interactable = false;
        Ui.Image(panel, "DemoLockIcon", Sprites.Lock, Ui.TopLeft, Ui.TopLeft, new Vector2(380, y + 8), new Vector2(26, 26));

        // Coins and a label with an outline.
        y -= 96;
        Ui.Image(panel, "DemoCoin", Sprites.Coin, Ui.TopLeft, Ui.TopLeft, new Vector2(20, y), new Vector2(40, 40));
        Ui.Label(panel, "DemoCoins", "12 500", Ui.TopLeft, Ui.TopLeft, new Vector2(68, y), new Vector2(140, 40), 28, TextAnchor.MiddleLeft, Sprites_Gold, bold: true);
        Ui.Label(panel, "DemoLap", "LAP 2/3", Ui.TopLeft, Ui.TopLeft, new Vector2(230, y), new Vector2(180, 40), 30, TextAnchor.MiddleRight, new Color(1f, 0.86f, 0.2f, 1f), bold: true)
            .WithOutline(new Color(0, 0, 0, 0.9f), 2f);

        // A filled bar and a radial fill.
        y -= 56;
        Ui.Label(panel, "DemoSpeedLabel", "Speed", Ui.TopLeft, Ui.TopLeft, new Vector2(20, y), new Vector2(80, 28), 20, TextAnchor.MiddleLeft);
        var speed = Ui.FilledBar(panel, "DemoSpeed", 0.65f, Ui.TopLeft, Ui.TopLeft, new Vector2(100, y - 4), new Vector2(230, 20));
        var ring = Ui.Image(panel, "DemoRadial", Sprites.Star, Ui.TopLeft, Ui.TopLeft, new Vector2(352, y + 10), new Vector2(52, 52));
        ring.type = ImageType.Filled; ring.fillMethod = FillMethod.Radial360; ring.fillAmount = 0.7f; ring.fillOrigin = 2;

        // Text entry with a limit.
        y -= 50;
        var field = Ui.InputField(panel, "DemoName", "Your name (12 letters)", Ui.TopLeft, Ui.TopLeft, new Vector2(20, y), new Vector2(390, 48), characterLimit: 12, fontSize: 22);
        field.onSubmit.AddListener(s => status.text = s.Length == 0 ? "No name entered" : "Hello, " + s);

        // Scrollbar driving the bar.
        y -= 64;
        var bar = Ui.Scrollbar(panel, "DemoScroll", Ui.TopLeft, Ui.TopLeft, new Vector2(20, y), new Vector2(300, 26), value: 0.65f, handleSize: 0.18f);
        var barValue = Ui.Label(panel, "DemoScrollValue", "65 %", Ui.TopLeft, Ui.TopLeft, new Vector2(330, y + 4), new Vector2(80, 32), 20, TextAnchor.MiddleRight);
        bar.onValueChanged.AddListener(v => { speed.fillAmount = v; barValue.text = $"{(int)MathF.Round(v * 100)} %"; });

        // Places.
        y -= 46;
        for (int i = 1; i <= 5; i++)
            Ui.Image(panel, "DemoPlace" + i, Sprites.PlaceBadge(i), Ui.TopLeft, Ui.TopLeft, new Vector2(20 + (i - 1) * 54, y), new Vector2(46, 46));
        Ui.Toggle(panel, "DemoSound", "", true, Ui.TopLeft, Ui.TopLeft, new Vector2(300, y - 4), new Vector2(110, 40), Sprites.Checkmark);
        Ui.Label(panel, "DemoSoundLabel", "Sound", Ui.TopLeft, Ui.TopLeft, new Vector2(340, y - 4), new Vector2(70, 40), 20, TextAnchor.MiddleLeft);

        // Driving controls and icons.
        y -= 62;
        Sprite[] icons = [Sprites.SteeringWheel, Sprites.GasPedal, Sprites.BrakePedal, Sprites.ArrowLeft, Sprites.ArrowRight, Sprites.ArrowUp, Sprites.Pause, Sprites.Star];
        for (int i = 0; i < icons.Length; i++)
            Ui.Image(panel, "DemoIcon" + i, icons[i], Ui.TopLeft, Ui.TopLeft, new Vector2(20 + i * 49, y), new Vector2(44, 44),
                i is >= 3 and <= 6 ? new Color(0.85f, 0.9f, 1f, 1f) : Color.white);

        // Profile pictures.
        y -= 58;
        for (int i = 0; i < Sprites.AvatarCount; i++)
            Ui.Image(panel, "DemoAvatar" + i, Sprites.Avatar(i), Ui.TopLeft, Ui.TopLeft, new Vector2(20 + i * 58, y), new Vector2(50, 50));

        // Energy: a small sub-panel with bar segments, the next one outlined.
        y -= 66;
        var energy = Ui.Panel(panel, "DemoEnergy", Ui.TopLeft, Ui.TopLeft, new Vector2(20, y), new Vector2(390, 62), new Color(1, 1, 1, 0.08f), 10);
        Ui.Label(energy, "DemoEnergyLabel", "Energy", Ui.Left, Ui.Left, new Vector2(12, 0), new Vector2(90, 30), 20, TextAnchor.MiddleLeft, bold: true);
        for (int i = 0; i < 6; i++)
        {
            var seg = Ui.Image(energy, "DemoEnergy" + i, Sprites.EnergySegment, Ui.Left, Ui.Left, new Vector2(110 + i * 44, 0), new Vector2(22, 44),
                i < 4 ? new Color(0.35f, 0.85f, 1f, 1f) : new Color(1, 1, 1, 0.25f), preserveAspect: false);
            if (i == 4) seg.WithOutline(new Color(0, 1, 0, 1), 2f);
        }
    }

    private static readonly Color Sprites_Gold = Color.FromHex(0xF5C542);
}
