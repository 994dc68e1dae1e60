namespace Spindrift.Platform.Raylib;

/// <summary>What changed on the interface since it was last drawn.</summary>
public enum UiChange
{
    None,
    /// <summary>The same things show, and something about them moved or changed (a text, a colour, a fill, a position).</summary>
    Drawn,
    /// <summary>The same things show, and a tint or fade changed (a button's highlight, a panel fading).</summary>
    Tinted,
    /// <summary>Something appeared, went or was swapped for another (a panel opened, a sprite changed).</summary>
    Shown,
}

/// <summary>
/// What the interface showed when it was last drawn, to tell whether it must be drawn again: every
/// number that shapes a drawn graphic (its rectangle, tint, fill, text version, sprite rectangle...)
/// goes into a 64-bit running hash, and every object it draws from (the element, its sprite or
/// texture) is kept by reference and compared exactly. Built afresh each frame without allocating
/// once its arrays have grown to the interface's size.
/// </summary>
public sealed class UiDigest
{
    private const ulong Seed = 14695981039346656037UL;
    private ulong _hash = Seed, _lastHash;
    private ulong _tint = Seed, _lastTint;
    private object?[] _refs = new object?[128], _lastRefs = new object?[128];
    private int _count, _lastCount = -1;

    /// <summary>Starts describing this frame's interface.</summary>
    public void Begin()
    {
        _hash = Seed;
        _tint = Seed;
        _count = 0;
    }

    public void Add(ulong v)
    {
        // FNV-style step with an extra fold, so small integers and float bits spread over all 64 bits.
        _hash = Mix(_hash, v);
    }

    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(bool v) => Add(v ? 0x9E3779B97F4A7C15UL : 0x632BE59BD9B4E019UL);
    public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));
    public void Add(Vector2 v) { Add(v.X); Add(v.Y); }
    public void Add(Color c) { Add(c.r); Add(c.g); Add(c.b); Add(c.a); }
    public void Add(Rect r) { Add(r.x); Add(r.y); Add(r.width); Add(r.height); }

    /// <summary>A graphic's tint after its control's state and the fades, kept apart from the rest (a change of it is drawn at once).</summary>
    public void AddTint(Color c)
    {
        ulong h = _tint;
        h = Mix(h, BitConverter.SingleToUInt32Bits(c.r)); h = Mix(h, BitConverter.SingleToUInt32Bits(c.g));
        h = Mix(h, BitConverter.SingleToUInt32Bits(c.b)); h = Mix(h, BitConverter.SingleToUInt32Bits(c.a));
        _tint = h;
    }

    private static ulong Mix(ulong hash, ulong v)
    {
        ulong h = (hash ^ v) * 0x100000001B3UL;
        return h ^ (h >> 29);
    }

    /// <summary>
    /// A rectangle on the screen to a quarter of a pixel: a marker gliding over the minimap draws the
    /// interface again each time it has moved that far, not at every frame's smaller step.
    /// </summary>
    public void AddOnScreen(Rect r)
    {
        Add((int)MathF.Round(r.x * 4f)); Add((int)MathF.Round(r.y * 4f));
        Add((int)MathF.Round(r.width * 4f)); Add((int)MathF.Round(r.height * 4f));
    }

    /// <summary>An object the drawing reads from, compared by reference.</summary>
    public void AddRef(object? o)
    {
        if (_count == _refs.Length) Array.Resize(ref _refs, _refs.Length * 2);
        _refs[_count++] = o;
    }

    /// <summary>How this frame's description compares with the last one kept.</summary>
    public UiChange CompareWithKept()
    {
        if (_count != _lastCount) return UiChange.Shown;
        for (int i = 0; i < _count; i++)
            if (!ReferenceEquals(_refs[i], _lastRefs[i])) return UiChange.Shown;
        if (_tint != _lastTint) return UiChange.Tinted;
        return _hash == _lastHash ? UiChange.None : UiChange.Drawn;
    }

    /// <summary>Keeps this frame's description as the one drawn.</summary>
    public void Keep()
    {
        (_refs, _lastRefs) = (_lastRefs, _refs);
        Array.Clear(_refs, 0, Math.Min(_refs.Length, Math.Max(_lastCount, 0)));
        _lastHash = _hash;
        _lastTint = _tint;
        _lastCount = _count;
        if (_refs.Length < _lastRefs.Length) Array.Resize(ref _refs, _lastRefs.Length);
    }

    /// <summary>Forgets what was kept: the next frame is drawn whatever it holds.</summary>
    public void Forget()
    {
        _lastCount = -1;
        Array.Clear(_lastRefs);
    }
}
