namespace Vorda.Platform.Notifications;

/// <summary>
/// The notification service double for tests: it keeps channels, scheduled and displayed
/// notifications in memory, fires what is due when told the time, and lets a test play the
/// player opening the app from a notification or a notification arriving.
/// </summary>
public sealed class ScriptedNotificationService : INotificationService
{
    private readonly NotificationSchedule _scheduled = new();
    private readonly Dictionary<int, NotificationReport> _displayed = [];
    private readonly List<NotificationReport> _due = [];

    public event Action<NotificationReport>? NotificationReceived;

    public Dictionary<string, NotificationChannel> Channels { get; } = new(StringComparer.Ordinal);

    /// <summary>Every post, in order, as (id, channel, notification).</summary>
    public List<NotificationReport> Sent { get; } = [];

    public List<int> CancelledDisplayed { get; } = [];
    public int CancelAllCount { get; private set; }

    /// <summary>What <see cref="GetLastNotificationIntent"/> answers; set it to play "opened from a notification".</summary>
    public NotificationReport? LastOpened { get; set; }

    public IReadOnlyDictionary<int, NotificationReport> Displayed => _displayed;

    public int ScheduledCount => _scheduled.Count;

    public NotificationReport? Scheduled(int id) => _scheduled.Find(id);

    public void RegisterChannel(NotificationChannel channel) => Channels[channel.Id] = channel;

    public NotificationReport? GetLastNotificationIntent() => LastOpened;

    public void SendNotification(DeviceNotification notification, string channelId, int id)
    {
        Sent.Add(new NotificationReport(id, channelId, notification));
        _scheduled.Set(id, channelId, notification);
    }

    public void CancelDisplayedNotification(int id)
    {
        CancelledDisplayed.Add(id);
        _displayed.Remove(id);
    }

    public void CancelScheduledNotification(int id) => _scheduled.Remove(id);

    public void CancelAllScheduledNotifications()
    {
        CancelAllCount++;
        _scheduled.Clear();
    }

    /// <summary>Shows every notification due at <paramref name="now"/>, as the device would.</summary>
    public void FireDue(DateTime now)
    {
        _scheduled.TakeDue(now, _due);
        foreach (var report in _due)
        {
            _displayed[report.Id] = report;
            NotificationReceived?.Invoke(report);
        }
    }

    /// <summary>The player clicks a displayed notification: it becomes the one that opened the app.</summary>
    public void Open(int id) => LastOpened = _displayed[id];
}
