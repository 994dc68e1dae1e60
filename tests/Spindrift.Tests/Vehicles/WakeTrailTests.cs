/*
 * Checks the wake mesh of a moving boat and its disappearance after stopping. Both tests start
 * from the same eight-second full-throttle run, then read the mesh or the sample count.
 */
using System.Numerics;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Vehicles;

public class WakeTrailTests
{
    /// <summary>
    /// The caller takes ownership of the returned fixture and must dispose it, which the tests do
    /// through their using declaration.
    /// </summary>
    private static (BoatFixture f, BoatController boat, WakeTrail wake) Running()
    {
        var f = new BoatFixture();
        var boat = f.Boat();
        var wake = boat.gameObject.AddComponent<WakeTrail>(w => { w.buildWithoutWindow = true; w.material = new Material("foam") { shader = ShaderKind.Transparent }; });
        f.Run(1f);
        boat.SetInputs(1f, 0f, 0f);
        f.Run(8f);
        return (f, boat, wake);
    }

    [Fact]
    public void Wake_lies_on_the_water_behind_the_boat_for_a_few_seconds()
    {
        var (f, boat, wake) = Running();
        using var _ = f;
        var mesh = wake.Mesh!;
        Assert.NotNull(mesh);
        Assert.True(mesh.IsValid(out var problem), problem);
        // The boat runs towards negative Z, so points behind it have a larger Z than its position.
        float stern = boat.transform.position.Z;
        int visible = 0;
        float furthest = stern;
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            // Fully transparent vertices draw nothing, so their positions are not held to the
            // surface and direction checks.
            if (mesh.colors![i].a == 0) continue;
            visible++;
            var v = mesh.vertices[i];
            Assert.InRange(v.Y, -0.05f, 0.2f);                  // on the calm surface
            Assert.True(v.Z > stern, $"wake at {v} is ahead of the boat at z {stern}");
            furthest = MathF.Max(furthest, v.Z);
        }
        // Without this count, a mesh with no visible vertices would pass the loop unchecked.
        Assert.True(visible > 20);
        // About three seconds of running at about 25 units a second.
        Assert.InRange(furthest - stern, 50f, 100f);
    }

    [Fact]
    public void Wake_fades_away_once_the_boat_stops()
    {
        var (f, boat, wake) = Running();
        using var _ = f;
        boat.SetInputs(0f, 0f, 1f);
        // Eight seconds must cover both slowing down and the last samples expiring, since the
        // count has to reach exactly zero.
        f.Run(8f);
        Assert.Equal(0, wake.SampleCount);
    }
}
