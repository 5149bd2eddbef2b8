using System.Reflection;

namespace Vorda.Game.Ui.Settings;

/// <summary>The program's version, as its build stamped it (the one version of the project's build settings).</summary>
public static class AppVersion
{
    /// <summary>"1.2.0" from an informational version such as "1.2.0+3f2a…"; "unknown" without one.</summary>
    public static string Text { get; } = Read();

    /// <summary>What --version prints, the log's first line and the settings' About line say.</summary>
    public static string Line => "Vorda AR " + Text;

    private static string Read()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(AppVersion).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(version)) return "unknown";
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? version[..plus] : version;
    }
}
