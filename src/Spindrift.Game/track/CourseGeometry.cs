namespace Spindrift.Game;

/// <summary>
/// The channel of a course: its centre line as a closed Catmull-Rom loop through the data's points,
/// resampled at an even spacing, with the half width at every sample.
/// </summary>
public sealed class CourseGeometry
{
    public const float Spacing = 3f;

    public readonly Vector2[] Points;
    public readonly Vector2[] Tangents;
    public readonly float[] HalfWidths;
    public readonly float[] Distances;
    public readonly float Length;
    public readonly Vector2 Min, Max;

    // Coarse buckets of sample indices: a point is measured against the segments of its bucket.
    private readonly List<int>[] _buckets;
    private readonly int _bucketsX, _bucketsZ;
    private const float BucketSize = 24f;

    // Each bucket split into Split x Split cells, each holding only those of its bucket's segments
    // that can be the nearest for some point of the cell (in the bucket's order, so ties still go to
    // the first): the answer is the bucket's, found among a handful of segments instead of dozens.
    private const int Split = 2;
    private const float CellSize = BucketSize / Split;
    private readonly int[] _cellStart;
    private readonly int[] _cellItems;

    // Each segment as the lookup measures it: its start, its run to the next sample, the squared length
    // it divides by, and its half widths (the same values the measure works out, made once).
    private struct Segment
    {
        public Vector2 A, Ab;
        public float Den, Hw, HwRise;
    }
    private readonly Segment[] _segments;

    public int Count => Points.Length;

    public CourseGeometry(float[][] centerline)
    {
        int n = centerline.Length;
        var ctrl = new Vector2[n];
        var widths = new float[n];
        for (int i = 0; i < n; i++) { ctrl[i] = new Vector2(centerline[i][0], centerline[i][1]); widths[i] = centerline[i][2]; }

        // Dense pass first, then even resampling by arc length.
        const int dense = 24;
        var densePts = new List<Vector2>(n * dense);
        var denseW = new List<float>(n * dense);
        for (int i = 0; i < n; i++)
        {
            Vector2 p0 = ctrl[(i - 1 + n) % n], p1 = ctrl[i], p2 = ctrl[(i + 1) % n], p3 = ctrl[(i + 2) % n];
            for (int s = 0; s < dense; s++)
            {
                float t = s / (float)dense;
                densePts.Add(CatmullRom(p0, p1, p2, p3, t));
                float w = widths[i] + (widths[(i + 1) % n] - widths[i]) * (t * t * (3 - 2 * t));
                denseW.Add(w * 0.5f);
            }
        }
        float total = 0;
        var cum = new float[densePts.Count + 1];
        for (int i = 0; i < densePts.Count; i++)
        {
            total += Vector2.Distance(densePts[i], densePts[(i + 1) % densePts.Count]);
            cum[i + 1] = total;
        }
        Length = total;
        int count = Math.Max(8, (int)MathF.Round(total / Spacing));
        Points = new Vector2[count];
        HalfWidths = new float[count];
        Distances = new float[count];
        Tangents = new Vector2[count];
        int seg = 0;
        for (int k = 0; k < count; k++)
        {
            float d = total * k / count;
            while (seg < densePts.Count - 1 && cum[seg + 1] < d) seg++;
            float segLen = cum[seg + 1] - cum[seg];
            float f = segLen > 1e-5f ? (d - cum[seg]) / segLen : 0f;
            var a = densePts[seg]; var b = densePts[(seg + 1) % densePts.Count];
            Points[k] = Vector2.Lerp(a, b, f);
            HalfWidths[k] = denseW[seg] + (denseW[(seg + 1) % denseW.Count] - denseW[seg]) * f;
            Distances[k] = d;
        }
        for (int k = 0; k < count; k++)
        {
            var t = Points[(k + 1) % count] - Points[(k - 1 + count) % count];
            Tangents[k] = t.LengthSquared() > 1e-8f ? Vector2.Normalize(t) : Vector2.UnitY;
        }

        Min = new Vector2(float.MaxValue); Max = new Vector2(float.MinValue);
        for (int k = 0; k < count; k++)
        {
            Min = Vector2.Min(Min, Points[k] - new Vector2(HalfWidths[k]));
            Max = Vector2.Max(Max, Points[k] + new Vector2(HalfWidths[k]));
        }
        _bucketsX = Math.Max(1, (int)MathF.Ceiling((Max.X - Min.X + 2 * Reach) / BucketSize));
        _bucketsZ = Math.Max(1, (int)MathF.Ceiling((Max.Y - Min.Y + 2 * Reach) / BucketSize));
        _buckets = new List<int>[_bucketsX * _bucketsZ];
        for (int i = 0; i < _buckets.Length; i++) _buckets[i] = new List<int>();
        for (int k = 0; k < count; k++)
        {
            var p = Points[k];
            float r = HalfWidths[k] + Reach;
            int x0 = BucketX(p.X - r), x1 = BucketX(p.X + r), z0 = BucketZ(p.Y - r), z1 = BucketZ(p.Y + r);
            for (int bz = z0; bz <= z1; bz++)
                for (int bx = x0; bx <= x1; bx++)
                    _buckets[bz * _bucketsX + bx].Add(k);
        }
        _segments = new Segment[count];
        for (int k = 0; k < count; k++)
        {
            int j = (k + 1) % count;
            var ab = Points[j] - Points[k];
            _segments[k] = new Segment { A = Points[k], Ab = ab, Den = MathF.Max(ab.LengthSquared(), 1e-6f), Hw = HalfWidths[k], HwRise = HalfWidths[j] - HalfWidths[k] };
        }
        (_cellStart, _cellItems) = BuildCells();
    }

