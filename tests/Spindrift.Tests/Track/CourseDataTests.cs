/*
 * Checks the shipped courses as geometry and the course parser against broken input. Each course
 * is sampled along its loop for length, for depth across the channel, and for distance between
 * stretches that should be well apart. The parser test feeds in small JSON texts and looks for the
 * reason in the error message.
 */
using System.Numerics;
using Spindrift.Content.Tracks;
using Spindrift.Game;

namespace Spindrift.Tests.Track;

public class CourseDataTests
{
    public static TheoryData<string> Courses() { var d = new TheoryData<string>(); foreach (var id in CourseLibrary.Ids) d.Add(id); return d; }

    [Theory]
    [MemberData(nameof(Courses))]
    public void EveryCourse_IsAnOpenLoopOfNavigableWater(string id)
    {
        var terrain = new CourseTerrain(CourseLibrary.Get(id));
        var g = terrain.Geometry;
        Assert.InRange(g.Length, 600f, 2000f);

        // The whole width of the channel is deep enough to drive on, all the way round.
        for (int k = 0; k < g.Count; k++)
        {
            var left = CourseGeometry.LeftOf(g.Tangents[k]);
            // Fractions of the half width: with a half width of 10 the samples lie 7 to either
            // side and on the centre line.
            foreach (float f in new[] { -0.7f, 0f, 0.7f })
            {
                var p = g.Points[k] + left * (g.HalfWidths[k] * f);
                Assert.True(terrain.Height(p.X, p.Y) < -1f, $"{id}: sample {k} at {f:0.0} of the width is not open water");
            }
        }

        // Parts of the loop that are far apart along it never come close across the land.
        for (int i = 0; i < g.Count; i++)
            for (int j = i + 1; j < g.Count; j++)
            {
                // The shorter way round the loop. On a loop of 1000, samples at 50 and 950 are 100
                // apart, not 900, so they count as neighbours and are skipped.
                float along = MathF.Min(g.Distances[j] - g.Distances[i], g.Length - (g.Distances[j] - g.Distances[i]));
                if (along < 120f) continue;
                float across = Vector2.Distance(g.Points[i], g.Points[j]);
                Assert.True(across > g.HalfWidths[i] + g.HalfWidths[j] + 10f, $"{id}: samples {i} and {j} are only {across:0} apart");
            }
    }

    /// <summary>
    /// One fault to a row: three points, a point without a width, a width of 4, and two
    /// checkpoints.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":\"x\",\"centerline\":[[0,0,20],[10,0,20],[10,10,20]]}", "at least four")]
    [InlineData("{\"id\":\"x\",\"centerline\":[[0,0,20],[10,0,20],[10,10,20],[0,10]]}", "[x, z, width]")]
    [InlineData("{\"id\":\"x\",\"centerline\":[[0,0,20],[10,0,20],[10,10,4],[0,10,20]]}", "8 units wide")]
    [InlineData("{\"id\":\"x\",\"checkpoints\":2,\"centerline\":[[0,0,20],[10,0,20],[10,10,20],[0,10,20]]}", "three checkpoints")]
    public void BrokenCourseFiles_AreRejectedWithTheReason(string json, string reason)
    {
        var ex = Assert.Throws<InvalidDataException>(() => CourseData.Parse(json));
        Assert.Contains(reason, ex.Message);
    }
}
