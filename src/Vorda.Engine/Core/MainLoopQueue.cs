using System.Collections.Concurrent;
using Vorda.Engine.Logging;

namespace Vorda.Engine.Core;

/// <summary>The one thread-safe door into the main loop: work posted from any thread runs at the next frame.</summary>
public sealed class MainLoopQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    internal void Drain()
    {
        // Only what was queued before this frame: work posted by these actions waits a frame.
        var count = _queue.Count;
        while (count-- > 0 && _queue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Log.Error($"Main-loop work failed: {e.Message}", e); }
        }
    }
}
