using static Spindrift.Content.FrontEndUi;

namespace Spindrift.Content;

/// <summary>The driving-scheme panel (wheel, tilt or arrows) and the erase-progress question behind it.</summary>
internal static class ControlsPanel
{
    public static void Build(UiNode parent, DrivingSchemePanel settings, VehicleSelection shop, UiTheme theme)
    {
        var panel = Popup(parent, "SettingsPanel", 860, 440, "DRIVING CONTROLS");
        var row = panel.Group("SchemeRow", Place.Center(800, 220, 0, -6)).Row(30);
        Button Scheme(string name, string label, Sprite icon, Action pick)
        {
            var b = row.Button(name, "", pick, Place.Sized(230, 210), theme.Tile with { Fill = Color.white, CornerRadius = 0 });
            var img = b.GetComponent<Image>()!;
            img.sprite = Sprites.ChoiceTile(false); img.type = ImageType.Simple; img.preserveAspect = false;
            var bn = UiNode.Root(b, theme);
            bn.Image(name + "Icon", icon, Place.At(Ui.Top, 0, -24, 110, 110));
            bn.Label(name + "Name", label, Place.At(Ui.Bottom, 0, 24, 210, 40), theme.Body.Sized(26) with { Bold = true });
            return b;
        }
        shop.steering_btn = Scheme("SchemeSteer", "WHEEL", Sprites.SteeringWheel, settings.SteeringSelect);
        shop.tilt_btn = Scheme("SchemeTilt", "TILT", Sprites.Tilt, settings.TiltSelect);
        shop.arrow_btn = Scheme("SchemeArrow", "ARROWS", Sprites.ArrowKeys, settings.ArrowSelect);
        shop.steering_selected = shop.tilt_selected = shop.arrow_selected = Sprites.ChoiceTile(true);
        shop.steering_normal = shop.tilt_normal = shop.arrow_normal = Sprites.ChoiceTile(false);
        panel.Button("SettingsClose", "CLOSE", () => panel.Object.transform.parent!.gameObject.SetActive(false), Place.At(Ui.Bottom, 0, 20, 220, 60), theme.Quiet).AsBack();
        var root = panel.Object.transform.parent!.gameObject;

        // Erasing everything asks first, then starts again from the splash and the first run.
        var erase = Popup(parent, "ErasePanel", 640, 300, "ERASE ALL PROGRESS?");
        erase.Label("EraseText", "Coins, boats, cleared courses and your name are lost.", Place.Center(580, 40, 0, 10), theme.Body.Colored(theme.Muted));
        var eraseRoot = erase.Object.transform.parent!.gameObject;
        var eraseRow = erase.Group("EraseRow", Place.At(Ui.Bottom, 0, 24, 560, 72)).Row(24);
        eraseRow.Button("EraseYes", "ERASE", () => { shop.PD(); Scenes.LoadScene(SceneIndex.Splash); }, Place.Sized(220, 68), theme.Danger);
        var keep = eraseRow.Button("EraseNo", "KEEP", () => eraseRoot.SetActive(false), Place.Sized(220, 68), theme.Primary).AsBack();
        eraseRoot.GetComponent<FocusScope>()!.firstFocus = keep;
        panel.Button("EraseButton", "ERASE PROGRESS", () => { root.SetActive(false); eraseRoot.SetActive(true); }, Place.At(Ui.BottomRight, -20, 20, 220, 50), theme.Danger.WithSize(18));
        settings.Panel = root;
        shop.SettingsPanel = root;
    }
}
