using System.Numerics;
using Spindrift.Platform.Raylib;

namespace Spindrift.Tests.Rendering;

public class ShadowFrustumTests
{
    private const float Half = 70f, Low = -1.5f, High = 14f;
    private const int Size = 1024;

    private static Vector3 SunDir(float elevationDeg, float azimuthDeg)
    {
        float el = elevationDeg * MathF.PI / 180f, az = azimuthDeg * MathF.PI / 180f;
        return -new Vector3(MathF.Cos(el) * MathF.Sin(az), MathF.Sin(el), MathF.Cos(el) * MathF.Cos(az));
    }

    private static Vector3 Clip(in ShadowFrustum f, Vector3 p)
    {
        var c = Vector4.Transform(new Vector4(p, 1f), f.ViewProjection);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    // The courses' suns: evening river, harbour, night, lake, open sea, and one straight overhead.
    public static TheoryData<float, float> Suns => new()
    {
        { 14f, 250f }, { 35f, 60f }, { 30f, 300f }, { 50f, 140f }, { 62f, 170f }, { 89.5f, 10f },
    };

    [Theory]
    [MemberData(nameof(Suns))]
    public void The_whole_square_fits_inside_the_map_between_its_lowest_and_highest_receiver(float elevation, float azimuth)
    {
        var center = new Vector3(123.4f, 0f, -56.7f);
        var sun = SunDir(elevation, azimuth);
        var f = new ShadowFrustum(center, sun, Half, Low, High, Size);
        // The square is turned to the sun: its corners lie along and across the sun's path, so
        // points within the inscribed circle are inside whatever the sun's bearing.
        for (int i = 0; i < 64; i++)
        {
            float a = i * MathF.Tau / 64f, r = Half * (i % 3 + 1) / 3f;
            foreach (float h in new[] { Low, 0f, High })
            {
                var c = Clip(f, center + new Vector3(MathF.Cos(a) * r, h, MathF.Sin(a) * r));
                Assert.InRange(c.X, -1f, 1f);
                Assert.InRange(c.Y, -1f, 1f);
                Assert.InRange(c.Z, -1f, 1f);
            }
        }
        // A caster well above the receivers (a crane's jib) is still in front of the far plane and behind the near one.
        Assert.InRange(Clip(f, center + new Vector3(0f, 40f, 0f)).Z, -1f, 1f);
    }

    [Theory]
    [MemberData(nameof(Suns))]
    public void Texels_on_the_water_are_about_square_however_low_the_sun(float elevation, float azimuth)
    {
        var center = new Vector3(10f, 0f, 20f);
        var sun = SunDir(elevation, azimuth);
        var f = new ShadowFrustum(center, sun, Half, Low, High, Size);
        var along = Vector3.Normalize(new Vector3(sun.X, 0f, sun.Z));
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along));
        float TexelsPerMetre(Vector3 step) => ((new Vector2(Clip(f, center + step).X, Clip(f, center + step).Y)
            - new Vector2(Clip(f, center).X, Clip(f, center).Y)) * (Size * 0.5f)).Length();
        float texelsAcross = TexelsPerMetre(across), texelsAlong = TexelsPerMetre(along);
        // A square box facing the sun gave an evening sun (14°) four times fewer texels along its path
        // than across it: every shadow edge turned into a streak.
        Assert.InRange(texelsAlong / texelsAcross, 0.6f, 1.7f);
        Assert.InRange(texelsAcross, Size / (2f * Half) * 0.95f, Size / (2f * Half) * 1.05f);
        Assert.InRange(MathF.Max(f.Texel.X, f.Texel.Y), 0.9f * 2f * Half / Size, 1.05f * 2f * Half / Size);
    }

    [Fact]
    public void A_fixed_point_keeps_its_place_inside_its_texel_as_the_camera_moves()
    {
        var sun = SunDir(35f, 60f);
        var p = new Vector3(31.3f, 0.2f, -12.9f);
        float? fx = null, fy = null;
        for (int i = 0; i < 6; i++)
        {
            var center = new Vector3(20f + i * 3.37f, 0f, -5f - i * 1.91f);
            var c = Clip(new ShadowFrustum(center, sun, Half, Low, High, Size), p);
            float tx = (c.X * 0.5f + 0.5f) * Size, ty = (c.Y * 0.5f + 0.5f) * Size;
            float x = tx - MathF.Floor(tx), y = ty - MathF.Floor(ty);
            fx ??= x; fy ??= y;
            // Same fraction of a texel (mod 1) wherever the box is: shadows do not crawl.
            Assert.True(MathF.Abs(x - fx.Value) < 0.02f || MathF.Abs(MathF.Abs(x - fx.Value) - 1f) < 0.02f, $"x {x} vs {fx}");
            Assert.True(MathF.Abs(y - fy.Value) < 0.02f || MathF.Abs(MathF.Abs(y - fy.Value) - 1f) < 0.02f, $"y {y} vs {fy}");
        }
    }
}
