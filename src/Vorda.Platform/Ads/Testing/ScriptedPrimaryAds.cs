/*
 * Simulates the primary network without showing anything. The service keeps each banner,
 * interstitial and rewarded ad it creates, in creation order, so a test can pick one up and drive
 * it. Each ad holds a reference back to the service: Load adds to the service's counter, then
 * reads the scripted answer for its format and raises the matching event, or none. The remaining
 * events come only from the Raise methods, so a test plays out an ad by calling them in the order
 * it wants.
 */
namespace Vorda.Platform.Ads.Testing;

/// <summary>How a scripted format answers a load: not at all, loaded, or failed, at once.</summary>
public enum ScriptedLoad
{
    /// <summary>
    /// Load is only counted; the test decides later whether to raise success or failure.
    /// </summary>
    Pending,
    Succeed,
    Fail,
}

/// <summary>
/// A primary ads network for tests: it records what the app asks, answers loads as scripted,
/// and lets the test raise every event by hand.
/// </summary>
public sealed class ScriptedPrimaryAds : IPrimaryAdsService
{
    public bool PauseWhileCovered { get; set; }
    public string? InitializedWith { get; private set; }
    /// <summary>
    /// Read at each Load, not at creation, so a change here also affects banners that already
    /// exist.
    /// </summary>
    public ScriptedLoad BannerLoad { get; set; } = ScriptedLoad.Pending;
    public ScriptedLoad InterstitialLoad { get; set; } = ScriptedLoad.Pending;
    public ScriptedLoad RewardedLoad { get; set; } = ScriptedLoad.Pending;
    public float BannerHeightInPixels { get; set; } = 100;

    public List<ScriptedBanner> Banners { get; } = [];
    public List<ScriptedInterstitial> Interstitials { get; } = [];
    public List<ScriptedRewarded> Rewardeds { get; } = [];

    /// <summary>
    /// Totals over all banners of this service; the ads themselves add to it, hence the internal
    /// setter.
    /// </summary>
    public int BannerLoads { get; internal set; }
    public int InterstitialLoads { get; internal set; }
    public int RewardedLoads { get; internal set; }

    public void Initialize(string appId) => InitializedWith = appId;

    public IBannerAd CreateBanner(string adUnitId, AdPosition position)
    {
        var b = new ScriptedBanner(this, adUnitId, position);
        Banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var i = new ScriptedInterstitial(this, adUnitId);
        Interstitials.Add(i);
        return i;
    }

    public IRewardedAd CreateRewarded(string adUnitId)
    {
        var r = new ScriptedRewarded(this, adUnitId);
        Rewardeds.Add(r);
        return r;
    }
}

public sealed class ScriptedBanner(ScriptedPrimaryAds owner, string adUnitId, AdPosition position) : IBannerAd
{
    public string AdUnitId { get; } = adUnitId;
    public AdPosition Position { get; } = position;
    public bool Visible { get; private set; }
    public bool Destroyed { get; private set; }
    public int Shows { get; private set; }
    /// <summary>
    /// Read through to the service, so a test can change the height of a banner already made.
    /// </summary>
    public float HeightInPixels => owner.BannerHeightInPixels;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action? LeavingApplication;

    public void Load(AdRequest request)
    {
        owner.BannerLoads++;
        // The answer is raised before Load returns, so handlers must be subscribed first or they
        // miss it.
        if (owner.BannerLoad == ScriptedLoad.Succeed) RaiseLoaded();
        else if (owner.BannerLoad == ScriptedLoad.Fail) RaiseFailedToLoad("no fill");
    }

    public void Show()
    {
        Visible = true;
        Shows++;
    }

    public void Hide() => Visible = false;

    /// <summary>
    /// Only sets the flag: subscriptions stay, and events raised afterwards still reach their
    /// handlers.
    /// </summary>
    public void Destroy() => Destroyed = true;

    public void RaiseLoaded() => Loaded?.Invoke();
    public void RaiseFailedToLoad(string error) => FailedToLoad?.Invoke(error);
    public void RaiseOpening() => Opening?.Invoke();
    public void RaiseClosed() => Closed?.Invoke();
    public void RaiseLeavingApplication() => LeavingApplication?.Invoke();
}

