/*
 * Runs the remote settings through a chain that starts in FetchDataAsync, which NimbraHelper calls
 * once its dependency check succeeds. That call captures the configuration service and the main
 * loop in fields, registers the defaults, starts push messaging and begins the fetch.
 * FetchComplete then picks the outcome from the service's own status and, on success, starts
 * activation. Activated is posted back to the main loop, where GetAllValueConfig copies the values
 * into AdsManager. Both fields must be set before the fetch starts, because FetchComplete gives up
 * silently if either is null.
 */
using System.Globalization;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Game.Monetization;
using Vorda.Platform;
using Vorda.Platform.Cloud;

namespace Vorda.Game.Services;

/// <summary>
/// Reads the two ad settings from remote configuration and applies them to the ad manager:
/// whether the primary network is used, and the interstitial pacing. Also starts push messaging.
/// </summary>
#pragma warning disable IDE1006, CA1707 // field names as the rest of the app knows them
public sealed class GameSupporter : SingletonComponent<GameSupporter>
{
    /// <summary>
    /// Both keys serve twice, for the default in InitalizeNimbra and for the lookup in
    /// GetAllValueConfig, so a changed string must also match the key set on the remote side.
    /// </summary>
    public const string TIME_SHOW_INTERSITIAL = "TimeShowIntersitial";
    public const string TURN_ON_BANNER_BRISCO = "BannerBrisco";
    private const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    private IRemoteConfig? _remoteConfig;
    private MainLoopQueue? _mainLoop;

    public bool IsUseRemoteConfig { get; set; } = true;
    public bool isNimbraInittialized { get; set; }

    /// <summary>The in-app defaults handed to the service.</summary>
    public Dictionary<string, object> defauls { get; } = new(StringComparer.Ordinal);

    public bool IsUseNimbraMessage { get; set; } = true;
    public NimbraMessage? NimbraMessage { get; set; }

    protected override bool KeepAcrossScenes => true;

