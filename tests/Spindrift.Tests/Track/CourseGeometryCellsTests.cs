using System.Numerics;
using Spindrift.Content.Tracks;
using Spindrift.Game;

namespace Spindrift.Tests.Track;

/// <summary>The nearest-segment lookup through the fine cells gives exactly what measuring every segment
/// of the point's bucket gives: the same segment, point and half width, bit for bit, so positions and
/// banks are unchanged by the speed-up.</summary>
public class CourseGeometryCellsTests
{
    public static TheoryData<string> Courses() { var d = new TheoryData<string>(); foreach (var id in CourseLibrary.Ids) d.Add(id); return d; }

    [Theory]
    [MemberData(nameof(Courses))]
    public void Cells_answer_as_the_whole_bucket_does(string id)
    {
        var g = new CourseGeometry(CourseLibrary.Get(id).Centerline);
        var rng = new Random(11);
        var span = g.Max - g.Min;
        for (int i = 0; i < 40000; i++)
        {
            Vector2 p;
            if (i % 4 == 0)
            {
                // Anywhere round the course, past the reach and off the grid as well.
                p = g.Min - new Vector2(CourseGeometry.Reach + 30f) + new Vector2(rng.NextSingle(), rng.NextSingle()) * (span + new Vector2(2 * CourseGeometry.Reach + 60f));
            }
            else
            {
                // On and near the water, where boats are, and on cell edges (multiples of the cell's size).
                int k = rng.Next(g.Count);
                p = g.Points[k] + CourseGeometry.LeftOf(g.Tangents[k]) * (g.HalfWidths[k] * (rng.NextSingle() * 3f - 1.5f));
                if (i % 4 == 1)
                {
                    // Onto the corners of the cells (12 m apart from the grid's origin), and halfway between.
                    var origin = g.Min - new Vector2(CourseGeometry.Reach);
                    p = origin + new Vector2(MathF.Round((p.X - origin.X) / 6f), MathF.Round((p.Y - origin.Y) / 6f)) * 6f;
                }
            }
            int expected = g.ClosestInBucket(p, out var ep, out float ew);
            int got = g.ClosestSegment(p, out var gp, out float gw);
            Assert.True(expected == got && ep == gp && ew.Equals(gw), $"{id} at {p}: bucket gives {expected} {ep} {ew}, cells give {got} {gp} {gw}");
        }
    }

    [Fact]
    public void A_small_loop_far_from_the_origin_answers_as_its_buckets()
    {
        // Coordinates of a few kilometres, where a float's steps are coarser.
        var g = new CourseGeometry([[4000, 4000, 20], [4100, 4000, 20], [4200, 4050, 30], [4200, 4150, 20], [4100, 4200, 20], [4000, 4150, 14]]);
        var rng = new Random(5);
        for (int i = 0; i < 20000; i++)
        {
            var p = g.Min - new Vector2(70f) + new Vector2(rng.NextSingle(), rng.NextSingle()) * (g.Max - g.Min + new Vector2(140f));
            int expected = g.ClosestInBucket(p, out var ep, out float ew);
            int got = g.ClosestSegment(p, out var gp, out float gw);
            Assert.True(expected == got && ep == gp && ew.Equals(gw), $"at {p}: bucket gives {expected}, cells give {got}");
        }
    }
}
