/*
 * Turns the lists of volumes in a course's data into objects grouped under the course root. The
 * shared kinds are stored on the layout, while time checkpoints and police spawns are handed back
 * to the caller. Both routes run through one builder, which takes each pose from the course
 * geometry, so the layout needs its data, root and terrain before any call. Nothing remembers
 * earlier calls: a repeated call adds a second group.
 */
namespace Spindrift.Content.Tracks;

/// <summary>
/// Builds the volumes a course file places as objects under the course: inert markers that carry a
/// <see cref="CourseVolume"/>. Shown, each kind gets a flat coloured disc on the water and a post,
/// so a course can be checked by eye in its fly-by scene.
/// </summary>
public static class CourseVolumes
{
    private static readonly Color RespawnColour = new(0.2f, 0.8f, 0.3f, 1f);
    private static readonly Color DirectionColour = new(0.95f, 0.8f, 0.15f, 1f);
    private static readonly Color HazardColour = new(0.9f, 0.15f, 0.1f, 1f);
    private static readonly Color JumpColour = new(0.95f, 0.5f, 0.1f, 1f);
    private static readonly Color TimerColour = new(0.2f, 0.6f, 1f, 1f);
    private static readonly Color PoliceColour = new(0.15f, 0.2f, 0.85f, 1f);

    /// <summary>The volumes every race on the course has: respawn and direction volumes, hazards and jumps.</summary>
    public static void BuildShared(CourseLayout layout, bool shown)
    {
        var d = layout.Data;
        layout.Respawns = Build(layout, "Respawns", CourseVolumeKind.Respawn, d.Respawn, RespawnColour, shown);
        layout.Directions = Build(layout, "Directions", CourseVolumeKind.Direction, d.Wrongway, DirectionColour, shown);
        layout.Hazards = Build(layout, "Hazards", CourseVolumeKind.Hazard, d.Hazards, HazardColour, shown);
        layout.Jumps = Build(layout, "Jumps", CourseVolumeKind.Jump, d.Jumps, JumpColour, shown);
    }

    /// <summary>
    /// Returned rather than kept on the layout, so the caller must hold the array.
    /// </summary>
    public static CourseVolume[] TimeCheckpoints(CourseLayout layout, bool shown) =>
        Build(layout, "TimeCheckpoints", CourseVolumeKind.TimeCheckpoint, layout.Data.TimeCheckpoints, TimerColour, shown);

    public static CourseVolume[] PoliceSpawns(CourseLayout layout, bool shown) =>
        Build(layout, "PoliceSpawns", CourseVolumeKind.PoliceSpawn, layout.Data.PoliceSpawns, PoliceColour, shown);

    /// <summary>Where a volume lies on the water, facing along the course.</summary>
    public static Pose PoseOf(CourseGeometry g, VolumeData v)
    {
        // Starts from the point at distance v.At along the course; the rotation found there is
        // kept even when the volume is moved sideways.
        var p = CourseBuilder.OnCourse(g, v.At, 0f, out var rot, out _, out var left);
        // The 2D left vector's Y becomes world Z, so height is unchanged. A positive offset goes
        // left and a negative one right: left (0, 1) with offset 3 adds (0, 0, 3).
        p += new Vector3(left.X, 0, left.Y) * v.Offset;
        return new Pose(p, rot);
    }

    private static CourseVolume[] Build(CourseLayout layout, string group, string name, VolumeData[] list, Color colour, bool shown)
    {
        var result = new CourseVolume[list.Length];
        // An empty list leaves no group object behind, and callers still get an array, not null.
        if (list.Length == 0) return result;
        var root = new GameObject(group);
        root.transform.SetParent(layout.Root.transform);
        var g = layout.Terrain.Geometry;
        for (int i = 0; i < list.Length; i++)
        {
            var v = list[i];
            var pose = PoseOf(g, v);
            var go = new GameObject(name);
            go.transform.SetParent(root.transform);
            go.transform.SetPositionAndRotation(pose.Position, pose.Rotation);
            // A for loop shares one variable across its passes, so the lambda captures this copy
            // to keep its own number.
            int index = i;
            result[i] = go.AddComponent<CourseVolume>(c =>
            {
                // The file's own kind wins; an empty one falls back to the group's default.
                c.kind = v.Kind.Length > 0 ? v.Kind : name;
                c.index = index;
                c.along = v.At;
                c.radius = v.Radius;
            });
            if (shown) Mark(go.transform, v.Radius, colour);
        }
        return result;
    }

    private static void Mark(Transform at, float radius, Color colour)
    {
        var disc = new GameObject("Marker");
        disc.transform.SetParent(at, false);
        disc.transform.localPosition = new Vector3(0, 0.25f, 0);
        disc.AddComponent<MeshFilter>(f => f.mesh = Meshes.Cylinder(radius, 0.1f, Color.white, 28));
        disc.AddComponent<MeshRenderer>(r =>
        {
            // Only the disc replaces the colour's alpha, with 0.35, so the water shows through;
            // the post uses the colour as given.
            r.sharedMaterial = new Material(new Color(colour.r, colour.g, colour.b, 0.35f), "volume") { shader = ShaderKind.Transparent };
            r.castShadows = false;
        });
        var post = new GameObject("Post");
        post.transform.SetParent(at, false);
        // Half the post's length of 5, so a mesh centred on its origin stands with its foot at the
        // volume's height.
        post.transform.localPosition = new Vector3(0, 2.5f, 0);
        post.AddComponent<MeshFilter>(f => f.mesh = Meshes.Cylinder(0.35f, 5f, Color.white, 8));
        post.AddComponent<MeshRenderer>(r => { r.sharedMaterial = new Material(colour, "volume post") { shader = ShaderKind.Unlit }; r.castShadows = false; });
    }
}
