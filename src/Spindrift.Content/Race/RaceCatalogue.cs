using System.Globalization;
using Spindrift.Content.Tracks;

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
            c.Add(setup.Index, setup.Name, engine => Build(RaceModeChoice.Of(engine).Apply(setup)));
        }
    }

    /// <summary>The race scene of that index, as the catalogue builds it by default; null for a scene that is no race.</summary>
    public static RaceSetup? Find(int sceneIndex) => s_setups.Value.GetValueOrDefault(sceneIndex);

    /// <summary>Why race scene <paramref name="sceneIndex"/> cannot be raced under the rules of
    /// <paramref name="mode"/>, as one line; null when it can (or when the scene is no race, where the mode
    /// is only the menus' choice).</summary>
    public static string? Refusal(int sceneIndex, int mode)
    {
        if (mode is < GameMode.Circuit or > GameMode.PoliceChase) return $"--mode {mode}: there is no such mode.";
        if (Find(sceneIndex) is not { } setup || mode == setup.Mode) return null;
        return ModeFurniture.Lacks(setup with { Mode = mode }) is { } lack
            ? $"--mode {mode}: scene {sceneIndex} '{setup.Name}' cannot be raced under {ModeName(mode)} rules: {lack}."
            : null;
    }

    public static string ModeName(int mode) => mode switch
    {
        GameMode.Circuit => "Circuit",
        GameMode.KnockOut => "KnockOut",
        GameMode.TimeInterval => "Time Interval",
        GameMode.PoliceChase => "Police Chase",
        _ => "mode " + N(mode),
    };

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

    private static readonly Lazy<Dictionary<int, string>> s_courses = new(() => All().ToDictionary(s => s.Index, s => s.CourseId));
    private static readonly Lazy<Dictionary<int, RaceSetup>> s_setups = new(() => All().ToDictionary(s => s.Index));

    private static string N(int i) => i.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// A race scene asked to run under another mode's rules than its own (the command line's --mode,
/// a test's choices): kept per engine while that scene is raced again and again (a restart races
/// under the same rules), and forgotten once any other scene loads, so a race the menus pick later
/// runs under its own rules.
/// </summary>
public sealed class RaceModeChoice : IFrameService
{
    private int _scene = -1;
    private int _mode;

    public static RaceModeChoice Of(Engine engine) => engine.Services.GetOrAdd(() => new RaceModeChoice());

    /// <summary>Races scene <paramref name="sceneIndex"/> under <paramref name="mode"/>'s rules from now on;
    /// null, or the scene's own mode, races it under its own. A mode the scene cannot run is refused.</summary>
    public void Choose(int sceneIndex, int? mode)
    {
        if (mode is { } m && RaceCatalogue.Refusal(sceneIndex, m) is { } why) throw new ArgumentException(why, nameof(mode));
        _scene = mode == null ? -1 : sceneIndex;
        _mode = mode ?? 0;
    }

    public void SceneLoaded(Engine engine)
    {
        if (engine.ActiveSceneIndex != _scene) _scene = -1;
    }

    /// <summary>The setup the scene is built from: its own, or its own with the chosen mode.</summary>
    public RaceSetup Apply(RaceSetup setup) => setup.Index == _scene && setup.Mode != _mode ? setup with { Mode = _mode } : setup;
}
