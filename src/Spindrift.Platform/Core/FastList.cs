using System.Runtime.CompilerServices;

namespace Spindrift.Platform;

/// <summary>
/// A growable list with its raw buffer exposed, so hot loops can walk it by index with no
/// enumerator and no bounds-check surprises. Removing during a walk is done by nulling slots
/// (see <see cref="RunList{T}"/>), never by shifting.
/// </summary>
public sealed class FastList<T>
{
    public T[] Buffer;
    public int Count;

    public FastList(int capacity = 16) => Buffer = new T[Math.Max(1, capacity)];

    public T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Buffer[index];
        set => Buffer[index] = value;
    }

    public void Add(T item)
    {
        if (Count == Buffer.Length) Array.Resize(ref Buffer, Buffer.Length * 2);
        Buffer[Count++] = item;
    }

    public int IndexOf(T item)
    {
        var cmp = EqualityComparer<T>.Default;
        for (int i = 0; i < Count; i++) if (cmp.Equals(Buffer[i], item)) return i;
        return -1;
    }

    public bool Remove(T item)
    {
        int i = IndexOf(item);
        if (i < 0) return false;
        RemoveAt(i);
        return true;
    }

    public void RemoveAt(int index)
    {
        Count--;
        if (index < Count) Array.Copy(Buffer, index + 1, Buffer, index, Count - index);
        Buffer[Count] = default!;
    }

    /// <summary>Removes by moving the last element into the hole; order is not kept.</summary>
    public void RemoveAtSwap(int index)
    {
        Count--;
        Buffer[index] = Buffer[Count];
        Buffer[Count] = default!;
    }

    public void Clear()
    {
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>()) Array.Clear(Buffer, 0, Count);
        Count = 0;
    }

    public bool Contains(T item) => IndexOf(item) >= 0;
}

/// <summary>
/// A list of run targets that tolerates adds and removes while it is being walked: adds go to
/// the end (a walk that captured <see cref="Count"/> before does not see them this pass),
/// removes null the slot, and <see cref="Compact"/> closes the holes at a safe point.
/// </summary>
public sealed class RunList<T> where T : class
{
    private readonly FastList<T?> _items = new(64);
    private bool _holes;

    public int Count => _items.Count;
    public T? this[int i] => _items.Buffer[i];

    public void Add(T item) => _items.Add(item);

    public void Remove(T item)
    {
        var buf = _items.Buffer;
        for (int i = 0; i < _items.Count; i++)
        {
            if (ReferenceEquals(buf[i], item)) { buf[i] = null; _holes = true; return; }
        }
    }

    public void Compact()
    {
        if (!_holes) return;
        var buf = _items.Buffer;
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            if (buf[r] != null) buf[w++] = buf[r];
        }
        for (int i = w; i < _items.Count; i++) buf[i] = null;
        _items.Count = w;
        _holes = false;
    }

    public void Clear() { _items.Clear(); _holes = false; }
}
