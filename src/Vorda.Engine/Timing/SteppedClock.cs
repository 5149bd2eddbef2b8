namespace Vorda.Engine.Timing;

/// <summary>A clock that moves only when told to: the test host's and the benchmarks'.</summary>
public sealed class SteppedClock : IClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Seconds += seconds;
    }
}

/// <summary>A calendar whose "now" a test sets; it can follow a stepped clock.</summary>
public sealed class FixedCalendar : ICalendarClock
{
    private readonly IClock? _follow;
    private readonly double _followStart;

    public FixedCalendar(DateTime start, IClock? follow = null)
    {
        Start = start;
        _follow = follow;
        _followStart = follow?.Seconds ?? 0;
    }

    public DateTime Start { get; set; }

    public DateTime Now => _follow is null ? Start : Start.AddSeconds(_follow.Seconds - _followStart);
}
