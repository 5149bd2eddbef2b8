namespace Vorda.Platform.Notifications;

/// <summary>
/// The device's notification service: channels, notifications scheduled under explicit ids,
/// cancellation, and reports of the notification that opened the app and of notifications
/// that arrive while it runs. Every member is called on the main thread, and events are raised there.
/// </summary>
public interface INotificationService
{
    /// <summary>Registers (or updates) a channel that notifications are posted on.</summary>
    void RegisterChannel(NotificationChannel channel);

    /// <summary>The notification that opened the app, or null when the app was opened normally.</summary>
    NotificationReport? GetLastNotificationIntent();

    /// <summary>A notification of this app arrived (was shown) while the app runs.</summary>
    event Action<NotificationReport>? NotificationReceived;

    /// <summary>
    /// Schedules <paramref name="notification"/> for its fire time on a channel, under
    /// <paramref name="id"/>; a notification scheduled or shown under the same id is replaced.
    /// </summary>
    void SendNotification(DeviceNotification notification, string channelId, int id);

    /// <summary>Removes a notification that is on display.</summary>
    void CancelDisplayedNotification(int id);

    /// <summary>Cancels a notification that has not fired yet.</summary>
    void CancelScheduledNotification(int id);

    /// <summary>Cancels every notification that has not fired yet; those on display stay.</summary>
    void CancelAllScheduledNotifications();
}
