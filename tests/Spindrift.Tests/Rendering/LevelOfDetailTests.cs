using System.Numerics;
using Spindrift.Content.Boats;
using Spindrift.Content.Procedural;
using Spindrift.Platform;

namespace Spindrift.Tests.Rendering;

public class LevelOfDetailTests
{
    /// <summary>A shop boat's model at the origin, bow toward −Z, and the meshes its parts draw seen from <paramref name="eye"/>.</summary>
    private static List<(string part, Mesh own, Mesh? drawn)> Seen(int level, Vector3 eye)
    {
        QualitySettings.SetQualityLevel(level);
        float scale = RenderWorld.Current.Quality.lodDistanceScale;
        var model = new GameObject("Model");
        BoatTemplates.AddModel(model, BoatStyle.Shop[0]);
        var seen = new List<(string, Mesh, Mesh?)>();
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            var f = r.Filter!;
            seen.Add((r.gameObject.name, f.mesh!, f.MeshFor(r.bounds, eye, scale)));
        }
        return seen;
    }

    public static TheoryData<int, Vector3, bool> Views => new()
    {
        // The chase camera, 8.2 behind and 3.9 above: the full boat at every level.
        { 0, new Vector3(0f, 3.9f, 8.2f), false },
        { 3, new Vector3(0f, 3.9f, 8.2f), false },
        { 5, new Vector3(0f, 3.9f, 8.2f), false },
        // Fastest switches at a quarter of the 80 m: 20 m from the boat's middle.
        { 0, new Vector3(0f, 0f, 19f), false },
        { 0, new Vector3(0f, 0f, 21f), true },
        // 21 m ahead, though the bow is nearer than 20: every part goes by the boat's middle, not its own bounds.
        { 0, new Vector3(0f, 0f, -21f), true },
        { 1, new Vector3(30f, 0f, 0f), false },
        { 1, new Vector3(50f, 0f, 0f), true },
        { 3, new Vector3(0f, 10f, 78f), false },
        { 3, new Vector3(0f, 10f, 80f), true },
        { 5, new Vector3(150f, 0f, 100f), false },
        { 5, new Vector3(150f, 0f, 150f), true },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_boat_switches_to_its_stand_in_all_at_once_beyond_the_levels_distance(int level, Vector3 eye, bool far)
    {
        using var engine = TestEngine.Create();
        var seen = Seen(level, eye);
        Assert.Equal(5, seen.Count);
        foreach (var (part, own, drawn) in seen)
        {
            if (!far) Assert.Same(own, drawn);
            else if (part == BoatModel.DetailsName) Assert.Equal("far racer " + BoatStyle.Shop[0].kind, drawn!.name);
            else Assert.Equal(0, drawn!.vertexCount);
        }
    }

    [Fact]
    public void A_land_chunk_without_an_anchor_stays_fine_while_the_camera_is_over_it()
    {
        using var engine = TestEngine.Create();
        var fine = Meshes.Plane(100f, 100f, Color.white);
        var coarse = Meshes.Plane(100f, 100f, Color.gray);
        var filter = new GameObject("Land").AddComponent<MeshFilter>(f => { f.mesh = fine; f.lodMesh = coarse; f.lodDistance = 10f; });
        var bounds = new Bounds(Vector3.Zero, new Vector3(100f, 2f, 100f));
        // 49 m from its middle but over it: fine; 5 m off its edge with a 10 m switch at a quarter: coarse.
        Assert.Same(fine, filter.MeshFor(bounds, new Vector3(49f, 1f, 0f), 0.25f));
        Assert.Same(coarse, filter.MeshFor(bounds, new Vector3(55f, 1f, 0f), 0.25f));
        Assert.Same(fine, filter.MeshFor(bounds, new Vector3(55f, 1f, 0f), 1f));
    }

    public static TheoryData<int, float, string> LandViews => new()
    {
        // Over the chunk or within the 6 m of its edge: the full grid at every level.
        { 0, 49f, "fine" }, { 0, 55f, "fine" }, { 3, 55f, "fine" },
        // Beyond that only the fastest level draws the middle copy; the far copy still wins farther out.
        { 0, 60f, "mid" }, { 1, 60f, "fine" }, { 3, 60f, "fine" }, { 5, 60f, "fine" },
        { 0, 200f, "far" }, { 3, 200f, "fine" }, { 3, 500f, "far" },
    };

    [Theory]
    [MemberData(nameof(LandViews))]
    public void Only_the_fastest_level_draws_the_lands_middle_copies_and_not_over_the_camera(int level, float x, string expected)
    {
        using var engine = TestEngine.Create();
        QualitySettings.SetQualityLevel(level);
        var q = RenderWorld.Current.Quality;
        var meshes = new Dictionary<string, Mesh> { ["fine"] = Meshes.Plane(100f, 100f, Color.white), ["mid"] = Meshes.Plane(100f, 100f, Color.gray), ["far"] = Meshes.Plane(100f, 100f, Color.black) };
        var filter = new GameObject("Land").AddComponent<MeshFilter>(f =>
        {
            f.mesh = meshes["fine"]; f.midMesh = meshes["mid"]; f.midDistance = 6f; f.lodMesh = meshes["far"]; f.lodDistance = 180f;
        });
        var bounds = new Bounds(Vector3.Zero, new Vector3(100f, 2f, 100f));
        Assert.Same(meshes[expected], filter.MeshFor(bounds, new Vector3(x, 1f, 0f), q.lodDistanceScale, q.midDistanceScale));
    }

    [Fact]
    public void The_racing_stand_in_keeps_the_boats_size_with_a_few_hundred_triangles()
    {
        foreach (var style in BoatStyle.Shop.Append(BoatStyle.Police))
        {
            var full = Meshes.Boat(style);
            var far = BoatModel.FarRacer(style);
            Assert.True(far.IsValid(out var problem), problem);
            Assert.InRange(far.bounds.size.Z, full.bounds.size.Z * 0.85f, full.bounds.size.Z * 1.05f);
            Assert.InRange(far.bounds.size.X, full.bounds.size.X * 0.8f, full.bounds.size.X * 1.05f);
            Assert.InRange(far.triangleCount, 120, 400);
            Assert.True(far.triangleCount * 5 < full.triangleCount, $"{style.kind}: {far.triangleCount} of {full.triangleCount} triangles");
            // The paint is baked in: the hull's and the stripe's colours are both there.
            Assert.Contains((Color32)style.hull, far.colors!);
            Assert.Contains((Color32)style.stripe, far.colors!);
        }
    }
}
