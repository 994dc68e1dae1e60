/*
 * Builds a popup with three tiles for choosing how to steer. Each tile calls a select method on
 * the settings object, while the shop receives the buttons and the sprites for their chosen and
 * unchosen looks. Both objects are also given the popup's root.
 */
using static Spindrift.Content.FrontEndUi;

namespace Spindrift.Content;

/// <summary>The driving-scheme panel of a touch screen (wheel, arrows, and tilt where the device has it).</summary>
internal static class ControlsPanel
{
    public static void Build(UiNode parent, DrivingSchemePanel settings, VehicleSelection shop, UiTheme theme)
    {
        var panel = Popup(parent, "SettingsPanel", 860, 440, "DRIVING CONTROLS");
        var row = panel.Group("SchemeRow", Place.Center(800, 220, 0, -6)).Row(30);
        // Makes one tile. White fill leaves the sprite's own colours untinted, and the unchosen
        // sprite is set at the start, matching the Normal sprites given to the shop below.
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
        shop.SteeringButton = Scheme("SchemeSteer", "WHEEL", Sprites.SteeringWheel, settings.SteeringSelect);
        shop.ArrowButton = Scheme("SchemeArrow", "ARROWS", Sprites.ArrowKeys, settings.ArrowSelect);
        // Last in the row, so a device without tilt leaves no hole between the other two.
        shop.TiltButton = Scheme("SchemeTilt", "TILT", Sprites.Tilt, settings.TiltSelect);
        // Must follow the tilt assignment above, since it reads that button's object for the
        // component's tilt list.
        row.Object.AddComponent<TouchOnly>(t => t.tilt = [shop.TiltButton.gameObject]);
        shop.SteeringSelected = shop.TiltSelected = shop.ArrowSelected = Sprites.ChoiceTile(true);
        shop.SteeringNormal = shop.TiltNormal = shop.ArrowNormal = Sprites.ChoiceTile(false);
        // Popup returns the inner panel, so its parent is what gets switched off; hiding the panel
        // alone would leave the rest of the popup on screen. The root below relies on the same
        // nesting.
        panel.Button("SettingsClose", "CLOSE", () => panel.Object.transform.parent!.gameObject.SetActive(false), Place.At(Ui.Bottom, 0, 20, 220, 60), theme.Quiet).AsBack();
        var root = panel.Object.transform.parent!.gameObject;
        settings.Panel = root;
        shop.SettingsPanel = root;
    }
}
