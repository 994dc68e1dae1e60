namespace Spindrift.Platform;

/// <summary>Frame times (and allocations) recorded by the window, for the frame benchmark.</summary>
public sealed class RenderStats
{
    private double[] _frameMs = new double[1024];
    private long[] _allocBytes = new long[1024];
    public int Count { get; private set; }

    /// <summary>Objects, triangles and particles drawn in the last frame.</summary>
    public int DrawnRenderers, DrawnTriangles, DrawnParticles;

    private long _renderersSum, _trianglesSum;

    public void Clear()
    {
        Count = 0;
        _renderersSum = _trianglesSum = 0;
    }

    /// <summary>Records the frame just drawn: its time, its allocations and what it drew.</summary>
    public void Record(double frameMs, long allocatedBytes)
    {
        _renderersSum += DrawnRenderers;
        _trianglesSum += DrawnTriangles;
        if (Count == _frameMs.Length)
        {
            Array.Resize(ref _frameMs, Count * 2);
            Array.Resize(ref _allocBytes, Count * 2);
        }
        _frameMs[Count] = frameMs;
        _allocBytes[Count] = allocatedBytes;
        Count++;
    }

    public ReadOnlySpan<double> FrameMilliseconds => new(_frameMs, 0, Count);
    public ReadOnlySpan<long> AllocatedBytes => new(_allocBytes, 0, Count);

    /// <summary>The frame time at quantile <paramref name="q"/> (0.5 median, 0.99 p99) of the recorded frames.</summary>
    public double Percentile(double q)
    {
        if (Count == 0) return 0;
        var copy = FrameMilliseconds.ToArray();
        Array.Sort(copy);
        int i = (int)Math.Ceiling(Math.Clamp(q, 0, 1) * copy.Length) - 1;
        return copy[Math.Clamp(i, 0, copy.Length - 1)];
    }

    /// <summary>Mean renderers and triangles drawn per recorded frame: steadier figures than the last frame's.</summary>
    public double MeanRenderers => Count == 0 ? 0 : (double)_renderersSum / Count;
    public double MeanTriangles => Count == 0 ? 0 : (double)_trianglesSum / Count;

    /// <summary>Mean bytes allocated per frame over the recorded frames.</summary>
    public double MeanAllocatedBytes => MeanAllocatedBytesFrom(0);

    /// <summary>Mean bytes allocated per frame from recorded frame <paramref name="first"/> on (the
    /// later frames of a run, once a race's start and first sights are behind it).</summary>
    public double MeanAllocatedBytesFrom(int first)
    {
        first = Math.Max(0, first);
        if (first >= Count) return 0;
        long sum = 0;
        for (int i = first; i < Count; i++) sum += _allocBytes[i];
        return (double)sum / (Count - first);
    }

    /// <summary>Recorded frames that allocated anything at all.</summary>
    public int AllocatingFrames
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Count; i++) if (_allocBytes[i] != 0) n++;
            return n;
        }
    }
}
