/*
 * Computes ground height at a point on demand, keeping no grid or cache. Banked courses shape the
 * land by distance from the channel edge, while open water starts from a noisy sea floor without
 * consulting the channel; islands are then raised over either.
 */
namespace Spindrift.Content.Tracks;

/// <summary>The land and sea bed of a course as a height function over the water plane (water level is y = 0).</summary>
public sealed class CourseTerrain
{
    public const float BedDepth = -3.5f;
    public const float SeaFloor = -7f;

    public readonly CourseData Data;
    public readonly CourseGeometry Geometry;

    public CourseTerrain(CourseData data)
    {
        Data = data;
        Geometry = new CourseGeometry(data.Centerline);
    }

    /// <summary>Ground height at a point: below 0 is under water.</summary>
    public float Height(float x, float z)
    {
        var p = new Vector2(x, z);
        float h;
        if (Data.OpenWater)
        {
            h = SeaFloor + 1.5f * Noise.Fbm(x * 0.01f, z * 0.01f, 0);
        }
        else
        {
            float d = Geometry.DistanceToCenter(p, out float hw, out _);
            // A distance of float.MaxValue would swamp the arithmetic below; 1e4 lands the point
            // in the outermost band, as plain land.
            if (d == float.MaxValue) { d = 1e4f; hw = 20f; }
            float e = d - hw; // distance outside the channel edge (negative inside)
            float land = Data.LandHeight * (0.75f + 0.5f * Noise.Fbm(x * 0.012f + 3.1f, z * 0.012f - 1.7f, 0));
            // Neighbouring bands share their end heights (-3.5 at e = -6, 0.35 at 2, 0.9 at 8), so
            // change both sides together or a step appears.
            if (e < -6f) h = BedDepth;
            else if (e < 2f) h = Lerp(BedDepth, 0.35f, Smooth((e + 6f) / 8f));
            else if (e < 8f) h = Lerp(0.35f, 0.9f, (e - 2f) / 6f);
            else h = Lerp(0.9f, land, Smooth(Math.Clamp((e - 8f) / 30f, 0f, 1f)));
            // Fades in from the channel edge, leaving the bed inside it smooth.
            h += 0.4f * Noise.Fbm(x * 0.05f, z * 0.05f, 0) * Math.Clamp(e / 10f, 0f, 1f);
        }
        foreach (var isl in Data.Islands)
        {
            float r = Vector2.Distance(p, new Vector2(isl.X, isl.Z));
            float rr = isl.Radius * (0.85f + 0.3f * Noise.Fbm(x * 0.03f + isl.X, z * 0.03f + isl.Z, 0));
            if (r > rr * 1.6f) continue;
            float t = 1f - r / (rr * 1.6f);
            // Height 6 gives 6 at the centre, -0.5 halfway out and -7 at the rim.
            float bump = (isl.Height - SeaFloor) * Smooth(t) + SeaFloor;
            // Taking the higher value lets islands overlap in any order.
            h = MathF.Max(h, bump);
        }
        return h;
    }


    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    private static float Smooth(float t) { t = Math.Clamp(t, 0f, 1f); return t * t * (3f - 2f * t); }
}

