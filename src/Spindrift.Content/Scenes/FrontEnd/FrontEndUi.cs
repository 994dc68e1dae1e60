using System.Globalization;
using System.Numerics;
using Spindrift.Content.Procedural;
using Spindrift.Game;
using Spindrift.Platform;
using static Spindrift.Content.FrontEndUi;

namespace Spindrift.Content;

/// <summary>What every front-end screen builder is handed: the theme, the menu's components and the screens.</summary>
internal sealed class MenuParts
{
    public required UiTheme Theme { get; init; }
    public required Menu Menu { get; init; }
    public required VehicleSelection Shop { get; init; }
    public required EnterUserName Names { get; init; }
    public required DrivingSchemePanel Settings { get; init; }
    /// <summary>The object that carries the shop's and the name entry's components.</summary>
    public required GameObject FrontEnd { get; init; }
    public required FrontEndOptions Options { get; init; }
    /// <summary>The main menu's screens by number (see <see cref="MenuScene"/>).</summary>
    public GameObject?[] Screens { get; } = new GameObject?[7];
}

/// <summary>The small pieces the front end's screens share: a screen, a popup, a notice.</summary>
internal static class FrontEndUi
{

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
        shop.btnsound();
        Show(shop.VehicleSelectionPanel, open);
        Show(shop.MainMenuPanel, !open);
        if (!open) return;
        // The shop always opens on its home: career or tournaments.
        Show(shop.store_panel, false); Show(shop.career_mode_panel, false); Show(shop.time_attack_mode_panel, false);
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
