/*
 * Checks when LocalPushManager schedules recall notifications and when it cancels them. Pausing
 * the app schedules one notification per entry that is still ahead, then a monthly and a daily
 * one, and resuming cancels them. Entry times count from the start of the app, not from the pause,
 * so each test fixes the start through Start and moves the clock with steps. The scripted service
 * keeps both the history of what was sent and what is currently scheduled.
 */
using System.Globalization;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Game.Notifications;
using Vorda.Platform;
using Vorda.Platform.Notifications;
using static Vorda.Game.Notifications.LocalPushManager;

namespace Vorda.Game.Tests.Notifications;

public sealed class RecallSchedulerTests : IDisposable
{
    private const string Channel = "recalls";
    private const string Title = "Vorda AR";
    private readonly ScriptedNotificationService _service = new();
    private HeadlessHost? _host;

    /// <summary>
    /// Valid only after Start, which creates the host because each test chooses its own starting
    /// time.
    /// </summary>
    private HeadlessHost Host => _host!;

    /// <summary>
    /// Reads the text as local wall-clock time, matching the host's calendar, so results do not
    /// depend on the machine's time zone.
    /// </summary>
    private static DateTime At(string local) => DateTime.ParseExact(local, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal);

    /// <summary>
    /// The text names the time and unit, so a sent notification can be traced back to its entry.
    /// </summary>
    private static LocalPushData Entry(float time, TimeType type) => new() { time = time, type = type, text = $"after {time} {type}" };

    /// <summary>The app starts at <paramref name="start"/>; its first frame runs at that very moment.</summary>
    private LocalPushManager Start(DateTime start, params LocalPushData[] entries)
    {
        _host = new HeadlessHost(new HeadlessHostOptions { Now = start });
        PlatformServices.Install(new PlatformServices { Notifications = _service });
        var manager = CreateManager(new RecallSceneData(entries, "monthly", "daily", Channel, Title));
        // A step of zero runs the first frame without moving the clock.
        Host.Step(0);
        return manager;
    }

    /// <summary>
    /// Covers the whole distance in a single frame; the target must not lie before the current
    /// time.
    /// </summary>
    private void StepTo(DateTime local) => Host.Step((local - Host.Calendar.Now).TotalSeconds);

    private void Pause(bool paused) => Host.Runtime.SetPaused(paused);

    /// <summary>
    /// Null when the id is not scheduled, which is how tests recognise a skipped entry.
    /// </summary>
    private DateTime? FireTime(int id) => _service.Scheduled(id)?.Notification.FireTime;

    [Fact]
    public void The_worked_example_schedules_from_the_start_of_the_app_and_skips_entries_already_past()
    {
        Start(At("2026-12-30 10:00"), Entry(30, TimeType.Min), Entry(1, TimeType.Day), Entry(3, TimeType.Day));
        Host.RunFor(1.5);
        Assert.Equal(new NotificationChannel(Channel, "Default Channel", "Generic notifications", NotificationImportance.High), _service.Channels[Channel]);
        // Set-up clears old notifications once; later tests use this count to tell whether set-up
        // ran again.
        Assert.Equal(1, _service.CancelAllCount);

        StepTo(At("2026-12-30 10:45"));
        Pause(true);

        // The 30 minute entry was due at 10:30, before the pause at 10:45, so it is skipped. Its
        // id 0 stays unused and the others keep theirs.
        Assert.Null(FireTime(0));
        // One day after the 10:00 start, although the pause came at 10:45.
        Assert.Equal(At("2026-12-31 10:00"), FireTime(1));
        Assert.Equal(At("2027-01-02 10:00"), FireTime(2));
        // The monthly recall takes the id after the entries and fires at midnight on the first of
        // the next month; the daily one follows at 20:00 on the next day.
        Assert.Equal(At("2027-01-01 00:00"), FireTime(3));
        Assert.Equal(At("2026-12-31 20:00"), FireTime(4));
        Assert.Equal([1, 2, 3, 4], _service.Sent.Select(s => s.Id));
        Assert.All(_service.Sent, s => Assert.Equal((Channel, Title, "", "icon_small", "icon_big"), (s.Channel, s.Notification.Title, s.Notification.IntentData, s.Notification.SmallIcon, s.Notification.LargeIcon)));
        Assert.Equal(["after 1 Day", "after 3 Day", "monthly", "daily"], _service.Sent.Select(s => s.Notification.Text));
        Assert.True(Host.Logs.Contains("Create notification: Vorda AR message: monthly pushTime: 2027-01-01 00:00:00"));
    }

    /// <summary>
    /// The daily recall is for the day after the pause even when 20:00 today is still ahead, as the
    /// pause at 08:00 shows. The other rows cross the end of a year and of a 28 day February.
    /// </summary>
    [Theory]
    [InlineData("2026-12-31 09:00", "2026-12-31 23:30", "2027-01-01 00:00", "2027-01-01 20:00")]
    [InlineData("2026-05-05 07:00", "2026-05-05 08:00", "2026-06-01 00:00", "2026-05-06 20:00")]
    [InlineData("2026-05-05 07:00", "2026-05-05 21:00", "2026-06-01 00:00", "2026-05-06 20:00")]
    [InlineData("2027-02-28 12:00", "2027-02-28 12:30", "2027-03-01 00:00", "2027-03-01 20:00")]
    public void With_no_entries_only_the_monthly_and_daily_recalls_are_scheduled(string start, string pause, string monthly, string daily)
    {
        Start(At(start));
        StepTo(At(pause));
        Pause(true);

        // Without entries, the monthly and daily recalls take ids 0 and 1.
        Assert.Equal([0, 1], _service.Sent.Select(s => s.Id));
        Assert.Equal((At(monthly), "monthly"), (FireTime(0), _service.Scheduled(0)!.Notification.Text));
        Assert.Equal((At(daily), "daily"), (FireTime(1), _service.Scheduled(1)!.Notification.Text));
    }

