using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Content.Race;

/// <summary>The panel a race that pays nothing ends on (Time Interval, Police Chase): its title, "No prize
/// in this mode", and the way back to the menu or into the race again.</summary>
public static class RaceOverPanel
{
    private static readonly Color MenuGreen = new(0.2f, 0.65f, 0.35f, 1f);

    public static void Build(RaceBuilt race)
    {
        var gp = race.GamePlay;
        var text = new TextStyle(28, Ui.TextColor, true);
        var panel = UiNode.Root(race.Hud.Canvas).Panel("RaceOverPanel", Place.Center(520, 330), Ui.PanelColor, 24);
        var title = panel.Label("RaceOverTitle", GamePlay.FinishedText, Place.At(Ui.Top, 0, -28, 480, 80), new TextStyle(56, RaceHud.Gold, true));
        panel.Label("RaceOverNote", "No prize in this mode", Place.At(Ui.Top, 0, -108, 480, 40), new TextStyle(24, Color.white));
        var menu = panel.Button("RaceOverMenuButton", "MENU", gp.Menubutton, Place.At(Ui.Bottom, -120, 30, 200, 70), new ButtonStyle(MenuGreen, text)).AsBack();
        panel.Button("RaceOverRestartButton", "RESTART", gp.restart, Place.At(Ui.Bottom, 120, 30, 200, 70), new ButtonStyle(Ui.ButtonColor, text));
        panel.Object.AddComponent<SelectOnShow>(f => f.target = menu);
        panel.Object.SetActive(false);
        gp.RaceOverPanel = panel.Object;
        gp.RaceOverTitle = title;
    }
}
