/*
 * Turns a fixed set of levels into race scenes. All generates one RaceSetup per scene: Setup fills
 * the shared fields, and a "with" expression adds the prize or time limit where a mode has one.
 * Register hands each setup to the scene catalogue as a deferred call to Build, while CourseOf
 * answers from a dictionary made from the same list on first use. A level changed in All therefore
 * reaches both.
 */
using System.Globalization;
using Spindrift.Content.Tracks;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Content.Race;

/// <summary>Every race scene of the game by index: Circuit 2–6, tournaments 7–10, KnockOut 12–16,
/// Police Chase 22–26 and Time Interval 32–36, five levels per mode.</summary>
public static class RaceCatalogue
{
    public const int LevelsPerMode = 5;

    /// <summary>Scenes that carry the aircraft named "plane".</summary>
    public static readonly int[] PlaneScenes = [2, 4, 6, 10];

    public static IEnumerable<RaceSetup> All()
    {
        for (int l = 0; l < LevelsPerMode; l++)
            yield return Setup(SceneIndex.Circuit(l), "FormulaTrack" + N(l + 1), l, "CIRCUIT " + N(l + 1));
        // Counts from 1, unlike the zero-based loops around it, so the prizes run 500, 1000, 1500
        // and 2000.
        for (int t = 1; t <= 4; t++)
            yield return Setup(SceneIndex.Tournament(t), "Tournament" + N(t), t, "TOURNAMENT " + N(t)) with { RewardCoins = 500 * t };
        for (int l = 0; l < LevelsPerMode; l++)
            yield return Setup(SceneIndex.KnockOut(l), "KnockOut" + N(l + 1), l + 2, "KNOCKOUT " + N(l + 1)) with { RewardCoins = 300 + 200 * l };
        for (int l = 0; l < LevelsPerMode; l++)
            yield return Setup(SceneIndex.PoliceChase(l), "PoliceChase" + N(l + 1), l + 1, "POLICE CHASE " + N(l + 1));
        // Later levels get less time: 75, 70, 65, 60, then 55.
        for (int l = 0; l < LevelsPerMode; l++)
            yield return Setup(SceneIndex.TimeInterval(l), "TimeInterval" + N(l + 1), l + 3, "TIME INTERVAL " + N(l + 1)) with { StartTimer = 75f - 5f * l };
    }

    public static void Register(SceneCatalogue c)
    {
        foreach (var s in All())
        {
            var setup = s;
            c.Add(setup.Index, setup.Name, _ => Build(setup));
        }
    }

    /// <summary>
    /// courseSlot sets both the course and the skill range, and each wraps round. Time Interval
    /// level 5 has slot 7, and 7 % 5 = 2 gives a range of 0.40 to 0.85.
    /// </summary>
    private static RaceSetup Setup(int index, string name, int courseSlot, string title) => new()
    {
        Index = index,
        Name = name,
        Mode = SceneIndex.ModeOf(index),
        Title = title,
        CourseId = CourseLibrary.Ids[courseSlot % CourseLibrary.Ids.Length],
        Plane = Array.IndexOf(PlaneScenes, index) >= 0,
        SkillMin = 0.3f + 0.05f * (courseSlot % 5),
        SkillMax = 0.75f + 0.05f * (courseSlot % 5),
    };

    public static RaceBuilt Build(RaceSetup setup) => RaceScene.Build(setup);

    /// <summary>The course a race scene is raced on ("" for a scene that is not a race).</summary>
    public static string CourseOf(int sceneIndex) => s_courses.Value.GetValueOrDefault(sceneIndex, "");

    /// <summary>
    /// ToDictionary throws on a repeated key, so two setups with the same index would make CourseOf
    /// fail.
    /// </summary>
    private static readonly Lazy<Dictionary<int, string>> s_courses = new(() => All().ToDictionary(s => s.Index, s => s.CourseId));

    private static string N(int i) => i.ToString(CultureInfo.InvariantCulture);
}
