using Spindrift.Content.Tracks;

namespace Spindrift.Content;

/// <summary>A camera gliding round a course with nothing else in it: for looking at a course on its own.</summary>
public static class CourseFlyby
{
    public const int FirstIndex = 90;

    public static void Register(SceneCatalogue c)
    {
        for (int i = 0; i < CourseLibrary.Ids.Length; i++)
        {
            string id = CourseLibrary.Ids[i];
            c.Add(FirstIndex + i, "Flyby " + id, _ => Build(id));
        }
    }

    public static void Build(string id)
    {
        var layout = CourseBuilder.Build(CourseLibrary.Get(id), showVolumes: true);
        CourseScenery.Build(layout);
        // Every volume the course file places, the modes' own as well.
        CourseVolumes.TimeCheckpoints(layout, true);
        CourseVolumes.PoliceSpawns(layout, true);
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.farClipPlane = 1200f; });
        cam.AddComponent<CourseGlide>(g => g.geometry = layout.Terrain.Geometry);
    }
}
