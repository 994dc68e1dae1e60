namespace Spindrift.Platform;

/// <summary>
/// Picks the quality level the window draws at: a start level from the GL renderer (a software
/// rasteriser gets the light path), then one level down when frames stay over budget and one up
/// when they stay well under it. A level it had to leave is tried again only after a longer calm
/// spell each time, so it settles on the best level the machine carries (shadows kept where they
/// fit) instead of going up and down. Fed one frame time at a time; allocates nothing.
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

    /// <summary>Frames per judgement.</summary>
    public const int Window = 45;
    /// <summary>Frames to wait after a change before judging again (the new level settles first).</summary>
    public const int Settle = 30;
    /// <summary>A frame this slow is a hitch (a scene loading, shaders compiling), not the level's cost: judging starts over.</summary>
    public const double HitchMs = 250;
    /// <summary>Over budget: the median above this share of it (or the slowest tenth above <see cref="DropSlowShare"/>).</summary>
    public const float DropShare = 1.1f, DropSlowShare = 2.5f;
    /// <summary>Calm: the slowest tenth of a window's frames under this share of the budget.</summary>
    public const float RaiseShare = 0.7f;
    /// <summary>Calm windows in a row before a level is raised; doubled for a level each time frames
    /// drop from it, up to <see cref="MostCalmWindows"/>.</summary>
    public const int CalmWindows = 3, MostCalmWindows = 24;
    private const int Levels = 6;

    private readonly float[] _samples = new float[Window];
    private readonly float[] _sorted = new float[Window];
    private int _count;
    private int _settle = Settle;
    private int _raiseStreak;
    private readonly int[] _calmNeeded = [CalmWindows, CalmWindows, CalmWindows, CalmWindows, CalmWindows, CalmWindows];

    /// <summary>The frame time to stay under, in milliseconds.</summary>
    public float BudgetMs { get; set; } = 1000f / 60f;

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

    /// <summary>Never raised above this level; a level above it (the player's last fixed choice, say) is brought down to it at once.</summary>
    public int TopLevel { get; set; } = Levels - 1;

    /// <summary>Forgets the frames seen so far (a new scene starts): judging begins again after the settling frames.</summary>
    public void Restart()
    {
        _count = 0;
        _raiseStreak = 0;
        _settle = Settle;
        Array.Fill(_calmNeeded, CalmWindows);
    }

    /// <summary>Calm windows in a row needed now before the level is raised to <paramref name="level"/>.</summary>
    public int CalmWindowsBefore(int level) => _calmNeeded[Math.Clamp(level, 0, Levels - 1)];

    /// <summary>Records one frame; returns the level to draw at next (the same one most frames).</summary>
    public int Observe(double frameMs, int level, int maxLevel)
    {
        if (level > TopLevel) { _settle = Settle; _count = 0; return TopLevel; }
        maxLevel = Math.Min(maxLevel, TopLevel);
        if (frameMs >= HitchMs) { Restart(); return level; }
        if (_settle > 0) { _settle--; return level; }
        _samples[_count++] = (float)frameMs;
        if (_count < Window) return level;
        _count = 0;
        Array.Copy(_samples, _sorted, Window);
        Array.Sort(_sorted);
        float median = _sorted[Window / 2];
        float p90 = _sorted[Window * 9 / 10];
        if (median > BudgetMs * DropShare || p90 > BudgetMs * DropSlowShare)
        {
            _raiseStreak = 0;
            if (level <= 0) return level;
            int from = Math.Min(level, Levels - 1);
            _calmNeeded[from] = Math.Min(_calmNeeded[from] * 2, MostCalmWindows);
            _settle = Settle;
            return level - 1;
        }
        // Raise only after several calm windows in a row, so the level does not flicker.
        if (p90 < BudgetMs * RaiseShare && level < maxLevel)
        {
            if (++_raiseStreak >= _calmNeeded[Math.Min(level + 1, Levels - 1)]) { _raiseStreak = 0; _settle = Settle; return level + 1; }
        }
        else _raiseStreak = 0;
        return level;
    }
}
