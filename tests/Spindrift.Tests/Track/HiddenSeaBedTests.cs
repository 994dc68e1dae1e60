using System.Numerics;
using Spindrift.Content.Tracks;
using Spindrift.Platform;

namespace Spindrift.Tests.Track;

/// <summary>
/// The land leaves out the sea bed that always lies under opaque water, and nothing that can be seen:
/// every bit of ground near or above the surface is still covered by the land's near meshes.
/// </summary>
public class HiddenSeaBedTests
{
    [Theory]
    [InlineData("lake")]    // a wide, deep basin
    [InlineData("river")]   // a channel bed between banks
    [InlineData("harbour")]
    [InlineData("opensea")] // open water with islands
    [InlineData("night")]
    public void The_land_keeps_all_ground_that_can_be_seen_and_leaves_out_the_deep_bed(string id)
    {
        using var engine = TestEngine.Create();
        CourseLayout layout = null!;
        engine.Build(() => layout = CourseBuilder.Build(CourseLibrary.Get(id)));
        var water = layout.Root.GetComponentInChildren<WaterSurface>()!;
        float hidden = water.level - water.MaxWaveHeight - CourseBuilder.HiddenBedDepth;
        // The trough of the lowest wave, less a little: ground above it can show at the waterline.
        float seen = water.level - water.MaxWaveHeight - 0.1f;

        var triangles = new List<(Vector2 A, Vector2 B, Vector2 C)>();
        var buckets = new Dictionary<(int, int), List<int>>();
        const float Bucket = 8f;
        int kept = 0;
        float cell = 0f;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var f in layout.Root.GetComponentsInChildren<MeshFilter>(true))
        {
            if (!f.gameObject.name.StartsWith("Land ", StringComparison.Ordinal)) continue;
            var v = f.mesh!.vertices;
            // The widest chunk is a whole one: its width over its cells is the grid step.
            cell = MathF.Max(cell, f.mesh.bounds.size.X / CourseBuilder.LandChunkCells);
            var t = f.mesh.triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
                kept++;
                // Skirts stand on their edge: they cover no ground seen from above.
                var tri = (new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), new Vector2(c.X, c.Z));
                if (MathF.Abs(Cross(tri.Item2 - tri.Item1, tri.Item3 - tri.Item1)) < 1e-4f) continue;
                int index = triangles.Count;
                triangles.Add(tri);
                var lo = Vector2.Min(tri.Item1, Vector2.Min(tri.Item2, tri.Item3));
                var hi = Vector2.Max(tri.Item1, Vector2.Max(tri.Item2, tri.Item3));
                min = Vector2.Min(min, lo);
                max = Vector2.Max(max, hi);
                for (int bx = (int)MathF.Floor(lo.X / Bucket); bx <= (int)MathF.Floor(hi.X / Bucket); bx++)
                    for (int bz = (int)MathF.Floor(lo.Y / Bucket); bz <= (int)MathF.Floor(hi.Y / Bucket); bz++)
                    {
                        if (!buckets.TryGetValue((bx, bz), out var list)) buckets[(bx, bz)] = list = new List<int>();
                        list.Add(index);
                    }
            }
        }
        Assert.True(kept > 0, $"{id}: no land at all");

        // Ground that can be seen, sampled over the land's area away from its outer edge, lies under a kept triangle.
        // Bed deep under the water all round (two cells each way) is left out.
        var rng = new Random(7);
        int seenPoints = 0, deepPoints = 0;
        float reach = 2f * cell;
        for (int k = 0; k < 4000; k++)
        {
            var p = new Vector2(min.X + (max.X - min.X) * (0.05f + 0.9f * rng.NextSingle()), min.Y + (max.Y - min.Y) * (0.05f + 0.9f * rng.NextSingle()));
            float h = layout.Terrain.Height(p.X, p.Y);
            bool covered = Covered(p);
            if (h >= seen)
            {
                seenPoints++;
                Assert.True(covered, $"{id}: the ground at {p} ({h:F2} high) has no land over it");
            }
            else if (DeepAllRound(p))
            {
                deepPoints++;
                Assert.False(covered, $"{id}: the bed at {p} ({h:F2} deep, the water opaque over it) is still drawn");
            }
        }
        Assert.True(seenPoints > 100, $"{id}: only {seenPoints} samples on ground that can be seen");
        Assert.True(deepPoints > 100, $"{id}: only {deepPoints} samples on deep bed");

        bool Covered(Vector2 p)
        {
            if (!buckets.TryGetValue(((int)MathF.Floor(p.X / Bucket), (int)MathF.Floor(p.Y / Bucket)), out var list)) return false;
            foreach (int i in list)
                if (Inside(p, triangles[i])) return true;
            return false;
        }

        bool DeepAllRound(Vector2 p)
        {
            for (int dx = -2; dx <= 2; dx++)
                for (int dz = -2; dz <= 2; dz++)
                    if (layout.Terrain.Height(p.X + dx * reach / 2f, p.Y + dz * reach / 2f) >= hidden - 0.3f) return false;
            return true;
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool Inside(Vector2 p, (Vector2 A, Vector2 B, Vector2 C) t)
    {
        float d1 = Cross(t.B - t.A, p - t.A), d2 = Cross(t.C - t.B, p - t.B), d3 = Cross(t.A - t.C, p - t.C);
        const float Eps = 1e-3f;
        bool neg = d1 < -Eps || d2 < -Eps || d3 < -Eps, pos = d1 > Eps || d2 > Eps || d3 > Eps;
        return !(neg && pos);
    }
}
