/*
 * Opens the stretch of start-up in which the garbage collector is held off, then checks that it
 * lasts within its budget, gives way beyond it and cannot be nested. The GC's latency mode belongs
 * to the whole process, so each test must close what it began, by End or by disposal, before
 * another calls Begin.
 */
using System.Runtime;
using Pyramid.Desktop.Cli;

namespace Pyramid.Desktop.Tests.Cli;

/// <summary>
/// The region without collections is the whole process's: these run apart from every other test, whose
/// allocations would eat its budget and whose collections would end it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StartWithoutCollectionsCollection
{
    public const string Name = "Start without collections";
}

[Collection(StartWithoutCollectionsCollection.Name)]
public sealed class StartWithoutCollectionsTests
{
    [Fact]
    public void A_start_runs_without_collections_until_its_first_frame()
    {
        var start = StartWithoutCollections.Begin();
        Assert.True(start.Active);
        var collections = GC.CollectionCount(0);
        var allocated = new List<byte[]>();
        for (var i = 0; i < 16; i++)
        {
            // Sixteen arrays of 1 MiB make 16 MiB, which must fit the budget for the collection
            // count to stand still.
            allocated.Add(new byte[1 << 20]);
        }

        Assert.Equal(collections, GC.CollectionCount(0));
        start.End();
        Assert.False(start.Active);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        start.End();
        GC.KeepAlive(allocated);
    }

    [Fact]
    public void A_start_that_allocates_past_its_budget_is_collected_and_ends_quietly()
    {
        using var start = StartWithoutCollections.Begin();
        var total = 0L;
        while (total <= StartWithoutCollections.Budget + (16 << 20))
        {
            _ = new byte[4 << 20];
            total += 4 << 20;
        }

        Assert.False(start.Active);
        // The runtime has already left the region here, and GC.EndNoGCRegion throws when none is
        // in progress, so End must cope with that.
        start.End();
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }

    [Fact]
    public void A_second_start_inside_the_first_starts_as_always()
    {
        using var first = StartWithoutCollections.Begin();
        using var second = StartWithoutCollections.Begin();
        Assert.False(second.Active);
        // Ending the inactive start must leave the first one's region open.
        second.End();
        Assert.True(first.Active);
    }
}
