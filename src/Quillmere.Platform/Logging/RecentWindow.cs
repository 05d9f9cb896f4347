using System.Collections;

namespace Quillmere.Platform;

/// <summary>
/// The most recent items of a record that would otherwise grow for as long as the game runs (events sent, sounds
/// played, log lines). Indexing runs from the oldest item still kept to the newest; <see cref="Total"/> counts
/// every item ever added.
/// </summary>
public sealed class RecentWindow<T> : IReadOnlyList<T>
{
    private readonly T[] _items;
    private int _start, _count;

    public RecentWindow(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _items = new T[capacity];
    }

    public int Capacity => _items.Length;
    public int Count => _count;
    /// <summary>Items added since creation or the last <see cref="Clear"/>, including those no longer kept.</summary>
    public long Total { get; private set; }

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _items[(_start + index) % _items.Length];
        }
    }

    public void Add(T item)
    {
        Total++;
        if (_count < _items.Length)
        {
            _items[(_start + _count) % _items.Length] = item;
            _count++;
            return;
        }
        _items[_start] = item; // overwrites the oldest
        _start = (_start + 1) % _items.Length;
    }

    public void Clear()
    {
        Array.Clear(_items);
        _start = _count = 0;
        Total = 0;
    }

    public List<T> FindAll(Predicate<T> match)
    {
        var found = new List<T>();
        for (int i = 0; i < _count; i++)
        {
            var item = this[i];
            if (match(item)) found.Add(item);
        }
        return found;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < _count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
