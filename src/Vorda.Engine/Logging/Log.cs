using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Vorda.Engine.Logging;

/// <summary>The one logging facade: debug, info, warning and error lines of the system's own texts.</summary>
public static class Log
{
    private static ILogger _logger = NullLogger.Instance;

    /// <summary>Routes the facade to a logger; the host does this once at start.</summary>
    public static void Use(ILogger logger) => _logger = logger;

    /// <summary>
    /// A line left out at the default level (per-frame traces); checked before anything is built,
    /// so a disabled debug line costs no allocation.
    /// </summary>
    public static void Debug(string message)
    {
        if (_logger.IsEnabled(LogLevel.Debug)) _logger.LogDebug("{Message}", message);
    }

    public static void Info(string message) => _logger.LogInformation("{Message}", message);

    public static void Warning(string message) => _logger.LogWarning("{Message}", message);

    public static void Error(string message) => _logger.LogError("{Message}", message);

    public static void Error(string message, Exception exception) => _logger.LogError(exception, "{Message}", message);
}