    /// <summary>Registers the defaults, starts push messaging and fetches; the task is the fetch's continuation, or null when remote configuration is off.</summary>
    public Task? FetchDataAsync()
    {
        _remoteConfig = PlatformServices.Current.RemoteConfig;
        _mainLoop = SceneObject.Runtime.MainLoop;
        // Defaults are registered before the fetch begins, and also when remote configuration is
        // switched off below.
        InitalizeNimbra();
        if (IsUseNimbraMessage)
        {
            if (NimbraMessage is null) Log.Warning("Push messaging is on but no push messaging component is placed.");
            else NimbraMessage.InitializeNimbra();
        }
        if (!IsUseRemoteConfig) return null;
        if (_remoteConfig is null)
        {
            Log.Warning("No remote configuration service is installed; the ad settings stay as placed.");
            return null;
        }
        Task fetch;
        // An exception thrown by the call itself becomes a faulted task, so FetchComplete handles
        // it like an asynchronous failure.
        try { fetch = _remoteConfig.FetchAsync(TimeSpan.Zero); }
        catch (Exception e) { fetch = Task.FromException(e); }
        // The returned task ends when FetchComplete returns; activation and the applying of values
        // may still be under way, so awaiting it does not mean the ad settings are in place.
        return fetch.ContinueWith(FetchComplete, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    public void InitalizeNimbra()
    {
        defauls[TURN_ON_BANNER_BRISCO] = "false";
        defauls[TIME_SHOW_INTERSITIAL] = 0;
        // Keeps the service FetchDataAsync has just stored, and looks it up only when this method
        // is called on its own.
        _remoteConfig ??= PlatformServices.Current.RemoteConfig;
        _remoteConfig?.SetDefaultsAsync(defauls);
    }

    /// <summary>Continuation of the fetch; may run on a worker thread, so it only logs and starts activation.</summary>
    public void FetchComplete(Task fetchTask)
    {
        ArgumentNullException.ThrowIfNull(fetchTask);
        // IsCompleted is also true for canceled and faulted tasks, so it has to be tested last.
        // These branches only log; the status below decides what happens.
        if (fetchTask.IsCanceled) Log.Info("Fetch canceled");
        else if (fetchTask.IsFaulted) Log.Info("Fetch isFaulted");
        else if (fetchTask.IsCompleted) Log.Info("Fetch Completed");

        var config = _remoteConfig;
        var mainLoop = _mainLoop;
        if (config is null || mainLoop is null) return;
        var info = config.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                Log.Error("Latest Fetch call still pending.");
                return;
            case LastFetchStatus.Failure:
                // Any other failure reason returns without a log line of its own.
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                    Log.Error("Fetch throttled until " + info.ThrottledEndTime.ToString(TimeFormat, CultureInfo.InvariantCulture));
                else if (info.LastFetchFailureReason == FetchFailureReason.Error)
                    Log.Error("Fetch failed for unknown reason");
                return;
            case LastFetchStatus.Success:
                Task activation;
                try { activation = config.ActivateAsync(); }
                catch (Exception e) { activation = Task.FromException(e); }
                // Reading and setting the ad manager belongs on the main loop, so the continuation
                // only posts. The info passed along was read before activation.
                activation.ContinueWith(t => mainLoop.Post(() => Activated(t, info)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
                return;
        }
    }

    private void Activated(Task activation, ConfigInfo info)
    {
        if (!activation.IsCompletedSuccessfully)
        {
            // A canceled task has no Exception, hence the fallback text.
            Log.Error("Remote values could not be activated: " + (activation.Exception?.GetBaseException().Message ?? "canceled"));
            return;
        }
        Log.Info($"Remote data loaded and ready (last fetch time {info.FetchTime.ToString(TimeFormat, CultureInfo.InvariantCulture)}).");
        GetAllValueConfig();
    }

    /// <summary>Applies the remote values to the ad manager, on the main loop.</summary>
    public void GetAllValueConfig()
    {
        var ads = AdsManager.Instance;
        var config = _remoteConfig;
        if (ads is null || config is null)
        {
            Log.Warning("Remote values not applied: no ad manager or no remote configuration.");
            return;
        }
        var brisco = config.GetValue(TURN_ON_BANNER_BRISCO);
        if (brisco.RemoteUnreadableAsBool)
            Log.Warning($"Remote value \"{TURN_ON_BANNER_BRISCO}\" = {LogText.Quote(brisco.Remote)} is not true or false; the default applies.");
        ads.IsShowBannerBrisco = brisco.BooleanValue;

        var pacing = config.GetValue(TIME_SHOW_INTERSITIAL);
        if (pacing.RemoteUnreadableAsLong)
            Log.Warning($"Remote value \"{TIME_SHOW_INTERSITIAL}\" = {LogText.Quote(pacing.Remote)} is not a whole number; the default applies.");
        // Worked through the clamp: -5 becomes 0, 3000000000 becomes 2147483647, and 30 stays 30
        // and logs no range warning.
        var value = pacing.LongValue;
        // A negative or oversized pacing has no meaning; keep it in range rather than let it wrap.
        var pacingCount = (int)Math.Clamp(value, 0, int.MaxValue);
        // A remote value is shown as it was sent, trimmed and escaped; one from another source is
        // shown as the parsed number.
        if (pacingCount != value)
            Log.Warning($"Remote value \"{TIME_SHOW_INTERSITIAL}\" = {(pacing.Source == ValueSource.Remote ? LogText.Escape(pacing.Remote!.Trim()) : value)} is out of range; using {pacingCount}.");
        ads.TimeShowIntersitialAds = pacingCount;
        // Comes after the assignment, so the reset runs with the new pacing already set.
        ads.ResetTimeShow();
        Log.Info($"Remote ad settings applied: {TURN_ON_BANNER_BRISCO} = {ads.IsShowBannerBrisco}, {TIME_SHOW_INTERSITIAL} = {pacingCount}.");
    }

    public void DisplayAllKeys()
    {
        // Falls back to the platform's service, so the keys can be listed before any fetch; the
        // field is left unset.
        var config = _remoteConfig ?? PlatformServices.Current.RemoteConfig;
        if (config is null) return;
        Log.Info("Current Keys:");
        foreach (var key in config.Keys) Log.Info("    " + LogText.Escape(key));
        Log.Info("GetKeysByPrefix(\"config_test_s\"):");
        foreach (var key in config.GetKeysByPrefix("config_test_s")) Log.Info("    " + LogText.Escape(key));
    }
}
#pragma warning restore IDE1006, CA1707
