/*
 * Lays out the garage's screen controls and hands them back in one record, leaving nearly all
 * behaviour to be attached by the garage stage. Build places the drag area first, then the top
 * bar, the data cards, the buttons and the hidden notices, using small helpers for the shapes that
 * repeat. Only the camera drag and the back button work when Build returns; the other buttons get
 * their listeners from the stage, which also passes the cards, bars and price texts to the
 * garage's components.
 */
using System.Globalization;

namespace Spindrift.Content;

/// <summary>The garage screen's controls, for the stage's wiring to the garage component.</summary>
internal sealed record GarageControls(
    GarageDragArea DragArea, Button Back, Text Coins, GameObject[] Data, Image?[][] Bars,
    Button Prev, Button Next, Button Buy, Text BuyPrice, Image BuyCoin, Button Upgrade, Text UpgradePrice, Image UpgradeCoin,
    Button PaintBody, Button PaintTrim, RectTransform GoPanel, Button Go, Button GoTilt, GameObject NotEnough, GameObject BuyFirst);

/// <summary>
/// The garage's screen over its stage: the drag area that turns the camera, the top bar, a data
/// card per vehicle with its statistics bars, previous / next, the purchase, upgrade and paint
/// controls, the go controls and the notices.
/// </summary>
internal static class GarageScreen
{
    /// <summary>
    /// The orbit must exist before this call, because the drag area is bound to it here; back runs
    /// on each press of the back button.
    /// </summary>
    public static GarageControls Build(UiNode view, CameraRotateTarget orbit, Action back)
    {
        var theme = view.Theme;
        // An invisible image still catches the pointer because raycast is on. It fills the view
        // and is added before the controls, so they lie over it and a press on a button does not
        // start a camera drag.
        var drag = view.Image("GarageDragArea", null, Place.Fill(), Color.clear, preserveAspect: false, raycast: true);
        var dragArea = drag.gameObject.AddComponent<GarageDragArea>(d => d.view = orbit);
        dragArea.onBeginDrag.AddListener(orbit.OnDragIn);
        dragArea.onEndDrag.AddListener(orbit.OnDragout);

        var top = view.Panel("GarageTopBar", Place.Band(Ui.TopLeft, Ui.TopRight, 0, -8, -32, 76, new(0.5f, 1f)), theme.Card with { CornerRadius = 16 });
        top.Label("GarageTitle", "GARAGE", Place.At(Ui.Left, 120, 0, 300, 60), new TextStyle(40, Color.white, true, TextAnchor.MiddleLeft, theme.Shadow));
        var back2 = top.Button("GarageBack", "", () => back(), Place.At(Ui.Left, 24, 0, 72, 56), theme.Compact(theme.Quiet.Fill), Sprites.ArrowLeft).AsBack();
        top.Image("GarageCoinIcon", Sprites.Coin, Place.At(Ui.Right, -210, 0, 40, 40));
        var coins = top.Label("GarageCoins", "0", Place.At(Ui.Right, -24, 0, 180, 56), new TextStyle(34, theme.Accent, true, TextAnchor.MiddleRight));

        var (data, bars) = DataCards(view);

        // A null action leaves the button without a click handler; the stage adds one through
        // onClick once the garage component exists.
        var prev = view.Button("GaragePrev", "", null, Place.At(Ui.Left, 420, 40, 72, 96), theme.Compact(theme.Blue), Sprites.ArrowLeft);
        var next = view.Button("GarageNext", "", null, Place.At(Ui.Right, -420, 40, 72, 96), theme.Compact(theme.Blue), Sprites.ArrowRight);

        // Purchase and upgrade share the bottom centre; the garage shows one of them.
        var buy = PriceButton(view, "BuyVehicle", "BUY", theme.Warm, out var buyPrice, out var buyCoin);
        var upgrade = PriceButton(view, "UpgradeSpeed", "UPGRADE SPEED", theme.Blue, out var upgradePrice, out var upgradeCoin);
        // The paint buttons are 190 wide and 200 apart, which leaves a gap of 10. The first spans
        // -55 to 135 from the centre, clear of the purchase button's right edge at -80.
        var paintBody = view.Button("PaintBody", "PAINT BODY", null, Place.At(Ui.Bottom, 40, 30, 190, 64), theme.Compact(theme.Paint, 22));
        var paintTrim = view.Button("PaintTrim", "PAINT TRIM", null, Place.At(Ui.Bottom, 240, 30, 190, 64), theme.Compact(theme.Paint, 22));

        var goPanel = view.Group("GoControls", Place.At(Ui.BottomRight, -30, 30, 240, 150));
        var go = goPanel.Button("GarageRace", "RACE", null, Place.At(Ui.Top, 0, 0, 240, 76), theme.Compact(theme.Good, 34));
        var goTilt = goPanel.Button("GarageRaceTilt", "RACE WITH TILT", null, Place.At(Ui.Bottom, 0, 0, 240, 60), theme.Compact(theme.GoTilt, 20));
        goPanel.Object.AddComponent<TouchOnly>(t => t.tilt = [goTilt.gameObject]);

        var notEnough = Notice(view, "GarageNotEnoughCoins", "NOT ENOUGH COINS", "Win races to earn more.");
        var buyFirst = Notice(view, "GarageBuyVehicleFirst", "BUY THIS BOAT FIRST", "Paint is sold for boats you own.");
        // Arguments go by position and many neighbours share a type, so two swapped buttons or
        // images would still compile and end up wired to the wrong action.
        return new GarageControls(dragArea, back2, coins, data, bars, prev, next, buy, buyPrice, buyCoin, upgrade, upgradePrice, upgradeCoin,
            paintBody, paintTrim, goPanel.Rect, go, goTilt, notEnough, buyFirst);
    }

