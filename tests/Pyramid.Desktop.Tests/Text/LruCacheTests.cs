/*
 * Checks the ways an entry leaves LruCache: over the count or cost limit on Add, idle for too long
 * in EvictIdle, replaced under the same key, or dropped by Clear. The constructor takes the count
 * limit, the cost budget and a callback that receives what leaves, and the tests record its calls
 * to check the order too. A TryGet hit counts as a use, so even a lookup inside an assertion
 * changes that order.
 */
using Pyramid.Desktop.Text;

namespace Pyramid.Desktop.Tests.Text;

public sealed class LruCacheTests
{
    private readonly List<string> evicted = [];

    [Fact]
    public void Over_capacity_the_least_recently_used_goes_and_a_hit_refreshes()
    {
        var cache = new LruCache<string, int>(3, 1000, (key, _) => evicted.Add(key));
        cache.Add("a", 1, 1);
        cache.Add("b", 2, 1);
        cache.Add("c", 3, 1);

        // This hit makes "b" the oldest entry, so adding "d" pushes out "b" and not "a".
        Assert.True(cache.TryGet("a", out var a));
        Assert.Equal(1, a);
        cache.Add("d", 4, 1);

        Assert.Equal(["b"], evicted);
        Assert.False(cache.TryGet("b", out _));
        Assert.True(cache.TryGet("a", out _));
        Assert.Equal(3, cache.Count);
    }

    [Fact]
    public void Entries_idle_since_a_clock_mark_go_oldest_first_a_few_at_a_time()
    {
        var cache = new LruCache<string, int>(100, 1000, (key, _) => evicted.Add(key));
        cache.Add("menu", 1, 1);
        cache.Add("04 : 59", 2, 1);
        cache.Clock = 10;
        cache.Add("04 : 58", 3, 1);
        cache.Add("04 : 57", 4, 1);
        // The hit marks "menu" as used at 10, after "04 : 57", which is why it is the last to go
        // below.
        Assert.True(cache.TryGet("menu", out _));
        cache.Clock = 20;
        cache.Add("04 : 56", 5, 1);

        // The mark is exclusive: entries last used at 10 stay, and only "04 : 59" is older.
        Assert.Equal(1, cache.EvictIdle(usedBefore: 10, most: 5));
        Assert.Equal(["04 : 59"], evicted);
        // Three entries are idle now, but most allows one per call.
        Assert.Equal(1, cache.EvictIdle(usedBefore: 20, most: 1));
        Assert.Equal(["04 : 59", "04 : 58"], evicted);
        Assert.Equal(2, cache.EvictIdle(usedBefore: 20, most: 5));
        Assert.Equal(["04 : 59", "04 : 58", "04 : 57", "menu"], evicted);
        Assert.True(cache.TryGet("04 : 56", out _));
        Assert.Equal(1, cache.Count);
    }

    [Fact]
    public void Over_the_cost_budget_old_entries_go_but_the_newest_stays()
    {
        var cache = new LruCache<string, int>(100, 10, (key, _) => evicted.Add(key));
        cache.Add("a", 1, 4);
        cache.Add("b", 2, 4);
        // The cost would be 4 + 4 + 4 = 12 against a budget of 10; dropping "a" brings it to 8.
        cache.Add("c", 3, 4);
        Assert.Equal(["a"], evicted);
        Assert.Equal(8, cache.TotalCost);

        // This entry alone exceeds the budget. All the others go and it stays, so TotalCost can be
        // above the limit.
        cache.Add("huge", 4, 50);
        Assert.Equal(["a", "b", "c"], evicted);
        Assert.True(cache.TryGet("huge", out _));
        Assert.Equal(50, cache.TotalCost);
    }

    [Fact]
    public void Replacing_a_key_frees_the_old_value_and_clear_frees_all()
    {
        var freed = new List<int>();
        var cache = new LruCache<string, int>(10, 100, (_, value) => freed.Add(value));
        cache.Add("a", 1, 5);
        // The old cost goes with the old value: the total is 7, not 12.
        cache.Add("a", 2, 7);

        Assert.Equal([1], freed);
        Assert.Equal(1, cache.Count);
        Assert.Equal(7, cache.TotalCost);

        cache.Add("b", 3, 1);
        cache.Clear();
        Assert.Equal([1, 2, 3], freed);
        Assert.Equal(0, cache.Count);
        Assert.Equal(0, cache.TotalCost);
    }
}
