using System.Globalization;
using static Spindrift.Content.FrontEndUi;

namespace Spindrift.Content;

/// <summary>The shop's four knockout tournaments in a row that glides under a fixed spot.</summary>
internal static class TournamentList
{
    public static UiNode Build(UiNode panel, MenuParts p, UiNode home)
    {
        var theme = p.Theme; var shop = p.Shop; var o = p.Options;
        var tour = ShopList(panel, "Tournament", "TOURNAMENTS", 270, out var tourRow);
        var wins = new Text[4];
        var tiles = new Button[4];
        var confirm = FeeQuestion(panel, shop);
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
            var feeLabel = bn.Label("Tournament" + I(t) + "Fee", fee.ToString(CultureInfo.InvariantCulture), Place.At(Ui.Bottom, 30, 56, 100, 34), theme.Gold.Sized(26).Aligned(TextAnchor.MiddleLeft));
            // A cup already paid for in this visit costs nothing more to enter.
            b.gameObject.AddComponent<PriceGate>(g => { g.button = b; g.price = feeLabel; g.costOf = () => Paid(shop, n) ? 0 : fee; });
            // The count ends just left of the tile's middle and the caption starts just right of it.
            wins[t - 1] = bn.Label("Wins" + I(t), "0", Place.At(Ui.Bottom, -34, 18, 60, 30), theme.Small.Sized(18).Aligned(TextAnchor.MiddleRight) with { Bold = true });
            bn.Label("Wins" + I(t) + "Caption", "WINS", Place.At(Ui.Bottom, 44, 18, 80, 30), theme.Small.Sized(16).Aligned(TextAnchor.MiddleLeft));
            b.onClick.AddListener(() =>
            {
                if (Paid(shop, n)) Enter(shop, n, fee);
                else confirm.Ask(n, fee);
            });
        }
        shop.TournamentWins = wins;
        Fade(panel.Object.GetComponent<RectTransform>()!, tour.Object.GetComponent<RectTransform>()!,
            tourRow.Object.GetComponent<RectTransform>()!, tiles);
        EndShopList(tour, "Tournament", () => shop.TournamentModePanel, home);
        return tour;
    }

    private static bool Paid(VehicleSelection shop, int n) => shop.PaidForKnockout[n - 1];

    /// <summary>Pays cup <paramref name="n"/>'s fee (once per visit) and moves on to the boat panel.</summary>
    private static void Enter(VehicleSelection shop, int n, int fee) => shop.LoadKnockout(n, fee);

    /// <summary>The question before a cup's entry fee is taken: it names the cup and the fee.</summary>
    private static EntryFeeQuestion FeeQuestion(UiNode panel, VehicleSelection shop)
    {
        var theme = panel.Theme;
        var box = Popup(panel, "TournamentFeePanel", 680, 310, "ENTER THE CUP?");
        var root = box.Object.transform.parent!.gameObject;
        var q = root.AddComponent<EntryFeeQuestion>(f =>
        {
            f.panel = root;
            f.text = box.Label("TournamentFeeText", "", Place.Center(620, 70, 0, 14), theme.Body.Colored(theme.Muted));
            f.pay = (cup, fee) => Enter(shop, cup, fee);
        });
        var row = box.Group("TournamentFeeRow", Place.At(Ui.Bottom, 0, 24, 560, 72)).Row(24);
        row.Button("TournamentFeePay", "PAY & ENTER", q.Pay, Place.Sized(260, 68), theme.Primary, Sprites.Coin);
        var no = row.Button("TournamentFeeCancel", "NOT NOW", q.Cancel, Place.Sized(220, 68), theme.Quiet).AsBack();
        root.GetComponent<FocusScope>()!.firstFocus = no;
        return q;
    }

    /// <summary>
    /// Makes the tournament row a carousel under a fixed spot where the tournament panel rests:
    /// a scrollbar (and the focus) glides the row sideways, and each cup's glow bar fades by its
    /// distance from the spot — bright under the middle cup, gone a cup further away. The spot sits
    /// on <paramref name="shopPanel"/>, outside the sliding panel, so the glows also fade in as the
    /// panel slides in.
    /// </summary>
    public static TournamentPriceSetter Fade(Component shopPanel, RectTransform tournamentPanel, RectTransform row, Button[] tiles)
    {
        const float glowInset = 7f;
        var rest = tournamentPanel.anchoredPosition;
        float tileHeight = tiles.Length > 0 && tiles[0].GetComponent<RectTransform>() is { } t ? t.sizeDelta.Y : 0f;
        var at = rest + row.anchoredPosition + new Vector2(0, -tileHeight * 0.5f + glowInset);
        var spot = UiNode.Root(shopPanel).Group("TournamentSpot", Place.Center(8, 8, at.X, at.Y));
        var glows = new GameObject?[tiles.Length];
        for (int i = 0; i < tiles.Length; i++)
        {
            var glow = UiNode.On(tiles[i]).Panel(tiles[i].name + "Glow", Place.At(Ui.Bottom, 0, glowInset - 3f, 200, 6), new PanelStyle(Color.clear, 3), raycast: false);
            glows[i] = glow.Object;
        }
        var bar = UiNode.Root(tournamentPanel).Scrollbar("TournamentScroll", Place.At(Ui.BottomLeft, 40, 42, 300, 22), value: 0.5f, handleSize: 0.25f);
        var buttons = new Selectable?[tiles.Length];
        for (int i = 0; i < tiles.Length; i++) buttons[i] = tiles[i];
        tournamentPanel.gameObject.AddComponent<TournamentCarousel>(c => { c.row = row; c.bar = bar; c.buttons = buttons; });
        return tournamentPanel.gameObject.AddComponent<TournamentPriceSetter>(f => { f.Buttons = glows; f.PosChecker = spot.Object; });
    }
}
