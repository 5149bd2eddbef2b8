namespace Vorda.Platform.Notifications;

/// <summary>One notification as the app builds it: its texts, icon names, fire time (local) and intent data.</summary>
public sealed record DeviceNotification(string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTime, string IntentData);

/// <summary>A notification as the service reports it back: its id, its channel and the notification itself.</summary>
public sealed record NotificationReport(int Id, string Channel, DeviceNotification Notification);
