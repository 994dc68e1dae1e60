/*
 * Runs work that components spread over time: sequences written as iterators, and actions called
 * after a delay. Component's methods pass both to the Scheduler, and Engine.Tick calls Step once a
 * frame, after the Update hooks and before LateUpdate. Advance drives an iterator to its next wait
 * and records that wait in the Coroutine; Step checks it against the clock. Stopping or cancelling
 * only marks an entry (Alive false or Owner null), and Step sweeps marked entries out after each
 * walk, so indexes do not shift while callbacks run.
 */
using System.Collections;

namespace Spindrift.Platform;

/// <summary>Yield this from a timed sequence to wait seconds of game time (follows the time scale).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly float Seconds = seconds;
}

/// <summary>Yield this to wait seconds of real time, unaffected by pause or slow motion.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public readonly float Seconds = seconds;
}

/// <summary>Yield this to wait until the condition holds; it is checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public readonly Func<bool> Condition = condition;
}

/// <summary>A running timed sequence; a handle for <see cref="Component.StopCoroutine"/>.</summary>
public sealed class Coroutine
{
    internal Component? Owner;
    /// <summary>
    /// The started routine is at the bottom, with the iterators it yielded above it. Only the top
    /// one runs; when it ends, the one below resumes within the same Advance.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal WaitKind Wait;
    /// <summary>
    /// A time on the clock that Wait selects: GameTime, which stands still at time scale 0, or
    /// RealtimeSinceStartup.
    /// </summary>
    internal double ResumeAt;
    internal long ResumeFrame;
    internal Func<bool>? Until;
    internal bool Alive;
    internal int Generation;

    public bool IsRunning => Alive;

    internal enum WaitKind { Frame, GameSeconds, RealSeconds, Until }
}

/// <summary>
/// Runs the timed sequences and delayed calls of one engine. Both are pooled and walked by index
/// so the steady-state frame allocates nothing.
/// </summary>
internal sealed class Scheduler
{
    private readonly Engine _engine;
    private readonly FastList<Coroutine> _running = new(64);
    private readonly Stack<Coroutine> _pool = new(16);
    private readonly FastList<Invocation> _invokes = new(256);

    private struct Invocation
    {
        public Component? Owner;
        public Action Action;
        public double Due;
        public float Repeat;
    }

    public Scheduler(Engine engine) => _engine = engine;

