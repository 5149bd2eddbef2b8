/*
 * Collects formatted log lines in memory in arrival order. Every logger it creates appends to the
 * one list here, and a shared lock guards both writes and reads, so threads may log while a test
 * reads.
 */
using Microsoft.Extensions.Logging;

namespace Vorda.Engine.Logging;

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Keeps every line logged, for tests to read back.</summary>
public sealed class CapturingLogSink : ILoggerProvider
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            // Returns a copy, so lines logged later neither appear in it nor break a loop over it.
            lock (_gate) return [.. _entries];
        }
    }

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    /// <summary>
    /// Case matters in the match; a null level accepts any level.
    /// </summary>
    public bool Contains(string fragment, LogLevel? level = null) =>
        Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal) && (level is null || e.Level == level));

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    public ILogger CreateLogger(string categoryName) => new Sink(this);

    /// <summary>
    /// Leaves the entries in place, so they can still be read after the logger factory is disposed.
    /// </summary>
    public void Dispose() { }

    private sealed class Sink(CapturingLogSink owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The exception reaches the entry only as far as the formatter puts it into the text.
            lock (owner._gate) owner._entries.Add(new LogEntry(logLevel, formatter(state, exception)));
        }
    }
}
