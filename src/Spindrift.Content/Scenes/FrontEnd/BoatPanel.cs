/*
 * Builds the shop's boat page and hands its parts to the shop object, which the buttons call back
 * into. Five cards, one per boat, fill the same area, so a single boat is seen only while the
 * other groups are inactive. Each card's buttons and bars go into arrays indexed by boat, and
 * those arrays are assigned to the shop after the loop. Around the cards sit the previous and next
 * arrows, a lock badge and the bar with back and race.
 */
using System.Globalization;
using static Spindrift.Content.FrontEndUi;

namespace Spindrift.Content;

/// <summary>The shop's boat panel: the chosen boat's card with its stat bars, buy and upgrade, and the race control; the turntable shows through on the right.</summary>
internal static class BoatPanel
{
    public static UiNode Build(UiNode panel, MenuParts p)
    {
        var theme = p.Theme; var shop = p.Shop; var o = p.Options;
        var store = panel.Group("BoatPanel", Place.Fill());
        var info = store.Panel("BoatInfo", Place.At(Ui.Left, 24, -40, 470, 520));
        // Parallel arrays: index b means the same boat in all of them, and in BoatNames,
        // BoatStats, BoatPrices and UpgradePrices too, which must each cover five boats. A sixth
        // boat means changing these sizes, the loop bound and the "OF 5" text together.
        var purchase = new GameObject?[5]; var coinIcons = new GameObject?[5]; var priceLabels = new GameObject?[5];
        var upgrades = new GameObject?[5]; var groups = new GameObject?[5]; var maxed = new GameObject?[5];
        var speed = new Image?[5]; var acc = new Image?[5]; var handling = new Image?[5]; var brake = new Image?[5];
        string[] statNames = ["SPEED", "ACCELERATION", "HANDLING", "BRAKES"];
        for (int b = 0; b < 5; b++)
        {
            var g = info.Group("Boat" + I(b) + "Info", Place.Fill());
            g.Label("Boat" + I(b) + "Name", MenuScene.BoatNames[b], Place.At(Ui.Top, 0, -20, 440, 56), theme.Heading.Sized(42));
            g.Label("Boat" + I(b) + "Number", "BOAT " + I(b + 1) + " OF 5", Place.At(Ui.Top, 0, -72, 440, 28), theme.Small);
            var bars = new Image[4];
            for (int s = 0; s < 4; s++)
            {
                // Each stat takes a 58-unit row with its bar 28 below its label: for s = 2 the
                // label is at -234 and the bar at -262.
                g.Label("Boat" + I(b) + "Stat" + I(s), statNames[s], Place.At(Ui.TopLeft, 30, -118 - s * 58, 200, 26), theme.Small.Sized(18).Aligned(TextAnchor.MiddleLeft) with { Bold = true });
                bars[s] = g.Bar("Boat" + I(b) + "Bar" + I(s), MenuScene.BoatStats[b, s], Place.At(Ui.TopLeft, 30, -146 - s * 58, 410, 20), s == 0 ? theme.Accent : theme.Good);
            }
            speed[b] = bars[0]; acc[b] = bars[1]; handling[b] = bars[2]; brake[b] = bars[3];
            // Declared inside the loop so that each card's click handlers capture their own
            // amounts. BuyBoats and UpgradeBoats receive the amount and not the boat's index.
            int price = o.BoatPrices[b], up = o.UpgradePrices[b];
            var buy = g.Button("BuyBoat" + I(b), "BUY", () => shop.BuyBoats(price), Place.At(Ui.Bottom, -100, 24, 220, 70), theme.Primary.WithSize(32));
            purchase[b] = buy.gameObject;
            coinIcons[b] = g.Image("BoatPriceIcon" + I(b), Sprites.Coin, Place.At(Ui.Bottom, 46, 42, 34, 34)).gameObject;
            var priceLabel = g.Label("BoatPrice" + I(b), price.ToString(CultureInfo.InvariantCulture), Place.At(Ui.Bottom, 146, 38, 150, 42), theme.Gold.Sized(30).Aligned(TextAnchor.MiddleLeft));
            priceLabels[b] = priceLabel.gameObject;
            // The gate's cost, the label's text and the click handler's amount all come from the
            // one price, which keeps what is shown and what is charged the same.
            buy.gameObject.AddComponent<PriceGate>(gate => { gate.button = buy; gate.price = priceLabel; gate.cost = price; });
            var ub = g.Button("Upgrade" + I(b), "UPGRADE  " + up.ToString(CultureInfo.InvariantCulture), () => shop.UpgradeBoats(up), Place.At(Ui.Bottom, 0, 24, 400, 70), theme.Secondary.WithSize(26), Sprites.ArrowUp);
            // The upgrade price is part of the button's own caption, so the gate is given the Text
            // found under the button instead of a separate label.
            ub.gameObject.AddComponent<PriceGate>(gate => { gate.button = ub; gate.price = ub.GetComponentInChildren<Text>(); gate.cost = up; });
            upgrades[b] = ub.gameObject;
            // An owned boat with its upgrade bought says so where the upgrade button was.
            var done = g.Panel("Boat" + I(b) + "Maxed", Place.At(Ui.Bottom, 0, 24, 400, 70), theme.Ink, 16, edge: false);
            done.Label("Boat" + I(b) + "MaxedText", "MAXED", Place.Fill(), theme.Gold.Sized(32));
            // Starts hidden because it has the same place and size as the upgrade button and would
            // cover it.
            done.Object.SetActive(false);
            maxed[b] = done.Object;
            groups[b] = g.Object;
        }
        shop.Purchase = purchase; shop.CoinIcons = coinIcons; shop.Prices = priceLabels; shop.UpgradeButtons = upgrades; shop.MaxedLabels = maxed; shop.CarsUpgrades = groups;
        shop.SpeedBars = speed; shop.AccelerationBars = acc; shop.HandlingBars = handling; shop.BrakeBars = brake;
        // The argument is a direction, 1 for previous and 2 for next, not a boat index.
        store.Button("BoatPrev", "", () => shop.SelectBoat(1), Place.At(Ui.Left, 530, -40, 84, 84), theme.Secondary, Sprites.ArrowLeft);
        store.Button("BoatNext", "", () => shop.SelectBoat(2), Place.At(Ui.Right, -40, -40, 84, 84), theme.Secondary, Sprites.ArrowRight);
        var lockBadge = store.Panel("BoatLocked", Place.Center(300, 64, 330, 205), theme.Ink, 16, edge: false);
        lockBadge.Image("BoatLockedIcon", Sprites.Lock, Place.At(Ui.Left, 14, 0, 46, 46));
        lockBadge.Label("BoatLockedText", "NOT OWNED", Place.At(Ui.Left, 70, 0, 220, 50), theme.Body.Sized(26).Colored(theme.Accent) with { Bold = true });
        shop.LockButton = lockBadge.Object;
        var storeBar = store.Group("BoatBar", Place.At(Ui.BottomRight, -40, 30, 560, 84)).Row(24);
        storeBar.Button("BoatBack", "BACK", () => { Show(shop.StorePanel, false); shop.BackToList(); }, Place.Sized(200, 72), theme.Quiet).AsBack();
        // The loading screen is shown before the race is requested, so it is already active when
        // loading begins.
        var start = storeBar.Button("StartRace", "RACE!", () => { Show(shop.LoadingScreen, true); shop.LoadChosenRace(); }, Place.Sized(300, 80), theme.Primary.WithSize(40), Sprites.Play);
        // Needs the race button to exist, since that is where focus starts on this page.
        store.Object.AddComponent<FocusScope>(f => f.firstFocus = start);
        shop.StartButton = start.gameObject;
        return store;
    }
}
