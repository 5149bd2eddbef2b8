using Vorda.Engine.Logging;

namespace Vorda.Platform.Ads.Desktop;

/// <summary>
/// The primary network on the desktop: house ads drawn in the app's window, with latency, fill
/// and failures from the app settings under "ads.house.primary.". Events come through the main loop.
/// </summary>
public sealed class HousePrimaryAds(AppSettings settings) : IPrimaryAdsService
{
    internal const string Banner = "banner", Interstitial = "interstitial", Rewarded = "rewarded";

    internal HouseAdsBehaviour Behaviour { get; } = new(settings, "ads.house.primary.");

    public bool PauseWhileCovered { get; set; }

    public bool IsInitialized { get; private set; }

    public void Initialize(string appId)
    {
        IsInitialized = true;
        Log.Info($"House ads (primary) initialized for '{appId}'.");
    }

    public IBannerAd CreateBanner(string adUnitId, AdPosition position) => new HouseBannerAd(this);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitialAd(this);

    public IRewardedAd CreateRewarded(string adUnitId) => new HouseRewardedAd(this);

    /// <summary>One load: after the latency, loaded or failed as the settings say. Nothing arrives after <paramref name="alive"/> turns false.</summary>
    internal void Load(string format, Func<bool> alive, Action loaded, Action<string> failed)
    {
        HouseAdsScreen.Get().After(Behaviour.LoadSeconds, () =>
        {
            if (!alive()) return;
            if (Behaviour.LoadFails(format)) HouseAdsScreen.Post(() => { if (alive()) failed("load failure set in ads.house.primary.failLoad"); });
            else if (!Behaviour.Fills()) HouseAdsScreen.Post(() => { if (alive()) failed("no fill"); });
            else HouseAdsScreen.Post(() => { if (alive()) loaded(); });
        });
    }
}

internal sealed class HouseBannerAd(HousePrimaryAds owner) : IBannerAd
{
    private bool _loaded;
    private bool _wanted;
    private bool _destroyed;
    private bool _onScreen;
    private int _generation;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    // House ads never send the player out of the app.
    public event Action? LeavingApplication { add { } remove { } }

    public float HeightInPixels => HouseAdsScreen.BannerHeightPixels;

    public void Load(AdRequest request)
    {
        if (_destroyed) return;
        var generation = ++_generation;
        owner.Load(HousePrimaryAds.Banner, () => !_destroyed && generation == _generation, () =>
        {
            _loaded = true;
            Loaded?.Invoke();
            Update();
        }, e => FailedToLoad?.Invoke(e));
    }

    public void Show()
    {
        _wanted = true;
        Update();
    }

    public void Hide()
    {
        _wanted = false;
        Update();
    }

    public void Destroy()
    {
        _wanted = false;
        Update();
        _destroyed = true;
        Loaded = null;
        FailedToLoad = null;
        Opening = null;
        Closed = null;
    }

    // A banner shown before it has loaded comes on screen once it loads.
    private void Update()
    {
        if (_destroyed) return;
        var screen = HouseAdsScreen.Get();
        var show = _wanted && _loaded;
        if (show == _onScreen) return;
        _onScreen = show;
        if (show)
        {
            screen.ShowBanner(HouseTheme.Primary);
            Opening?.Invoke();
        }
        else
        {
            screen.HideBanner(HouseTheme.Primary);
            Closed?.Invoke();
        }
    }
}

internal sealed class HouseInterstitialAd(HousePrimaryAds owner) : IInterstitialAd
{
    private bool _loaded;
    private bool _destroyed;
    private int _generation;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    // House ads never send the player out of the app.
    public event Action? LeavingApplication { add { } remove { } }

    public void Load(AdRequest request)
    {
        if (_destroyed) return;
        var generation = ++_generation;
        owner.Load(HousePrimaryAds.Interstitial, () => !_destroyed && generation == _generation, () =>
        {
            _loaded = true;
            Loaded?.Invoke();
        }, e => FailedToLoad?.Invoke(e));
    }

    public bool IsLoaded() => _loaded && !_destroyed;

    public void Show()
    {
        if (!IsLoaded())
        {
            Log.Warning("House interstitial (primary) asked to show before it loaded; nothing shown.");
            return;
        }
        var screen = HouseAdsScreen.Get();
        if (!screen.ShowFullScreen(HouseTheme.Primary, HouseAdKind.Interstitial, owner.Behaviour.InterstitialCloseSeconds, owner.PauseWhileCovered, null, _ => { if (!_destroyed) Closed?.Invoke(); }))
        {
            Log.Warning("House interstitial (primary) not shown: another full-screen ad is showing.");
            return;
        }
        _loaded = false;
        HouseAdsScreen.Post(() => { if (!_destroyed) Opening?.Invoke(); });
    }

    public void Destroy()
    {
        _destroyed = true;
        Loaded = null;
        FailedToLoad = null;
        Opening = null;
        Closed = null;
    }
}

internal sealed class HouseRewardedAd(HousePrimaryAds owner) : IRewardedAd
{
    private bool _loaded;
    private bool _destroyed;
    private int _generation;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action<string>? FailedToShow;
    public event Action? UserEarnedReward;
    public event Action? Closed;

    public void Load(AdRequest request)
    {
        if (_destroyed) return;
        var generation = ++_generation;
        owner.Load(HousePrimaryAds.Rewarded, () => !_destroyed && generation == _generation, () =>
        {
            _loaded = true;
            Loaded?.Invoke();
        }, e => FailedToLoad?.Invoke(e));
    }

    public bool IsLoaded() => _loaded && !_destroyed;

    public void Show()
    {
        if (_destroyed) return;
        if (!_loaded)
        {
            HouseAdsScreen.Post(() => FailedToShow?.Invoke("not loaded"));
            return;
        }
        _loaded = false;
        if (owner.Behaviour.ShowFails(HousePrimaryAds.Rewarded))
        {
            HouseAdsScreen.Post(() => FailedToShow?.Invoke("show failure set in ads.house.primary.failShow"));
            return;
        }
        var shown = HouseAdsScreen.Get().ShowFullScreen(HouseTheme.Primary, HouseAdKind.Rewarded, owner.Behaviour.RewardedSeconds, owner.PauseWhileCovered,
            () => { if (!_destroyed) UserEarnedReward?.Invoke(); },
            _ => { if (!_destroyed) Closed?.Invoke(); });
        if (!shown)
        {
            HouseAdsScreen.Post(() => FailedToShow?.Invoke("another full-screen ad is showing"));
            return;
        }
        HouseAdsScreen.Post(() => { if (!_destroyed) Opening?.Invoke(); });
    }

    public void Destroy()
    {
        _destroyed = true;
        Loaded = null;
        FailedToLoad = null;
        Opening = null;
        FailedToShow = null;
        UserEarnedReward = null;
        Closed = null;
    }
}
