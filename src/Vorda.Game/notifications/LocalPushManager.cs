using System.Collections;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Timing;
using Vorda.Game.Util;

namespace Vorda.Game.Notifications;

/// <summary>
/// Brings the player back with recall notifications. Each time the app goes to the background
/// it schedules one notification per entry of <see cref="listData"/> (timed from the start of
/// the app), a monthly recall on the first of next month and a daily recall at 20:00 tomorrow;
/// coming back to the foreground cancels them. Lives across scene loads.
/// </summary>
#pragma warning disable IDE1006 // member names as the scene and the wrapper know them
public sealed partial class LocalPushManager : SingletonComponent<LocalPushManager>
{
    public const string ChannelName = "Default Channel";
    public const string ChannelDescription = "Generic notifications";
    public const string KeyRequestAuthorization = "IOS_RequestAuthorization";
    public const string KeyPermissionRequested = "LocalPushPermissionRequested";

    private static readonly Action ResetStatics = static () => NotifiInThisSession = false;

    public LocalPushData[] listData { get; set; } = [];
    public string MonthlyRecallMessage { get; set; } = "";
    public string DailyRecallMessage { get; set; } = "";
    public string notificationChannel { get; set; } = "";
    public string notificationTitle { get; set; } = "";

    /// <summary>When the app started: the base of every entry's time.</summary>
    public DateTime dateTime { get; private set; }

    /// <summary>The recalls of the current background period have been scheduled.</summary>
    public static bool NotifiInThisSession { get; private set; }

    public int IOS_RequestAuthorization { get; private set; }
    public float IOS_RequestAuthorizationTime { get; private set; }
    public bool Inited { get; private set; }

    protected override bool KeepAcrossScenes => true;

    /// <summary>Creates the scheduler's object with its scene data; the boot scene calls this once.</summary>
    public static LocalPushManager CreateManager(RecallSceneData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var manager = new SceneObject(nameof(LocalPushManager)).AddComponent<LocalPushManager>();
        if (!ReferenceEquals(Instance, manager)) return Instance!;
        manager.listData = [.. data.Entries];
        manager.MonthlyRecallMessage = data.MonthlyRecallMessage;
        manager.DailyRecallMessage = data.DailyRecallMessage;
        manager.notificationChannel = data.NotificationChannel;
        manager.notificationTitle = data.NotificationTitle;
        return manager;
    }

    protected override void OnCreateInstance() => Statics.RegisterReset(ResetStatics);

    protected override void OnStart()
    {
        dateTime = Time.Now;
        Async.Call(Init, 1f, null, false);
        NotifiInThisSession = false;
    }

    protected override void OnEnable() => LocalNotification.RegisterEvents();

    protected override void OnDisable()
    {
        LocalNotification.OnNotificationOpened -= onNotificationOpened;
        LocalNotification.UnregisterEvents();
    }

    protected override void OnPause(bool paused)
    {
        if (!paused)
        {
            LocalNotification.OnApplicationEnter();
            NotifiInThisSession = false;
            CancelAllDailyNotifications();
            return;
        }
        if (NotifiInThisSession) return;
        NotifiInThisSession = true;
        // A pause inside the first second comes before the delayed set-up: set up now, so the
        // recalls go out on the registered channel. The delayed call then finds it done.
        if (!Inited) Init();
        CreateDailyNotifications();
    }

    public void Init()
    {
        if (Inited) return;
        Inited = true;
        LocalNotification.OnNotificationOpened += onNotificationOpened;
        LocalNotification.Init(notificationChannel, ChannelName, ChannelDescription);
        CancelAllDailyNotifications();
    }

    /// <summary>Switches notifications on and asks for permission (a control in the scene calls it).</summary>
    public void TurnOnNoti()
    {
        Log.Info("TurnOnNoti");
        Application.Settings.SetInt(KeyRequestAuthorization, 1);
        IOS_RequestAuthorization = 1;
        StartRoutine(checkRequestPush());
    }

    public void CreateDailyNotifications()
    {
        var now = Time.Now;
        var n = listData.Length;
        for (var k = 0; k < n; k++)
        {
            var entry = listData[k];
            if (PushTime(entry) is not { } t || t <= now) continue;
            LocalNotification.CreateNotification(k, notificationTitle, entry.text, t, "");
        }
        var firstOfNextMonth = new DateTime(now.Year, now.Month, 1, 0, 0, 0, now.Kind).AddMonths(1);
        LocalNotification.CreateNotification(n, notificationTitle, MonthlyRecallMessage, firstOfNextMonth, "");
        var tomorrowEvening = now.Date.AddDays(1).AddHours(20);
        LocalNotification.CreateNotification(n + 1, notificationTitle, DailyRecallMessage, tomorrowEvening, "");
    }

    public void CancelAllDailyNotifications() => LocalNotification.CancelAllNotifications();

    public void onNotificationOpened(LocalNotification.Notification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        LocalNotification.CancelDisplayedNotification(notification.id);
    }

    private IEnumerator checkRequestPush()
    {
        Application.Settings.SetInt(KeyPermissionRequested, 1);
        yield return LocalNotification.RequestAuthorization();
        if (LocalNotification.GrantedPermission) Async.Call(Init, 0f, null, false);
    }

    /// <summary>The entry's fire time; null (with a warning) when its data cannot make one.</summary>
    private DateTime? PushTime(LocalPushData entry)
    {
        double time = entry.time;
        try
        {
            return entry.type switch
            {
                TimeType.Second => dateTime.AddSeconds(time),
                TimeType.Min => dateTime.AddMinutes(time),
                TimeType.Hour => dateTime.AddHours(time),
                TimeType.Day => dateTime.AddDays(time),
                _ => throw new ArgumentOutOfRangeException(nameof(entry), $"unknown time unit {(int)entry.type}"),
            };
        }
        catch (ArgumentException e)
        {
            Log.Warning($"Recall entry '{entry.text}' skipped: {e.Message}");
            return null;
        }
    }
}
#pragma warning restore IDE1006
