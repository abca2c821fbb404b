using System.Runtime;

namespace CheckpointRush.Engine.Core;

/// <summary>
/// A stretch of play without garbage collections: it starts with one full, compacting collection
/// (call it while loading), after which the collector waits until the given number of bytes has
/// been allocated. A race allocates a few megabytes a minute, so its collections, 4–12 ms each on
/// a busy machine, move into the load. Overrunning the allowance only brings the usual collections
/// back. Where the runtime cannot set aside that much, the full collection is all it does.
/// </summary>
public static class QuietHeap
{
    /// <summary>Whether a quiet stretch is running (the collector's no-collection region).</summary>
    public static bool Active => GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;

    /// <summary>Ends any quiet stretch, collects everything, then starts one of <paramref name="allowanceBytes"/>; false when only the collection was possible.</summary>
    public static bool Begin(long allowanceBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(allowanceBytes);
        End();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        try
        {
            // Starts with a full blocking collection of its own.
            if (GC.TryStartNoGCRegion(allowanceBytes))
                return true;
        }
        catch (ArgumentOutOfRangeException)
        {
            // More than this runtime's young generation can hold.
        }
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return false;
    }

    /// <summary>Lets the collector run as usual again; nothing happens when no stretch is running.</summary>
    public static void End()
    {
        if (!Active)
            return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The allowance ran out, or something collected on purpose: the stretch is over already.
        }
    }
}
