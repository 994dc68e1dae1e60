namespace Spindrift.Game;

/// <summary>
/// Circuit: the clock counts up from zero, every racer's last lap fills the next results row, and
/// the player is paid by place (<see cref="RacePrizes.CircuitByPlace"/>). A place on the podium also
/// opens the next course: the scene's name is stored as a key set to 1.
/// </summary>
public sealed class CircuitRules : RaceRules
{
    public override int Mode => GameMode.Circuit;
    public override bool RacesTheGhost => true;
    public override bool ShowsResultsChart => true;
    public override bool PaysResults => true;

    public override void RaceOver(GamePlay race)
    {
        string levelKey = Scenes.activeSceneName;
        var rows = race.FinishRowNames;
        for (int i = 0; i < rows.Length; i++)
        {
            if (rows[i] == null || !race.IsPlayerRow(i)) continue;
            if (i < RacePrizes.CircuitUnlockPlaces) Prefs.SetInt(levelKey, 1);
            if (race.ResultPaid) continue;
            Pay(race, i);
            race.MarkPaid();
        }
        race.ShowResultsScreen();
    }

    public override void Pay(GamePlay race, int row)
    {
        var prize = RacePrizes.CircuitPrize(row);
        race.CountUp(prize.CountUp);
        RacePrizes.Add(PrefKeys.Coins, prize.Coins);
        if (prize.Win) RacePrizes.Add(PrefKeys.WinCarrier, 1);
        if (prize.Achievement && Prefs.GetInt(PrefKeys.Ach1) != 1) Prefs.SetInt(PrefKeys.Ach1, 1);
    }
}
