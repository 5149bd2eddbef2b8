namespace Vorda.Platform.Notifications;

public enum NotificationImportance
{
    None = 0,
    Min = 1,
    Low = 2,
    Default = 3,
    High = 4,
}

/// <summary>A channel that notifications are posted on.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance);
