namespace Spindrift.Platform;

/// <summary>Why the automatic quality changed the level.</summary>
public enum QualityChange
{
    None,
    /// <summary>Frames stayed over budget for most of the last second.</summary>
    Overload,
    /// <summary>The first frames at a level just raised to were over budget: back down at once.</summary>
    TryFailed,
    /// <summary>Frames stayed well under budget for a long spell.</summary>
    Calm,
    /// <summary>The level was above the highest this renderer is raised to.</summary>
    Cap,
}

/// <summary>
/// Picks the quality level the window draws at: a start level from the GL renderer (a software
/// rasteriser gets the light path), then one level down when frames stay over budget and one up
/// when they stay well under it.
/// <para>It judges seconds, not frames: the middle frame time of the last <see cref="DropSeconds"/>
/// (or its slowest tenth) decides a drop, the slowest tenth of the last <see cref="RaiseSeconds"/>
/// a raise, so a steady load near the budget never makes it go up and down. A raise is a try: its
/// first <see cref="TryFrames"/> frames decide at once whether it stays, so a level the machine
/// cannot carry costs a handful of slow frames, not a second of them. A level that failed twice
/// (a failed try, or frames dropping from it) is not tried again this session unless the load
/// clearly changed: frames at the level under it running at most <see cref="LoadChangeShare"/> of
/// what they cost when it was given up.</para>
/// <para>Time is counted as the frames would take at the budget's pace (a frame quicker than the
/// budget waits for it), so the windows mean the same with or without vsync. Fed one frame time at
/// a time; allocates nothing.</para>
/// </summary>
public sealed class AutoQuality
{
    /// <summary>Where software rendering starts: Fast, whose small filtered shadows, quarter-size
    /// reflection and water cost least of the levels that keep them; calm frames raise it from there.</summary>
    public const int SoftwareStartLevel = 1;
    /// <summary>Where a graphics card starts.</summary>
    public const int HardwareStartLevel = 4;
    /// <summary>The highest level calm frames raise software rendering to: Good. Above it the sun's
    /// map is four times the size and the view is drawn whole, which took a race from about 180 MB
    /// to 205-226 MB; and Simple already costs a 15-core processor 17-29 ms a frame, so a software
    /// rasteriser with frames calm enough for more is not one players have.</summary>
    public const int SoftwareTopLevel = 3;

    /// <summary>Seconds between two judgements.</summary>
    public const double JudgeSeconds = 0.25;
    /// <summary>Seconds of frames a drop is judged on (at least <see cref="DropMinSeconds"/> of them).</summary>
    public const double DropSeconds = 0.75, DropMinSeconds = 0.45;
    /// <summary>Seconds of frames a raise is judged on.</summary>
    public const double RaiseSeconds = 4;
    /// <summary>Seconds thrown away after a change (the new level's first frames build its targets).</summary>
    public const double SettleSeconds = 0.25;
    /// <summary>Calm seconds at a level before the one above is tried; doubled for each time that one failed.</summary>
    public const double CalmSeconds = 4;
    /// <summary>A try: frames skipped at the new level, then the frames whose middle decides it.</summary>
    public const int TrySettleFrames = 2, TryFrames = 6;
    /// <summary>Failures after which a level is no longer tried (unless the load clearly changed).</summary>
    public const int FailuresToGiveUp = 2;
    /// <summary>The load counts as changed when frames at the level under a given-up one take at most this share of what they took then.</summary>
    public const float LoadChangeShare = 0.75f;
    /// <summary>A frame this slow is a hitch (a scene loading, shaders compiling), not the level's cost: it is left out.</summary>
    public const double HitchMs = 250;
    /// <summary>Over budget: the middle frame above this share of it, or the slowest tenth above <see cref="DropSlowShare"/>.</summary>
    public const float DropShare = 1.15f, DropSlowShare = 2.5f;
    /// <summary>Calm: the slowest tenth under this share of the budget.</summary>
    public const float RaiseShare = 0.7f;
    /// <summary>Frames kept: enough for <see cref="RaiseSeconds"/> at 250 frames a second.</summary>
    public const int Capacity = 1024;
    private const int Levels = 6;

    private readonly float[] _ms = new float[Capacity];
    private readonly float[] _sorted = new float[Capacity];
    private int _head, _count;
    private double _keptSeconds, _sinceJudged, _settle = SettleSeconds, _calm;
    private int _tryFrame = -1;
    private readonly int[] _failures = new int[Levels];
    // The middle frame time at the level under a given-up level when it was given up (0: not yet measured).
    private readonly float[] _givenUpAt = new float[Levels];

    /// <summary>The frame time to stay under, in milliseconds.</summary>
    public float BudgetMs { get; set; } = 1000f / 60f;

    /// <summary>Never raised above this level; a level above it (the player's last fixed choice, say) is brought down to it at once.</summary>
    public int TopLevel { get; set; } = Levels - 1;

    /// <summary>Why the last change that <see cref="Observe"/> returned was made.</summary>
    public QualityChange LastChange { get; private set; }
    /// <summary>The frame time that decided the last change (the middle, the slowest tenth or the try's middle), in milliseconds.</summary>
    public float LastChangeMs { get; private set; }
    /// <summary>Changes made since this was created.</summary>
    public int Changes { get; private set; }