    /// <summary>One data card per vehicle: its name, its number, and bars for speed, acceleration and handling.</summary>
    private static (GameObject[] Data, Image?[][] Bars) DataCards(UiNode view)
    {
        // Cards are indexed like GarageVehicles.Designs, and the stage pairs card v with vehicle
        // v. They are stacked on one spot and none is hidden here, so picking the visible one is
        // left to the code that receives them.
        var theme = view.Theme;
        int count = GarageVehicles.Designs.Count;
        var data = new GameObject[count];
        var bars = new Image?[count][];
        for (int v = 0; v < count; v++)
        {
            var design = GarageVehicles.Designs[v];
            var card = view.Panel("VehicleData" + v, Place.At(Ui.Left, 30, 40, 360, 250), theme.Card);
            card.Label("VehicleName" + v, design.Name, Place.At(Ui.Top, 0, -14, 330, 48), new TextStyle(34, Color.white, true, TextAnchor.MiddleLeft));
            // Shares the name's rectangle but is aligned right, so the two sit at opposite ends of
            // one line; the first of seven vehicles reads "1 / 7".
            card.Label("VehicleNumber" + v, (v + 1).ToString(CultureInfo.InvariantCulture) + " / " + count.ToString(CultureInfo.InvariantCulture),
                Place.At(Ui.Top, 0, -14, 330, 48), new TextStyle(22, theme.Muted, false, TextAnchor.MiddleRight));
            var speed = StatBar(card, "Speed" + v, "SPEED", design.Speed, -84, theme.Blue);
            var accel = StatBar(card, "Acceleration" + v, "ACCELERATION", design.Acceleration, -140, theme.Blue);
            StatBar(card, "Handling" + v, "HANDLING", design.Handling, -196, theme.Neutral);
            data[v] = card.Object;
            // Speed comes first and acceleration second, an order that users of the array depend
            // on. The handling bar is not handed out and keeps the fill from the design.
            bars[v] = [speed, accel];
        }
        return (data, bars);
    }

    /// <summary>
    /// Puts the label at y and the bar 26 below it. For handling, y is -196, so the bar runs from
    /// -222 to -240 and ends 10 above the bottom of the 250-high card.
    /// </summary>
    private static Image StatBar(UiNode card, string name, string label, float fill, float y, Color color)
    {
        card.Label(name + "Label", label, Place.At(Ui.Top, 0, y, 330, 24), new TextStyle(18, card.Theme.Muted, true, TextAnchor.MiddleLeft));
        return card.Bar(name + "Bar", fill, Place.At(Ui.Top, 0, y - 26, 330, 18), color);
    }

    /// <summary>
    /// Purchase and upgrade both get this one position, so they cover each other if shown together.
    /// The button's own caption stays empty because the face carries a text, a coin and a price.
    /// The stage looks the text up by the name plus "Text", so changing that suffix would make the
    /// lookup return null.
    /// </summary>
    private static Button PriceButton(UiNode view, string name, string text, Color color, out Text price, out Image coin)
    {
        var theme = view.Theme;
        var b = view.Button(name, "", null, Place.At(Ui.Bottom, -230, 30, 300, 64), theme.Compact(color));
        var face = UiNode.On(b, theme);
        // Captions over eight characters get the smaller size to fit the 170 width: "BUY" is drawn
        // at 26, "UPGRADE SPEED" at 18.
        face.Label(name + "Text", text, Place.At(Ui.Left, 18, 0, 170, 56), new TextStyle(text.Length > 8 ? 18 : 26, Color.white, true, TextAnchor.MiddleLeft));
        coin = face.Image(name + "Coin", Sprites.Coin, Place.At(Ui.Right, -96, 0, 30, 30));
        price = face.Label(name + "Price", "", Place.At(Ui.Right, -14, 0, 84, 56), new TextStyle(24, theme.Accent, true, TextAnchor.MiddleRight));
        return b;
    }

    /// <summary>
    /// Returned switched off, so a notice stays unseen until the holder of the object activates it.
    /// </summary>
    private static GameObject Notice(UiNode view, string name, string title, string body)
    {
        var theme = view.Theme;
        var p = view.Panel(name, Place.Center(520, 150, 0, 60), theme.Plain(theme.Bad, 20));
        p.Label(name + "Title", title, Place.At(Ui.Top, 0, -22, 480, 56), new TextStyle(36, Color.white, true));
        p.Label(name + "Body", body, Place.At(Ui.Bottom, 0, 22, 480, 40), new TextStyle(24, theme.Blush));
        p.Object.SetActive(false);
        return p.Object;
    }
}
