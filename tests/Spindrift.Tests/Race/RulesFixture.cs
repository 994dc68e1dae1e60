using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Race;

/// <summary>Adds the rules of a race mode to a fixture, as the mode's scene builder does.</summary>
public static class RulesFixture
{
    public static RaceRules Add(GameObject host, int mode, LapCounter? lapCounter = null, int sceneIndex = -1, int rewardCoins = 0,
        float timeLimit = 0f, Text?[]? knockOutLabels = null) => mode switch
    {
        GameMode.KnockOut => host.AddComponent<KnockOutRules>(r =>
        {
            r.lapCounter = lapCounter;
            r.rewardCoins = rewardCoins;
            r.tournament = SceneIndex.TournamentOf(sceneIndex);
            r.knockOutLabels = knockOutLabels ?? [];
        }),
        GameMode.TimeInterval => host.AddComponent<TimeIntervalRules>(r => r.timeLimit = timeLimit),
        GameMode.PoliceChase => host.AddComponent<PoliceChaseRules>(),
        _ => host.AddComponent<CircuitRules>(),
    };

    /// <summary>The rules of <paramref name="mode"/> on an object of their own.</summary>
    public static RaceRules Of(int mode) => Add(new GameObject("Rules"), mode);
}
