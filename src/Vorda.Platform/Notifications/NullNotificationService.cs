/*
 * Accepts every notification call and drops it, so code holding an INotificationService needs no
 * null check; PlatformServices falls back to it when no other service is supplied.
 */
namespace Vorda.Platform.Notifications;

/// <summary>No notification service at all: nothing is scheduled, nothing is reported.</summary>
public sealed class NullNotificationService : INotificationService
{
    /// <summary>
    /// Empty accessors store no handler, so subscribing here does not keep the subscriber alive.
    /// </summary>
    public event Action<NotificationReport>? NotificationReceived { add { } remove { } }

    public void RegisterChannel(NotificationChannel channel) { }

    public NotificationReport? GetLastNotificationIntent() => null;

    public void SendNotification(DeviceNotification notification, string channelId, int id) { }

    public void CancelDisplayedNotification(int id) { }

    public void CancelScheduledNotification(int id) { }

    public void CancelAllScheduledNotifications() { }
}
