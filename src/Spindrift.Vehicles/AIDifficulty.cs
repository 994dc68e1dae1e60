namespace Spindrift.Vehicles;

/// <summary>
/// How hard the computer drivers race at one difficulty: a share of their boat's top speed, how
/// much of the speed they carry through sharp turns, and how often they fluff a stretch (lift off
/// and wander from the line for a moment). Normal keeps the boats as built.
/// </summary>
/// <param name="Name">The stored and reported name: "easy", "normal" or "hard".</param>
/// <param name="TopSpeed">Multiplies the opponent boat's top speed.</param>
/// <param name="Cornering">Multiplies the share of top speed a driver allows itself through a sharp turn (at most 1 in all).</param>
/// <param name="MistakesPerMinute">Average fluffs a minute of racing (0: none).</param>
/// <param name="MistakeSeconds">How long one fluff lasts.</param>
public readonly record struct AITuning(string Name, float TopSpeed, float Cornering, float MistakesPerMinute, float MistakeSeconds)
{
    /// <summary>Whether every figure is usable (finite, positive speeds, no negative rate).</summary>
    public bool IsValid => float.IsFinite(TopSpeed) && TopSpeed > 0f && float.IsFinite(Cornering) && Cornering > 0f
        && float.IsFinite(MistakesPerMinute) && MistakesPerMinute >= 0f && float.IsFinite(MistakeSeconds) && MistakeSeconds >= 0f;
}

/// <summary>The difficulty table: one row per level, tuned with the starter boat on autopilot on the first
/// Circuit course (docs/difficulty.md has the measured places).</summary>
public static class AIDifficulty
{
    public const string Easy = "easy";
    public const string Normal = "normal";
    public const string Hard = "hard";

    /// <summary>A driver without a difficulty: the boat as built, full cornering, no fluffs (the autopilot, the police).</summary>
    public static readonly AITuning Clean = new("", TopSpeed: 1f, Cornering: 1f, MistakesPerMinute: 0f, MistakeSeconds: 0f);

    /// <summary>The levels in the order the menus step through them.</summary>
    public static readonly string[] Levels = [Easy, Normal, Hard];

    public static readonly AITuning EasyTuning = new(Easy, TopSpeed: 0.9f, Cornering: 0.85f, MistakesPerMinute: 3f, MistakeSeconds: 1.4f);
    public static readonly AITuning NormalTuning = new(Normal, TopSpeed: 1.04f, Cornering: 1f, MistakesPerMinute: 1f, MistakeSeconds: 1f);
    public static readonly AITuning HardTuning = new(Hard, TopSpeed: 1.28f, Cornering: 1.25f, MistakesPerMinute: 0f, MistakeSeconds: 0f);

    /// <summary>The row of a level name (any case); Normal for anything else.</summary>
    public static AITuning Of(string? level) => Normalise(level) switch
    {
        Easy => EasyTuning,
        Hard => HardTuning,
        _ => NormalTuning,
    };

    /// <summary>Whether <paramref name="level"/> names a level (any case).</summary>
    public static bool IsLevel(string? level) => level != null && Array.IndexOf(Levels, level.ToLowerInvariant()) >= 0;

    /// <summary>The stored form of a level name; Normal for anything that is not one.</summary>
    public static string Normalise(string? level) => IsLevel(level) ? level!.ToLowerInvariant() : Normal;

    /// <summary>The level <paramref name="steps"/> on from <paramref name="level"/>, wrapping round.</summary>
    public static string Step(string? level, int steps)
    {
        int i = Array.IndexOf(Levels, Normalise(level));
        int n = Levels.Length;
        return Levels[(((i + steps) % n) + n) % n];
    }

    /// <summary>How the menus show a level: "EASY", "NORMAL", "HARD".</summary>
    public static string DisplayName(string? level) => Normalise(level) switch
    {
        Easy => "EASY",
        Hard => "HARD",
        _ => "NORMAL",
    };
}
