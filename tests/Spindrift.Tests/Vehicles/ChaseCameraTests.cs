/*
 * Checks where the chase camera goes: its cycle of views, its place behind the boat, its clearance
 * over waves, changes of target and obstruction by terrain. Tests attach a camera to a boat's
 * transform, run the engine so the camera follows, and compare the positions of camera, boat and
 * water. Boats face −Z, so a camera behind one has the larger Z.
 */
using System.Numerics;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Vehicles;

public class ChaseCameraTests
{
    /// <summary>
    /// The target is set in the AddComponent callback, and null is accepted for tests that need a
    /// camera with nothing to follow.
    /// </summary>
    private static ChaseCamera Camera(Transform? target)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.AddComponent<Camera>();
        return go.AddComponent<ChaseCamera>(c => c.target = target);
    }

    [Fact]
    public void ChangeCamera_StepsThroughEveryViewAndBack()
    {
        using var f = new BoatFixture();
        var cam = Camera(null);
        var seen = new List<CameraView> { cam.view };
        // The starting view is recorded before the loop, so five changes give six entries and the
        // last shows the wrap back to Behind. No frame runs, so the view changes within the call.
        for (int i = 0; i < ChaseCamera.ViewCount; i++) { cam.ChangeCamera(); seen.Add(cam.view); }
        Assert.Equal(
            [CameraView.Behind, CameraView.FarBehind, CameraView.High, CameraView.Bonnet, CameraView.Orbit, CameraView.Behind],
            seen);
    }

    [Fact]
    public void BehindView_FollowsTheBoatFromBehindAndAbove_LookingAtIt()
    {
        using var f = new BoatFixture();
        var boat = f.Boat();
        var cam = Camera(boat.transform);
        boat.SetInputs(1f, 0f, 0f);
        f.Run(6f);

        var bp = boat.transform.position;
        var cp = cam.transform.position;
        Assert.True(cp.Z > bp.Z + 3f, $"camera {cp} should be behind the boat {bp}");
        Assert.InRange(Vector3.Distance(cp, bp), 5f, 16f);
        Assert.True(cp.Y > bp.Y + 1.5f);
        var toBoat = Vector3.Normalize(bp - cp);
        // A dot product of 0.9 allows the view direction to be up to about 26° off the boat.
        Assert.True(Vector3.Dot(cam.transform.forward, toBoat) > 0.9f, "the camera should look at the boat");
    }

    [Theory]
    [InlineData(CameraView.Behind)]
    [InlineData(CameraView.FarBehind)]
    [InlineData(CameraView.High)]
    [InlineData(CameraView.Bonnet)]
    [InlineData(CameraView.Orbit)]
    public void EveryView_StaysAboveTheWaves_WhileTheBoatTurns(CameraView view)
    {
        using var f = new BoatFixture(waves: true);
        var boat = f.Boat();
        var cam = Camera(boat.transform);
        cam.view = view;
        boat.SetInputs(1f, 0.6f, 0f);
        float lowest = float.MaxValue, farthest = 0f;
        // All 480 frames are sampled one at a time, so a single-frame dip counts. Clearance is
        // taken against the water height at the camera's own X and Z, since waves make it differ
        // from that under the boat.
        for (int i = 0; i < 60 * 8; i++)
        {
            f.Engine.RunFrames(1);
            var cp = cam.transform.position;
            lowest = MathF.Min(lowest, cp.Y - f.Water.HeightAt(cp.X, cp.Z));
            farthest = MathF.Max(farthest, Vector3.Distance(cp, boat.transform.position));
        }
        Assert.True(lowest >= 0.25f, $"the camera dipped to {lowest} above the water");
        Assert.True(farthest < 40f, $"the camera fell {farthest} behind");
    }

    [Fact]
    public void SetTarget_SwingsOverToTheOtherBoat_WithoutAJump()
    {
        using var f = new BoatFixture();
        var a = f.Boat("a");
        var b = f.Boat("b", x: 120f);
        var cam = Camera(a.transform);
        f.Run(1f);
        var before = cam.transform.position;

        cam.SetTarget(b.transform);
        f.Engine.RunFrames(1);
        Assert.Same(b.transform, cam.target);
        // The boats are 120 apart, so a direct cut would far exceed 20 in this one frame. The next
        // 4 s give the camera time to arrive.
        Assert.True(Vector3.Distance(before, cam.transform.position) < 20f, "retargeting should not jump");

        f.Run(4f);
        Assert.InRange(Vector3.Distance(cam.transform.position, b.transform.position), 4f, 15f);
    }

    [Fact]
    public void TerrainMask_KeepsTheCameraOnTheBoatsSideOfAWall()
    {
        using var f = new BoatFixture();
        var wall = new GameObject("cliff") { layer = 9 };
        wall.transform.position = new Vector3(0f, 2f, 5f);
        // The wall is 1 thick around Z 5, so its near face is at 4.5. The limit of 4.6 below
        // leaves a margin of 0.1.
        wall.AddComponent<BoxCollider>(b => b.size = new Vector3(30f, 10f, 1f));
        var boat = f.Boat(); // faces −Z, so the behind view sits at z ≈ +8.5, past the wall
        var cam = Camera(boat.transform);
        // The mask has one bit per layer, so 1 << 9 selects the wall's layer 9.
        cam.terrainMask = 1 << 9;
        f.Run(2f);
        Assert.True(cam.transform.position.Z < 4.6f, $"camera at {cam.transform.position}");
    }

    [Fact]
    public void NoTarget_OrADestroyedOne_IsHarmless()
    {
        using var f = new BoatFixture();
        var cam = Camera(null);
        f.Run(0.2f);
        var boat = f.Boat();
        cam.SetTarget(boat.transform);
        f.Run(0.2f);
        // The camera is not given a new target, so it goes on running with the destroyed boat's
        // transform.
        f.Engine.Destroy(boat.gameObject);
        f.Run(0.5f);
        Assert.True(float.IsFinite(cam.transform.position.X));
    }
}
