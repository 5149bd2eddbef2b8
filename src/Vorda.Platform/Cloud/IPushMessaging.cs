namespace Vorda.Platform.Cloud;

/// <summary>Push messaging: a topic, the permission to show pushes, and reports of messages and tokens (on the main loop).</summary>
public interface IPushMessaging
{
    event EventHandler<PushMessageEventArgs>? MessageReceived;
    event EventHandler<PushTokenEventArgs>? TokenReceived;

    Task SubscribeAsync(string topic);
    Task RequestPermissionAsync();

    bool TokenRegistrationOnInitEnabled { get; set; }
}

public sealed class PushMessageEventArgs(PushMessage message) : EventArgs
{
    public PushMessage Message { get; } = message;
}

public sealed class PushTokenEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

public sealed record PushMessage
{
    public PushNotification? Notification { get; init; }
    public string From { get; init; } = "";
    public Uri? Link { get; init; }
    public IReadOnlyDictionary<string, string> Data { get; init; } = new Dictionary<string, string>();
}

public sealed record PushNotification(string Title, string Body, PushAndroidParameters? Android = null);

public sealed record PushAndroidParameters(string ChannelId);

/// <summary>Error codes of the push service.</summary>
public enum PushErrorCode
{
    None,
    Unknown,
    InvalidArgument,
    NoAccess,
    Timeout,
    Internal,
    TooManyRequests,
}

/// <summary>An error raised by the cloud services themselves, carrying the push service's code.</summary>
public sealed class CloudServiceException : Exception
{
    public CloudServiceException() { }

    public CloudServiceException(string message) : base(message) { }

    public CloudServiceException(string message, Exception inner) : base(message, inner) { }

    public CloudServiceException(PushErrorCode errorCode, string message) : base(message) => ErrorCode = errorCode;

    public PushErrorCode ErrorCode { get; }
}