    private (int[] Start, int[] Items) BuildCells()
    {
        int cellsX = _bucketsX * Split;
        var start = new int[cellsX * _bucketsZ * Split + 1];
        var items = new List<int>();
        float halfDiagonal = (CellSize * 0.5f + Margin) * 1.41422f;
        for (int cz = 0; cz < _bucketsZ * Split; cz++)
            for (int cx = 0; cx < cellsX; cx++)
            {
                int bx = cx / Split, sx = cx % Split, bz = cz / Split, sz = cz % Split;
                var list = _buckets[bz * _bucketsX + bx];
                start[cz * cellsX + cx] = items.Count;
                if (list.Count == 0) continue;
                // The cell, widened a little so that rounding at its edges cannot put a point outside it.
                float x0 = Min.X - Reach + bx * BucketSize + sx * CellSize - Margin, x1 = x0 + CellSize + 2 * Margin;
                float z0 = Min.Y - Reach + bz * BucketSize + sz * CellSize - Margin, z1 = z0 + CellSize + 2 * Margin;
                var centre = new Vector2((x0 + x1) * 0.5f, (z0 + z1) * 0.5f);
                // No point of the cell is farther than this from its nearest segment.
                float bound = float.MaxValue;
                for (int q = 0; q < list.Count; q++)
                    bound = MathF.Min(bound, MathF.Sqrt(SegmentDistanceSquared(centre, list[q], out _, out _)) + halfDiagonal);
                for (int q = 0; q < list.Count; q++)
                {
                    int k = list[q];
                    var a = Points[k]; var b = Points[(k + 1) % Count];
                    // The gap between the cell and the box round the segment: no point of the segment is nearer.
                    float gx = MathF.Max(0f, MathF.Max(MathF.Min(a.X, b.X) - x1, x0 - MathF.Max(a.X, b.X)));
                    float gz = MathF.Max(0f, MathF.Max(MathF.Min(a.Y, b.Y) - z1, z0 - MathF.Max(a.Y, b.Y)));
                    if (MathF.Sqrt(gx * gx + gz * gz) <= bound + Margin) items.Add(k);
                }
            }
        start[^1] = items.Count;
        return (start, items.ToArray());
    }

    // Slack for rounding in the cells' bounds (metres).
    private const float Margin = 0.05f;

    private float SegmentDistanceSquared(Vector2 p, int k, out Vector2 c, out float t)
    {
        var a = Points[k]; var b = Points[(k + 1) % Count];
        var ab = b - a;
        t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        c = a + ab * t;
        return Vector2.DistanceSquared(p, c);
    }

    /// <summary>How far from the channel a nearest-sample query still answers exactly.</summary>
    public const float Reach = 60f;

    private int BucketX(float x) => Math.Clamp((int)((x - (Min.X - Reach)) / BucketSize), 0, _bucketsX - 1);
    private int BucketZ(float z) => Math.Clamp((int)((z - (Min.Y - Reach)) / BucketSize), 0, _bucketsZ - 1);

    /// <summary>Position on the loop at a distance along it (wraps).</summary>
    public Vector2 PointAt(float distance, out Vector2 tangent, out float halfWidth)
    {
        float d = ((distance % Length) + Length) % Length;
        float fi = d / Length * Count;
        int i = (int)fi % Count;
        int j = (i + 1) % Count;
        float f = fi - MathF.Floor(fi);
        tangent = Vector2.Normalize(Vector2.Lerp(Tangents[i], Tangents[j], f) + new Vector2(1e-6f, 0));
        halfWidth = HalfWidths[i] + (HalfWidths[j] - HalfWidths[i]) * f;
        return Vector2.Lerp(Points[i], Points[j], f);
    }

