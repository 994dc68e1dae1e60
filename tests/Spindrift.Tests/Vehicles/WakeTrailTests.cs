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

    /// <summary>The wake of a boat that has run straight at full throttle: per point (newest first) the
    /// spread of its arms and the opacity of every column across.</summary>
    private static (float[] spread, byte[,] alpha) Rows(WakeTrail wake)
    {
        var mesh = wake.Mesh!;
        int rows = wake.SampleCount, cols = WakeTrail.Columns;
        var spread = new float[rows];
        var alpha = new byte[rows, cols];
        for (int k = 0; k < rows; k++)
        {
            spread[k] = Vector3.Distance(mesh.vertices[k * cols + 1], mesh.vertices[k * cols + cols - 2]);
            for (int c = 0; c < cols; c++) alpha[k, c] = mesh.colors![k * cols + c].a;
        }
        return (spread, alpha);
    }

    [Fact]
    public void Wake_is_a_V_that_spreads_from_the_stern_with_soft_edges_and_no_square_ends()
    {
        var (f, _, wake) = Running();
        using var _f = f;
        var (spread, alpha) = Rows(wake);
        int rows = spread.Length, mid = WakeTrail.Columns / 2, arm = 1;
        Assert.True(rows > 20, $"only {rows} points of wake");

        // The arms leave the stern about a beam apart and spread, to several beams (straying in and out
        // a little on the way, so their edges are not ruled lines).
        Assert.InRange(spread[0], 0.8f, 1.6f);
        for (int k = 1; k < rows; k++) Assert.True(spread[k] >= spread[k - 1] * 0.9f, $"the arms close in at point {k}: {spread[k - 1]} then {spread[k]}");
        Assert.True(spread[rows - 1] > 4f * spread[0], $"the arms spread only from {spread[0]} to {spread[rows - 1]}");

        for (int k = 0; k < rows; k++)
        {
            // Soft edges: the outermost columns are always clear.
            Assert.Equal(0, alpha[k, 0]);
            Assert.Equal(0, alpha[k, WakeTrail.Columns - 1]);
        }
        // No square ends: the oldest point is clear and the newest fainter than those behind it.
        for (int c = 0; c < WakeTrail.Columns; c++) Assert.Equal(0, alpha[rows - 1, c]);
        Assert.True(alpha[0, mid] < alpha[2, mid] && alpha[0, arm] <= alpha[2, arm]);
        // The wash down the middle is the brightest foam near the stern and dies while the arms still show.
        Assert.True(alpha[2, mid] >= alpha[2, arm]);
        int late = rows * 3 / 4;
        Assert.Equal(0, alpha[late, mid]);
        Assert.True(alpha[late, arm] > 0);
        // The arms fade as they age.
        Assert.True(alpha[late, arm] < alpha[rows / 4, arm]);
    }

    [Fact]
    public void Wake_allocates_nothing_while_it_runs_on()
    {
        var (f, boat, _) = Running();
        using var _f = f;
        Assert.Equal(0, SteadyAllocation.Least(_ => f.Run(1f)));
    }
}
