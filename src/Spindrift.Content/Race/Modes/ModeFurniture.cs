namespace Spindrift.Content.Race;

/// <summary>Puts a race scene's mode furniture on top of the shared race: one builder per mode, each adding
/// its mode's rules.</summary>
public static class ModeFurniture
{
    public static void Build(RaceBuilt race)
    {
        switch (race.Setup.Mode)
        {
            case GameMode.KnockOut: KnockOutFurniture.Build(race); break;
            case GameMode.TimeInterval: TimeIntervalFurniture.Build(race); break;
            case GameMode.PoliceChase: PoliceChaseFurniture.Build(race); break;
            default: CircuitFurniture.Build(race); break;
        }
    }

    /// <summary>What the scene lacks for its mode's furniture (a short phrase), or null when it can be built.</summary>
    public static string? Lacks(RaceSetup setup) => setup.Mode switch
    {
        GameMode.KnockOut => KnockOutFurniture.Lacks(setup),
        GameMode.TimeInterval => TimeIntervalFurniture.Lacks(setup),
        GameMode.PoliceChase => PoliceChaseFurniture.Lacks(setup),
        _ => null,
    };

    /// <summary>Adds the mode's rules to the race manager and hands them to every race component that asks
    /// them something: the race controller, the lap counter, the position tracker and the records.</summary>
    public static T AddRules<T>(RaceBuilt race, Action<T>? init = null) where T : RaceRules, new()
    {
        var rules = race.GamePlay.gameObject.AddComponent<T>(r => init?.Invoke(r));
        rules.HandTo(race.GamePlay, race.LapCounter, race.Positions);
        if (race.Records is { } records)
        {
            records.Recorder.rules = rules;
            records.Ghost.rules = rules;
            records.Chart.rules = rules;
        }
        race.Rules = rules;
        return rules;
    }
}
