using System.Runtime;

namespace Vorda.App;

/// <summary>
/// Gives memory back once a burst of loading is over. Reading pictures, models and the card
/// scanner's library leaves megabytes of garbage in the managed heap and free room in the C heap;
/// a screen that then stands still (or only streams camera pictures) allocates little, so no
/// collection comes to return them, and the process keeps them for the rest of the run. Looked at
/// once a second: a second that allocated <see cref="BusyBytes"/> or more is loading; the first
/// second after it that allocated less than <see cref="QuietBytes"/> ends the load, and when
/// <see cref="BurstBytes"/> came since the last settling, the managed heap is compacted and
/// decommitted and the C heap trimmed. A steady screen never has a busy second, so this runs once
/// after each load, never in a loop.
/// </summary>
internal sealed class MemorySettler(Func<long> allocatedBytes, Action settle)
{
    /// <summary>A second with this much allocation is loading.</summary>
    public const long BusyBytes = 2L << 20;

    /// <summary>A second with less than this is not (a camera's stream of pictures and the scanner's work stay under it).</summary>
    public const long QuietBytes = 1L << 20;

    /// <summary>Allocation since the last settling that makes one worth a pause of a few milliseconds.</summary>
    public const long BurstBytes = 4L << 20;

    public const double CheckSeconds = 1;

    private long _settledAt = allocatedBytes();
    private long _lastLook = -1;
    private double _nextLook;
    private bool _loading;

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
        var second = _lastLook < 0 ? 0 : allocated - _lastLook;
        _lastLook = allocated;
        if (second >= BusyBytes)
        {
            _loading = true;
            return;
        }
        if (!_loading || second >= QuietBytes) return;
        _loading = false;
        if (allocated - _settledAt < BurstBytes) return;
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
