using static Spindrift.Content.SettingsScreen;

namespace Spindrift.Content;

/// <summary>The controls page of the settings: an action a row, a button per key and gamepad slot, and the reset.</summary>
internal static class ControlsPage
{
    public static void Build(SettingsPanel sp, UiNode page)
    {
        var theme = page.Theme;
        string[] heads = ["KEY", "KEY", "GAMEPAD", "GAMEPAD"];
        for (int s = 0; s < ActionMap.Slots; s++)
            page.Label("BindingHead" + I(s), heads[s], Place.At(Ui.TopLeft, 250 + 182 * s, 0, 176, 22), new TextStyle(16, theme.Caption, true));
        const float rowH = 30;
        var slotStyle = theme.Compact(theme.Binding, 17) with { Label = new TextStyle(17, theme.Text) };
        for (int a = 0; a < (int)GameAction.Count; a++)
        {
            var action = (GameAction)a;
            float y = -26 - rowH * a - (ActionMap.IsDriving(action) ? 0 : 8);
            page.Label("ActionName" + action, SettingsPanel.ActionName(action), Place.At(Ui.TopLeft, 40, y, 200, rowH - 3), new TextStyle(19, Color.white, true, TextAnchor.MiddleLeft));
            for (int s = 0; s < ActionMap.Slots; s++)
            {
                int slot = s;
                var b = page.Button("Bind" + action + I(s), "—", () => sp.BeginCapture(action, slot), Place.At(Ui.TopLeft, 250 + 182 * s, y, 176, rowH - 4), slotStyle);
                sp.bindings[a * ActionMap.Slots + s] = b.GetComponentInChildren<Text>();
            }
        }
        page.Button("ResetControlsButton", "RESET TO DEFAULTS", sp.ResetControls, Place.At(Ui.TopLeft, 30, 0, 200, 24), theme.Compact(theme.Reset, 14));
    }
}
