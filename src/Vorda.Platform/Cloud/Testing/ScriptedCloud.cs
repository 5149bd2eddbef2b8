/*
 * In-memory versions of the cloud interfaces for tests: they record the calls made to them, and
 * the test decides how tasks end and when events are raised. Nothing here locks, so calls and
 * inspection belong on one thread.
 */
namespace Vorda.Platform.Cloud.Testing;

/// <summary>A dependency check that answers when the test says so.</summary>
public sealed class ScriptedCloudDependencies : ICloudDependencies
{
    /// <summary>
    /// Each check returns this one task, so a single answer completes earlier and later checks
    /// alike.
    /// </summary>
    private readonly TaskCompletionSource<DependencyStatus> _answer = new();

    public int Checks { get; private set; }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Checks++;
        return _answer.Task;
    }

    /// <summary>
    /// The first answer stays; TrySetResult ignores later ones instead of throwing.
    /// </summary>
    public void Answer(DependencyStatus status) => _answer.TrySetResult(status);
}

/// <summary>Analytics that remembers what was sent.</summary>
public sealed class ScriptedAnalytics : IAnalytics
{
    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = [];
    public List<(string Name, string Value)> UserProperties { get; } = [];

    /// <summary>
    /// Copies the parameters, so a caller that reuses its list does not change what was recorded.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add((name, [.. parameters]));

    public void SetUserProperty(string name, string value) => UserProperties.Add((name, value));
}

/// <summary>Push messaging whose operations end as the test sets them.</summary>
public sealed class ScriptedPushMessaging : IPushMessaging
{
    public event EventHandler<PushMessageEventArgs>? MessageReceived;
    public event EventHandler<PushTokenEventArgs>? TokenReceived;

    public bool TokenRegistrationOnInitEnabled { get; set; }
    public List<string> Topics { get; } = [];
    public int PermissionRequests { get; private set; }
    /// <summary>
    /// Read when SubscribeAsync is called, so set it beforehand; a faulted task plays a failed
    /// subscription, yet the topic is still recorded.
    /// </summary>
    public Task SubscribeResult { get; set; } = Task.CompletedTask;
    public Task PermissionResult { get; set; } = Task.CompletedTask;
    /// <summary>
    /// Turns false only when both events have lost their last handler.
    /// </summary>
    public bool HasSubscribers => MessageReceived is not null || TokenReceived is not null;

    public Task SubscribeAsync(string topic)
    {
        Topics.Add(topic);
        return SubscribeResult;
    }

    public Task RequestPermissionAsync()
    {
        PermissionRequests++;
        return PermissionResult;
    }

    /// <summary>
    /// Handlers run synchronously on the caller's thread, before this returns.
    /// </summary>
    public void RaiseMessage(PushMessage message) => MessageReceived?.Invoke(this, new PushMessageEventArgs(message));

    public void RaiseToken(string token) => TokenReceived?.Invoke(this, new PushTokenEventArgs(token));
}
