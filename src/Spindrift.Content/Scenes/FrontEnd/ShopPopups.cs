/*
 * Builds the shop's popups over its panel and stores their objects in the shop's fields, so the
 * shop reaches the same objects that the offer's own buttons switch off.
 */
using static Spindrift.Content.FrontEndUi;

namespace Spindrift.Content;

/// <summary>The shop's video offer and its notices.</summary>
internal static class ShopPopups
{
    public static void Build(UiNode panel, MenuParts p)
    {
        var theme = p.Theme; var shop = p.Shop;
        var offer = Popup(panel, "VideoOffer", 620, 300, "FREE COINS");
        offer.Label("VideoOfferText", "Watch a short video and earn 100 coins.", Place.Center(560, 60, 0, 12), theme.Body.Colored(theme.Muted));
        var offerRow = offer.Group("VideoOfferRow", Place.At(Ui.Bottom, 0, 24, 560, 72)).Row(24);
        // Popup hands back the inner box, so its parent is the object to switch off; hiding the
        // box alone would leave that parent active.
        var offerRoot = offer.Object.transform.parent!.gameObject;
        offerRow.Button("WatchVideo", "WATCH", () => { offerRoot.SetActive(false); shop.RewardVideo(); }, Place.Sized(220, 68), theme.Primary, Sprites.Play);
        offerRow.Button("VideoNo", "NO THANKS", () => offerRoot.SetActive(false), Place.Sized(220, 68), theme.Quiet).AsBack();
        // Both fields hold the one root, so hiding it through either hides the offer.
        shop.WatchVideoPanelStore = offerRoot;
        shop.WatchVideoPanel = offerRoot;

        shop.NotEnoughCoins = Notice(panel, "NotEnoughCoins", "Not enough coins — win a race or watch a video.", theme);
        shop.NoVideo = Notice(panel, "NoVideo", "No video to show right now. Try again later.", theme);
        shop.LevelLockedText = Notice(panel, "LevelLockedNotice", "Finish the course before it in the top three.", theme);
    }
}