    /// <summary>Distance from a point to the centre line (to the nearest segment), and the nearest sample's half width.
    /// Points farther than <see cref="Reach"/> beyond the banks report <see cref="float.MaxValue"/>.</summary>
    public float DistanceToCenter(Vector2 p, out float halfWidth, out int nearest)
    {
        nearest = Closest(p, out var point, out halfWidth);
        return nearest < 0 ? float.MaxValue : Vector2.Distance(p, point);
    }

    /// <summary>The nearest point of the centre line to <paramref name="p"/> and the half width there;
    /// false when <paramref name="p"/> is farther than <see cref="Reach"/> beyond the banks.</summary>
    public bool Nearest(Vector2 p, out Vector2 point, out float halfWidth) => Closest(p, out point, out halfWidth) >= 0;

    /// <summary>How far along the loop (from its first point, in driving order) the point of the centre line
    /// nearest to <paramref name="p"/> lies; NaN when <paramref name="p"/> is out of reach.</summary>
    public float DistanceAlong(Vector2 p)
    {
        int k = Closest(p, out var point, out _);
        if (k < 0) return float.NaN;
        return Distances[k] + Vector2.Distance(Points[k], point);
    }

    /// <summary>The segment of the centre line nearest to <paramref name="p"/> (its first sample), or −1 when out of reach.</summary>
    private int Closest(Vector2 p, out Vector2 point, out float halfWidth)
    {
        float best = float.MaxValue; halfWidth = 0; point = default;
        int nearest = -1;
        float fx = (p.X - (Min.X - Reach)) / BucketSize, fz = (p.Y - (Min.Y - Reach)) / BucketSize;
        int bx = BucketX(p.X), bz = BucketZ(p.Y);
        if (fx >= 0f && fz >= 0f && fx < _bucketsX && fz < _bucketsZ)
        {
            int sx = Math.Clamp((int)((p.X - (Min.X - Reach + bx * BucketSize)) / CellSize), 0, Split - 1);
            int sz = Math.Clamp((int)((p.Y - (Min.Y - Reach + bz * BucketSize)) / CellSize), 0, Split - 1);
            int cell = (bz * Split + sz) * _bucketsX * Split + bx * Split + sx;
            var items = _cellItems;
            var segs = _segments;
            float bestT = 0f;
            for (int q = _cellStart[cell], end = _cellStart[cell + 1]; q < end; q++)
            {
                // As Measure, with the segment's sums made once and the half width worked out for the nearest only.
                int k = items[q];
                ref readonly var sg = ref segs[k];
                float t = Math.Clamp(Vector2.Dot(p - sg.A, sg.Ab) / sg.Den, 0f, 1f);
                var c = sg.A + sg.Ab * t;
                float d = Vector2.DistanceSquared(p, c);
                if (d < best) { best = d; point = c; nearest = k; bestT = t; }
            }
            if (nearest >= 0) halfWidth = segs[nearest].Hw + segs[nearest].HwRise * bestT;
            return nearest;
        }
        // Off the grid (clamped to an edge bucket): its whole list.
        var list = _buckets[bz * _bucketsX + bx];
        for (int q = 0; q < list.Count; q++) Measure(p, list[q], ref best, ref point, ref halfWidth, ref nearest);
        return nearest;
    }

    private void Measure(Vector2 p, int k, ref float best, ref Vector2 point, ref float halfWidth, ref int nearest)
    {
        float d = SegmentDistanceSquared(p, k, out var c, out float t);
        if (d < best)
        {
            best = d; point = c; nearest = k;
            halfWidth = HalfWidths[k] + (HalfWidths[(k + 1) % Count] - HalfWidths[k]) * t;
        }
    }

    /// <summary>The nearest segment as every segment of the bucket would give it; for checking the cells.</summary>
    internal int ClosestInBucket(Vector2 p, out Vector2 point, out float halfWidth)
    {
        float best = float.MaxValue; halfWidth = 0; point = default;
        int nearest = -1;
        var list = _buckets[BucketZ(p.Y) * _bucketsX + BucketX(p.X)];
        for (int q = 0; q < list.Count; q++) Measure(p, list[q], ref best, ref point, ref halfWidth, ref nearest);
        return nearest;
    }

    /// <summary>The nearest segment to <paramref name="p"/> (−1 out of reach), with the point on it and the half width there.</summary>
    internal int ClosestSegment(Vector2 p, out Vector2 point, out float halfWidth) => Closest(p, out point, out halfWidth);

    /// <summary>Left (when facing along the loop) of a tangent on the water plane.</summary>
    public static Vector2 LeftOf(Vector2 tangent) => new(tangent.Y, -tangent.X);

    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }
}
