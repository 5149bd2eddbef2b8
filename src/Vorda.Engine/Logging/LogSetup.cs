using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Vorda.Engine.Logging;

/// <summary>Builds the logger factory of a host: console, a file under logs/, and any extra sinks.</summary>
public static class LogSetup
{
    public const string Category = "Vorda";

    public static ILoggerFactory Create(bool console, string? logFolder, Func<DateTime>? now, params ILoggerProvider[] extra) =>
        Create(console, logFolder, now, LogLevel.Information, extra);

    /// <summary>The same with a chosen lowest level: <see cref="LogLevel.Debug"/> lets per-frame traces through.</summary>
    public static ILoggerFactory Create(bool console, string? logFolder, Func<DateTime>? now, LogLevel minimum, params ILoggerProvider[] extra) =>
        Create(console, logFolder, now, minimum, minimum, extra);

    /// <summary>
    /// The same with a console of its own level: the program's console shows warnings and errors
    /// while the file keeps everything at <paramref name="minimum"/>.
    /// </summary>
    public static ILoggerFactory Create(bool console, string? logFolder, Func<DateTime>? now, LogLevel minimum, LogLevel consoleMinimum, params ILoggerProvider[] extra)
    {
        var consoleLevel = consoleMinimum > minimum ? consoleMinimum : minimum;
        return LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(minimum);
            builder.AddFilter<ConsoleLoggerProvider>(level => level >= consoleLevel);
            if (console)
                builder.AddSimpleConsole(o =>
                {
                    o.SingleLine = true;
                    o.IncludeScopes = false;
                    o.ColorBehavior = LoggerColorBehavior.Disabled;
                });
            if (logFolder is not null) builder.AddProvider(new FileLoggerProvider(logFolder, now) { MinimumLevel = minimum });
            foreach (var provider in extra) builder.AddProvider(provider);
        });
    }

    /// <summary>A level as a setting names it: "debug", "info", "warning" or "error" (any case).</summary>
    public static bool TryParseLevel(string? text, out LogLevel level)
    {
        level = LogLevel.Information;
        switch (text?.Trim().ToUpperInvariant())
        {
            case "DEBUG": level = LogLevel.Debug; return true;
            case "INFO" or "INFORMATION": level = LogLevel.Information; return true;
            case "WARNING" or "WARN": level = LogLevel.Warning; return true;
            case "ERROR": level = LogLevel.Error; return true;
            default: return false;
        }
    }
}
