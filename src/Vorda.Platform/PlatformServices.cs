using Vorda.Engine.Core;
using Vorda.Platform.Ads;
using Vorda.Platform.Camera;
using Vorda.Platform.Cloud;
using Vorda.Platform.Notifications;
using Vorda.Platform.Review;
using Vorda.Platform.Scanning;

namespace Vorda.Platform;

/// <summary>
/// The device services the app talks to, chosen by the executable (desktop implementations) or
/// by a test (scripted doubles). Each service is an interface of this project.
/// </summary>
public sealed class PlatformServices
{
    private static readonly Action ResetCurrent = static () => _current = null;
    private static PlatformServices? _current;

    /// <summary>The services in use; a fresh set with defaults only when none was installed.</summary>
    public static PlatformServices Current
    {
        get
        {
            if (_current is null) Install(new PlatformServices());
            return _current!;
        }
    }

    public static void Install(PlatformServices services)
    {
        _current = services;
        Statics.RegisterReset(ResetCurrent);
    }

    public AppSettings Settings { get; init; } = AppSettings.Empty;

    public INotificationService Notifications { get; init; } = new NullNotificationService();

    // Monetization and remote services; the app's managers log and stay idle where one is absent.
    public IPrimaryAdsService? PrimaryAds { get; init; }
    public IOvraAdsService? OvraAds { get; init; }
    public ICloudDependencies? CloudDependencies { get; init; }
    public IRemoteConfig? RemoteConfig { get; init; }
    public IAnalytics? Analytics { get; init; }
    public IPushMessaging? PushMessaging { get; init; }
    public IInAppReview? InAppReview { get; init; }

    /// <summary>The camera devices; the camera background shows the theme where this is absent.</summary>
    public ICameraDevices? Cameras { get; init; }

    /// <summary>The card recogniser; camera mode shows the picture alone where this is absent.</summary>
    public ICardRecogniser? CardRecogniser { get; init; }
}
