using Microsoft.Extensions.Logging;
using Tmds.DBus.Protocol;
using Vorda.Engine.Hosting;
using Vorda.Platform.Notifications;

namespace Vorda.Platform.Tests.Notifications;

public sealed class FreedesktopNotificationServiceTests : IDisposable
{
    private const string Unavailable = "Desktop notifications are unavailable";
    private static readonly NotificationChannel Recalls = new("recalls", "Default Channel", "Generic notifications", NotificationImportance.High);

    private readonly HeadlessHost _host = new();
    private FreedesktopNotificationService? _service;
    private BusPump? _pump;

    private FreedesktopNotificationService Connect(string? address)
    {
        _service = new FreedesktopNotificationService(_host.Runtime, address);
        _pump = new BusPump(_host, _service);
        _service.RegisterChannel(Recalls);
        return _service;
    }

    private DeviceNotification Recall(string text, TimeSpan after, string data = "") =>
        new("Vorda AR misses you", text, "icon_small", "icon_big", _host.Calendar.Now + after, data);

    private Task PumpUntil(Func<bool> condition) => _pump!.Until(condition);

    [BusFact]
    public async Task A_recall_due_while_minimized_reaches_the_server_and_its_click_opens_the_app()
    {
        using var bus = new PrivateBus();
        using var server = await TestNotificationServer.StartAsync(bus.Address);
        var service = Connect(bus.Address);
        var received = new List<NotificationReport>();
        var restores = 0;
        service.NotificationReceived += received.Add;
        service.RestoreRequested += () => restores++;

        _host.Runtime.SetPaused(true);
        service.SendNotification(Recall("Your monsters are waiting.", TimeSpan.FromMinutes(30), "recall-7"), Recalls.Id, 7);
        _host.Step(29 * 60);
        Assert.Equal(1, service.ScheduledCount);
        Assert.False(server.HasPendingCall);

        _host.Step(61);
        Assert.Equal(0, service.ScheduledCount);
        var notify = await server.NextAsync<NotifyCall>();
        Assert.Equal(("Vorda AR", 0u, "Vorda AR misses you", "Your monsters are waiting.", -1), (notify.AppName, notify.ReplacesId, notify.Summary, notify.Body, notify.Timeout));
        Assert.StartsWith("file://", notify.AppIcon, StringComparison.Ordinal);
        Assert.EndsWith("/content/icon_small.png", notify.AppIcon, StringComparison.Ordinal);
        Assert.EndsWith("/content/icon_big.png", notify.Hints["image-path"].GetString(), StringComparison.Ordinal);
        Assert.Equal(1, notify.Hints["urgency"].GetByte());
        Assert.Contains("default", notify.Actions);
        await PumpUntil(() => received.Count == 1);
        Assert.Equal(7, received[0].Id);

        // Another client of the bus says the same thing: not the server, so not a click.
        using (var forger = new DBusConnection(bus.Address))
        {
            await forger.ConnectAsync();
            TestNotificationServer.EmitActionInvoked(forger, notify.Id, "default");
            await forger.ListServicesAsync();
        }
        // A post that goes out after the fake signal has been routed comes back after it.
        service.SendNotification(Recall("barrier", TimeSpan.Zero), Recalls.Id, 8);
        _host.Step();
        await server.NextAsync<NotifyCall>();
        await PumpUntil(() => received.Count == 2);
        Assert.Equal(0, restores);

        server.Click(notify.Id);
        await PumpUntil(() => restores > 0);
        Assert.Equal(1, restores);
        var opened = service.GetLastNotificationIntent();
        Assert.NotNull(opened);
        Assert.Equal((7, "recalls", "recall-7"), (opened.Id, opened.Channel, opened.Notification.IntentData));
    }

