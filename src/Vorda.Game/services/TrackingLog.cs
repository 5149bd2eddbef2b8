using System.Collections;
using System.Globalization;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Platform;
using Vorda.Platform.Cloud;

namespace Vorda.Game.Services;

/// <summary>
/// The one way to send an analytics event. Events wait until the cloud services have finished
/// starting, are dropped when those are unusable, and can carry the player's retention and
/// playing time as parameters and user properties.
/// </summary>
#pragma warning disable IDE1006 // field names as the rest of the app knows them
public sealed class TrackingLog : SingletonComponent<TrackingLog>
{
    public const string UserRetentionKey = "user_retention";
    public const string PlayingTimeKey = "playing_time";
    private bool _warnedNoStats;

    public NimbraHelper? nimbraHelper { get; set; }

    public NimbraHelper? NimbraHelper => nimbraHelper;

    /// <summary>The player's retention in days, read when an event with properties is sent.</summary>
    public Func<int>? GetUserRetaintion { get; set; }

    /// <summary>The player's playing time, read when an event with properties is sent.</summary>
    public Func<int>? GetTimeUserPlayed { get; set; }

    protected override bool KeepAcrossScenes => true;

    protected override void OnStart() => InitTralo();

    public static void InitTralo() => Log.Info("AppId: " + Application.Identifier);

    /// <summary>Sends <paramref name="evt"/> with the name/value pairs of <paramref name="param"/>; returns at once.</summary>
    public void SendEvent(string evt, bool hasProperty, string[] param)
    {
        SendNimbraeEvent(evt, hasProperty, param);
        SendTraloEvent(evt, param);
    }

    public void SendNimbraeEvent(string evt, bool hasProperty, string[] param) => StartRoutine(SentNimbraeEventIEnumerator(evt, hasProperty, param));

    public void SendTraloEvent(string evt, string[] param) => StartRoutine(SentTraloEventIEnumerator(evt, param));

    private IEnumerator SentNimbraeEventIEnumerator(string evt, bool hasProperty, string[] param)
    {
        yield return null;
        var helper = nimbraHelper;
        if (helper is null)
        {
            Log.Warning($"Analytics event '{evt}' dropped: no cloud services helper is placed.");
            yield break;
        }
        while (!helper.doneInit) yield return null;
        if (!helper.nimbraReady) yield break;

        var analytics = PlatformServices.Current.Analytics;
        var n = param.Length / 2;
        var parameters = new AnalyticsParameter[hasProperty ? n + 2 : n];
        for (var i = 1; i < param.Length; i += 2) parameters[(i - 1) / 2] = new AnalyticsParameter(param[i - 1], param[i]);
        if (hasProperty)
        {
            var retention = ReadStat(GetUserRetaintion).ToString(CultureInfo.InvariantCulture);
            analytics?.SetUserProperty(UserRetentionKey, retention);
            parameters[n] = new AnalyticsParameter(UserRetentionKey, retention);
            var played = ReadStat(GetTimeUserPlayed).ToString(CultureInfo.InvariantCulture);
            analytics?.SetUserProperty(PlayingTimeKey, played);
            parameters[n + 1] = new AnalyticsParameter(PlayingTimeKey, played);
        }
        if (analytics is null)
        {
            Log.Warning($"Analytics event '{evt}' dropped: no analytics service is installed.");
            yield break;
        }
        analytics.LogEvent(evt, parameters);
    }

    // No attribution service is connected: the pairs are gathered and go nowhere.
    private static IEnumerator SentTraloEventIEnumerator(string evt, string[] param)
    {
        yield return null;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 1; i < param.Length; i += 2) values[param[i - 1]] = param[i];
        _ = evt;
    }

    private int ReadStat(Func<int>? stat)
    {
        if (stat is not null) return stat();
        if (!_warnedNoStats)
        {
            _warnedNoStats = true;
            Log.Warning("Player statistics are not connected to analytics; user_retention and playing_time read 0.");
        }
        return 0;
    }
}
#pragma warning restore IDE1006
