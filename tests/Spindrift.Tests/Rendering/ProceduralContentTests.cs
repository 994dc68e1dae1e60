/*
 * Checks generated meshes, boat styles, island heights, a checker texture and the demo scene by
 * measurable properties instead of stored vertex data. The model theory takes its names from
 * Builders and looks each one up again, so a new entry there is tested with no other change. The
 * orientation tests share one relation: a face's normal must have a positive dot product with the
 * line from an inner point to the middle of the face. The showcase test alone runs an engine; the
 * rest call the builders directly.
 */
using System.Numerics;
using Spindrift.Content;
using Spindrift.Content.Procedural;
using Spindrift.Platform;

namespace Spindrift.Tests.Rendering;

public class ProceduralContentTests
{
    /// <summary>
    /// The property body runs on each access, after the static fields are set, so it can read
    /// Builders although that is declared below it.
    /// </summary>
    public static TheoryData<string> MeshNames => new(Builders.Keys);

    /// <summary>
    /// Each entry is a function, so a mesh is built only when its own case runs and a builder that
    /// throws fails that case alone. Keep the keys unique: the indexer syntax lets a repeated key
    /// replace the earlier entry without an error.
    /// </summary>
    private static readonly Dictionary<string, Func<Mesh>> Builders = new()
    {
        ["box"] = () => Meshes.Box(new Vector3(1, 2, 3), Color.red),
        ["cylinder"] = () => Meshes.Cylinder(0.5f, 2f, Color.gray),
        ["cone"] = () => Meshes.Cone(0.5f, 2f, Color.gray),
        ["sphere"] = () => Meshes.Sphere(1f, Color.white),
        ["plane"] = () => Meshes.Plane(4f, 2f, Color.white),
        ["boat 0"] = () => Meshes.Boat(BoatStyle.Shop[0]),
        ["boat 4"] = () => Meshes.Boat(BoatStyle.Shop[4]),
        ["police"] = () => Meshes.Boat(BoatStyle.Police),
        ["island"] = () => Meshes.Island(new IslandShape(30f, 10f, 5)),
        ["shore"] = () => Meshes.ShoreStrip(40f, 8f),
        ["arch"] = () => Meshes.Arch(12f, 0.6f, Color.white, Color.red),
        ["ramp"] = () => Meshes.Ramp(4f, 6f, 1.5f, Color.white, Color.gray),
        ["bridge"] = () => Meshes.Bridge(40f, 6f, 6f),
        ["carriage"] = () => Meshes.TrainCarriage(Color.blue),
        ["locomotive"] = () => Meshes.TrainCarriage(Color.red, true),
        ["log"] = () => Meshes.Log(4f, 0.4f),
        ["aircraft"] = () => Meshes.Aircraft(Color.white, Color.red),
        ["buoy red"] = () => Meshes.Buoy(true),
        ["buoy green"] = () => Meshes.Buoy(false),
        ["far buoy"] = () => Meshes.Buoy(true, coarse: true),
        ["far pine"] = () => Meshes.PineTree(8f, 2, coarse: true),
        ["stand"] = () => Meshes.Stand(10f, 4),
        ["far stand"] = () => Meshes.Stand(10f, 4, 3, coarse: true),
        ["far boat 0"] = () => Meshes.FarBoat(BoatStyle.Shop[0]),
        ["far boat 4"] = () => Meshes.FarBoat(BoatStyle.Shop[4]),
        ["palm"] = () => Meshes.PalmTree(),
        ["pine"] = () => Meshes.PineTree(),
        ["bush"] = () => Meshes.Bush(),
    };

