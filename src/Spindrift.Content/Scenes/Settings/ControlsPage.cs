using static Spindrift.Content.SettingsScreen;

namespace Spindrift.Content;

/// <summary>The controls pages of the settings (driving and menus; the replay viewer): an action a row, a button per key and
/// gamepad slot, and on the first the reset.</summary>
internal static class ControlsPage
{
    public static void Build(SettingsPanel sp, UiNode page) => Build(sp, page, GameAction.Accelerate, GameAction.ReplayPlayPause);

    /// <summary>The grid of the actions from <paramref name="first"/> up to (not including) <paramref name="end"/>.</summary>
    public static void Build(SettingsPanel sp, UiNode page, GameAction first, GameAction end)
    {
        var theme = page.Theme;
        string[] heads = ["KEY", "KEY", "GAMEPAD", "GAMEPAD"];
        for (int s = 0; s < ActionMap.Slots; s++)
            page.Label("BindingHead" + I(s), heads[s], Place.At(Ui.TopLeft, 250 + 182 * s, 0, 176, 22), new TextStyle(16, theme.Caption, true));
        // Fourteen driving and menu rows fit above the message line.
        const float rowH = 28;
        var slotStyle = theme.Compact(theme.Binding, 17) with { Label = new TextStyle(17, theme.Text) };
        for (int a = (int)first; a < (int)end; a++)
        {
            var action = (GameAction)a;
            float y = -26 - rowH * (a - (int)first) - (ActionMap.GroupOf(action) == ActionMap.GroupOf(first) ? 0 : 8);
            page.Label("ActionName" + action, SettingsPanel.ActionName(action), Place.At(Ui.TopLeft, 40, y, 200, rowH - 3), new TextStyle(19, Color.white, true, TextAnchor.MiddleLeft));
            for (int s = 0; s < ActionMap.Slots; s++)
            {
                int slot = s;
                var b = page.Button("Bind" + action + I(s), "—", () => sp.BeginCapture(action, slot), Place.At(Ui.TopLeft, 250 + 182 * s, y, 176, rowH - 4), slotStyle);
                sp.bindings[a * ActionMap.Slots + s] = b.GetComponentInChildren<Text>();
            }
        }
        if (first != GameAction.Accelerate) return;
        page.Button("ResetControlsButton", "RESET TO DEFAULTS", sp.ResetControls, Place.At(Ui.TopLeft, 30, 0, 200, 24), theme.Compact(theme.Reset, 14));
    }
}