    /// <summary>
    /// Fractions convert into smaller units: 1.5 minutes is 90 seconds, 0.5 hours is 30 minutes and
    /// 0.25 days is 6 hours.
    /// </summary>
    [Theory]
    [InlineData(TimeType.Second, 90f, "2026-12-30 10:01:30")]
    [InlineData(TimeType.Min, 1.5f, "2026-12-30 10:01:30")]
    [InlineData(TimeType.Hour, 0.5f, "2026-12-30 10:30:00")]
    [InlineData(TimeType.Day, 0.25f, "2026-12-30 16:00:00")]
    public void Entry_times_count_in_their_unit_with_fractions(TimeType type, float time, string expected)
    {
        Start(At("2026-12-30 10:00"), Entry(time, type));
        // Pauses 30 seconds in, before the earliest expected time. Counting from the pause instead
        // would shift each result by those 30 seconds.
        Host.Step(30);
        Pause(true);
        Assert.Equal(DateTime.ParseExact(expected, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal), FireTime(0));
    }

    [Fact]
    public void One_set_per_background_period_and_resuming_cancels_it()
    {
        Start(At("2026-12-30 10:00"), Entry(2, TimeType.Hour));
        Host.RunFor(1.5);
        Pause(true);
        // A repeated pause without a resume must add nothing, so the count stays at one entry plus
        // the monthly and daily recalls.
        Pause(true);
        Assert.Equal(3, _service.Sent.Count);

        Pause(false);
        Assert.Equal(0, _service.ScheduledCount);
        Assert.True(Host.Logs.Contains("CancelAllNotifications"));

        StepTo(At("2026-12-30 11:00"));
        Pause(true);
        // Sent keeps the history, so the second background period brings 3 more and the total to
        // 6.
        Assert.Equal(6, _service.Sent.Count);
        // Still two hours after the start at 10:00, not after the second pause at 11:00, which
        // would give 13:00.
        Assert.Equal(At("2026-12-30 12:00"), FireTime(0));
    }

    [Fact]
    public void Opening_the_app_from_a_recall_removes_it_from_display_and_cancels_the_rest()
    {
        Start(At("2026-12-30 10:00"), Entry(1, TimeType.Hour));
        Host.RunFor(1.5);
        Pause(true);
        StepTo(At("2026-12-30 11:00"));
        // Fires the entry that is due exactly now, moving id 0 from scheduled to displayed.
        _service.FireDue(Host.Calendar.Now);
        Assert.True(_service.Displayed.ContainsKey(0));

        // Marks recall 0 as the one that opened the app, and the resume after it must then remove
        // that one from display.
        _service.Open(0);
        Pause(false);

        Assert.Equal([0], _service.CancelledDisplayed);
        Assert.Empty(_service.Displayed);
        Assert.Equal(0, _service.ScheduledCount);
    }

    [Fact]
    public void A_pause_inside_the_first_second_sets_up_the_channel_first()
    {
        var manager = Start(At("2026-12-30 10:00"), Entry(1, TimeType.Day));
        // Half a second is too early for the delayed set-up, so the pause has to do that work
        // before it schedules anything.
        Host.Step(0.5);
        Pause(true);

        Assert.True(manager.Inited);
        Assert.True(_service.Channels.ContainsKey(Channel));
        Assert.Equal(3, _service.ScheduledCount);
        Assert.All(_service.Sent, s => Assert.Equal(Channel, s.Channel));

        // The delayed set-up finds the work done and leaves the recalls in place.
        Host.RunFor(2);
        // A second set-up would have cancelled everything, wiping the recalls just scheduled; the
        // count of 1 shows it did not run again.
        Assert.Equal(1, _service.CancelAllCount);
        Assert.Equal(3, _service.ScheduledCount);
    }

    [Fact]
    public void Switching_notifications_on_stores_the_request_and_sets_up_nothing_without_permission()
    {
        var manager = Start(At("2026-12-30 10:00"));
        Host.RunFor(1.5);
        manager.TurnOnNoti();
        Host.RunFor(1);

        Assert.True(Host.Logs.Contains("TurnOnNoti"));
        // Both stored keys and the manager's own field must hold 1.
        Assert.Equal((1, 1, 1), (Application.Settings.GetInt(KeyRequestAuthorization), Application.Settings.GetInt(KeyPermissionRequested), manager.IOS_RequestAuthorization));
        Assert.False(LocalNotification.GrantedPermission);
        // The count is still the 1 from the start, so the request did not run set-up again while
        // permission was missing.
        Assert.Equal(1, _service.CancelAllCount);
    }

    [Fact]
    public void The_manager_is_one_instance_that_survives_scene_loads()
    {
        var manager = Start(At("2026-12-30 10:00"));
        // Different data is passed on purpose: the existing manager is returned all the same.
        var again = CreateManager(RecallSceneData.Default);
        Host.Step();
        Assert.Same(manager, again);
        Assert.Same(manager, LocalPushManager.Instance);

        // Loading an empty scene shows that the manager is kept when the scene around it goes.
        Host.Runtime.Scenes.Register(new Vorda.Engine.Scenes.DelegateSceneBuilder("next", static () => { }));
        Host.Runtime.Scenes.LoadScene("next");
        Host.RunFor(0.5);
        Assert.False(manager.IsDestroyed);
    }

    /// <summary>
    /// The host is still null if a test failed before calling Start.
    /// </summary>
    public void Dispose() => _host?.Dispose();
}