    /// <summary>True for renderers that rasterise on the processor.</summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return false;
        ReadOnlySpan<string> marks = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "basic render driver", "lavapipe", "gdi generic"];
        foreach (var m in marks)
            if (renderer.Contains(m, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The level to start at for this GL renderer (unknown: treated as a graphics card).</summary>
    public static int StartLevel(string? renderer) => IsSoftwareRenderer(renderer) ? SoftwareStartLevel : HardwareStartLevel;

    /// <summary>The highest level the automatic choice goes to on this GL renderer.</summary>
    public static int TopLevelFor(string? renderer) => IsSoftwareRenderer(renderer) ? SoftwareTopLevel : Levels - 1;

    /// <summary>How many times <paramref name="level"/> failed this session.</summary>
    public int FailuresOf(int level) => _failures[Math.Clamp(level, 0, Levels - 1)];

    /// <summary>Calm seconds needed at the level under <paramref name="level"/> before it is tried; infinite once it is given up.</summary>
    public double CalmSecondsBefore(int level)
    {
        int f = FailuresOf(level);
        return f >= FailuresToGiveUp ? double.PositiveInfinity : CalmSeconds * (1 << f);
    }

    /// <summary>A new scene: the frames seen so far are forgotten and judging begins again after the
    /// settling time. What failed is remembered; the cost it is compared with is measured again in
    /// the new scene, so a level given up on in a heavy scene is tried in a much lighter one.</summary>
    public void Restart()
    {
        ClearFrames();
        _tryFrame = -1;
        Array.Clear(_givenUpAt);
    }

    /// <summary>Records one frame; returns the level to draw at next (the same one most frames).</summary>
    public int Observe(double frameMs, int level, int maxLevel)
    {
        if (level > TopLevel) return Change(TopLevel, QualityChange.Cap, (float)frameMs);
        maxLevel = Math.Min(maxLevel, TopLevel);
        if (frameMs >= HitchMs) { ClearFrames(); return level; }
        double seconds = Math.Max(frameMs, BudgetMs) / 1000.0;
        if (_settle > 0) { _settle -= seconds; return level; }

        if (_tryFrame >= 0 && ++_tryFrame > TrySettleFrames)
        {
            Push((float)frameMs, seconds);
            if (_tryFrame == TrySettleFrames + TryFrames)
            {
                _tryFrame = -1;
                float tried = Percentile(double.PositiveInfinity, 0.5f);
                if (tried > BudgetMs * DropShare && level > 0) return Fail(level, QualityChange.TryFailed, tried);
            }
            return level;
        }
        Push((float)frameMs, seconds);
        _sinceJudged += seconds;
        if (_sinceJudged < JudgeSeconds) return level;
        _sinceJudged = 0;

        if (_keptSeconds >= DropMinSeconds)
        {
            float median = Percentile(DropSeconds, 0.5f), slow = Percentile(DropSeconds, 0.9f);
            if (level > 0 && median > BudgetMs * DropShare) return Fail(level, QualityChange.Overload, median);
            if (level > 0 && slow > BudgetMs * DropSlowShare) return Fail(level, QualityChange.Overload, slow);
        }
        if (level >= maxLevel || _keptSeconds < RaiseSeconds) { _calm = 0; return level; }
        float p90 = Percentile(RaiseSeconds, 0.9f);
        if (p90 >= BudgetMs * RaiseShare) { _calm = 0; return level; }
        _calm += JudgeSeconds;
        int up = level + 1;
        if (_failures[up] >= FailuresToGiveUp && !LoadChanged(up)) return level;
        if (_calm < CalmSecondsBefore(up) - RaiseSeconds) return level;
        Change(up, QualityChange.Calm, p90);
        // A try skips the settling time: its own first frames are skipped and the next few decide it.
        _settle = 0;
        _tryFrame = 0;
        return up;
    }

    // A level given up on is tried again only when frames at the level under it now take clearly
    // less than they did then; the first look after giving up measures "then".
    private bool LoadChanged(int up)
    {
        float now = Percentile(RaiseSeconds, 0.5f);
        if (_givenUpAt[up] <= 0) { _givenUpAt[up] = now; return false; }
        if (now > _givenUpAt[up] * LoadChangeShare) return false;
        _failures[up] = 0;
        _givenUpAt[up] = 0;
        return true;
    }

    private int Fail(int level, QualityChange why, float ms)
    {
        int from = Math.Min(level, Levels - 1);
        if (_failures[from] < FailuresToGiveUp) _failures[from]++;
        _givenUpAt[from] = 0;
        _tryFrame = -1;
        return Change(level - 1, why, ms);
    }

    private int Change(int level, QualityChange why, float ms)
    {
        LastChange = why;
        LastChangeMs = ms;
        Changes++;
        ClearFrames();
        return level;
    }

    private void ClearFrames()
    {
        _head = _count = 0;
        _keptSeconds = _sinceJudged = _calm = 0;
        _settle = SettleSeconds;
    }

    private void Push(float ms, double seconds)
    {
        _ms[_head] = ms;
        _head = (_head + 1) % Capacity;
        if (_count < Capacity) _count++;
        _keptSeconds = Math.Min(_keptSeconds + seconds, RaiseSeconds * 2);
    }

    /// <summary>The given share (0.5: the middle) of the frame times in the last <paramref name="spanSeconds"/>.</summary>
    private float Percentile(double spanSeconds, float share)
    {
        int n = 0;
        double t = 0;
        for (int i = 0; i < _count && t < spanSeconds; i++)
        {
            float ms = _ms[(_head - 1 - i + Capacity) % Capacity];
            _sorted[n++] = ms;
            t += Math.Max(ms, BudgetMs) / 1000.0;
        }
        if (n == 0) return 0;
        var span = _sorted.AsSpan(0, n);
        span.Sort();
        return span[Math.Min(n - 1, (int)(n * share))];
    }
}
