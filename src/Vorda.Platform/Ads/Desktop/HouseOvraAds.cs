/*
 * Simulates an ad network addressed by placement name. Initialize sets a timer whose callback
 * starts one load for each configured placement; a load either puts the placement in _ready or
 * schedules another try. Show needs a ready placement, uses it up once the screen accepts the ad,
 * and loads it again after the ad closes. Timers and drawing belong to HouseAdsScreen, and
 * listeners hear of events from its main-loop queue, not from inside the call that caused them.
 */
using Vorda.Engine.Logging;

namespace Vorda.Platform.Ads.Desktop;

/// <summary>
/// The secondary network on the desktop: house ads in the Ovra look, placements from
/// "ads.house.secondary.placements", loaded after initialization and again after each show.
/// Latency, fill, failures and the initialization time come from "ads.house.secondary.".
/// </summary>
public sealed class HouseOvraAds : IOvraAdsService
{
    private const string Prefix = "ads.house.secondary.";
    private readonly HouseAdsBehaviour _behaviour;
    private readonly string[] _placements;
    /// <summary>
    /// Placements holding an ad. A full-screen show removes its entry; ShowBanner leaves it, so a
    /// loaded banner can be hidden and shown again without a new load.
    /// </summary>
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    /// <summary>
    /// Placements whose latency timer is running. The entry goes when the timer fires, before any
    /// retry wait, or the retry would be turned away as a duplicate.
    /// </summary>
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly List<IOvraAdsListener> _listeners = [];
    private bool _initializing;
    private bool _testMode;
    /// <summary>
    /// The banner wanted on screen, kept so that a load finishing later can show it; null after
    /// HideBanner.
    /// </summary>
    private string? _bannerPlacement;

    public HouseOvraAds(AppSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _behaviour = new HouseAdsBehaviour(settings, Prefix);
        _placements = settings.GetString(Prefix + "placements", "Rewarded_Android,Rewarded_iOS,Interstitial_Android,Interstitial_iOS,Banner_Android,Banner_iOS")
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    public bool IsInitialized { get; private set; }

    public BannerPosition BannerPosition { get; private set; } = BannerPosition.BottomCenter;

    public void Initialize(string gameId, bool testMode)
    {
        // Test mode sticks once any call asks for it, even a call made while initialization is
        // pending, because the callback reads the field late.
        _testMode |= testMode;
        if (IsInitialized || _initializing) return;
        // With a negative time no timer is set, so IsReady stays false and each Show reports an
        // error and a failed finish.
        if (_behaviour.InitSeconds < 0)
        {
            Log.Warning("House ads (Ovra) set never to initialize (ads.house.secondary.initSeconds < 0).");
            return;
        }
        _initializing = true;
        HouseAdsScreen.Get().After(_behaviour.InitSeconds, () =>
        {
            IsInitialized = true;
            Log.Info($"House ads (Ovra) initialized for '{gameId}'{(_testMode ? " in test mode" : "")}.");
            foreach (var p in _placements) LoadPlacement(p);
        });
    }

    public void AddListener(IOvraAdsListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public bool IsReady(string placementId) => IsInitialized && _ready.Contains(placementId);

    public void Show(string placementId)
    {
        if (!IsReady(placementId))
        {
            Report(l => l.OnOvraAdsDidError($"Placement '{placementId}' is not ready."));
            Report(l => l.OnOvraAdsDidFinish(placementId, ShowResult.Failed));
            return;
        }
        var kind = KindOf(placementId);
        // A configured show failure returns before the placement leaves _ready, so it stays ready
        // and no reload starts.
        if (_behaviour.ShowFails(kind == HouseAdKind.Rewarded ? "rewarded" : "interstitial"))
        {
            Report(l => l.OnOvraAdsDidFinish(placementId, ShowResult.Failed));
            return;
        }
        var seconds = kind == HouseAdKind.Rewarded ? _behaviour.RewardedSeconds : _behaviour.InterstitialCloseSeconds;
        // The screen has already posted this callback, so listeners are called directly here, and
        // the reload begins after they have been told.
        var shown = HouseAdsScreen.Get().ShowFullScreen(HouseTheme.Secondary, kind, seconds, pauseWhileCovered: false, null, completed =>
        {
            foreach (var l in _listeners.ToArray()) l.OnOvraAdsDidFinish(placementId, completed ? ShowResult.Finished : ShowResult.Skipped);
            LoadPlacement(placementId);
        });
        if (!shown)
        {
            Report(l => l.OnOvraAdsDidFinish(placementId, ShowResult.Failed));
            return;
        }
        // Reached only when the screen took the ad; a show refused because another ad is up keeps
        // its placement ready.
        _ready.Remove(placementId);
        Report(l => l.OnOvraAdsDidStart(placementId));
    }

    public void SetBannerPosition(BannerPosition position) => BannerPosition = position;

    public void ShowBanner(string placementId)
    {
        _bannerPlacement = placementId;
        if (IsReady(placementId)) HouseAdsScreen.Get().ShowBanner(HouseTheme.Secondary);
        else Log.Info($"House ads (Ovra) banner '{placementId}' not ready; it shows once loaded.");
    }

    public void HideBanner()
    {
        _bannerPlacement = null;
        HouseAdsScreen.Get().HideBanner(HouseTheme.Secondary);
    }

    /// <summary>
    /// "Rewarded_iOS" gives Rewarded and everything else Interstitial, "Banner_iOS" included, which
    /// is why LoadPlacement tests for banner first.
    /// </summary>
    private static HouseAdKind KindOf(string placementId) =>
        placementId.Contains("reward", StringComparison.OrdinalIgnoreCase) ? HouseAdKind.Rewarded : HouseAdKind.Interstitial;

    private void LoadPlacement(string placementId)
    {
        if (!_loading.Add(placementId)) return;
        HouseAdsScreen.Get().After(_behaviour.LoadSeconds, () =>
        {
            _loading.Remove(placementId);
            var format = placementId.Contains("banner", StringComparison.OrdinalIgnoreCase) ? "banner" : KindOf(placementId) == HouseAdKind.Rewarded ? "rewarded" : "interstitial";
            // A configured failure is tested first and so draws no random number. The retry waits
            // five times the latency, counted as at least 1 s: latency 0.2 gives 5 s, latency 3
            // gives 15 s, and then the load's own latency runs again.
            if (_behaviour.LoadFails(format) || !_behaviour.Fills())
            {
                Report(l => l.OnOvraAdsDidError($"Placement '{placementId}' has no ad."));
                // Networks of this kind keep trying in the background.
                HouseAdsScreen.Get().After(Math.Max(1f, _behaviour.LoadSeconds) * 5, () => LoadPlacement(placementId));
                return;
            }
            _ready.Add(placementId);
            Report(l => l.OnOvraAdsReady(placementId));
            if (_bannerPlacement == placementId) HouseAdsScreen.Get().ShowBanner(HouseTheme.Secondary);
        });
    }

    /// <summary>
    /// The listeners are copied when the posted action runs, so one added in the meantime is told
    /// too, and one added during a report does not break the loop.
    /// </summary>
    private void Report(Action<IOvraAdsListener> report) => HouseAdsScreen.Post(() =>
    {
        foreach (var l in _listeners.ToArray()) report(l);
    });
}
