using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>
/// The difficulty a race scene was built at (the opponents' tuning row), kept on the race manager so the
/// results and the race report say which one ran even if the setting changes during the race.
/// </summary>
public sealed class RaceDifficulty : Component
{
    /// <summary>The tuning row the opponents race with (set by the scene builder).</summary>
    public AITuning tuning = AIDifficulty.NormalTuning;

    /// <summary>"easy", "normal" or "hard".</summary>
    public string Level => AIDifficulty.Normalise(tuning.Name);
}
