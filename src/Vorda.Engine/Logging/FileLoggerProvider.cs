using System.Globalization;
using Microsoft.Extensions.Logging;
using Vorda.Engine.Storage;

namespace Vorda.Engine.Logging;

/// <summary>
/// Writes log lines to logs/vorda-ar.log; the previous run's file is kept as vorda-ar.previous.log.
/// A folder that cannot be written turns the sink off instead of failing the program, and so does
/// a write that fails later (a full disk): it is reported once on the console and the file is left.
/// A logs/ that is a link out of the data folder is refused, so the log cannot be sent elsewhere.
/// </summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    public const string FileName = "vorda-ar.log";
    private readonly object _gate = new();
    private readonly Func<DateTime>? _now;
    private readonly TextWriter _console;
    private StreamWriter? _writer;

    public FileLoggerProvider(string folder, Func<DateTime>? now)
    {
        _now = now;
        _console = Console.Error;
        try
        {
            if (LinkOutsideParent(folder) is { } target) throw new IOException($"{folder} is a link to {target}, outside the data folder");
            OwnerOnly.CreateFolder(folder);
            var path = Path.Combine(folder, FileName);
            // A link at the name is turned over as it is, never followed; the new file is created afresh.
            var old = new FileInfo(path);
            if (old.Exists || old.LinkTarget is not null) File.Move(path, Path.Combine(folder, "vorda-ar.previous.log"), overwrite: true);
            _writer = new StreamWriter(new FileStream(path, OwnerOnly.Options(FileMode.CreateNew, FileAccess.Write, FileShare.Read))) { AutoFlush = true };
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _console.WriteLine($"Log file is off: {e.Message}");
        }
    }

    /// <summary>Where <paramref name="folder"/> leads when it is a link out of the folder that holds it, else null.</summary>
    private static string? LinkOutsideParent(string folder)
    {
        var info = new DirectoryInfo(folder);
        if (info.LinkTarget is null) return null;
        var target = info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? info.LinkTarget;
        var parent = info.Parent!;
        var parentReal = (parent.LinkTarget is null ? parent : parent.ResolveLinkTarget(returnFinalTarget: true) ?? parent).FullName;
        return target.StartsWith(Path.TrimEndingDirectorySeparator(parentReal) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? null : target;
    }

    /// <summary>A sink over an open stream, reporting its own failure to <paramref name="console"/>.</summary>
    internal FileLoggerProvider(Stream stream, string path, Func<DateTime>? now, TextWriter console)
    {
        _now = now;
        _console = console;
        _writer = new StreamWriter(stream) { AutoFlush = true };
        FilePath = path;
    }

    public string? FilePath { get; }

    /// <summary>The lowest level written; debug lines only when the app's log level asks for them.</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Information;

    public ILogger CreateLogger(string categoryName) => new FileLogger(this);

    public void Dispose()
    {
        lock (_gate) Close();
    }

    private void Write(LogLevel level, string message, Exception? exception)
    {
        lock (_gate)
        {
            if (_writer is null) return;
            var stamp = _now?.Invoke().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) ?? "";
            try
            {
                _writer.WriteLine($"{stamp} {LevelName(level)} {message}");
                if (exception is not null) _writer.WriteLine(exception);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // Logging must never end the program; one line says why the file stops growing.
                _console.WriteLine($"Log file {FilePath} could not be written ({e.Message}); logging to it stops.");
                Close();
            }
        }
    }

    private void Close()
    {
        var writer = _writer;
        _writer = null;
        if (writer is null) return;
        // Disposing flushes what is buffered, which fails again on a full disk: the stream is closed either way.
        try { writer.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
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

        public bool IsEnabled(LogLevel logLevel) => logLevel >= owner.MinimumLevel && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel)) owner.Write(logLevel, formatter(state, exception), exception);
        }
    }
}
