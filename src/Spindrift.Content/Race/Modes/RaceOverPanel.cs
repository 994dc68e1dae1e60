using System.Numerics;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Content.Race;

/// <summary>The panel a race that pays nothing ends on (Time Interval, Police Chase): its title, "No prize
/// in this mode", and the way back to the menu or into the race again.</summary>
public static class RaceOverPanel
{
    public static void Build(RaceBuilt race)
    {
        var gp = race.GamePlay;
        var panel = Ui.Panel(race.Hud.Canvas, "RaceOverPanel", Ui.Center, Ui.Center, Vector2.Zero, new Vector2(520, 330), Ui.PanelColor, 24);
        var title = Ui.Label(panel, "RaceOverTitle", GamePlay.FinishedText, Ui.Top, Ui.Top, new Vector2(0, -28), new Vector2(480, 80), 56,
            TextAnchor.MiddleCenter, RaceHud.Gold, true);
        Ui.Label(panel, "RaceOverNote", "No prize in this mode", Ui.Top, Ui.Top, new Vector2(0, -108), new Vector2(480, 40), 24,
            TextAnchor.MiddleCenter, Color.white);
        var menu = Ui.Button(panel, "RaceOverMenuButton", "MENU", gp.Menubutton, Ui.Bottom, Ui.Bottom, new Vector2(-120, 30), new Vector2(200, 70),
            new Color(0.2f, 0.65f, 0.35f, 1f), 28).AsBack();
        Ui.Button(panel, "RaceOverRestartButton", "RESTART", gp.restart, Ui.Bottom, Ui.Bottom, new Vector2(120, 30), new Vector2(200, 70), null, 28);
        panel.gameObject.AddComponent<SelectOnShow>(f => f.target = menu);
        panel.gameObject.SetActive(false);
        gp.RaceOverPanel = panel.gameObject;
        gp.RaceOverTitle = title;
    }
}