    [Theory]
    [MemberData(nameof(MeshNames))]
    public void Every_model_is_a_valid_coloured_mesh_with_unit_normals(string name)
    {
        var mesh = Builders[name]();
        Assert.True(mesh.IsValid(out var problem), problem);
        Assert.True(mesh.triangleCount > 0);
        Assert.NotNull(mesh.colors);
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        // Lighting needs unit normals; the 1% margin leaves room for float rounding.
        foreach (var n in mesh.normals) Assert.InRange(n.Length(), 0.99f, 1.01f);
        foreach (var v in mesh.vertices) Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z));
        // Catches a mesh whose vertices have all collapsed to nearly one point, which could still
        // have triangles and finite coordinates.
        Assert.True(mesh.bounds.size.Length() > 0.1f);
    }

    [Fact]
    public void Closed_shapes_face_outward()
    {
        // For a closed convex shape, the normal of every face points away from the centre.
        foreach (var mesh in new[] { Meshes.Box(Vector3.One, Color.white), Meshes.Sphere(1f, Color.white), Meshes.Cylinder(1f, 2f, Color.white) })
        {
            // The centre of the bounds lies inside each of these convex shapes, which is what
            // makes the sign test below valid.
            var c = mesh.bounds.center;
            var t = mesh.triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                var mid = (mesh.vertices[t[i]] + mesh.vertices[t[i + 1]] + mesh.vertices[t[i + 2]]) / 3f;
                // The first corner's normal stands for the whole face. On the unit box, the +X
                // face has its middle 0.5 out from the centre along X, so the dot product is 0.5;
                // a flipped normal would give -0.5.
                Assert.True(Vector3.Dot(mesh.normals[t[i]], mid - c) > 0f, $"{mesh.name}: triangle {i / 3} faces inward");
            }
        }
    }

    [Fact]
    public void Boats_are_about_four_long_with_the_bow_toward_minus_z_and_differ_by_style()
    {
        // The police boat goes last, so index 0 below is still the first shop style.
        var hulls = BoatStyle.Shop.Select(Meshes.Boat).Append(Meshes.Boat(BoatStyle.Police)).ToList();
        foreach (var h in hulls)
        {
            Assert.InRange(h.bounds.size.Z, 3.5f, 5.5f);
            Assert.InRange(h.bounds.size.X, 1.2f, 2f);
        }
        // The outboard sits at the stern (+Z): more geometry there than at the bow tip.
        var boat = hulls[0];
        Assert.True(boat.bounds.max.Z > 2f && boat.bounds.min.Z < -1.8f);
        // Each boat becomes a string of its six lowest distinct colours, packed as 0xRRGGBB
        // without alpha, so pure red is 16711680. Sorting before the cut makes the string
        // independent of vertex order.
        var colourSets = hulls.Select(h => string.Join(",", h.colors!.Select(c => (c.r << 16) | (c.g << 8) | c.b).Distinct().OrderBy(x => x).Take(6))).ToList();
        // Two boats with the same string would shrink the distinct count below the full count.
        Assert.Equal(colourSets.Count, colourSets.Distinct().Count());
    }

    [Fact]
    public void Far_stand_ins_keep_their_models_size_with_a_fraction_of_the_triangles()
    {
        // Built through the same Color to Color32 conversion so that the byte comparison below can
        // match exactly; it must stay equal to the glass colour the far boat uses.
        var glass = (Color32)new Color(0.35f, 0.5f, 0.6f);
        foreach (var style in BoatStyle.Shop)
        {
            var full = Meshes.Boat(style);
            var far = Meshes.FarBoat(style);
            Assert.InRange(far.bounds.size.Z, full.bounds.size.Z * 0.85f, full.bounds.size.Z * 1.05f);
            Assert.InRange(far.bounds.size.X, full.bounds.size.X * 0.8f, full.bounds.size.X * 1.05f);
            Assert.True(far.bounds.max.Y <= full.bounds.max.Y + 0.05f, $"{style.kind}: the stand-in stands taller than the boat");
            Assert.True(far.triangleCount * 10 < full.triangleCount, $"{style.kind}: {far.triangleCount} of {full.triangleCount} triangles");
            // The hull faces outward (seen from outside, not culled away): every face of it points away from its middle.
            var t = far.triangles;
            var c = new Vector3(0f, (far.bounds.min.Y + full.bounds.center.Y) * 0.5f, 0f);
            for (int i = 0; i < t.Length; i += 3)
            {
                var col = far.colors![t[i]];
                // Glass faces are left out, as the outward rule is only asked of the hull; the
                // first corner's colour decides for the face.
                if (col.r == glass.r && col.g == glass.g && col.b == glass.b) continue;
                var mid = (far.vertices[t[i]] + far.vertices[t[i + 1]] + far.vertices[t[i + 2]]) / 3f;
                Assert.True(Vector3.Dot(far.normals[t[i]], mid - c) > 0f, $"{style.kind}: hull face {i / 3} faces inward");
            }
        }
        var stand = Meshes.Stand(22f, 4);
        var farStand = Meshes.Stand(22f, 4, 3, coarse: true);
        Assert.True(Vector3.Distance(stand.bounds.min, farStand.bounds.min) < 0.3f && Vector3.Distance(stand.bounds.max, farStand.bounds.max) < 0.3f);
        Assert.True(farStand.triangleCount * 3 < stand.triangleCount, $"the far stand has {farStand.triangleCount} of {stand.triangleCount} triangles");
        var buoy = Meshes.Buoy(true);
        var farBuoy = Meshes.Buoy(true, coarse: true);
        Assert.True(Vector3.Distance(buoy.bounds.min, farBuoy.bounds.min) < 0.15f && Vector3.Distance(buoy.bounds.max, farBuoy.bounds.max) < 0.15f);
        Assert.True(farBuoy.triangleCount * 3 < buoy.triangleCount, $"the far buoy has {farBuoy.triangleCount} of {buoy.triangleCount} triangles");
        var pine = Meshes.PineTree(8f, 2);
        // Same arguments as the full pine apart from the coarse flag, so differences in the bounds
        // come from the simplification.
        var farPine = Meshes.PineTree(8f, 2, coarse: true);
        Assert.True(Vector3.Distance(pine.bounds.min, farPine.bounds.min) < 0.6f && Vector3.Distance(pine.bounds.max, farPine.bounds.max) < 0.6f);
        Assert.True(farPine.triangleCount * 3 < pine.triangleCount, $"the far pine has {farPine.triangleCount} of {pine.triangleCount} triangles");
    }

    [Fact]
    public void Island_shape_rises_from_the_sea_and_is_deterministic()
    {
        var shape = new IslandShape(30f, 12f, 9);
        Assert.True(shape.HeightAt(0, 0) > 3f);
        // 40 units out is past the 30 the shape was given, so the ground there must be below the
        // sea at height zero.
        Assert.True(shape.HeightAt(40f, 0) < 0f);
        // Compared without a tolerance: two shapes made from equal arguments must give the very
        // same height.
        Assert.Equal(shape.HeightAt(5, 7), new IslandShape(30f, 12f, 9).HeightAt(5, 7));
    }

    [Fact]
    public void Checkered_banner_alternates()
    {
        // Four by two cells of 8 pixels give 32 by 16. Pixel (8, 0) is one cell to the right and
        // must differ; (8, 8) is one cell diagonally and must match again.
        var t = Textures.Checkered(4, 2, 8);
        Assert.Equal(32, t.width);
        Assert.Equal(16, t.height);
        Assert.NotEqual(t.GetPixel(0, 0).r, t.GetPixel(8, 0).r);
        Assert.Equal(t.GetPixel(0, 0).r, t.GetPixel(8, 8).r);
        Assert.True(t.Version > 0);
    }

    [Fact]
    public void Showcase_builds_headless_and_its_boats_ride_the_waves()
    {
        using var engine = TestEngine.Create(catalogue: GameCatalogue.Create());
        engine.LoadScene(DemoScene.Index);
        engine.RunFor(3f);
        var water = WaterSurface.Active;
        Assert.NotNull(water);
        Assert.NotNull(Camera.main);
        Assert.NotNull(RenderSettings.sun);
        var boat = engine.FindByName("Showcase Boat")!;
        var p = boat.transform.position;
        // The boat is measured against the water under its own position, so the check holds at
        // whatever phase the waves are in after three seconds.
        Assert.InRange(p.Y - water!.HeightAt(p.X, p.Z), -0.15f, 0.25f);
        // The distance from the origin in the horizontal plane must stay within one unit of 20.
        Assert.InRange(new Vector2(p.X, p.Z).Length(), 19f, 21f);
        var spray = boat.GetComponentInChildren<ParticleSystem>()!;
        Assert.True(spray.particleCount > 20);
        Assert.True(RenderWorld.For(engine).Renderers.Count > 30);
    }
}

