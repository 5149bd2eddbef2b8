using System.Diagnostics;
using Vorda.Engine.Timing;

namespace Vorda.Engine.Raylib;

#pragma warning disable RS0030 // The window host's clocks are the one place that reads the system clock.

/// <summary>The monotonic clock of the window host.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Seconds => _watch.Elapsed.TotalSeconds;
}

/// <summary>Blocking waits of the window host's loop.</summary>
public static class SystemWait
{
    /// <summary>Gives the core away for about <paramref name="seconds"/>; the OS may wake a little late.</summary>
    public static void Sleep(double seconds)
    {
        var ms = (int)(seconds * 1000);
        if (ms > 0) Thread.Sleep(ms);
    }
}

/// <summary>The local date and time of the machine.</summary>
public sealed class SystemCalendar : ICalendarClock
{
    public DateTime Now => DateTime.Now;
}

#pragma warning restore RS0030
