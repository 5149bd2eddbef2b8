using Vorda.Engine.Core;
using Vorda.Engine.Raylib;
using Vorda.Platform;
using Vorda.Platform.Notifications;

namespace Vorda.App;

/// <summary>The desktop implementations of the device services, and their clean-up.</summary>
internal sealed class Services : IDisposable
{
    private readonly FreedesktopNotificationService _notifications;

    public Services(Runtime runtime, RaylibWindow window, AppSettings settings)
    {
        _notifications = new FreedesktopNotificationService(runtime);
        // A click on a recall brings the window back.
        _notifications.RestoreRequested += window.Restore;
        Platform = new PlatformServices
        {
            Settings = settings,
            Notifications = _notifications,
        };
    }

    public PlatformServices Platform { get; }

    public void Dispose() => _notifications.Dispose();
}
