using System.Reflection;

namespace Vorda.App;

/// <summary>
/// The program's version, as Directory.Build.props sets it for every assembly (the informational
/// version, which is what the About line reads too).
/// </summary>
internal static class AppVersion
{
    public static string Text { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>What --version prints and the log's first line says.</summary>
    public static string Line => $"Vorda AR {Text}";
}
