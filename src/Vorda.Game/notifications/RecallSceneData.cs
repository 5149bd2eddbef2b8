using static Vorda.Game.Notifications.LocalPushManager;

namespace Vorda.Game.Notifications;

/// <summary>The recall scheduler's scene data: its entries, the monthly and daily texts, the channel id and the title.</summary>
public sealed record RecallSceneData(IReadOnlyList<LocalPushData> Entries, string MonthlyRecallMessage, string DailyRecallMessage, string NotificationChannel, string NotificationTitle)
{
    /// <summary>What the boot scene places: a few friendly nudges, counted from the start of the app.</summary>
    public static RecallSceneData Default => new(
        [
            Entry(4, TimeType.Hour, "Your monsters are getting restless. Come back and see who is ready to battle!"),
            Entry(1, TimeType.Day, "A new day, a new duel. Your collection is waiting for you."),
            Entry(3, TimeType.Day, "It has been a few days! Unlock a new card and watch it come alive."),
            Entry(7, TimeType.Day, "Your deck misses you. Drop by and grow your collection."),
        ],
        MonthlyRecallMessage: "A new month has begun: the perfect time to add a new monster to your collection!",
        DailyRecallMessage: "Evening duel? Your monsters are ready when you are.",
        NotificationChannel: "vorda_recalls",
        NotificationTitle: "Vorda AR");

    private static LocalPushData Entry(float time, TimeType type, string text) => new() { time = time, type = type, text = text };
}
