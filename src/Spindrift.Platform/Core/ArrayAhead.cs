namespace Spindrift.Platform;

/// <summary>
/// The next, larger array for a buffer that will outgrow itself, made on a worker thread before it is
/// needed: the frame that finds its buffer full copies into it instead of allocating. Ask early (a
/// recording at three quarters of its room), then <see cref="Grow"/> when the buffer is full; if the
/// worker has not finished by then the frame allocates as it always would, so nothing waits on it.
/// One instance serves one buffer and is used again for each doubling.
/// </summary>
public sealed class ArrayAhead<T> : IThreadPoolWorkItem
{
    private const int Idle = 0, Asked = 1, Made = 2;
    private T[]? _made;
    private int _length;
    private int _state;

    /// <summary>True once an array has been asked for and not yet taken.</summary>
    public bool Pending => Volatile.Read(ref _state) != Idle;

    /// <summary>True when the worker has made the array asked for.</summary>
    public bool Ready => Volatile.Read(ref _state) == Made;

    /// <summary>Has a worker make an array of <paramref name="length"/> (nothing when one is already asked for).</summary>
    public void Ask(int length)
    {
        if (Volatile.Read(ref _state) != Idle || length <= 0) return;
        _length = length;
        Volatile.Write(ref _state, Asked);
        // The work item is this object: queuing it allocates nothing in the frame.
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        _made = new T[_length];
        Volatile.Write(ref _state, Made);
    }

    /// <summary>Replaces <paramref name="buffer"/> with an array of at least <paramref name="length"/>
    /// holding its first <paramref name="used"/> items: the one made ahead when it is ready and long
    /// enough, a new one otherwise.</summary>
    public void Grow(ref T[] buffer, int used, int length)
    {
        T[]? next = null;
        if (Volatile.Read(ref _state) == Made)
        {
            next = _made;
            _made = null;
            Volatile.Write(ref _state, Idle);
            if (next != null && next.Length < length) next = null;
        }
        next ??= new T[length];
        Array.Copy(buffer, next, Math.Min(used, Math.Min(buffer.Length, next.Length)));
        buffer = next;
    }
}
