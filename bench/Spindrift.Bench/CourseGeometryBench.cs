using System.Numerics;
using BenchmarkDotNet.Attributes;
using Spindrift.Content.Tracks;
using Spindrift.Game;

namespace Spindrift.Bench;

/// <summary>The lake's channel: building its lookup (once a race, when the course is laid out), and 256
/// nearest-point queries from on and beside the water (what the standings and the banks ask per boat).</summary>
[MemoryDiagnoser]
public class CourseGeometryBench
{
    private float[][] _line = null!;
    private CourseGeometry _geometry = null!;
    private readonly Vector2[] _points = new Vector2[256];

    [GlobalSetup]
    public void Setup()
    {
        _line = CourseLibrary.Get("lake").Centerline;
        _geometry = new CourseGeometry(_line);
        var rng = new Random(3);
        for (int i = 0; i < _points.Length; i++)
        {
            int k = rng.Next(_geometry.Count);
            _points[i] = _geometry.Points[k] + CourseGeometry.LeftOf(_geometry.Tangents[k]) * (_geometry.HalfWidths[k] * (rng.NextSingle() * 2.4f - 1.2f));
        }
    }

    [Benchmark]
    public CourseGeometry Build() => new(_line);

    [Benchmark]
    public float DistanceAlong256()
    {
        float sum = 0f;
        for (int i = 0; i < _points.Length; i++) sum += _geometry.DistanceAlong(_points[i]);
        return sum;
    }
}
