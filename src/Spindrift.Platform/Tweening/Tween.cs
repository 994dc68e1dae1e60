namespace Spindrift.Platform;

/// <summary>
/// Small property animations on scene objects, in game time (a time scale of 0 freezes them).
/// <code>Tween.ScaleBy(bar, new Vector3(1f, 1.5f, 1.2f)).SetEase(Ease.InOutBack);</code>
/// A tween whose object is destroyed is dropped.
/// </summary>
public static class Tween
{
    /// <summary>Length of a tween when none is given, in seconds of game time.</summary>
    public const float DefaultDuration = 1.5f;

    /// <summary>
    /// Animates the object's local scale from its value when the tween begins (after any delay)
    /// to that value multiplied component-wise by <paramref name="factors"/>.
    /// </summary>
    public static TweenHandle ScaleBy(GameObject go, Vector3 factors, float duration = DefaultDuration)
    {
        ArgumentNullException.ThrowIfNull(go);
        var engine = go.Engine ?? Engine.Require();
        return TweenRunner.For(engine).StartScaleBy(go, factors, duration);
    }

    /// <summary>Stops every tween on the object where it stands.</summary>
    public static int CancelAll(GameObject go)
    {
        var engine = go.Engine ?? Engine.Current;
        return engine?.Services.Get<TweenRunner>()?.CancelAll(go) ?? 0;
    }

    /// <summary>Tweens under way in the running engine (tests, tools).</summary>
    public static int ActiveCount => Engine.Current?.Services.Get<TweenRunner>()?.ActiveCount ?? 0;
}

/// <summary>
/// A reference to one tween for setting it up fluently. Setters work until the tween ends; on a
/// finished or cancelled tween they do nothing.
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenState? _state;
    private readonly int _id;

    internal TweenHandle(TweenState state)
    {
        _state = state;
        _id = state.Id;
    }

    private TweenState? Live => _state != null && _state.Id == _id && _state.Active ? _state : null;

    /// <summary>True while the tween waits or runs.</summary>
    public bool IsActive => Live != null;

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } s) s.Ease = ease;
        return this;
    }

    /// <summary>
    /// Repeats the tween. <paramref name="count"/> is the number of runs (-1 forever); with
    /// <see cref="LoopType.PingPong"/> each direction is one run, so 2 goes there and back.
    /// </summary>
    public TweenHandle SetLoops(LoopType type, int count = -1)
    {
        if (Live is { } s)
        {
            s.LoopType = type;
            s.Loops = type == LoopType.Once ? 1 : (count < 0 ? -1 : Math.Max(1, count));
        }
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> of game time before the tween begins.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } s && !s.Begun) s.Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return this;
    }

    /// <summary>Stops the tween where it stands.</summary>
    public void Cancel()
    {
        if (Live is { } s) s.Runner.Stop(s);
    }
}

internal sealed class TweenState
{
    public TweenRunner Runner = null!;
    public int Id;
    public bool Active;
    public bool Begun;
    public GameObject Target = null!;
    public Vector3 Factors;
    public Vector3 From;
    public Vector3 To;
    public float Duration;
    public float Delay;
    public float Elapsed;
    public Ease Ease;
    public LoopType LoopType;
    public int Loops = 1;
}

/// <summary>Drives the engine's tweens at the start of each frame; registered on first use.</summary>
internal sealed class TweenRunner : IFrameService
{
    private readonly FastList<TweenState> _active = new(16);
    private readonly Stack<TweenState> _pool = new();
    private int _nextId;

    public static TweenRunner For(Engine engine) => engine.Services.GetOrAdd(() => new TweenRunner());

    public int ActiveCount => _active.Count;

    public TweenHandle StartScaleBy(GameObject go, Vector3 factors, float duration)
    {
        var s = _pool.Count > 0 ? _pool.Pop() : new TweenState();
        s.Runner = this;
        s.Id = ++_nextId;
        s.Active = true;
        s.Begun = false;
        s.Target = go;
        s.Factors = factors;
        s.Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : Tween.DefaultDuration;
        s.Delay = 0f;
        s.Elapsed = 0f;
        s.Ease = Ease.OutQuad;
        s.LoopType = LoopType.Once;
        s.Loops = 1;
        _active.Add(s);
        return new TweenHandle(s);
    }

    public void Stop(TweenState s)
    {
        s.Active = false; // removed from the list at the next step
    }

    public int CancelAll(GameObject go)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (s.Active && ReferenceEquals(s.Target, go)) { s.Active = false; n++; }
        }
        return n;
    }

    public void BeginFrame(Engine engine) => Step(engine.Clock.DeltaTime);

    internal void Step(float dt)
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var s = _active[i];
            if (!s.Active || s.Target.IsDestroyed)
            {
                Release(i);
                continue;
            }
            s.Elapsed += dt;
            if (s.Elapsed < s.Delay) continue;
            if (!s.Begun)
            {
                s.Begun = true;
                s.From = s.Target.transform.localScale;
                s.To = s.From * s.Factors;
            }
            if (Apply(s)) Release(i);
        }
    }

    /// <summary>Sets the value for the tween's current time; true when it has finished.</summary>
    private static bool Apply(TweenState s)
    {
        float run = s.Elapsed - s.Delay;
        bool finished;
        int cycle;
        float t;
        if (s.Duration <= 0f)
        {
            // A zero-length tween jumps to where its last run ends.
            finished = true;
            cycle = s.Loops < 0 ? 0 : s.Loops - 1;
            t = 1f;
        }
        else
        {
            float cycles = run / s.Duration;
            if (s.Loops >= 0 && cycles >= s.Loops)
            {
                finished = true;
                cycle = s.Loops - 1;
                t = 1f;
            }
            else
            {
                finished = false;
                cycle = (int)MathF.Floor(cycles);
                t = cycles - cycle;
            }
        }
        if (s.LoopType == LoopType.PingPong && (cycle & 1) == 1) t = 1f - t;
        float e = Easing.Evaluate(s.Ease, t);
        s.Target.transform.localScale = s.From + (s.To - s.From) * e;
        return finished;
    }

    private void Release(int index)
    {
        var s = _active[index];
        s.Active = false;
        s.Target = null!;
        _active.RemoveAt(index);
        _pool.Push(s);
    }

    public void SceneLoaded(Engine engine)
    {
        // Objects of the old scene are destroyed by now; their tweens go at the next step.
    }
}
