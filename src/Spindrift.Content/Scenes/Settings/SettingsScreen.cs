using System.Globalization;

namespace Spindrift.Content;

/// <summary>
/// Builds the settings screen (hidden) on a canvas of its own above the scene's interface: the
/// title, a tab per page, the pages (display, audio, controls, gameplay), the message line and back.
/// </summary>
public static class SettingsScreen
{
    /// <param name="offerErase">Whether the gameplay page offers to erase the progress (the menu's settings; not a race's).</param>
    public static SettingsPanel Build(bool offerErase = false)
    {
        var theme = UiTheme.Default;
        var canvas = Ui.Canvas("SettingsCanvas", 40);
        var root = UiNode.Root(canvas, theme).Panel("SettingsScreen", Place.Fill(), theme.Plain(theme.SettingsShade, 0));
        var panel = root.Panel("DesktopSettingsPanel", Place.Center(1080, 660), theme.Plain(theme.SettingsBox, 24));
        panel.Label("SettingsTitle", "SETTINGS", Place.At(Ui.Top, 0, -16, 600, 56), new TextStyle(42, theme.Accent, true));

        var sp = canvas.gameObject.AddComponent<SettingsPanel>();
        sp.screen = root.Object;

        string[] tabNames = ["DISPLAY", "AUDIO", "CONTROLS", "GAMEPLAY", "REPLAY KEYS"];
        Button? firstTab = null;
        for (int i = 0; i < tabNames.Length; i++)
        {
            int page = i;
            var tab = panel.Button("SettingsTab" + I(i), tabNames[i], () => sp.ShowPage(page), Place.At(Ui.Top, -404 + 202 * i, -80, 194, 50),
                theme.Compact(SettingsPanel.TabOff, 21));
            sp.tabs[i] = tab.targetGraphic as Image;
            firstTab ??= tab;
        }
        sp.firstControl = firstTab;

        var pages = new UiNode[SettingsPanel.Pages];
        for (int i = 0; i < SettingsPanel.Pages; i++)
        {
            pages[i] = panel.Group("SettingsPage" + I(i), Place.At(Ui.Top, 0, -150, 1020, 420));
            sp.pages[i] = pages[i].Object;
        }
        SettingsPages.Display(sp, pages[0]);
        SettingsPages.Audio(sp, pages[1]);
        ControlsPage.Build(sp, pages[2]);
        SettingsPages.Gameplay(sp, pages[3]);
        ControlsPage.Build(sp, pages[4], GameAction.ReplayPlayPause, GameAction.Count);
        if (offerErase) SettingsPages.Erase(sp, pages[3], root);

        sp.message = panel.Label("SettingsMessage", "", Place.At(Ui.BottomLeft, 30, 26, 800, 56), new TextStyle(19, theme.Caption, false, TextAnchor.MiddleLeft));
        panel.Button("SettingsBackButton", "BACK", sp.Close, Place.At(Ui.BottomRight, -24, 24, 200, 60), theme.Compact(theme.Confirm, 26)).AsBack();

        root.Object.SetActive(false);
        return sp;
    }

    internal static string I(int i) => i.ToString(CultureInfo.InvariantCulture);
}
