namespace Spindrift.Content.Race;

/// <summary>The end of a race that pays nothing (Time Interval, Police Chase): its title ("TIME UP",
/// "FINISHED", "BUSTED", "ESCAPED"), the lines the mode's rules write about the race, and the ways on:
/// restart or back to the menu.</summary>
public static class RaceOverPanel
{
    public static void Build(RaceBuilt race)
    {
        var gp = race.GamePlay;
        var theme = UiTheme.Default;
        var panel = UiNode.Root(race.Hud.Canvas, theme).Panel("RaceOverPanel", Place.Center(600, 420));
        var title = panel.Label("RaceOverTitle", GamePlay.FinishedText, Place.At(Ui.Top, 0, -22, 560, 84), theme.Title.Sized(60).Colored(RaceHud.Gold));
        var stats = panel.Label("RaceOverStats", "", Place.At(Ui.Top, 0, -112, 560, 150), theme.Body.Sized(27));
        panel.Label("RaceOverNote", "No prize in this mode", Place.At(Ui.Bottom, 0, 112, 560, 32), theme.Small.Sized(20));
        var bar = panel.Group("RaceOverBar", Place.At(Ui.Bottom, 0, 26, 500, 74)).Row(28);
        var menu = bar.Button("RaceOverMenuButton", "MENU", gp.BackToMenu, Place.Sized(210, 70), theme.Primary.WithSize(28)).AsBack();
        bar.Button("RaceOverRestartButton", "RESTART", gp.Restart, Place.Sized(210, 70), theme.Secondary.WithSize(28));
        panel.Object.AddComponent<SelectOnShow>(f => f.target = menu);
        panel.Object.SetActive(false);
        gp.RaceOverPanel = panel.Object;
        gp.RaceOverTitle = title;
        gp.RaceOverStats = stats;
    }
}
