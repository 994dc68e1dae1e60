namespace Spindrift.Content.Race;

/// <summary>A KnockOut race's own furniture: the base prize (on top of a tournament's), and a field the eliminations can run on.</summary>
public static class KnockOutFurniture
{
    /// <summary>The eliminations knock out the fifth, fourth and third boats on laps one to three.</summary>
    public const int Racers = 5;

    public static void Build(RaceBuilt race)
    {
        var setup = race.Setup;
        if (setup.Opponents + 1 != Racers)
            throw new InvalidOperationException($"KnockOut scene '{setup.Name}' has {setup.Opponents + 1} racers; the eliminations need {Racers}.");
        race.GamePlay.rewardCoins = setup.RewardCoins;
    }
}
