/*
 * Builds the desktop device services from the app settings and bundles them in one
 * PlatformServices, which Program installs before it loads the first scene. The runtime and window
 * must exist first, and Program's using order disposes this object before either of them.
 */
using Vorda.Engine.Core;
using Vorda.Engine.Raylib;
using Vorda.Platform;
using Vorda.Platform.Ads.Desktop;
using Vorda.Platform.Camera;
using Vorda.Platform.Cloud.Desktop;
using Vorda.Platform.Notifications;
using Vorda.Platform.Review.Desktop;
using Vorda.Platform.Scanning;

namespace Vorda.App;

/// <summary>The desktop implementations of the device services, and their clean-up.</summary>
internal sealed class Services : IDisposable
{
    private readonly FreedesktopNotificationService _notifications;
    private readonly HttpRemoteConfig _remoteConfig;
    /// <summary>
    /// Dispose tests the actual object for IDisposable, so an implementation without clean-up is
    /// simply passed over.
    /// </summary>
    private readonly ICameraDevices _cameras;
    /// <summary>
    /// Null when the set-up yields no recogniser; Platform then carries the null on to its readers.
    /// </summary>
    private readonly ICardRecogniser? _recogniser;

    public Services(Runtime runtime, RaylibWindow window, AppSettings settings)
    {
        _notifications = new FreedesktopNotificationService(runtime);
        // A click on a recall brings the window back.
        _notifications.RestoreRequested += window.Restore;
        _remoteConfig = new HttpRemoteConfig(settings);
        _cameras = CameraSetup.FromSettings(runtime, settings);
        _recogniser = CardScanSetup.FromSettings(runtime, settings, Vorda.Engine.Core.Application.DataFolder);
        // The bundle shares its instances with the fields, so Platform must not be used once
        // Dispose has run.
        Platform = new PlatformServices
        {
            Settings = settings,
            Notifications = _notifications,
            PrimaryAds = new HousePrimaryAds(settings),
            OvraAds = new HouseOvraAds(settings),
            CloudDependencies = new DesktopCloudDependencies(settings),
            RemoteConfig = _remoteConfig,
            Analytics = new JsonLinesAnalytics(),
            PushMessaging = new DesktopPushMessaging(),
            InAppReview = new DesktopInAppReview(),
            Cameras = _cameras,
            CardRecogniser = _recogniser,
        };
    }

    public PlatformServices Platform { get; }

    /// <summary>
    /// Releases the services in the order the constructor made them.
    /// </summary>
    public void Dispose()
    {
        _notifications.Dispose();
        _remoteConfig.Dispose();
        // Closing the program stops the camera.
        (_cameras as IDisposable)?.Dispose();
        _recogniser?.Dispose();
    }
}
