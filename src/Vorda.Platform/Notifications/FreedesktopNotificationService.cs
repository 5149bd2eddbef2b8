using Tmds.DBus.Protocol;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;

namespace Vorda.Platform.Notifications;

/// <summary>
/// Notifications on the desktop's notification server over the session bus. The desktop has no
/// scheduler that outlives the program, so scheduled notifications wait in memory and are
/// posted when their (calendar) time comes while the program runs; the check runs once per frame
/// through the main loop, only while something is scheduled. Bus replies and signals arrive on
/// the connection's threads and are posted back to the main loop, so every piece of state here
/// is touched on the main thread only.
/// Without a bus or a server: one warning, scheduling keeps working, nothing is shown.
/// </summary>
public sealed class FreedesktopNotificationService : INotificationService, IDisposable
{
    public const string AppName = "Vorda AR";
    private const string BusName = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    private const string Interface = "org.freedesktop.Notifications";
    private const string DefaultAction = "default";
    private static readonly string[] Actions = [DefaultAction, "Open"];

    private readonly Runtime _runtime;
    private readonly NotificationSchedule _schedule = new();
    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Shown> _shown = [];
    private readonly Dictionary<uint, Shown> _byServerId = [];
    private readonly Dictionary<string, string> _iconUris = new(StringComparer.Ordinal);
    private readonly List<NotificationReport> _due = [];
    private readonly Action _pump;
    private readonly DBusConnection? _connection;
    private readonly Task<bool> _ready;
    private bool _pumping;
    private bool _warned;
    private bool _disposed;
    private NotificationReport? _opened;

    /// <summary>On the session bus named by the environment.</summary>
    public FreedesktopNotificationService(Runtime runtime) : this(runtime, DBusAddress.Session) { }

    public FreedesktopNotificationService(Runtime runtime, string? busAddress)
    {
        _runtime = runtime;
        _pump = Pump;
        if (string.IsNullOrWhiteSpace(busAddress))
        {
            Warn("no session bus");
            _ready = Task.FromResult(false);
            return;
        }
        _connection = new DBusConnection(new DBusConnectionOptions(busAddress) { AutoConnect = false });
        _ready = ConnectAsync(_connection);
    }

    public event Action<NotificationReport>? NotificationReceived;

    /// <summary>
    /// The player clicked one of this app's notifications: the window should come back. The
    /// executable restores the window here; the resume that follows reads the notification as
    /// the one that opened the app.
    /// </summary>
    public event Action? RestoreRequested;

    /// <summary>Raised on the connection's thread whenever work was posted to the main loop (tests wait on it).</summary>
    internal event Action? WorkPosted;

    internal int ScheduledCount => _schedule.Count;

    internal bool IsDisplayed(int id) => _shown.ContainsKey(id);

    public void RegisterChannel(NotificationChannel channel) => _channels[channel.Id] = channel;

    public NotificationReport? GetLastNotificationIntent() => _opened;

    public void SendNotification(DeviceNotification notification, string channelId, int id)
    {
        _schedule.Set(id, channelId, notification);
        EnsurePumping();
    }

    public void CancelDisplayedNotification(int id)
    {
        if (!_shown.Remove(id, out var shown)) return;
        // Still waiting for the server's id: the reply sees it is no longer current and closes it.
        if (shown.ServerId == 0) return;
        _byServerId.Remove(shown.ServerId);
        _ = CloseAsync(shown.ServerId);
    }

    public void CancelScheduledNotification(int id) => _schedule.Remove(id);

