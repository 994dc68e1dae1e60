using static Spindrift.Content.FrontEndUi;

namespace Spindrift.Content;

/// <summary>
/// The boat shop over the main menu: the top bar and its home (career or tournaments), then the
/// career and tournament lists, the boat panel, the video offer, the notices and the loading screen.
/// </summary>
internal static class ShopScreen
{
    public static void Build(UiNode panel, MenuParts p, out Text coins)
    {
        var theme = p.Theme; var shop = p.Shop;
        // Top bar: back, coins, video offer.
        var top = panel.Panel("ShopTopBar", Place.Span(new Vector2(0, 1), new Vector2(1, 1)) with { Size = new Vector2(-40, 84), Position = new Vector2(0, -62) });
        top.Button("ShopBack", "MENU", () => OpenShop(shop, false), Place.At(Ui.Left, 14, 0, 170, 60), theme.Quiet, Sprites.ArrowLeft).AsBack();
        top.Label("ShopTitle", "BOAT SHOP", Place.Center(420, 60), theme.Heading.Sized(40));
        top.Image("ShopCoinIcon", Sprites.Coin, Place.At(Ui.Right, -420, 0, 40, 40));
        coins = top.Label("ShopCoins", "0", Place.At(Ui.Right, -262, 0, 150, 50), theme.Gold.Sized(32).Aligned(TextAnchor.MiddleLeft));
        top.Button("ShopVideo", "+100", shop.ShowVideoPanelStore, Place.At(Ui.Right, -110, 0, 140, 56), theme.Primary.WithSize(24), Sprites.Play);
        // The driving scheme is a touch screen's choice; a desktop has its bindings in the settings.
        var scheme = top.Button("ShopSettings", "", shop.Settings, Place.At(Ui.Right, -14, 0, 84, 56), theme.Quiet, Sprites.ArrowKeys);
        top.Object.AddComponent<TouchOnly>(t => t.touch = [scheme.gameObject]);

        var home = Home(panel, p, out var careerTile, out var tourTile);
        var career = CareerList.Build(panel, p, home);
        var tour = TournamentList.Build(panel, p, home);
        careerTile.onClick.AddListener(() => { Show(home.Object, false); Show(career.Object, true); });
        tourTile.onClick.AddListener(() => { Show(home.Object, false); Show(tour.Object, true); });
        var store = BoatPanel.Build(panel, p);
        ShopPopups.Build(panel, p);
        LoadingScreen.Build(panel, p);

        shop.CareerModePanel = career.Object; shop.CareerPanel = career.Object;
        shop.TournamentModePanel = tour.Object; shop.GrandPrixPanel = tour.Object;
        shop.StorePanel = store.Object;
        career.Object.SetActive(false); tour.Object.SetActive(false); store.Object.SetActive(false);
    }

    /// <summary>The shop's home: a tile for the career and one for the tournaments (wired once the lists exist).</summary>
    private static UiNode Home(UiNode panel, MenuParts p, out Button careerTile, out Button tourTile)
    {
        var theme = p.Theme;
        var home = panel.Group("ShopHome", Place.Center(900, 380, 0, -30)).Row(40);
        home.Object.AddComponent<FocusScope>();
        // The lists (built below) are wired after.
        careerTile = home.Button("CareerTile", "", null, Place.Sized(400, 340), theme.Tile);
        var ct = UiNode.Root(careerTile, theme);
        ct.Image("CareerTileIcon", Sprites.ModeIcon(0), Place.At(Ui.Top, 0, -30, 150, 150));
        ct.Label("CareerTileName", "CAREER", Place.At(Ui.Top, 0, -196, 380, 60), theme.Heading.Sized(46));
        ct.Label("CareerTileText", "Five courses, one lap each. Win to open the next.", Place.At(Ui.Bottom, 0, 26, 360, 70), theme.Body.Sized(20).Colored(theme.Muted));
        tourTile = home.Button("TournamentTile", "", null, Place.Sized(400, 340), theme.Tile);
        var tt = UiNode.Root(tourTile, theme);
        tt.Image("TournamentTileIcon", Sprites.Trophy, Place.At(Ui.Top, 0, -30, 150, 150));
        tt.Label("TournamentTileName", "TOURNAMENTS", Place.At(Ui.Top, 0, -196, 380, 60), theme.Heading.Sized(46));
        tt.Label("TournamentTileText", "Four-lap knockouts with an entry fee and a big prize.", Place.At(Ui.Bottom, 0, 26, 360, 70), theme.Body.Sized(20).Colored(theme.Muted));
        return home;
    }
}
