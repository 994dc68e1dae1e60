/*
 * Builds the main menu in slot 0 of the screens array and wires its buttons. Play and garage
 * change screens through Menu, the shop opens through OpenShop, replays load another scene, and
 * settings and controls share one settings panel. The name label goes to Menu and the avatar image
 * to ImageSelected, while the coin label is returned so that the scene can list it with the shop's
 * and the mode screen's balances.
 */
using static Spindrift.Content.FrontEndUi;

namespace Spindrift.Content;

/// <summary>Screen 0, the main menu: the title, the player's card, play / shop / garage and the bottom bar.</summary>
internal static class MainScreen
{
    /// <summary>Builds the screen; returns the card's coin count.</summary>
    public static Text Build(UiNode mainPanel, MenuParts p)
    {
        var theme = p.Theme; var menu = p.Menu; var shop = p.Shop; var screens = p.Screens; var frontEnd = p.FrontEnd;
        var main = Screen(mainPanel, "MainScreen", out screens[0]);
        main.Image("MenuEmblem", Sprites.TitleEmblem, Place.At(Ui.Top, 0, -24, 130, 130));
        main.Label("MenuTitle", "SPINDRIFT", Place.At(Ui.Top, 0, -150, 900, 100), theme.Title.Sized(84));
        var card = main.Panel("PlayerCard", Place.At(Ui.TopLeft, 24, -24, 330, 112));
        var avatarBtn = card.Button("AvatarButton", "", menu.ImageClick, Place.At(Ui.Left, 12, 0, 88, 88), theme.Quiet with { CornerRadius = 44 });
        // Wrapping the button as a node lets the picture be its child, inset by four units.
        var avatar = UiNode.Root(avatarBtn, theme).Image("PlayerAvatar", Sprites.Avatar(0), Place.Fill(4));
        // Sits on the front-end object rather than this screen, so hiding the screen does not
        // deactivate it. The pictures are in Sprites.Avatar order, the same index the picture
        // box's buttons send.
        frontEnd.AddComponent<ImageSelected>(i => { i.OptionImage = Avatars(); i.setImage = avatar; });
        menu.NamePlayer = card.Label("PlayerName", "", Place.At(Ui.TopLeft, 112, -14, 210, 40), theme.Body.Aligned(TextAnchor.MiddleLeft) with { Bold = true, Size = 28 });
        card.Image("MenuCoinIcon", Sprites.Coin, Place.At(Ui.BottomLeft, 112, 16, 34, 34));
        var menuCoins = card.Label("MenuCoins", "0", Place.At(Ui.BottomLeft, 152, 14, 170, 38), theme.Gold.Sized(28).Aligned(TextAnchor.MiddleLeft));
        // The height fits its four buttons exactly: 84 + 3 * 64 plus three gaps of 12 is 312.
        // Another button needs more height.
        var big = main.Group("MainButtons", Place.Center(420, 312, 0, -84)).Column(12);
        var play = big.Button("PlayButton", "PLAY", () => menu.OnClickScreen(3), Place.Sized(400, 84), theme.Primary.WithSize(38), Sprites.Play);
        big.Button("ShopButton", "BOAT SHOP", () => OpenShop(shop, true), Place.Sized(400, 64), theme.Secondary.WithSize(30), Sprites.Coin);
        big.Button("GarageButton", "GARAGE", () => menu.OnClickScreen(5), Place.Sized(400, 64), theme.Secondary.WithSize(30), Sprites.SteeringWheel);
        big.Button("ReplaysButton", "REPLAYS", () => Scenes.LoadScene(ReplayListScene.Index), Place.Sized(400, 64), theme.Secondary.WithSize(30), Sprites.Play);
        var bottom = main.Group("MainBar", Place.At(Ui.Bottom, 0, 24, 632, 64)).Row(16);
        // Built before the bar because two buttons use it: SETTINGS opens it plainly, CONTROLS
        // opens it at the controls page unless the device has a touch screen.
        var gameSettings = SettingsScreen.Build(offerErase: true);
        bottom.Button("GameSettingsButton", "SETTINGS", gameSettings.Open, Place.Sized(200, 60), theme.Quiet, null);
        // Controls: the key and pad bindings; on a touch screen, the driving scheme (wheel, arrows, tilt).
        bottom.Button("SettingsButton", "CONTROLS", () => { if (Device.hasTouchScreen) shop.Settings(); else gameSettings.Open(SettingsPanel.ControlsPage); },
            Place.Sized(200, 60), theme.Quiet, Sprites.ArrowKeys);
        bottom.Button("ExitButton", "QUIT", menu.ExitButton, Place.Sized(200, 60), theme.Danger, null).AsBack();

        // The studio's pages and the rating: a small row in the corner, out of the way of play.
        var links = main.Group("LinksRow", Place.At(Ui.TopRight, -24, -30, 4 * 128 + 3 * 6, 40)).Row(6);
        // These three and RATE fill the row's four places of 128. A new name needs a wider row and
        // an icon at the same index.
        string[] linkNames = ["PHOTOS", "FRIENDS", "NEWS"];
        var linkStyle = theme.Quiet.WithSize(14);
        for (int i = 0; i < linkNames.Length; i++)
        {
            // Copied per pass, since the closures share i and would all pass 3 after the loop.
            int k = i;
            links.Button("Link" + I(i), linkNames[i], () => menu.SocialMediaGet(k), Place.Sized(128, 40), linkStyle, Sprites.LinkIcon(i));
        }
        links.Button("RateButton", "RATE", menu.RateUs, Place.Sized(128, 40), linkStyle, Sprites.Star);
        screens[0]!.GetComponent<FocusScope>()!.firstFocus = play;
        return menuCoins;
    }
}