/// <summary>
/// Checks the shop boats' separate parts and their outlines.
/// </summary>
public class BoatModelTests
{
    /// <summary>
    /// Taken from the shop's own count, so a style added there gets its own case.
    /// </summary>
    public static TheoryData<int> ShopIndices => new(Enumerable.Range(0, BoatStyle.Shop.Count));

    [Theory]
    [MemberData(nameof(ShopIndices))]
    public void Paintable_parts_are_white_so_their_material_carries_the_colour_and_the_boat_stays_in_budget(int index)
    {
        var parts = BoatModel.Build(BoatStyle.Shop[index]);
        foreach (var paintable in new[] { parts.Body, parts.Trim })
        {
            Assert.True(paintable.triangleCount > 20, $"{paintable.name} is nearly empty");
            // A material colour multiplied by white is unchanged, while any other vertex colour
            // would tint the paint. Alpha is not compared.
            Assert.All(paintable.colors!, c => Assert.Equal((255, 255, 255), (c.r, c.g, c.b)));
        }
        int total = parts.Body.triangleCount + parts.Trim.triangleCount + parts.Details.triangleCount + parts.Glass.triangleCount + parts.Lights.triangleCount;
        // The budget covers the five parts together, so detail added to one uses up room for the
        // others.
        Assert.InRange(total, 400, 2500);
        foreach (var m in new[] { parts.Body, parts.Trim, parts.Details, parts.Glass, parts.Lights })
            Assert.True(m.IsValid(out var problem), problem);
    }

    [Fact]
    public void Each_shop_boat_has_its_own_silhouette_with_a_pointed_bow()
    {
        var outlines = new List<string>();
        foreach (var style in BoatStyle.Shop)
        {
            var m = Meshes.Boat(style);
            var b = m.bounds;
            // Two boats count as alike only when kind, drive and all three sizes, rounded to two
            // decimals, agree.
            outlines.Add($"{style.kind}/{style.drive}/{b.size.X:0.00}/{b.size.Y:0.00}/{b.size.Z:0.00}");
            // The bow comes to a point: nothing near the tip is as wide as the beam.
            float tip = b.min.Z + 0.15f;
            // The bow is at the lowest Z, so this looks at a slice 0.15 deep and takes the largest
            // distance from the centre line. For a beam of 1.6 the limit is 0.32. DefaultIfEmpty
            // is there because Max throws on an empty sequence.
            float widest = m.vertices.Where(v => v.Z < tip).Select(v => MathF.Abs(v.X)).DefaultIfEmpty(0f).Max();
            Assert.True(widest < style.beam * 0.2f, $"{style.kind}: bow {widest} wide");
        }
        Assert.Equal(outlines.Count, outlines.Distinct().Count());
    }
}
