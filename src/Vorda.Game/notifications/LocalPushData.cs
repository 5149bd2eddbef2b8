namespace Vorda.Game.Notifications;

#pragma warning disable IDE1006 // field names as the scene data knows them
public sealed partial class LocalPushManager
{
    /// <summary>One recall entry: fire <see cref="time"/> units of <see cref="type"/> after the app started, with <see cref="text"/>.</summary>
    public sealed class LocalPushData
    {
        public float time { get; set; }
        public TimeType type { get; set; }
        public string text { get; set; } = "";
    }
}
#pragma warning restore IDE1006
