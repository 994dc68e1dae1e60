namespace Spindrift.Content.Race;

/// <summary>A KnockOut race's own furniture: its rules with the base prize and the tournament, the
/// knock-out marks beside the standings, and a field the eliminations can run on.</summary>
public static class KnockOutFurniture
{
    /// <summary>The eliminations knock out the fifth, fourth and third boats on laps one to three.</summary>
    public const int Racers = KnockOutRules.Racers;

    /// <summary>What the scene lacks for a KnockOut race, or null.</summary>
    public static string? Lacks(RaceSetup setup) =>
        setup.Opponents + 1 != Racers ? $"it has {setup.Opponents + 1} racers and the eliminations need {Racers}" : null;

    public static void Build(RaceBuilt race)
    {
        var setup = race.Setup;
        if (setup.Opponents + 1 != Racers)
            throw new InvalidOperationException($"KnockOut scene '{setup.Name}' has {setup.Opponents + 1} racers; the eliminations need {Racers}.");
        var rules = ModeFurniture.AddRules<KnockOutRules>(race, r =>
        {
            r.rewardCoins = setup.RewardCoins;
            r.tournament = setup.Tournament;
            r.lapCounter = race.LapCounter;
            r.knockOutLabels = race.Hud.KnockoutNames;
        });
        // When the next knock-out comes, under the pause button where every racer looks.
        var overlay = new UiNode(race.Hud.Overlay.GetComponent<RectTransform>()!, UiTheme.Default);
        var notice = overlay.Label("KnockOutNotice", "", Place.At(Ui.Top, 0, -98, 640, 30),
            UiTheme.Default.Gold.Sized(22).Outlined(new Color(0f, 0f, 0f, 0.8f)));
        race.GamePlay.gameObject.AddComponent<KnockOutNotice>(n => { n.rules = rules; n.positions = race.Positions; n.label = notice; });
    }
}
