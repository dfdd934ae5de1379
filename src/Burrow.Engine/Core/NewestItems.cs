namespace Burrow.Engine;

/// <summary>
/// A list that keeps its newest <see cref="limit"/> items (all when the limit is <see cref="int.MaxValue"/>), for
/// records a process may add for hours. Trimmed in batches, so an add costs O(1) on average. Not thread-safe.
/// </summary>
internal sealed class NewestItems<T>
{
    private readonly List<T> _items = [];

    public NewestItems(int limit)
    {
        if (limit < 1) throw new ArgumentOutOfRangeException(nameof(limit), "at least one item is kept");
        this.limit = limit;
    }

    public int limit { get; }

    public void Add(T item)
    {
        _items.Add(item);
        if (limit != int.MaxValue && _items.Count >= 2 * limit) _items.RemoveRange(0, _items.Count - limit);
    }

    /// <summary>The kept items, oldest first, as a new list.</summary>
    public List<T> ToList()
    {
        int skip = Math.Max(0, _items.Count - limit);
        return _items.GetRange(skip, _items.Count - skip);
    }

    public void Clear() => _items.Clear();
}
