
namespace Spindrift.Content;

/// <summary>
/// The garage's paint shop: for each side of a boat (body or trim) a panel of swatches per
/// vehicle and one buy control with its price.
/// </summary>
internal static class GaragePaintPanels
{
    /// <summary>A panel of <paramref name="paints"/> swatches; a swatch shows its price or the worn mark.</summary>
    public static GameObject Panel(UiNode view, string name, string title, Color[] paints, bool trim, Action<int> choose, Action close)
    {
        var theme = view.Theme;
        var p = view.Panel(name, Place.At(Ui.Right, -30, 40, 300, 420), theme.Card);
        p.Label(name + "Title", title, Place.At(Ui.Top, 0, -16, 260, 44), new TextStyle(28, Color.white, true));
        for (int k = 1; k <= paints.Length; k++)
        {
            int colour = k;
            var row = p.Button(name + "Colour" + k, "", () => choose(colour), Place.At(Ui.Top, 0, -70 - (k - 1) * 56, 260, 48), theme.Compact(theme.Swatch, 20));
            var face = UiNode.On(row, theme);
            face.Panel(name + "Swatch" + k, Place.At(Ui.Left, 8, 0, 80, 34), theme.Plain(paints[k - 1], 8), raycast: false);
            var worn = face.Image(name + "Worn" + k, Sprites.Checkmark, Place.At(Ui.Left, 96, 0, 28, 28), theme.Accent);
            var price = face.Label(name + "Price" + k, "", Place.At(Ui.Right, -12, 0, 120, 40), new TextStyle(22, theme.Accent, true, TextAnchor.MiddleRight));
            row.gameObject.AddComponent<PaintSwatch>(s => { s.colour = colour; s.trim = trim; s.price = price; s.wornMark = worn; });
        }
        p.Button(name + "Close", "DONE", close, Place.At(Ui.Bottom, 0, 16, 260, 52), theme.Compact(theme.Quiet.Fill)).AsBack();
        p.Object.SetActive(false);
        return p.Object;
    }

    /// <summary>The buy control of one side: a price on a backing and the buy button.</summary>
    public static GameObject BuyControl(UiNode view, string name, Action buy, out Text price, out Image coin, out Image backing)
    {
        var theme = view.Theme;
        var holder = view.Group(name + "Group", Place.At(Ui.Right, -30, -230, 300, 64));
        backing = holder.Panel(name + "Backing", Place.At(Ui.Left, 0, 0, 120, 56), theme.Plain(theme.Panel), raycast: false).Backing;
        coin = holder.Image(name + "Coin", Sprites.Coin, Place.At(Ui.Left, 8, 0, 28, 28));
        price = holder.Label(name + "Price", "", Place.At(Ui.Left, 40, 0, 76, 56), new TextStyle(24, theme.Accent, true, TextAnchor.MiddleLeft));
        return holder.Button(name, "BUY", buy, Place.At(Ui.Right, 0, 0, 170, 56), theme.Compact(theme.Warm, 26)).gameObject;
    }
}
