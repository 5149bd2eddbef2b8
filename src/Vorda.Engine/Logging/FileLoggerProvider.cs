using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Vorda.Engine.Logging;

/// <summary>
/// Writes log lines to logs/vorda-ar.log; the previous run's file is kept as vorda-ar.previous.log.
/// A folder that cannot be written turns the sink off instead of failing the program.
/// </summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    public const string FileName = "vorda-ar.log";
    private readonly object _gate = new();
    private readonly Func<DateTime>? _now;
    private StreamWriter? _writer;

    public FileLoggerProvider(string folder, Func<DateTime>? now)
    {
        _now = now;
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, FileName);
            if (File.Exists(path)) File.Move(path, Path.Combine(folder, "vorda-ar.previous.log"), overwrite: true);
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log file is off: {e.Message}");
        }
    }

    public string? FilePath { get; }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this);

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }

    private void Write(LogLevel level, string message, Exception? exception)
    {
        lock (_gate)
        {
            if (_writer is null) return;
            var stamp = _now?.Invoke().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) ?? "";
            _writer.WriteLine($"{stamp} {LevelName(level)} {message}");
            if (exception is not null) _writer.WriteLine(exception);
        }
    }

    internal static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "error",
        LogLevel.Critical => "crit",
        _ => "debug",
    };

    private sealed class FileLogger(FileLoggerProvider owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel)) owner.Write(logLevel, formatter(state, exception), exception);
        }
    }
}
