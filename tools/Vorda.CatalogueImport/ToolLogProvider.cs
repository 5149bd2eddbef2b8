/*
 * Passes log messages to the tool's two text writers, choosing writer and prefix by level. The
 * loggers it hands out hold only a reference to their provider, so they share its streams and its
 * lock whatever their category.
 */
using Microsoft.Extensions.Logging;

namespace Vorda.CatalogueImport;

/// <summary>Prints the system's log lines among the tool's progress lines: info to the output, warnings and errors to the error stream.</summary>
internal sealed class ToolLogProvider(TextWriter output, TextWriter errors) : ILoggerProvider
{
    private readonly object _gate = new();
    private readonly TextWriter _output = output;
    private readonly TextWriter _errors = errors;

    public ILogger CreateLogger(string categoryName) => new Writer(this);

    /// <summary>
    /// Nothing is released here because the writers belong to the caller, which still holds them.
    /// </summary>
    public void Dispose() { }

    private sealed class Writer(ToolLogProvider owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            // The text is built before the lock is taken, so a slow formatter does not hold up
            // other threads. An exception shows only as far as the formatter includes it.
            var message = formatter(state, exception);
            lock (owner._gate)
            {
                if (logLevel >= LogLevel.Error) owner._errors.WriteLine("error: " + message);
                else if (logLevel == LogLevel.Warning) owner._errors.WriteLine("warning: " + message);
                else owner._output.WriteLine("  " + message);
            }
        }
    }
}
