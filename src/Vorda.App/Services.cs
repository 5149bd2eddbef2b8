using Vorda.Platform;

namespace Vorda.App;

/// <summary>The desktop implementations of the device services.</summary>
internal static class Services
{
    public static PlatformServices CreateDesktop(AppSettings settings) => new()
    {
        Settings = settings,
    };
}
