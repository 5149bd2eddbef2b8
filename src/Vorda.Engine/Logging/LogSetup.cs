using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Vorda.Engine.Logging;

/// <summary>Builds the logger factory of a host: console, a file under logs/, and any extra sinks.</summary>
public static class LogSetup
{
    public const string Category = "Vorda";

    public static ILoggerFactory Create(bool console, string? logFolder, Func<DateTime>? now, params ILoggerProvider[] extra)
    {
        return LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(LogLevel.Information);
            if (console)
                builder.AddSimpleConsole(o =>
                {
                    o.SingleLine = true;
                    o.IncludeScopes = false;
                    o.ColorBehavior = LoggerColorBehavior.Disabled;
                });
            if (logFolder is not null) builder.AddProvider(new FileLoggerProvider(logFolder, now));
            foreach (var provider in extra) builder.AddProvider(provider);
        });
    }
}
