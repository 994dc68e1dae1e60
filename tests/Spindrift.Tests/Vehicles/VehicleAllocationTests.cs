/*
 * Measures managed allocation in a full race-like scene rather than in one component. Five AI
 * boats, a player boat under held throttle, a chase camera and on-screen controls run together, so
 * an allocation in whichever of them fails the one assertion.
 */
using System.Numerics;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Vehicles;

public class VehicleAllocationTests
{
    [Fact]
    public void FiveAiBoats_WithCameraAndControls_AllocateNothingPerFrame_OnceWarm()
    {
        using var f = new BoatFixture(waves: true);
        var points = new Vector3[8];
        for (int i = 0; i < points.Length; i++)
        {
            // Spaces the points 45 degrees apart on a 90 by 60 ellipse: i = 0 gives (90, 0, 0) and
            // i = 2 about (0, 0, 60).
            float a = i * MathF.PI * 2f / points.Length;
            points[i] = new Vector3(MathF.Cos(a) * 90f, 0f, MathF.Sin(a) * 60f);
        }
        var circuit = WaypointCircuit.Create("Course", points);
        var player = f.Boat("player", x: 90f, z: -10f, useInput: true);
        for (int i = 0; i < 5; i++)
        {
            var boat = BoatBuilder.Create("Boat" + i, new Vector3(90f + (i - 2) * 4f, 0.45f, 10f + i * 3f));
            // A for loop's closures share one i, so each boat needs its own copy; skills run 0,
            // 0.25, up to 1.
            int n = i;
            boat.gameObject.AddComponent<AIDriver>(a => { a.waypoints = circuit; a.skill = n / 4f; a.obstacleMask = 1 << 8; });
        }
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.AddComponent<ChaseCamera>(c => c.target = player.transform);
        OnScreenControls.Build(Ui.Canvas("RaceCanvas").transform);
        f.Input.SetKey(KeyCode.W, true);

        // Warm-up must precede the measurement, or first-use costs would count as per-frame
        // allocation.
        f.Engine.RunFrames(600);
        Assert.Equal(0, SteadyAllocation.Least(_ => f.Engine.RunFrames(300)));
    }
}
