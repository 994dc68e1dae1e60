/*
 * A MiniMap is driven with boats placed at known world positions, and its markers, course drawing
 * and allocations are checked. xUnit builds a new instance of the class for each test, so the
 * constructor gives every test a fresh engine, canvas and map, and Dispose tears the engine down.
 * Tests place boats, set the tracked object, then run a frame before reading marker positions or
 * the drawn texture, since the map follows the boats frame by frame.
 */
using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Tests.Minimap;

public class MiniMapTests : IDisposable
{
    private readonly Engine _engine;
    private readonly MiniMap _map;

    public MiniMapTests()
    {
        _engine = TestEngine.Create();
        _engine.MakeCurrent();
        var canvas = Ui.Canvas("Race");
        _map = MiniMap.Create(canvas, size: 200f);
        // With a 200-unit map, a world radius of 100 makes one world unit equal one map unit, so
        // the expected marker offsets below can be read as world distances.
        _map.worldRadius = 100f;
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// A yaw of 0 faces −Z and a yaw of −π/2 faces +X; the turn is about the Y axis.
    /// </summary>
    private static GameObject Boat(string name, Vector3 at, float yawRadians = 0f)
    {
        var go = new GameObject(name, at);
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawRadians);
        return go;
    }

    [Fact]
    public void Instance_finds_the_scene_map_and_forgets_it_with_its_engine()
    {
        Assert.Same(_map, MiniMap.Instance);
        using var other = TestEngine.Create();
        other.MakeCurrent();
        // Instance follows the current engine: the first map still exists, but the newly current
        // engine has none.
        Assert.Null(MiniMap.Instance);
        _engine.MakeCurrent();
    }

    [Fact]
    public void Markers_sit_around_the_tracked_boat_turned_to_its_heading()
    {
        var me = Boat("me", new Vector3(10, 0, 10));
        var ahead = Boat("ahead", new Vector3(10, 0, -40));   // 50 units along −Z
        var right = Boat("right", new Vector3(60, 0, 10));   // 50 units along +X
        var far = Boat("far", new Vector3(500, 0, 10));
        _map.trackedObject = me.transform;
        _map.rotateWithTarget = true;
        foreach (var b in new[] { me, ahead, right, far }) _map.AddMarker(b, Color.red);
        _engine.RunFrames(1);

        AssertNear(Vector2.Zero, _map.MarkerPosition(me)!.Value);
        AssertNear(new Vector2(0, 50), _map.MarkerPosition(ahead)!.Value);   // half way up (radius 100 = 100 units)
        AssertNear(new Vector2(50, 0), _map.MarkerPosition(right)!.Value);
        // At 490 units the boat is far outside the radius. Its marker object stays and can be
        // found by name; only its image is switched off.
        Assert.False(_engine.FindByName("MiniMapMarker far")!.GetComponent<Image>()!.enabled);

        // Heading +X: what lay to the right is now ahead, what lay ahead is to the left.
        me.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
        _engine.RunFrames(1);
        AssertNear(new Vector2(0, 50), _map.MarkerPosition(right)!.Value);
        AssertNear(new Vector2(-50, 0), _map.MarkerPosition(ahead)!.Value);

        // The boat still heads +X, but without rotation −Z is always up, so the marker returns to
        // where it was at yaw 0.
        _map.rotateWithTarget = false;
        _engine.RunFrames(1);
        AssertNear(new Vector2(0, 50), _map.MarkerPosition(ahead)!.Value);
    }

    [Fact]
    public void RemoveMarker_takes_the_boats_marker_away()
    {
        var a = Boat("a", Vector3.Zero);
        var b = Boat("b", new Vector3(5, 0, 0));
        _map.AddMarker(a, Color.red);
        _map.AddMarker(b, Color.blue);
        _map.AddMarker(b, Color.green); // recolours, no second marker
        Assert.Equal(2, _map.MarkerCount);
        Assert.Equal(Color.green, _engine.FindByName("MiniMapMarker b")!.GetComponent<Image>()!.color);

        _map.RemoveMarker(a);
        // Null is accepted and leaves the other marker alone.
        _map.RemoveMarker(null);
        _engine.RunFrames(1);
        Assert.Equal(1, _map.MarkerCount);
        Assert.False(_map.HasMarker(a));
        Assert.Null(_engine.FindByName("MiniMapMarker a"));

        // Here the boat itself is destroyed, and the map must drop its marker without a
        // RemoveMarker call.
        _engine.Destroy(b);
        _engine.RunFrames(2);
        Assert.Equal(0, _map.MarkerCount);
    }

    [Fact]
    public void Course_outline_is_drawn_around_the_tracked_boat()
    {
        var me = Boat("me", new Vector3(0, 0, 0));
        _map.trackedObject = me.transform;
        // Corners are (x, z) pairs. The point (0, -100) lies on the first side, while (100, -100)
        // is the middle of the square, 100 units from each side.
        _map.SetCourse([new(0, 0), new(0, -200), new(200, -200), new(200, 0)]);
        Assert.Equal((Color32)_map.courseColor, _map.CourseAt(0, -100));
        Assert.Equal((Color32)_map.backgroundColor, _map.CourseAt(100, -100));
        _engine.RunFrames(1);

        var tex = _map.MapTexture!;
        // The course lies only ahead of the boat, toward −Z, so finding the line at row n / 4 also
        // shows that texture rows count down from the heading side.
        int n = tex.width;
        // The boat sits on the left edge of the course heading −Z: the line runs straight up the map's middle.
        Assert.Equal((Color32)_map.courseColor, tex.GetPixel(n / 2, n / 4));
        Assert.Equal((Color32)_map.backgroundColor, tex.GetPixel(n / 2 + n / 4, n / 4));
        int version = tex.Version;
        _engine.RunFrames(3);
        Assert.Equal(version, tex.Version); // nothing moved: not redrawn
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var me = Boat("me", Vector3.Zero);
        _map.trackedObject = me.transform;
        _map.compassTarget = me.transform;
        _map.SetCourse([new(0, 0), new(0, -200), new(200, -200)]);
        for (int i = 0; i < 4; i++) _map.AddMarker(Boat("b" + i, new Vector3(i * 10, 0, -i * 10)), Color.white);
        _engine.RunFrames(3);
        // The boat moves before each LateUpdate, so the map cannot reach zero by skipping the
        // redraw of an unmoved view. LateUpdate is called directly to measure the map alone, and
        // the three frames above let first-use allocations happen beforehand.
        Assert.Equal(0, SteadyAllocation.Least(round =>
        {
            for (int i = 0; i < 50; i++)
            {
                me.transform.position = new Vector3(i + round, 0, -i);
                _map.LateUpdate();
            }
        }));
    }

    /// <summary>
    /// The tolerance absorbs the rounding of quaternion turns, which rarely give exact zeros.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
