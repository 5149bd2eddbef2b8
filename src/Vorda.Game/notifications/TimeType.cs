namespace Vorda.Game.Notifications;

public sealed partial class LocalPushManager
{
    /// <summary>The unit of a recall entry's offset.</summary>
    public enum TimeType
    {
        Second = 0,
        Min = 1,
        Hour = 2,
        Day = 3,
    }
}
