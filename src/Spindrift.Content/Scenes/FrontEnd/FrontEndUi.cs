using System.Globalization;

namespace Spindrift.Content;

/// <summary>
/// What every front-end screen builder is handed: the theme, the menu's components (the front-end
/// object carries the shop's and the name entry's), the options and the main menu's screens by number.
/// </summary>
internal sealed record MenuParts(UiTheme Theme, Menu Menu, VehicleSelection Shop, EnterUserName Names, DrivingSchemePanel Settings,
    GameObject FrontEnd, FrontEndOptions Options)
{
    /// <summary>The main menu's screens by number (see <see cref="MenuScene"/>).</summary>
    public GameObject?[] Screens { get; } = new GameObject?[7];
}

/// <summary>The small pieces the front end's screens share: a screen, a popup, a notice.</summary>
internal static class FrontEndUi
{
    /// <summary>Where every loading bar sits (the splash's and the loading screen's), and the line above it.</summary>
    public static readonly Place LoadBar = Place.At(Ui.Bottom, 0, 60, 560, 16);
    public static readonly Place LoadCaption = Place.At(Ui.Bottom, 0, 84, 560, 30);

    public static UiNode Screen(UiNode parent, string name, out GameObject? go)
    {
        var s = parent.Group(name, Place.Fill());
        s.Object.AddComponent<FocusScope>();
        go = s.Object;
        s.Object.SetActive(false);
        return s;
    }

    /// <summary>A modal panel over a dimmed screen; returns the panel (its parent is the object to show).</summary>
    public static UiNode Popup(UiNode parent, string name, float w, float h, string title)
    {
        var theme = parent.Theme;
        var shade = parent.Panel(name, Place.Fill(), theme.Dim, 0, edge: false);
        shade.Object.GetComponent<Image>()!.raycastTarget = true; // clicks stop here
        shade.Object.AddComponent<FocusScope>(f => f.modal = true);
        var box = shade.Panel(name + "Box", Place.Center(w, h));
        box.Label(name + "Title", title, Place.At(Ui.Top, 0, -20, w - 40, 56), theme.Heading.Sized(38));
        shade.Object.SetActive(false);
        return box;
    }

    /// <summary>A list panel of the shop: its title and the row its tiles go in.</summary>
    public static UiNode ShopList(UiNode panel, string name, string title, float rowHeight, out UiNode row)
    {
        var list = panel.Panel(name + "Panel", Place.Center(1120, 470, 0, -40));
        list.Label(name + "Title", title, Place.At(Ui.Top, 0, -22, 600, 60), panel.Theme.Heading.Sized(44));
        row = list.Group(name + "Row", Place.Center(1080, rowHeight, 0, 0)).Row(18);
        return list;
    }

    /// <summary>
    /// A shop list's way back to the shop's home (hiding what <paramref name="shown"/> names when pressed),
    /// its focus and its slide in from the right.
    /// </summary>
    public static void EndShopList(UiNode list, string name, Func<GameObject?> shown, UiNode home)
    {
        list.Button(name + "Back", "BACK", () => { Show(shown(), false); Show(home.Object, true); }, Place.At(Ui.Bottom, 0, 22, 220, 62), list.Theme.Quiet).AsBack();
        list.Object.AddComponent<FocusScope>();
        list.Object.AddComponent<PanelSlideIn>(s => { s.slideType = SlideType.FromRight; s.smooth = 0.18f; s.restGiven = true; s.anchoredPosition = new Vector2(0, -40); });
    }

    public static GameObject Notice(UiNode parent, string name, string text, UiTheme theme)
    {
        var n = parent.Panel(name, Place.At(Ui.Top, 0, -120, 760, 70), theme.Bad, 18, edge: false);
        n.Label(name + "Text", text, Place.Fill(8), theme.Body.Sized(26) with { Bold = true });
        n.Object.SetActive(false);
        return n.Object;
    }

    /// <summary>Opens (true) or closes the boat shop over the main menu.</summary>
    public static void OpenShop(VehicleSelection shop, bool open)
    {
        shop.PlayButtonSound();
        Show(shop.VehicleSelectionPanel, open);
        Show(shop.MainMenuPanel, !open);
        if (!open) return;
        // The shop always opens on its home: career or tournaments.
        Show(shop.StorePanel, false); Show(shop.CareerModePanel, false); Show(shop.TournamentModePanel, false);
        Show(shop.VehicleSelectionPanel?.transform.Find("ShopHome")?.gameObject, true);
    }

    public static void Show(GameObject? go, bool on) => go?.SetActive(on);

    public static Sprite?[] Avatars()
    {
        var a = new Sprite?[Sprites.AvatarCount];
        for (int i = 0; i < a.Length; i++) a[i] = Sprites.Avatar(i);
        return a;
    }

    public static void AddMesh(GameObject go, Mesh mesh, Material material)
    {
        go.AddComponent<MeshFilter>(f => f.mesh = mesh);
        go.AddComponent<MeshRenderer>(r => r.sharedMaterial = material);
    }

    public static string I(int i) => i.ToString(CultureInfo.InvariantCulture);
}
