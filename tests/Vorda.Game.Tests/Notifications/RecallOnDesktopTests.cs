/*
 * Follows one recall through a real notification bus: scheduled when the app is minimized, shown
 * by a test server, clicked, and closed when the app resumes. The host's clock is moved by hand
 * while bus messages travel asynchronously, so the test awaits the server's calls and uses the
 * pump to wait for results on the host side.
 */
using Vorda.Engine.Hosting;
using Vorda.Game.Notifications;
using Vorda.Platform;
using Vorda.Platform.Notifications;
using Vorda.Platform.Tests.Notifications;

namespace Vorda.Game.Tests.Notifications;

public sealed class RecallOnDesktopTests
{
    [BusFact]
    public async Task A_recall_shown_while_minimized_brings_the_app_back_and_leaves_the_display_when_clicked()
    {
        // Disposal runs in reverse order, so the pump and the service end before the server and
        // the bus they use.
        using var bus = new PrivateBus();
        using var server = await TestNotificationServer.StartAsync(bus.Address);
        using var host = new HeadlessHost(new HeadlessHostOptions { Now = new DateTime(2026, 12, 30, 10, 0, 0, DateTimeKind.Local) });
        using var service = new FreedesktopNotificationService(host.Runtime, bus.Address);
        using var pump = new BusPump(host, service);
        var restores = 0;
        service.RestoreRequested += () => restores++;
        var received = new List<LocalNotification.Notification>();
        LocalNotification.OnNotificationRecieved += received.Add;
        PlatformServices.Install(new PlatformServices { Notifications = service });
        var data = RecallSceneData.Default;
        LocalPushManager.CreateManager(data);
        // Runs the first frame without moving the clock, so recall times count from exactly 10:00.
        host.Step(0);
        host.RunFor(1.5);

        host.Runtime.SetPaused(true);
        var firstEntry = data.Entries[0];
        // States what the next step relies on: the first default entry is due four hours after the
        // start, at 14:00.
        Assert.Equal((4f, LocalPushManager.TimeType.Hour), (firstEntry.time, firstEntry.type));
        // Set-up already took 1.5 seconds, so this lands at 14:00:01.5, just after the recall is
        // due.
        host.Step(4 * 3600);
        var shown = await server.NextAsync<NotifyCall>();
        Assert.Equal(("Vorda AR", data.NotificationTitle, firstEntry.text), (shown.AppName, shown.Summary, shown.Body));
        await pump.Until(() => received.Count == 1);
        // The first entry has id 0, which differs from the id the server gave the shown
        // notification.
        Assert.Equal(new LocalNotification.Notification(0, data.NotificationChannel, ""), received[0]);

        server.Click(shown.Id);
        await pump.Until(() => restores == 1);
        // What the window does once restored: the app resumes.
        host.Runtime.SetPaused(false);

        // The close call must carry the server's id, so the service has to remember which shown id
        // belongs to recall 0.
        Assert.Equal(shown.Id, (await server.NextAsync<CloseCall>()).Id);
        Assert.Equal(0, service.ScheduledCount);
        Assert.False(service.IsDisplayed(0));
    }
}
