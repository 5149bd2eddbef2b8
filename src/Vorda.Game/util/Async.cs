using Vorda.Engine.Core;
using Vorda.Engine.Logging;

namespace Vorda.Game.Util;

/// <summary>
/// Runs actions once (or repeatedly) on the main loop after a delay in real seconds. The static
/// front finds or creates one host component on the kept object "~gcore", which scans its queue
/// every frame after the regular updates.
/// </summary>
#pragma warning disable CA1716, IDE1006 // member names are the facility's surface as callers know it
public sealed class Async : Component
{
    public const string HostName = "~gcore";
    private const string EmptyIdWarning = "Async id must not be null or empty.";

    private static readonly Action ResetStatics = static () =>
    {
        _api = null;
        isPlaying = true;
        realTime = 0f;
    };

    private static Async? _api;

    private readonly object _locker = new();
    private readonly List<AsyncCallback> _queue = [];
    private readonly Dictionary<string, AsyncCallback> _idMap = new(StringComparer.Ordinal);

    // The entries a step visits: those queued when it began, copied so that scheduling and
    // removal during the step never shift what is left to visit.
    private readonly List<AsyncCallback> _visit = [];
    private long _lastStepFrame = -1;

    /// <summary>False once the application stops playing; nothing is scheduled then.</summary>
    public static bool isPlaying { get; private set; } = true;

    /// <summary>The clock: real seconds since start, read at the latest step or refreshing call.</summary>
    public static float realTime { get; private set; }

    /// <summary>The host, created on first use.</summary>
    public static Async Api => FindHost();

    /// <summary>Entries waiting in the queue, for diagnostics and tests.</summary>
    public int Count
    {
        get { lock (_locker) return _queue.Count; }
    }

