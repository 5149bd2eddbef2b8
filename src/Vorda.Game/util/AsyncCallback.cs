namespace Vorda.Game.Util;

/// <summary>
/// One scheduled call of <see cref="Async"/>. Its setters return the entry so they chain:
/// <c>Async.Call(a, 1f, null, false)?.Repeat(2, 0.5f).SetGroup("ads")</c>.
/// </summary>
#pragma warning disable CA1716, IDE1006 // member names are the facility's surface as callers know it
public sealed class AsyncCallback
{
    private readonly Async _host;

    internal AsyncCallback(Async host, Action? callback, Func<bool>? waitFunc, string? id, float time)
    {
        _host = host;
        this.callback = callback;
        WaitFunc = waitFunc;
        this.id = id;
        this.time = time;
    }

    /// <summary>Stopped: removed at its next due check without running.</summary>
    public bool isDie { get; internal set; }

    public Action? callback { get; internal set; }

    /// <summary>While set and answering false, the entry is held back at its due time.</summary>
    public Func<bool>? WaitFunc { get; internal set; }

    public string? id { get; internal set; }

    public string? group { get; private set; }

    /// <summary>Runs left after the next one; the entry runs repeatCount + 1 times.</summary>
    public int repeatCount { get; internal set; }

    public float repeatDelay { get; private set; }

    /// <summary>Due time on the real-time clock, in seconds since start.</summary>
    public float time { get; internal set; }

    /// <summary>The next due time counts from the previous due time instead of the clock.</summary>
    public bool speedUp { get; private set; }

    public bool isAlive => !isDie && repeatCount >= 0;

    /// <summary>Asks the wait function, so reading it has its effects.</summary>
    public bool isWaiting => WaitFunc is not null && !WaitFunc();

    /// <summary>False once the host has taken the entry out of its queue.</summary>
    internal bool Queued { get; set; }

    public AsyncCallback SetId(string? newId)
    {
        if (newId != id) _host.ChangeId(this, newId);
        return this;
    }

    public AsyncCallback SetGroup(string? newGroup)
    {
        group = newGroup;
        return this;
    }

    /// <summary>With <paramref name="add"/> true the due time becomes clock + delay; otherwise the delay is added to it.</summary>
    public AsyncCallback Delay(float delay, bool add = true)
    {
        time = add ? Async.realTime + delay : time + delay;
        return this;
    }

    public AsyncCallback Repeat(int count, float? interval = null)
    {
        repeatCount = count;
        if (interval is { } i) repeatDelay = i;
        return this;
    }

    public AsyncCallback Stop()
    {
        isDie = true;
        return this;
    }

    public void AllowSpeedUp(bool value) => speedUp = value;
}
#pragma warning restore CA1716, IDE1006
