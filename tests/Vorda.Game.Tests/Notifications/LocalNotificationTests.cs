/*
 * Tests the static LocalNotification class, which passes notifications to the platform service and
 * raises events when one arrives or has opened the app. A scripted service stands in for the
 * platform, and two lists collect what the events report. Most behaviour depends on
 * LocalPushManager having finished its delayed set-up, so tests call StartScheduler first unless
 * they examine the time before it.
 */
using Vorda.Engine.Hosting;
using Vorda.Game.Notifications;
using Vorda.Platform;
using Vorda.Platform.Notifications;

namespace Vorda.Game.Tests.Notifications;

public sealed class LocalNotificationTests : IDisposable
{
    private readonly ScriptedNotificationService _service = new();
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists when the services are
    /// installed.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly List<LocalNotification.Notification> _opened = [];
    private readonly List<LocalNotification.Notification> _received = [];

    public LocalNotificationTests()
    {
        PlatformServices.Install(new PlatformServices { Notifications = _service });
        LocalNotification.OnNotificationOpened += _opened.Add;
        LocalNotification.OnNotificationRecieved += _received.Add;
    }

    /// <summary>
    /// Only the id and the data vary between tests; the channel matches the one StartScheduler
    /// uses.
    /// </summary>
    private static NotificationReport Report(int id, string data) =>
        new(id, "recalls", new DeviceNotification("Vorda AR", "text", "icon_small", "icon_big", new DateTime(2026, 12, 30, 11, 0, 0, DateTimeKind.Local), data));

    private void StartScheduler()
    {
        LocalPushManager.CreateManager(RecallSceneData.Default with { NotificationChannel = "recalls" });
        // Set-up runs about a second after the manager starts, so 1.5 seconds is enough to
        // complete it.
        _host.RunFor(1.5);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_notification_that_opened_the_app_is_reported_during_set_up_and_again_on_return(bool openedFromNotification)
    {
        // Must be set before the scheduler starts, because set-up is when the opening notification
        // is first looked up.
        if (openedFromNotification) _service.LastOpened = Report(3, "from-recall");
        StartScheduler();

        var expected = openedFromNotification ? new[] { new LocalNotification.Notification(3, "recalls", "from-recall") } : [];
        Assert.Equal(expected, _opened);
        // The opening notification is also removed from display, by its id.
        Assert.Equal(openedFromNotification ? [3] : [], _service.CancelledDisplayed);

        _host.Runtime.SetPaused(true);
        _host.Runtime.SetPaused(false);
        // The service still names the same opening notification on return, so it is reported a
        // second time: one entry becomes two, and an empty list stays empty.
        Assert.Equal(expected.Concat(expected), _opened);
    }

    [Fact]
    public void Returning_before_the_scheduler_is_set_up_reports_nothing()
    {
        _service.LastOpened = Report(3, "from-recall");
        // Tried once with no manager at all and once after a single frame, when the manager exists
        // but its delayed set-up has not run.
        LocalNotification.OnApplicationEnter();
        LocalPushManager.CreateManager(RecallSceneData.Default);
        _host.Step();
        LocalNotification.OnApplicationEnter();

        Assert.Empty(_opened);
        // No channel was created either, which confirms that the second call came before set-up.
        Assert.Empty(_service.Channels);
    }

    [Fact]
    public void A_notification_arriving_while_the_app_runs_is_reported_until_the_scheduler_goes()
    {
        StartScheduler();
        LocalNotification.CreateNotification(5, "Vorda AR", "hello", _host.Calendar.Now.AddMinutes(1), "payload");
        // Passes a time one minute ahead to the service instead of moving the host's clock.
        _service.FireDue(_host.Calendar.Now.AddMinutes(1));
        Assert.Equal([new LocalNotification.Notification(5, "recalls", "payload")], _received);

        // Destroying the manager must end its link to the service, so the notification fired next
        // is not reported and the list keeps its single entry.
        LocalPushManager.Instance!.SceneObject.Destroy();
        LocalNotification.CreateNotification(6, "Vorda AR", "again", _host.Calendar.Now, "");
        _service.FireDue(_host.Calendar.Now);
        Assert.Single(_received);
    }

    [Fact]
    public void Creating_an_id_again_replaces_the_scheduled_one_and_cancel_all_leaves_displayed_ones()
    {
        StartScheduler();
        var now = _host.Calendar.Now;
        LocalNotification.CreateNotification(1, "Vorda AR", "shown", now, "");
        // Firing moves notification 1 from scheduled to displayed, so the test has one of each
        // kind before it cancels.
        _service.FireDue(now);
        LocalNotification.CreateNotification(2, "Vorda AR", "first", now.AddHours(1), "");
        LocalNotification.CreateNotification(2, "Vorda AR", "second", now.AddHours(2), "");
        // Two creations with id 2 leave one scheduled entry, the later one.
        Assert.Equal((1, "second"), (_service.ScheduledCount, _service.Scheduled(2)!.Notification.Text));

        LocalNotification.CancelAllNotifications();
        Assert.Equal(0, _service.ScheduledCount);
        Assert.True(_service.Displayed.ContainsKey(1));
    }

    public void Dispose() => _host.Dispose();
}
