namespace Vorda.Platform.Cloud.Desktop;

/// <summary>
/// Push messaging on the desktop: there is no push server, so subscribing and asking permission
/// complete at once; messages and tokens arrive only when raised (by tests or tools).
/// </summary>
public sealed class DesktopPushMessaging : IPushMessaging
{
    public event EventHandler<PushMessageEventArgs>? MessageReceived;
    public event EventHandler<PushTokenEventArgs>? TokenReceived;

    public bool TokenRegistrationOnInitEnabled { get; set; } = true;

    public Task SubscribeAsync(string topic) => Task.CompletedTask;

    public Task RequestPermissionAsync() => Task.CompletedTask;

    /// <summary>Delivers a message as the service would, on the calling (main) thread.</summary>
    public void RaiseMessage(PushMessage message) => MessageReceived?.Invoke(this, new PushMessageEventArgs(message));

    public void RaiseToken(string token) => TokenReceived?.Invoke(this, new PushTokenEventArgs(token));
}
