/*
 * Checks that QuietHeap holds off garbage collection until an allowance of bytes is used up, by
 * comparing GC.CollectionCount(0) before and after known amounts of allocation.
 */
using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.Tests.Core;

public sealed class QuietHeapTests
{
    /// <summary>
    /// Static, so the arrays stay reachable after Allocate returns.
    /// </summary>
    private static object[] _keep = [];

    /// <summary>Allocates about <paramref name="bytes"/> in small arrays, kept alive until the next call.</summary>
    private static void Allocate(long bytes)
    {
        // Each array of 4000 bytes counts as 4096 to allow for overhead: 4 MB makes 1024 arrays.
        _keep = new object[bytes / 4096];
        for (int i = 0; i < _keep.Length; i++)
            _keep[i] = new byte[4000];
    }

    [Fact]
    public void Inside_the_allowance_nothing_is_collected_and_a_second_begin_or_an_end_return_to_normal()
    {
        try
        {
            Assert.True(QuietHeap.Begin(32L << 20));
            Assert.True(QuietHeap.Begin(32L << 20)); // a stretch already running is ended first
            // Read after both Begin calls, so a collection they cause does not count.
            int collections = GC.CollectionCount(0);
            Allocate(4L << 20);
            Assert.Equal(collections, GC.CollectionCount(0));
            Assert.True(QuietHeap.Active);
        }
        finally
        {
            // Runs even when an assertion fails, so the stretch does not leak into other tests.
            QuietHeap.End();
        }
        Assert.False(QuietHeap.Active);
        QuietHeap.End(); // nothing running: no error
    }

    [Fact]
    public void Overrunning_the_allowance_brings_collections_back_and_ending_afterwards_is_no_error()
    {
        Assert.True(QuietHeap.Begin(4L << 20));
        int collections = GC.CollectionCount(0);
        // Six times the allowance.
        Allocate(24L << 20);
        Assert.True(GC.CollectionCount(0) > collections);
        QuietHeap.End();
        Assert.False(QuietHeap.Active);
        Assert.True(QuietHeap.Begin(4L << 20));
        QuietHeap.End();
        _keep = [];
    }
}
