using System.Collections;
using System.Globalization;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Platform;
using Vorda.Platform.Notifications;

namespace Vorda.Game.Notifications;

/// <summary>
/// The app's door to the device notification service: it registers the app's channel, schedules
/// notifications under explicit ids, cancels them, and turns the service's reports (the app was
/// opened from a notification; one arrived while the app runs) into events of its own.
/// </summary>
#pragma warning disable IDE1006 // member names as the recall scheduler and the scene know them
public static partial class LocalNotification
{
    public const string SmallIcon = "icon_small";
    public const string LargeIcon = "icon_big";

    private static readonly Action<NotificationReport> ReceivedHandler = onNotificationReceived;

    static LocalNotification() => Statics.RegisterReset(Reset);

    /// <summary>Raised when the app has been opened from a notification.</summary>
    public static event Action<Notification>? OnNotificationOpened;

    /// <summary>Raised when a notification arrives while the app runs.</summary>
    public static event Action<Notification>? OnNotificationRecieved;

    /// <summary>The channel new notifications are posted on; empty until <see cref="Init"/>.</summary>
    public static string currentChannel { get; private set; } = "";

    public static string? cacheId { get; private set; }
    public static string? cacheName { get; private set; }
    public static string? cacheDes { get; private set; }

    /// <summary>No permission dialog exists on this platform, so it stays false.</summary>
    public static bool GrantedPermission { get; private set; }

    private static INotificationService Service => PlatformServices.Current.Notifications;

    public static void Init(string id, string name, string description)
    {
        currentChannel = id;
        cacheId = id;
        cacheName = name;
        cacheDes = description;
        NotifyLastNotification(id, name, description);
    }

    /// <summary>Registers the channel and reports the notification that opened the app, if any.</summary>
    public static void NotifyLastNotification(string id, string name, string description)
    {
        Service.RegisterChannel(new NotificationChannel(id, name, description, NotificationImportance.High));
        var last = Service.GetLastNotificationIntent();
        if (last is null || OnNotificationOpened is null) return;
        OnNotificationOpened.Invoke(ToNotification(last));
    }

    /// <summary>The app came back to the foreground: register again and report, once the scheduler is set up.</summary>
    public static void OnApplicationEnter()
    {
        if (LocalPushManager.Instance is not { Inited: true }) return;
        NotifyLastNotification(cacheId ?? "", cacheName ?? "", cacheDes ?? "");
    }

    public static IEnumerator RequestAuthorization()
    {
        GrantedPermission = false;
        yield break;
    }

    public static bool CheckNotificationEnable() => true;

    public static void RegisterEvents() => Service.NotificationReceived += ReceivedHandler;

    public static void UnregisterEvents() => Service.NotificationReceived -= ReceivedHandler;

    public static void onNotificationReceived(NotificationReport data)
    {
        ArgumentNullException.ThrowIfNull(data);
        OnNotificationRecieved?.Invoke(ToNotification(data));
    }

    public static void CreateNotification(int id, string title, string content, DateTime pushTime, string data)
    {
        Log.Info($"Create notification: {title} message: {content} pushTime: {pushTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}");
        var notification = new DeviceNotification(title, content, SmallIcon, LargeIcon, pushTime, data);
        Service.SendNotification(notification, currentChannel, id);
    }

    public static void CancelDisplayedNotification(int identifier) => Service.CancelDisplayedNotification(identifier);

    public static void CancelNotification(int identifier) => Service.CancelScheduledNotification(identifier);

    public static void CancelAllNotifications()
    {
        Log.Info("CancelAllNotifications");
        Service.CancelAllScheduledNotifications();
    }

    private static Notification ToNotification(NotificationReport report) => new(report.Id, report.Channel, report.Notification.IntentData);

    private static void Reset()
    {
        OnNotificationOpened = null;
        OnNotificationRecieved = null;
        currentChannel = "";
        cacheId = null;
        cacheName = null;
        cacheDes = null;
        GrantedPermission = false;
    }
}
#pragma warning restore IDE1006