    /// <summary>Runs <paramref name="action"/> once, <paramref name="delay"/> real seconds after the clock.</summary>
    public static AsyncCallback? Call(Action action, float delay, string? id, bool refreshRealtime)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!isPlaying || !Application.IsPlaying) return null;
        var host = FindHost();
        if (refreshRealtime) realTime = (float)Runtime.Current.Time.RealTimeNow;
        return host.Schedule(action, null, delay, id);
    }

    /// <summary>Like <see cref="Call"/>, but a due entry is held back until <paramref name="wait"/> answers true.</summary>
    public static AsyncCallback? Wait(Func<bool> wait, Action action, float delay, string? id)
    {
        ArgumentNullException.ThrowIfNull(wait);
        ArgumentNullException.ThrowIfNull(action);
        if (!isPlaying || !Application.IsPlaying) return null;
        return FindHost().Schedule(action, wait, delay, id);
    }

    public static void Kill(string? id)
    {
        var host = FindHost();
        if (string.IsNullOrEmpty(id))
        {
            Log.Warning(EmptyIdWarning);
            return;
        }
        lock (host._locker)
        {
            if (host._idMap.Remove(id, out var entry)) host.Dequeue(entry);
        }
    }

    /// <summary>Removes every entry of <paramref name="group"/>; no group matches the entries without one.</summary>
    public static void KillGroup(string? group)
    {
        var host = FindHost();
        lock (host._locker)
        {
            for (var i = host._queue.Count - 1; i >= 0; i--)
            {
                var entry = host._queue[i];
                if (!string.Equals(entry.group, group, StringComparison.Ordinal)) continue;
                host._queue.RemoveAt(i);
                entry.Queued = false;
                host.DropId(entry);
            }
        }
    }

    public AsyncCallback? GetById(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            Log.Warning(EmptyIdWarning);
            return null;
        }
        lock (_locker) return _idMap.GetValueOrDefault(id);
    }

    private static Async FindHost()
    {
        if (_api is { IsDestroyed: false }) return _api;
        _api = null;
        Statics.RegisterReset(ResetStatics);
        var obj = SceneObject.Find(HostName, includeInactive: true);
        if (obj is null)
        {
            obj = new SceneObject(HostName);
            obj.KeepAcrossScenes();
        }
        var host = obj.GetComponent<Async>();
        if (host is null)
        {
            // Creating the component registers it and runs its first step at once.
            host = obj.AddComponent<Async>();
        }
        // An inactive "~gcore" creates nothing yet: its component is still the host, and it
        // starts stepping when the object turns active.
        _api ??= host;
        return _api;
    }

    protected override void OnCreate()
    {
        if (_api is { IsDestroyed: false } && !ReferenceEquals(_api, this))
        {
            DestroyComponent();
            return;
        }
        _api = this;
        SceneObject.KeepAcrossScenes();
    }

    protected override void OnEnable()
    {
        if (!ReferenceEquals(_api, this)) return;
        StopAllRoutines();
        Step();
    }

    protected override void OnLateUpdate() => Step();

    private AsyncCallback Schedule(Action action, Func<bool>? wait, float delay, string? id)
    {
        var entry = new AsyncCallback(this, action, wait, id, realTime + delay) { Queued = true };
        lock (_locker)
        {
            if (!string.IsNullOrEmpty(id))
            {
                // A new call under a known id replaces the old one, which never runs.
                if (_idMap.TryGetValue(id, out var replaced)) Dequeue(replaced);
                _idMap[id] = entry;
            }
            _queue.Add(entry);
        }
        return entry;
    }

    internal void ChangeId(AsyncCallback entry, string? newId)
    {
        lock (_locker)
        {
            DropId(entry);
            entry.id = newId;
            if (!string.IsNullOrEmpty(newId)) _idMap[newId] = entry;
        }
    }

    /// <summary>One scan of the queue; runs at most once per frame.</summary>
    private void Step()
    {
        var runtime = Runtime.Current;
        var frame = runtime.Time.FrameCount;
        if (frame == _lastStepFrame) return;
        _lastStepFrame = frame;
        isPlaying = Application.IsPlaying;
        realTime = (float)runtime.Time.RealTimeNow;

        lock (_locker)
        {
            if (_queue.Count == 0) return;
            _visit.AddRange(_queue);
        }
        var now = realTime;
        for (var i = _visit.Count - 1; i >= 0; i--)
        {
            var entry = _visit[i];
            if (!entry.Queued || entry.time > now) continue;
            if (entry.isDie || entry.repeatCount < 0)
            {
                entry.isDie = true;
                lock (_locker)
                {
                    DropId(entry);
                    Dequeue(entry);
                }
                continue;
            }
            if (IsHeldBack(entry)) continue;
            entry.WaitFunc = null;
            entry.repeatCount--;
            entry.time = (entry.speedUp ? entry.time : now) + entry.repeatDelay;
            try { entry.callback?.Invoke(); }
            catch (Exception e) { Log.Error("Asycn callback exception: " + e.Message, e); }
        }
        _visit.Clear();
    }

    /// <summary>
    /// A wait function that throws is logged like a failing callback and its entry stopped, so
    /// one bad wait never ends the scan for the calls after it.
    /// </summary>
    private static bool IsHeldBack(AsyncCallback entry)
    {
        try { return entry.isWaiting; }
        catch (Exception e)
        {
            Log.Error("Asycn callback exception: " + e.Message, e);
            entry.isDie = true;
            return true;
        }
    }

    private void Dequeue(AsyncCallback entry)
    {
        if (!entry.Queued) return;
        entry.Queued = false;
        _queue.Remove(entry);
    }

    /// <summary>Unmaps the entry's id only when the map still points at this entry.</summary>
    private void DropId(AsyncCallback entry)
    {
        if (!string.IsNullOrEmpty(entry.id) && _idMap.TryGetValue(entry.id, out var mapped) && ReferenceEquals(mapped, entry))
            _idMap.Remove(entry.id);
    }
}
#pragma warning restore CA1716, IDE1006
