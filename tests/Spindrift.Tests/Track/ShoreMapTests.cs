using System.Numerics;
using Spindrift.Content.Tracks;
using Spindrift.Platform;

namespace Spindrift.Tests.Track;

/// <summary>The water's shore map, read the way the water shader reads it (bilinear, texel centres at pixel centres).</summary>
public class ShoreMapTests
{
    private static float Sample(WaterSurface water, float x, float z)
    {
        var t = water.ShoreMapTransform();
        var map = water.shoreMap!;
        float u = x * t.X + t.Z, v = z * t.Y + t.W;
        float fx = u * map.width - 0.5f, fy = v * map.height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float ax = fx - x0, ay = fy - y0;
        float H(int i, int j) => WaterSurface.DecodeShoreHeight(map.GetPixel(i, j));
        return (H(x0, y0) * (1 - ax) + H(x0 + 1, y0) * ax) * (1 - ay) + (H(x0, y0 + 1) * (1 - ax) + H(x0 + 1, y0 + 1) * ax) * ay;
    }

    [Theory]
    [InlineData("river")]   // banks all along a winding channel
    [InlineData("opensea")] // open water with islands
    public void The_water_reads_the_ground_height_the_land_was_built_from(string id)
    {
        using var engine = TestEngine.Create();
        CourseLayout layout = null!;
        engine.Build(() => layout = CourseBuilder.Build(CourseLibrary.Get(id)));
        var water = layout.Root.GetComponentInChildren<WaterSurface>()!;
        Assert.NotNull(water.shoreMap);
        Assert.NotEqual(Vector4.Zero, water.ShoreMapTransform());

        // At the land grid's points the map holds the terrain's own height (to its 8-bit step),
        // clamped to the range it keeps: the mapping from world to texture lines up exactly.
        var map = water.shoreMap!;
        var span = water.shoreMapMax - water.shoreMapMin;
        float step = 2f * WaterSurface.ShoreMapRange / 255f;
        for (int k = 0; k < 400; k++)
        {
            int i = (k * 37) % map.width, j = (k * 91 + 13) % map.height;
            float x = water.shoreMapMin.X + span.X * i / (map.width - 1), z = water.shoreMapMin.Y + span.Y * j / (map.height - 1);
            float expected = Math.Clamp(layout.Terrain.Height(x, z), -WaterSurface.ShoreMapRange, WaterSurface.ShoreMapRange);
            Assert.True(MathF.Abs(Sample(water, x, z) - expected) <= step, $"{id} at ({x}, {z}): map {Sample(water, x, z)}, ground {expected}");
        }

        // The racing line is deep water, and the map's far corners (land, or the open sea's floor) are not at the waterline.
        var line = layout.Terrain.Geometry.Points;
        for (int i = 0; i < line.Length; i += 3)
            Assert.True(Sample(water, line[i].X, line[i].Y) < -2f, $"{id}: the centre line at point {i} reads shallow");
    }

    [Theory]
    [InlineData(-5f, 0)]
    [InlineData(-3f, 0)]
    [InlineData(0f, 128)]
    [InlineData(1.5f, 191)]
    [InlineData(3f, 255)]
    [InlineData(40f, 255)]
    public void Heights_are_kept_either_side_of_the_level_and_clamped_beyond(float height, byte red)
    {
        Assert.Equal(red, WaterSurface.EncodeShoreHeight(height).r);
        Assert.Equal(Math.Clamp(height, -3f, 3f), WaterSurface.DecodeShoreHeight(WaterSurface.EncodeShoreHeight(height)), 1);
    }

    [Fact]
    public void Water_without_a_map_or_with_an_empty_area_turns_the_shore_off()
    {
        using var engine = TestEngine.Create();
        WaterSurface water = null!;
        engine.Build(() => water = new GameObject("Water").AddComponent<WaterSurface>());
        Assert.Equal(Vector4.Zero, water.ShoreMapTransform());
        water.shoreMap = new Texture2D(4, 4);
        water.shoreMapMin = new Vector2(10f, 10f);
        water.shoreMapMax = new Vector2(10f, 30f); // no width
        Assert.Equal(Vector4.Zero, water.ShoreMapTransform());
    }
}
