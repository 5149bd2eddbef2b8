using System.Runtime;

namespace Vorda.App;

/// <summary>
/// Gives memory back once a burst of loading is over. Reading pictures and models leaves
/// megabytes of garbage in the managed heap and free room in the C heap; a screen that then
/// stands still allocates nothing, so no collection ever comes to return them, and the process
/// keeps them for the rest of the run. Looked at once a second: when the managed heap has grown
/// by <see cref="BurstBytes"/> since the last settling and then allocated less than
/// <see cref="QuietBytes"/> in the second past, the heap is compacted and decommitted and the C
/// heap trimmed. A steady screen allocates nothing, so this runs once after each load, never in
/// a loop.
/// </summary>
internal sealed class MemorySettler(Func<long> allocatedBytes, Action settle)
{
    /// <summary>Allocation since the last settling that makes one worth a pause of a few milliseconds.</summary>
    public const long BurstBytes = 4L << 20;

    /// <summary>Allocation in a second below which loading is over.</summary>
    public const long QuietBytes = 256L << 10;

    public const double CheckSeconds = 1;

    private long _settledAt = allocatedBytes();
    private long _lastLook = -1;
    private double _nextLook;

    /// <summary>The settler of this process: the runtime's own allocation count, the collector and the C heap.</summary>
    public static MemorySettler ForProcess() => new(() => GC.GetTotalAllocatedBytes(precise: false), SettleProcess);

    /// <summary>How many times memory was settled.</summary>
    public int Settled { get; private set; }

    /// <summary>Called after every frame with the host's clock in seconds.</summary>
    public void AfterFrame(double now)
    {
        if (now < _nextLook) return;
        _nextLook = now + CheckSeconds;
        var allocated = allocatedBytes();
        var quiet = _lastLook >= 0 && allocated - _lastLook < QuietBytes;
        _lastLook = allocated;
        if (!quiet || allocated - _settledAt < BurstBytes) return;
        settle();
        Settled++;
        // The collection's own bookkeeping is not a new burst.
        _settledAt = _lastLook = allocatedBytes();
    }

    private static void SettleProcess()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }
}
