/*
 * Plays the desktop's notification service on a D-Bus connection, so a test can see what a client
 * sends and answer as a user would. StartAsync connects, registers the object and then claims the
 * well-known name; from there HandleMethodAsync receives the incoming calls, queues a record of
 * each Notify and CloseNotification and replies. The test takes those records in order of arrival
 * through NextAsync. Signals run the other way: Click and CloseByUser broadcast them with an id
 * the test took from a recorded call.
 */
using System.Threading.Channels;
using Tmds.DBus.Protocol;

namespace Vorda.Platform.Tests.Notifications;

internal abstract record ServerCall;

internal sealed record NotifyCall(string AppName, uint ReplacesId, string AppIcon, string Summary, string Body, string[] Actions, Dictionary<string, VariantValue> Hints, int Timeout, uint Id) : ServerCall;

internal sealed record CloseCall(uint Id) : ServerCall;

/// <summary>
/// A notification server of the test: it owns the well-known name on the private bus, answers
/// Notify with fresh ids (or the replaced id), records every call, and can play the player's click.
/// </summary>
internal sealed class TestNotificationServer : IPathMethodHandler, IDisposable
{
    public const string BusName = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    private const string Interface = "org.freedesktop.Notifications";

    /// <summary>
    /// The channel is unbounded and its writer is never completed, so TryWrite in the handler
    /// succeeds at once and calls wait here until the test reads them.
    /// </summary>
    private readonly Channel<ServerCall> _calls = Channel.CreateUnbounded<ServerCall>();
    /// <summary>
    /// Raised before use, so the first fresh id is 41.
    /// </summary>
    private uint _lastId = 40;

    private TestNotificationServer(DBusConnection connection) => Connection = connection;

    public DBusConnection Connection { get; }

    public string Path => ObjectPath;

    public bool HandlesChildPaths => false;

    public static async Task<TestNotificationServer> StartAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var server = new TestNotificationServer(connection);
        // The handler goes in before the name is requested: a client that sees the name owned must
        // already find the object answering.
        connection.AddMethodHandler(server);
        await connection.RequestNameAsync(BusName, RequestNameOptions.Default);
        return server;
    }

    /// <summary>The next call the server received; fails when none comes within ten seconds.</summary>
    public async Task<T> NextAsync<T>() where T : ServerCall
    {
        // Running out of time throws TimeoutException, which fails the test.
        var call = await _calls.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(10));
        // IsType wants the exact type, so a CloseCall met while a NotifyCall is awaited fails the
        // test, and by then it has left the queue.
        return Assert.IsType<T>(call);
    }

    /// <summary>
    /// Peeks without taking the call. False says only that nothing has arrived so far.
    /// </summary>
    public bool HasPendingCall => _calls.Reader.TryPeek(out _);

    /// <summary>The player clicks the body of a notification.</summary>
    public void Click(uint id) => EmitActionInvoked(Connection, id, "default");

    /// <summary>
    /// Reason 2 is the notification specification's code for a dismissal by the user; the answer to
    /// CloseNotification carries 3.
    /// </summary>
    public void CloseByUser(uint id) => EmitClosed(Connection, id, 2);

    public static void EmitActionInvoked(DBusConnection from, uint id, string action)
    {
        using var w = from.GetMessageWriter();
        // A null destination makes the signal a broadcast. The signature "us" fixes the order of
        // the writes below: the id, then the action key.
        w.WriteSignalHeader(null, ObjectPath, Interface, "ActionInvoked", "us");
        w.WriteUInt32(id);
        w.WriteString(action);
        from.TrySendMessage(w.CreateMessage());
    }

    private static void EmitClosed(DBusConnection from, uint id, uint reason)
    {
        using var w = from.GetMessageWriter();
        w.WriteSignalHeader(null, ObjectPath, Interface, "NotificationClosed", "uu");
        w.WriteUInt32(id);
        w.WriteUInt32(reason);
        from.TrySendMessage(w.CreateMessage());
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != Interface)
        {
            context.ReplyUnknownMethodError();
            return default;
        }
        switch (request.MemberAsString)
        {
            case "Notify":
                ReplyNotify(context);
                break;
            case "CloseNotification":
                var id = request.GetBodyReader().ReadUInt32();
                _calls.Writer.TryWrite(new CloseCall(id));
                ReplyEmpty(context);
                EmitClosed(Connection, id, 3);
                break;
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return default;
    }

    private void ReplyNotify(MethodContext context)
    {
        // The reader only moves forward, so the fields must be read in the order Notify sends
        // them.
        var r = context.Request.GetBodyReader();
        var appName = r.ReadString();
        var replaces = r.ReadUInt32();
        var icon = r.ReadString();
        var summary = r.ReadString();
        var body = r.ReadString();
        var actions = r.ReadArrayOfString();
        var hints = r.ReadDictionaryOfStringToVariantValue();
        var timeout = r.ReadInt32();
        // A call with replaces 7 gets 7 back and leaves the counter alone; one with 0 takes the
        // next number.
        var id = replaces != 0 ? replaces : Interlocked.Increment(ref _lastId);
        // Recorded before the reply goes out, so a client that has its id can rely on the call
        // being queued.
        _calls.Writer.TryWrite(new NotifyCall(appName, replaces, icon, summary, body, actions, hints, timeout, id));
        using var w = context.CreateReplyWriter("u");
        w.WriteUInt32(id);
        context.Reply(w.CreateMessage());
    }

    private static void ReplyEmpty(MethodContext context)
    {
        using var w = context.CreateReplyWriter(null);
        context.Reply(w.CreateMessage());
    }

    public void Dispose() => Connection.Dispose();
}