    /// <summary>
    /// Still counts stopped sequences that Step has not swept yet, as PendingInvokeCount does
    /// cancelled calls.
    /// </summary>
    public int RunningCount => _running.Count;
    public int PendingInvokeCount => _invokes.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = _pool.Count > 0 ? _pool.Pop() : new Coroutine();
        co.Owner = owner;
        co.Stack.Clear();
        co.Stack.Push(routine);
        co.Alive = true;
        co.Generation++;
        (owner.Coroutines ??= new FastList<Coroutine>(2)).Add(co);
        _running.Add(co);
        // Both lists must hold co before this first run, because the routine may stop itself or
        // end without yielding, and both remove it from the owner's list. If it ends here, the
        // returned handle is already not running.
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (!co.Alive) return;
        co.Alive = false;
        co.Owner?.Coroutines?.Remove(co);
    }

    public void StopAll(Component owner)
    {
        var list = owner.Coroutines;
        if (list == null) return;
        // Clears the flag directly, since Stop would remove entries from the list being walked.
        for (int i = 0; i < list.Count; i++) list[i].Alive = false;
        list.Clear();
    }

    public void Invoke(Component owner, Action action, float seconds, float repeat)
    {
        if (owner.Destroyed) return;
        // A NaN, infinite or negative delay counts as 0: the call is due at once but still waits
        // for Step to reach it.
        if (!float.IsFinite(seconds) || seconds < 0) seconds = 0;
        _invokes.Add(new Invocation { Owner = owner, Action = action, Due = _engine.Clock.GameTime + (double)seconds, Repeat = repeat });
    }

    public void CancelInvokes(Component owner, Action? action)
    {
        var buf = _invokes.Buffer;
        for (int i = 0; i < _invokes.Count; i++)
        {
            // Delegates are equal when target and method match, so naming the same method again
            // finds the earlier call.
            if (ReferenceEquals(buf[i].Owner, owner) && (action == null || buf[i].Action.Equals(action)))
                buf[i].Owner = null;
        }
    }

    public bool HasInvokes(Component owner, Action? action)
    {
        var buf = _invokes.Buffer;
        for (int i = 0; i < _invokes.Count; i++)
            if (ReferenceEquals(buf[i].Owner, owner) && (action == null || buf[i].Action.Equals(action))) return true;
        return false;
    }

    /// <summary>Drops everything owned by a destroyed component.</summary>
    public void Forget(Component owner)
    {
        StopAll(owner);
        CancelInvokes(owner, null);
    }

    /// <summary>One frame's pass: resume due sequences, then run due delayed calls.</summary>
    public void Step()
    {
        var clock = _engine.Clock;
        // Sequences started during this walk land past n. Start has already run them to their
        // first wait, so they are next looked at in the following Step.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running.Buffer[i];
            if (!co.Alive) continue;
            bool due = co.Wait switch
            {
                Coroutine.WaitKind.Frame => clock.FrameCount >= co.ResumeFrame,
                Coroutine.WaitKind.GameSeconds => clock.GameTime >= co.ResumeAt,
                Coroutine.WaitKind.RealSeconds => clock.RealtimeSinceStartup >= co.ResumeAt,
                _ => SafeCondition(co),
            };
            if (due) Advance(co);
        }
        // Recycle finished sequences.
        int w = 0;
        // Walks the full Count, not n, to keep sequences added above. A Coroutine enters the pool
        // only as it leaves this list, so Start cannot hand out one that is still listed.
        for (int r = 0; r < _running.Count; r++)
        {
            var co = _running.Buffer[r];
            if (co.Alive) _running.Buffer[w++] = co;
            else { co.Owner = null; co.Until = null; co.Stack.Clear(); _pool.Push(co); }
        }
        for (int i = w; i < _running.Count; i++) _running.Buffer[i] = null!;
        _running.Count = w;

        // A call added by an action below waits for the next Step even with no delay, while one
        // added by a sequence resumed above can run in this one.
        int m = _invokes.Count;
        for (int i = 0; i < m; i++)
        {
            ref var inv = ref _invokes.Buffer[i];
            var owner = inv.Owner;
            // The engine calls Forget before OnDestroy, so a delayed call made inside that hook is
            // still queued and gets dropped here.
            if (owner == null || owner.Destroyed) { inv.Owner = null; continue; }
            if (clock.GameTime < inv.Due) continue;
            var action = inv.Action;
            // Must come before the action, which may add calls and so replace the buffer that inv
            // points into. Repeats count from the last due time, so lateness does not add up: due
            // at 2.0, repeat 0.5, run at 2.01, next due at 2.5.
            if (inv.Repeat > 0) inv.Due += inv.Repeat; else inv.Owner = null;
            try { action(); }
            catch (Exception ex) { _engine.Fault(owner, "delayed call", ex); }
        }
        w = 0;
        for (int r = 0; r < _invokes.Count; r++)
        {
            if (_invokes.Buffer[r].Owner != null) _invokes.Buffer[w++] = _invokes.Buffer[r];
        }
        for (int i = w; i < _invokes.Count; i++) _invokes.Buffer[i] = default;
        _invokes.Count = w;
    }

    private bool SafeCondition(Coroutine co)
    {
        try { return co.Until == null || co.Until(); }
        catch (Exception ex) { _engine.Fault(co.Owner, "timed sequence condition", ex); co.Alive = false; return false; }
    }

    private void Advance(Coroutine co)
    {
        var clock = _engine.Clock;
        while (co.Alive && co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                _engine.Fault(co.Owner, "timed sequence", ex);
                more = false;
                co.Stack.Clear();
            }
            // The routine may have stopped itself inside MoveNext; what it yielded is then
            // ignored.
            if (!co.Alive) return;
            if (!more)
            {
                // After an exception the stack is already empty, so the outer iterators do not
                // resume either and the whole sequence ends.
                if (co.Stack.Count > 0) co.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.Wait = Coroutine.WaitKind.Frame;
                    // A sequence started from Update in frame 10 gets 11, so the Step later in
                    // frame 10 passes it over.
                    co.ResumeFrame = clock.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    co.Wait = Coroutine.WaitKind.GameSeconds;
                    // A wait of 0 is due at the next Step, which can be in the same frame, unlike
                    // yielding null.
                    co.ResumeAt = clock.GameTime + (double)Math.Max(0f, w.Seconds);
                    return;
                case WaitForSecondsRealtime r:
                    co.Wait = Coroutine.WaitKind.RealSeconds;
                    co.ResumeAt = clock.RealtimeSinceStartup + Math.Max(0f, r.Seconds);
                    return;
                case WaitUntil u:
                    co.Wait = Coroutine.WaitKind.Until;
                    co.Until = u.Condition;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    // Goes round again to run the nested iterator at once, so nesting costs no
                    // frame.
                    continue;
                default:
                    // Any other value waits one frame, even a Coroutine handle: yielding one does
                    // not wait for that sequence to end.
                    co.Wait = Coroutine.WaitKind.Frame;
                    co.ResumeFrame = clock.FrameCount + 1;
                    return;
            }
        }
        if (co.Alive)
        {
            co.Alive = false;
            co.Owner?.Coroutines?.Remove(co);
        }
    }
}
