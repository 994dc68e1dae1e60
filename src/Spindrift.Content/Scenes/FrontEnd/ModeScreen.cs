/*
 * Builds the mode-picking screen in slot 3 of the screens array: one card on which the parts of
 * all four modes are stacked, a purchase bar, and the way on to the courses. The loop fills four
 * arrays indexed by mode, which Menu receives along with the arrows' and purchase button's clicks.
 * PriceGate ties the buy button to the price of the current mode. The coin label is returned so
 * that the scene can add it to the balances the shop holds.
 */
using static Spindrift.Content.FrontEndUi;

namespace Spindrift.Content;

/// <summary>Screen 3, the modes: one card per race mode, locked until bought, with its rules, and the balance that pays for them.</summary>
internal static class ModeScreen
{
    /// <summary>Builds the screen; returns its coin count.</summary>
    public static Text Build(UiNode mainPanel, MenuParts p)
    {
        var theme = p.Theme; var menu = p.Menu; var screens = p.Screens;
        var modes = Screen(mainPanel, "ModeScreen", out screens[3]);
        modes.Label("ModeTitle", "CHOOSE A MODE", Place.At(Ui.Top, 0, -40, 800, 70), theme.Heading.Sized(50));
        var balance = modes.Panel("ModeBalance", Place.At(Ui.TopRight, -24, -24, 230, 60), theme.Ink, 16, edge: false);
        balance.Image("ModeCoinIcon", Sprites.Coin, Place.At(Ui.Left, 14, 0, 36, 36));
        var coins = balance.Label("ModeCoins", "0", Place.At(Ui.Left, 60, 0, 160, 44), theme.Gold.Sized(28).Aligned(TextAnchor.MiddleLeft));
        var modeCard = modes.Panel("ModeCard", Place.Center(620, 380, 0, 10));
        // All four arrays use the mode order of MenuScene.ModeNames and ModeRules; reordering the
        // modes means changing every one of them together.
        var modePanels = new GameObject?[4];
        var modeLocks = new GameObject?[4];
        var modeInfo = new GameObject?[4];
        var modeCleared = new GameObject?[4];
        for (int n = 0; n < 4; n++)
        {
            // The open and locked versions fill the same card, and nothing is hidden here. Showing
            // one version of one mode is left to Menu.
            var open = modeCard.Group("Mode" + I(n) + "Panel", Place.Fill());
            open.Image("Mode" + I(n) + "Icon", Sprites.ModeIcon(n), Place.At(Ui.Top, 0, -28, 150, 150));
            open.Label("Mode" + I(n) + "Name", MenuScene.ModeNames[n], Place.At(Ui.Top, 0, -186, 580, 56), theme.Heading);
            modePanels[n] = open.Object;
            var lk = modeCard.Group("Mode" + I(n) + "Locked", Place.Fill());
            lk.Image("Mode" + I(n) + "LockedIcon", Sprites.ModeIcon(n), Place.At(Ui.Top, 0, -28, 150, 150), new Color(0.35f, 0.4f, 0.5f, 1f));
            lk.Image("Mode" + I(n) + "LockIcon", Sprites.Lock, Place.At(Ui.Top, 56, -110, 76, 76));
            lk.Label("Mode" + I(n) + "LockedName", MenuScene.ModeNames[n], Place.At(Ui.Top, 0, -186, 580, 56), theme.Heading.Colored(theme.Muted));
            modeLocks[n] = lk.Object;
            // Kept outside both groups, so the rules can be shown whether the mode is open or
            // locked. They span 58 to 128 units above the card's bottom edge, clear of the laps
            // line at 20 to 50.
            modeInfo[n] = modeCard.Label("Mode" + I(n) + "Rules", MenuScene.ModeRules[n], Place.At(Ui.Bottom, 0, 58, 540, 70), theme.Body.Sized(21).Colored(theme.Muted)).gameObject;
            // Modes 1 and 2, knockout and time interval, run a fixed three laps; circuit and
            // police chase, 0 and 3, let the player choose one to three.
            modeCleared[n] = modeCard.Label("Mode" + I(n) + "Laps", n is 1 or 2 ? "Three laps" : "One to three laps", Place.At(Ui.Bottom, 0, 20, 540, 30), theme.Small).gameObject;
        }
        menu.Modes = modePanels; menu.ModesLock = modeLocks; menu.ModesCarHave = modeInfo; menu.ModesTextOfCleared = modeCleared;
        modes.Button("ModePrev", "", menu.LeftMode, Place.Center(84, 84, -390, -10), theme.Secondary, Sprites.ArrowLeft);
        modes.Button("ModeNext", "", menu.RightMode, Place.Center(84, 84, 390, -10), theme.Secondary, Sprites.ArrowRight);
        var buyPanel = modes.Panel("ModePurchasePanel", Place.Center(440, 60, 0, -215), theme.Ink, 16, edge: false);
        buyPanel.Image("ModePriceIcon", Sprites.Coin, Place.At(Ui.Left, 14, 0, 36, 36));
        menu.ModePriceLabel = buyPanel.Label("ModePrice", "", Place.At(Ui.Left, 56, 0, 140, 44), theme.Gold.Sized(30).Aligned(TextAnchor.MiddleLeft));
        var buy = buyPanel.Button("ModeBuy", "UNLOCK", menu.ModePurchase, Place.At(Ui.Right, -8, 0, 190, 46), theme.Primary.WithSize(24));
        var price = menu.ModePriceLabel;
        // The cost is a function, not a number, because Menu.counterMode changes as the player
        // browses: each call prices the mode selected at that moment. A value read here would stay
        // at the mode current during the build.
        buyPanel.Object.AddComponent<PriceGate>(g => { g.button = buy; g.price = price; g.costOf = static () => Menu.PriceOf(Menu.counterMode); });
        menu.purchasePanelMode = buyPanel.Object;
        var modeBar = modes.Group("ModeBar", Place.At(Ui.Bottom, 0, 30, 640, 80)).Row(24);
        modeBar.Button("ModeBack", "BACK", () => menu.OnClickScreen(0), Place.Sized(220, 72), theme.Quiet).AsBack();
        var modeGo = modeBar.Button("ModeGo", "NEXT", () => menu.OnClickScreen(4), Place.Sized(300, 76), theme.Primary.WithSize(34), Sprites.ArrowRight);
        // Menu gets the button's object so that it can control the way on to the level screen.
        menu.ModeGoButton = modeGo.gameObject;
        // Screen has already filled slot 3 and added its FocusScope, so both lookups succeed.
        screens[3]!.GetComponent<FocusScope>()!.firstFocus = modeGo;
        return coins;
    }
}