public sealed class ScriptedInterstitial(ScriptedPrimaryAds owner, string adUnitId) : IInterstitialAd
{
    public string AdUnitId { get; } = adUnitId;
    /// <summary>
    /// Setting this directly changes what IsLoaded answers without raising the loaded event;
    /// RaiseLoaded does both.
    /// </summary>
    public bool Loaded { get; set; }
    public bool Destroyed { get; private set; }
    public int Shows { get; private set; }

    /// <summary>
    /// The bool property above already takes the name Loaded, so the event is implemented
    /// explicitly and can be subscribed to only through IInterstitialAd.
    /// </summary>
    event Action? IInterstitialAd.Loaded { add => _loaded += value; remove => _loaded -= value; }
    private Action? _loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action? LeavingApplication;

    public void Load(AdRequest request)
    {
        owner.InterstitialLoads++;
        if (owner.InterstitialLoad == ScriptedLoad.Succeed) RaiseLoaded();
        else if (owner.InterstitialLoad == ScriptedLoad.Fail) RaiseFailedToLoad("no fill");
    }

    public bool IsLoaded() => Loaded;

    public void Show()
    {
        Shows++;
        // One load serves one show: IsLoaded answers false from here until the next successful
        // load. Opening and Closed are left to the test.
        Loaded = false;
    }

    public void Destroy() => Destroyed = true;

    public void RaiseLoaded()
    {
        // Set before the event, so a handler that asks IsLoaded or calls Show already finds the ad
        // ready.
        Loaded = true;
        _loaded?.Invoke();
    }

    public void RaiseFailedToLoad(string error) => FailedToLoad?.Invoke(error);
    public void RaiseOpening() => Opening?.Invoke();
    public void RaiseClosed() => Closed?.Invoke();
    public void RaiseLeavingApplication() => LeavingApplication?.Invoke();
}

public sealed class ScriptedRewarded(ScriptedPrimaryAds owner, string adUnitId) : IRewardedAd
{
    public string AdUnitId { get; } = adUnitId;
    public bool Loaded { get; set; }
    public bool Destroyed { get; private set; }
    public int Shows { get; private set; }
    /// <summary>
    /// Loads of this one ad, while the service's RewardedLoads sums over all of them: two ads
    /// loaded once each give 1 here and 2 there.
    /// </summary>
    public int Loads { get; private set; }

    event Action? IRewardedAd.Loaded { add => _loaded += value; remove => _loaded -= value; }
    private Action? _loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action<string>? FailedToShow;
    public event Action? UserEarnedReward;
    public event Action? Closed;

    public void Load(AdRequest request)
    {
        owner.RewardedLoads++;
        Loads++;
        if (owner.RewardedLoad == ScriptedLoad.Succeed) RaiseLoaded();
        else if (owner.RewardedLoad == ScriptedLoad.Fail) RaiseFailedToLoad("no fill");
    }

    public bool IsLoaded() => Loaded;

    public void Show()
    {
        Shows++;
        Loaded = false;
    }

    public void Destroy()
    {
        Destroyed = true;
        // Clearing the handlers turns later Raise calls into no-ops for old subscribers, unlike
        // the banner and interstitial, which keep theirs. The Loaded flag is not touched.
        _loaded = null;
        FailedToLoad = null;
        Opening = null;
        FailedToShow = null;
        UserEarnedReward = null;
        Closed = null;
    }

    public void RaiseLoaded()
    {
        Loaded = true;
        _loaded?.Invoke();
    }

    public void RaiseFailedToLoad(string error) => FailedToLoad?.Invoke(error);
    public void RaiseOpening() => Opening?.Invoke();
    public void RaiseFailedToShow(string error) => FailedToShow?.Invoke(error);
    /// <summary>
    /// Independent of RaiseClosed, so a test can play a close without a reward, or either order of
    /// the two.
    /// </summary>
    public void RaiseUserEarnedReward() => UserEarnedReward?.Invoke();
    public void RaiseClosed() => Closed?.Invoke();
}
