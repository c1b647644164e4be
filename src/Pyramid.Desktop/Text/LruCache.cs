namespace Pyramid.Desktop.Text;

/// <summary>
/// A least-recently-used cache capped by entry count and by a total cost (bytes, say). A hit moves the
/// entry to the front without allocating; going over either cap evicts from the back and hands each
/// evicted value to the eviction callback (which frees what it holds).
/// </summary>
public sealed class LruCache<TKey, TValue>
    where TKey : notnull
{
    private readonly Dictionary<TKey, LinkedListNode<CachedItem>> map;
    private readonly LinkedList<CachedItem> order = new();
    private readonly Action<TKey, TValue>? onEvict;

    public LruCache(int capacity, long costBudget, Action<TKey, TValue>? onEvict = null, IEqualityComparer<TKey>? comparer = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(costBudget, 1);
        Capacity = capacity;
        CostBudget = costBudget;
        this.onEvict = onEvict;
        map = new Dictionary<TKey, LinkedListNode<CachedItem>>(capacity, comparer);
    }

    public int Capacity { get; }

    public long CostBudget { get; }

    public int Count => map.Count;

    public long TotalCost { get; private set; }

    public long Evictions { get; private set; }

    /// <summary>A count the owner advances (frames, say); every hit and add marks its entry with it.</summary>
    public long Clock { get; set; }

    public bool TryGet(TKey key, out TValue value)
    {
        if (map.TryGetValue(key, out var node))
        {
            if (node != order.First)
            {
                order.Remove(node);
                order.AddFirst(node);
            }

            node.Value = node.Value with { Stamp = Clock };

            value = node.Value.Value;
            return true;
        }

        value = default!;
        return false;
    }

    /// <summary>
    /// Adds or replaces <paramref name="key"/>. The newest entry is kept even when it alone exceeds the
    /// cost budget, so a caller always gets back what it just made.
    /// </summary>
    public void Add(TKey key, TValue value, long cost)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(cost);
        if (map.TryGetValue(key, out var existing))
        {
            Remove(existing, evicted: true);
        }

        var node = order.AddFirst(new CachedItem(key, value, cost, Clock));
        map[key] = node;
        TotalCost += cost;
        while (order.Last is { } last && last != node && (map.Count > Capacity || TotalCost > CostBudget))
        {
            Remove(last, evicted: true);
        }
    }

    /// <summary>Evicts up to <paramref name="most"/> entries last used before <paramref name="usedBefore"/>, oldest first; returns how many.</summary>
    public int EvictIdle(long usedBefore, int most)
    {
        var evicted = 0;
        while (evicted < most && order.Last is { } last && last.Value.Stamp < usedBefore)
        {
            Remove(last, evicted: true);
            evicted++;
        }

        return evicted;
    }

    /// <summary>Empties the cache, handing every value to the eviction callback.</summary>
    public void Clear()
    {
        while (order.Last is { } last)
        {
            Remove(last, evicted: false);
        }
    }

    private void Remove(LinkedListNode<CachedItem> node, bool evicted)
    {
        order.Remove(node);
        map.Remove(node.Value.Key);
        TotalCost -= node.Value.Cost;
        if (evicted)
        {
            Evictions++;
        }

        onEvict?.Invoke(node.Value.Key, node.Value.Value);
    }

    private readonly record struct CachedItem(TKey Key, TValue Value, long Cost, long Stamp);
}
