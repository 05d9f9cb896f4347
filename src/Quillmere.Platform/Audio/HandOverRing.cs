namespace Quillmere.Platform;

/// <summary>
/// A fixed ring that one thread writes and one other thread reads, without a lock: neither ever waits for the
/// other, so a frame never stalls behind a sound thread that was put to sleep mid-hand-over. Full, it refuses a
/// write, and the writer keeps the item to try again.
/// </summary>
internal sealed class HandOverRing<T>
{
    private readonly T[] _items;
    private readonly int _mask;
    private long _written, _read; // each advanced by its own thread only

    /// <param name="capacity">A power of two.</param>
    public HandOverRing(int capacity)
    {
        if (capacity <= 0 || (capacity & (capacity - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(capacity));
        _items = new T[capacity];
        _mask = capacity - 1;
    }

    /// <summary>The writer's: false when the ring is full.</summary>
    public bool TryWrite(in T item)
    {
        long w = _written;
        if (w - Volatile.Read(ref _read) == _items.Length) return false;
        _items[w & _mask] = item;
        Volatile.Write(ref _written, w + 1); // the item is in place before the reader can see it
        return true;
    }

    /// <summary>The reader's: false when nothing is waiting.</summary>
    public bool TryRead(out T item)
    {
        long r = _read;
        if (r == Volatile.Read(ref _written)) { item = default!; return false; }
        item = _items[r & _mask];
        _items[r & _mask] = default!; // holds no clip once read
        Volatile.Write(ref _read, r + 1);
        return true;
    }
}
