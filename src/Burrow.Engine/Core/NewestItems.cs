namespace Burrow.Engine;

/// <summary>
/// A list that keeps its newest <see cref="limit"/> items (all when the limit is <see cref="int.MaxValue"/>), for
/// records a process may add for hours. A ring: once it holds the limit, an add overwrites the oldest item and
/// allocates nothing. A bounded list of ordinary size takes all its room at the start, so no add ever allocates;
/// an unbounded one doubles its room as it fills, from a first size the owner picks. Not thread-safe.
/// </summary>
internal sealed class NewestItems<T>
{
    private T[] _items;
    // Where the oldest item is, and how many are kept.
    private int _start;
    private int _count;

    public NewestItems(int limit, int initialCapacity = 16)
    {
        if (limit < 1) throw new ArgumentOutOfRangeException(nameof(limit), "at least one item is kept");
        this.limit = limit;
        _items = new T[limit <= RoomTakenAtOnce ? limit : Math.Clamp(initialCapacity, 1, limit)];
    }

    /// <summary>The largest limit whose room is made at the start (a few thousand items is a small array).</summary>
    public const int RoomTakenAtOnce = 4096;

    public int limit { get; }

    public int Count => _count;

    public void Add(in T item)
    {
        if (_count == _items.Length && _count < limit) Grow();
        if (_count < _items.Length)
        {
            _items[(_start + _count) % _items.Length] = item;
            _count++;
            return;
        }
        _items[_start] = item;
        _start = (_start + 1) % _items.Length;
    }

    /// <summary>The item <paramref name="index"/> places after the oldest, in place.</summary>
    public ref T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[(_start + index) % _items.Length];
        }
    }

    /// <summary>The kept items, oldest first, as a new list.</summary>
    public List<T> ToList()
    {
        var list = new List<T>(_count);
        for (int i = 0; i < _count; i++) list.Add(this[i]);
        return list;
    }

    public void Clear()
    {
        Array.Clear(_items);
        _start = _count = 0;
    }

    private void Grow()
    {
        var grown = new T[(int)Math.Min((long)_items.Length * 2, limit)];
        for (int i = 0; i < _count; i++) grown[i] = this[i];
        _items = grown;
        _start = 0;
    }
}
