using Spindrift.Content.Tracks;
using Spindrift.Vehicles;

namespace Spindrift.Content.Race;

/// <summary>A Police Chase race's own furniture: its rules (which watch the pursuer for a catch), the spawn
/// points of the police boat and the race-over panel.</summary>
public static class PoliceChaseFurniture
{
    /// <summary>What the scene lacks for a Police Chase race, or null.</summary>
    public static string? Lacks(RaceSetup setup) =>
        CourseLibrary.Get(setup.CourseId).PoliceSpawns.Length == 0 ? $"course '{setup.CourseId}' has no police spawn point" : null;

    public static void Build(RaceBuilt race)
    {
        race.Layout.Data.ValidateForMode(GameMode.PoliceChase);
        var rules = ModeFurniture.AddRules<PoliceChaseRules>(race);
        RaceOverPanel.Build(race);
        race.PoliceSpawns = CourseVolumes.PoliceSpawns(race.Layout, false);
        // One pursuer, waiting at the first post beside the course for the player to come by.
        if (race.PoliceSpawns.Length == 0) return;
        var from = race.PoliceSpawns[0];
        var g = race.Layout.Terrain.Geometry;
        var at = CourseBuilder.OnCourse(g, from.along, 0.3f, out var rot, out float hw, out var left);
        var post = new GameObject("PolicePost");
        post.transform.SetParent(from.transform);
        post.transform.SetPositionAndRotation(at + new Vector3(left.X, 0, left.Y) * (hw * 0.6f), rot);
        var avoid = race.Opponents.Length > 0 ? race.Opponents[0].GetComponent<AIDriver>()?.avoidCircles ?? [] : [];
        var police = TrackRules.PoliceBoat(race.Layout.Waypoints, avoid);
        var launcher = post.AddComponent<PoliceSpawner>(p => { p.PoliceVehicle = police; p.rules = rules; });
        rules.posts = [launcher];
    }
}