    public void CancelAllScheduledNotifications() => _schedule.Clear();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _schedule.Clear();
        _connection?.Dispose();
    }

    private void EnsurePumping()
    {
        if (_pumping || _disposed || _schedule.Count == 0) return;
        _pumping = true;
        _runtime.MainLoop.Post(_pump);
    }

    private void Pump()
    {
        _pumping = false;
        if (_disposed || _schedule.Count == 0) return;
        _schedule.TakeDue(_runtime.Calendar.Now, _due);
        for (var i = 0; i < _due.Count; i++) Fire(_due[i]);
        _due.Clear();
        EnsurePumping();
    }

    private void Fire(NotificationReport report)
    {
        uint replaces = 0;
        if (_shown.Remove(report.Id, out var previous) && previous.ServerId != 0)
        {
            _byServerId.Remove(previous.ServerId);
            replaces = previous.ServerId;
        }
        var shown = new Shown(report);
        _shown[report.Id] = shown;
        var n = report.Notification;
        var request = new NotifyRequest(replaces, n.Title, n.Text, IconUri(n.SmallIcon), IconUri(n.LargeIcon), Urgency(report.Channel));
        _ = NotifyAsync(shown, request);
    }

    private async Task NotifyAsync(Shown shown, NotifyRequest request)
    {
        if (!await _ready.ConfigureAwait(false))
        {
            Post(() => Forget(shown));
            return;
        }
        try
        {
            var serverId = await _connection!.CallMethodAsync(CreateNotifyMessage(_connection, request), static (m, _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
            Post(() => Accepted(shown, serverId));
        }
        catch (DBusErrorReplyException e)
        {
            var reason = $"the notification server is not available ({e.ErrorName})";
            Post(() =>
            {
                Forget(shown);
                Warn(reason);
            });
        }
        catch (ObjectDisposedException)
        {
            // Shut down while the server was answering.
        }
        catch (DBusExceptionBase e)
        {
            var reason = $"the session bus failed ({e.Message})";
            Post(() =>
            {
                Forget(shown);
                Warn(reason);
            });
        }
    }

    private void Accepted(Shown shown, uint serverId)
    {
        if (_disposed) return;
        shown.ServerId = serverId;
        if (!_shown.TryGetValue(shown.Report.Id, out var current) || !ReferenceEquals(current, shown))
        {
            // Cancelled or replaced while the server was answering; a replacement reusing this
            // server id has taken it over already.
            if (current is null || current.ServerId != serverId) _ = CloseAsync(serverId);
            return;
        }
        _byServerId[serverId] = shown;
        NotificationReceived?.Invoke(shown.Report);
    }

    private void Forget(Shown shown)
    {
        if (_shown.TryGetValue(shown.Report.Id, out var current) && ReferenceEquals(current, shown)) _shown.Remove(shown.Report.Id);
    }

    private async Task CloseAsync(uint serverId)
    {
        if (!await _ready.ConfigureAwait(false)) return;
        try { await _connection!.CallMethodAsync(CreateCloseMessage(_connection, serverId)).ConfigureAwait(false); }
        catch (Exception e) when (e is DBusExceptionBase or ObjectDisposedException)
        {
            // Already gone from the server, or shut down: nothing is left to close.
        }
    }

    private async Task<bool> ConnectAsync(DBusConnection connection)
    {
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            // The sender is the name's owner, so other clients of the bus cannot fake a click.
            await connection.WatchSignalAsync(BusName, ObjectPath, Interface, "ActionInvoked",
                static (m, _) => ReadUIntString(m), n => OnSignal(n, static (self, v) => self.HandleAction(v.Id, v.Text)), ObserverFlags.None, false, null).ConfigureAwait(false);
            await connection.WatchSignalAsync(BusName, ObjectPath, Interface, "NotificationClosed",
                static (m, _) => ReadUIntUInt(m), n => OnSignal(n, static (self, v) => self.HandleClosed(v.Id)), ObserverFlags.None, false, null).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or System.Net.Sockets.SocketException or ArgumentException or NotSupportedException)
        {
            var reason = $"the session bus cannot be reached ({e.Message})";
            Post(() => Warn(reason));
            return false;
        }
    }

    private void OnSignal<T>(Notification<T> signal, Action<FreedesktopNotificationService, T> handle)
    {
        // Anything but a value means the connection closed; there is nothing more to hear.
        if (!signal.HasValue) return;
        var value = signal.Value;
        Post(() => handle(this, value));
    }

    private void HandleAction(uint serverId, string action)
    {
        if (_disposed || action != DefaultAction || !_byServerId.TryGetValue(serverId, out var shown)) return;
        // Only a click while the app is in the background opens it; in the foreground it just raises the window.
        if (_runtime.IsPaused) _opened = shown.Report;
        RestoreRequested?.Invoke();
    }

    private void HandleClosed(uint serverId)
    {
        if (!_byServerId.Remove(serverId, out var shown)) return;
        Forget(shown);
    }

    private void Post(Action action)
    {
        _runtime.MainLoop.Post(action);
        WorkPosted?.Invoke();
    }

    private void Warn(string reason)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning($"Desktop notifications are unavailable: {reason}. Notifications are scheduled in memory and not shown.");
    }

    private byte Urgency(string channelId) =>
        _channels.TryGetValue(channelId, out var channel) && channel.Importance < NotificationImportance.Default ? (byte)0 : (byte)1;

    /// <summary>A content image named without extension, as a file URI the server can read; empty when missing.</summary>
    private string IconUri(string name)
    {
        if (_iconUris.TryGetValue(name, out var uri)) return uri;
        uri = "";
        try
        {
            var path = _runtime.Content.PathOf(name + ".png");
            if (File.Exists(path)) uri = new Uri(path).AbsoluteUri;
            else Log.Warning($"Notification icon missing: {path}");
        }
        catch (ArgumentException e) { Log.Warning($"Notification icon '{name}' is not usable: {e.Message}"); }
        _iconUris[name] = uri;
        return uri;
    }

    private static MessageBuffer CreateNotifyMessage(DBusConnection connection, NotifyRequest r)
    {
        using var w = connection.GetMessageWriter();
        w.WriteMethodCallHeader(BusName, ObjectPath, Interface, "Notify", "susssasa{sv}i", MessageFlags.None);
        w.WriteString(AppName);
        w.WriteUInt32(r.Replaces);
        w.WriteString(r.AppIcon);
        w.WriteString(r.Summary);
        w.WriteString(r.Body);
        w.WriteArray(Actions);
        var hints = w.WriteDictionaryStart();
        w.WriteDictionaryEntryStart();
        w.WriteString("urgency");
        w.WriteVariantByte(r.Urgency);
        if (r.Image.Length > 0)
        {
            w.WriteDictionaryEntryStart();
            w.WriteString("image-path");
            w.WriteVariantString(r.Image);
        }
        w.WriteDictionaryEnd(hints);
        w.WriteInt32(-1);
        return w.CreateMessage();
    }

    private static MessageBuffer CreateCloseMessage(DBusConnection connection, uint serverId)
    {
        using var w = connection.GetMessageWriter();
        w.WriteMethodCallHeader(BusName, ObjectPath, Interface, "CloseNotification", "u", MessageFlags.None);
        w.WriteUInt32(serverId);
        return w.CreateMessage();
    }

    private static (uint Id, string Text) ReadUIntString(Message m)
    {
        var r = m.GetBodyReader();
        return (r.ReadUInt32(), r.ReadString());
    }

    private static (uint Id, uint Reason) ReadUIntUInt(Message m)
    {
        var r = m.GetBodyReader();
        return (r.ReadUInt32(), r.ReadUInt32());
    }

    private readonly record struct NotifyRequest(uint Replaces, string Summary, string Body, string AppIcon, string Image, byte Urgency);

    /// <summary>One of this app's notifications handed to the server; its server id is 0 until the server answers.</summary>
    private sealed class Shown(NotificationReport report)
    {
        public NotificationReport Report { get; } = report;
        public uint ServerId { get; set; }
    }
}
