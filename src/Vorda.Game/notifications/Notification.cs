namespace Vorda.Game.Notifications;

#pragma warning disable IDE1006 // field names as subscribers know them
public static partial class LocalNotification
{
    /// <summary>A notification as reported to subscribers: its id, the channel it was posted on and its intent data.</summary>
    public sealed record Notification(int id, string channel, string data);
}
#pragma warning restore IDE1006
