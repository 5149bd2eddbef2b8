namespace Vorda.Engine.Timing;

/// <summary>A monotonic clock in seconds, owned by the host: real for the window, stepped for tests.</summary>
public interface IClock
{
    double Seconds { get; }
}

/// <summary>The local calendar date and time, for features that care about days and hours.</summary>
public interface ICalendarClock
{
    DateTime Now { get; }
}