    [BusFact]
    public async Task Posting_an_id_again_replaces_it_and_cancelling_reaches_the_server_only_for_displayed_ones()
    {
        using var bus = new PrivateBus();
        using var server = await TestNotificationServer.StartAsync(bus.Address);
        var service = Connect(bus.Address);
        var received = 0;
        service.NotificationReceived += _ => received++;

        service.SendNotification(Recall("first", TimeSpan.Zero), Recalls.Id, 1);
        _host.Step();
        var first = await server.NextAsync<NotifyCall>();
        await PumpUntil(() => received == 1);

        // Sent again while shown: replaced in place; before it fires the first one stays.
        service.SendNotification(Recall("second", TimeSpan.FromMinutes(5)), Recalls.Id, 1);
        _host.Step(5 * 60);
        var second = await server.NextAsync<NotifyCall>();
        Assert.Equal((first.Id, "second"), (second.ReplacesId, second.Body));
        await PumpUntil(() => received == 2);

        // Scheduled ones are dropped before they fire; the displayed one stays through cancel-all.
        service.SendNotification(Recall("never", TimeSpan.FromMinutes(10)), Recalls.Id, 2);
        service.SendNotification(Recall("never either", TimeSpan.FromMinutes(10)), Recalls.Id, 3);
        service.CancelScheduledNotification(2);
        Assert.Equal(1, service.ScheduledCount);
        service.CancelAllScheduledNotifications();
        _host.Step(11 * 60);
        Assert.Equal(0, service.ScheduledCount);
        Assert.True(service.IsDisplayed(1));

        // The server hears the close next: nothing for ids 2 and 3, nothing from cancel-all.
        service.CancelDisplayedNotification(1);
        var close = await server.NextAsync<CloseCall>();
        Assert.Equal(first.Id, close.Id);
        Assert.False(service.IsDisplayed(1));
    }

    [BusFact]
    public async Task A_notification_closed_by_the_server_or_cancelled_before_its_id_came_back_is_gone()
    {
        using var bus = new PrivateBus();
        using var server = await TestNotificationServer.StartAsync(bus.Address);
        var service = Connect(bus.Address);
        var received = 0;
        service.NotificationReceived += _ => received++;
        service.SendNotification(Recall("bye", TimeSpan.Zero), Recalls.Id, 4);
        _host.Step();
        var shown = await server.NextAsync<NotifyCall>();
        await PumpUntil(() => received == 1);

        server.CloseByUser(shown.Id);
        await PumpUntil(() => !service.IsDisplayed(4));
        // Cancelling it now has nothing left to close: the server hears the next post first.
        service.CancelDisplayedNotification(4);
        service.SendNotification(Recall("cancelled at once", TimeSpan.Zero), Recalls.Id, 5);
        _host.Step();
        var late = await server.NextAsync<NotifyCall>();
        Assert.Equal("cancelled at once", late.Body);

        // Cancelled before the server gave its id: closed as soon as the id comes back.
        service.CancelDisplayedNotification(5);
        await PumpUntil(() => server.HasPendingCall);
        Assert.Equal(late.Id, (await server.NextAsync<CloseCall>()).Id);
        Assert.Equal(1, received);
    }

    [BusFact]
    public async Task A_bus_without_a_notification_server_warns_once_and_keeps_scheduling()
    {
        using var bus = new PrivateBus();
        var service = Connect(bus.Address);
        var received = 0;
        service.NotificationReceived += _ => received++;

        service.SendNotification(Recall("one", TimeSpan.Zero), Recalls.Id, 1);
        service.SendNotification(Recall("two", TimeSpan.FromMinutes(1)), Recalls.Id, 2);
        _host.Step();
        await PumpUntil(() => _host.Logs.Contains(Unavailable));
        _host.Step(60);
        await PumpUntil(() => service.ScheduledCount == 0 && !service.IsDisplayed(2));

        Assert.Single(_host.Logs.Entries, e => e.Message.Contains(Unavailable, StringComparison.Ordinal) && e.Level == LogLevel.Warning);
        Assert.Contains("ServiceUnknown", _host.Logs.Entries.First(e => e.Message.Contains(Unavailable, StringComparison.Ordinal)).Message, StringComparison.Ordinal);
        Assert.Equal(0, received);
        Assert.False(service.IsDisplayed(1));
        Assert.DoesNotContain(_host.Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("unix:path=/nonexistent/vorda/bus")]
    public async Task Without_a_session_bus_it_warns_once_and_still_schedules_in_memory(string? address)
    {
        var service = Connect(address);
        service.SendNotification(Recall("one", TimeSpan.FromMinutes(1)), Recalls.Id, 1);
        service.SendNotification(Recall("two", TimeSpan.FromMinutes(2)), Recalls.Id, 2);
        service.CancelScheduledNotification(2);
        Assert.Equal(1, service.ScheduledCount);

        _host.Step(60);
        Assert.Equal(0, service.ScheduledCount);
        if (address is not null) await PumpUntil(() => _host.Logs.Contains(Unavailable));
        await PumpUntil(() => !service.IsDisplayed(1));
        service.CancelDisplayedNotification(1);
        service.CancelAllScheduledNotifications();

        Assert.Single(_host.Logs.Entries, e => e.Message.Contains(Unavailable, StringComparison.Ordinal) && e.Level == LogLevel.Warning);
        Assert.Null(service.GetLastNotificationIntent());
    }

    public void Dispose()
    {
        _service?.Dispose();
        _pump?.Dispose();
        _host.Dispose();
    }
}
