using Vorda.Engine.Core;
using Vorda.Engine.Input;
using Vorda.Engine.Logging;
using Vorda.Platform;
using Vorda.Platform.Cloud;
using Vorda.Game.Ui;

namespace Vorda.Game.Services;

/// <summary>
/// Push messaging: subscribes to one topic, asks permission, logs every message and notes new
/// tokens without their value. The escape key (the back key of a phone) goes back: it closes
/// what is open, and with nothing open asks whether to quit (the app's quit path).
/// </summary>
#pragma warning disable IDE1006 // field names as the rest of the app knows them
public class NimbraMessage : Component
{
    private IPushMessaging? _push;

    public DependencyStatus dependencyStatus { get; set; } = DependencyStatus.UnavailableOther;
    /// <summary>
    /// Becomes true once both operations have been started; how they ended appears only in the log.
    /// </summary>
    public bool isNimbraInitialized { get; private set; }
    /// <summary>
    /// Read when InitializeNimbra subscribes, so a later change has no effect until that method is
    /// called again.
    /// </summary>
    public string topic { get; set; } = "TestTopic";
    public bool UIEnabled { get; set; } = true;

    /// <summary>
    /// Nothing begins here, because GameSupporter decides whether and when to call
    /// InitializeNimbra.
    /// </summary>
    protected override void OnStart() { }

    public void InitializeNimbra()
    {
        var push = PlatformServices.Current.PushMessaging;
        if (push is null)
        {
            Log.Warning("No push messaging service is installed.");
            return;
        }
        // Keeps a repeated call from attaching the handlers twice, which would log each message
        // twice; the subscription and permission request below are still started again.
        if (_push is null)
        {
            _push = push;
            push.MessageReceived += OnMessageReceived;
            push.TokenReceived += OnTokenReceived;
        }
        var mainLoop = SceneObject.Runtime.MainLoop;
        WhenDone(Start(() => push.SubscribeAsync(topic)), "SubscribeAsync", mainLoop);
        Log.Info("Nimbra Messaging Initialized");
        WhenDone(Start(push.RequestPermissionAsync), "RequestPermissionAsync", mainLoop);
        isNimbraInitialized = true;
    }

    /// <summary>
    /// Turns an exception thrown by the call itself into a faulted task, so one failing operation
    /// does not stop InitializeNimbra before the next.
    /// </summary>
    private static Task Start(Func<Task> operation)
    {
        try { return operation(); }
        catch (Exception e) { return Task.FromException(e); }
    }

    /// <summary>
    /// The continuation runs after success, fault or cancellation alike and only posts, leaving the
    /// logging to the main loop.
    /// </summary>
    private void WhenDone(Task task, string operation, MainLoopQueue mainLoop) =>
        task.ContinueWith(t => mainLoop.Post(() => LogTaskCompletion(t, operation)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    public void ToggleTokenOnInit()
    {
        // Picks up the installed service when none is held yet, and does nothing when there is
        // none.
        if (_push is null && (_push = PlatformServices.Current.PushMessaging) is null) return;
        var value = !_push.TokenRegistrationOnInitEnabled;
        _push.TokenRegistrationOnInitEnabled = value;
        Log.Info("Set TokenRegistrationOnInitEnabled to " + (value ? "True" : "False"));
    }

    /// <summary>Logs how one service operation ended; true only when it completed.</summary>
    public static bool LogTaskCompletion(Task task, string operation)
    {
        ArgumentNullException.ThrowIfNull(task);
        // Canceled and faulted tasks also count as completed, so both are ruled out before
        // IsCompleted is tested.
        if (task.IsCanceled)
        {
            Log.Info(operation + " canceled.");
            return false;
        }
        if (task.IsFaulted)
        {
            Log.Info(operation + " encounted an error.");
            // Flatten unwraps nested aggregates, so each underlying error gets its own line,
            // prefixed with its code when it is a CloudServiceException.
            foreach (var e in task.Exception!.Flatten().InnerExceptions)
            {
                var prefix = e is CloudServiceException cloud ? $"Error.{cloud.ErrorCode}: " : "";
                Log.Info(prefix + e);
            }
            return false;
        }
        if (task.IsCompleted)
        {
            Log.Info(operation + " completed");
            return true;
        }
        // Reached only by a task that is still running, which cannot happen through WhenDone.
        return false;
    }

    public virtual void OnMessageReceived(object? sender, PushMessageEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var message = e.Message;
        Log.Info("Received a new message");
        if (message.Notification is { } notification)
        {
            Log.Info("title: " + notification.Title);
            Log.Info("body: " + notification.Body);
            if (notification.Android is { } android) Log.Info("android channel_id: " + android.ChannelId);
        }
        if (!string.IsNullOrEmpty(message.From)) Log.Info("from: " + message.From);
        if (message.Link is { } link) Log.Info("link: " + LoggedAddress.Of(link.OriginalString));
        if (message.Data.Count > 0)
        {
            Log.Info("data:");
            foreach (var (key, value) in message.Data) Log.Info("  " + key + ": " + value);
        }
    }

    // The token is a credential: it is noted, never written out.
    public virtual void OnTokenReceived(object? sender, PushTokenEventArgs token) => Log.Info("Received Registration Token: ");

    protected override void OnUpdate()
    {
        // While a full-screen ad covers the app (input beneath it is blocked), the key is the ad's.
        // Otherwise it closes what is open, and with nothing open asks before quitting.
        if (Input.GetKeyDown(Key.Escape) && SceneObject.Runtime.PointerBlocked?.Invoke() != true) OpenStack.Back();
    }

    protected override void OnDestroy()
    {
        // Detaches from the instance held in the field, not from whatever service is installed by
        // now; otherwise the service's events would keep this destroyed component referenced and
        // called.
        if (_push is null) return;
        _push.MessageReceived -= OnMessageReceived;
        _push.TokenReceived -= OnTokenReceived;
        _push = null;
    }
}
#pragma warning restore IDE1006
