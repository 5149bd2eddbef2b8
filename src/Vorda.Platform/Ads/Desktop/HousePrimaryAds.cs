/*
 * Simulates an ad network whose ads are separate objects. HousePrimaryAds creates the units and
 * times their loads; HouseAdUnit tracks the current request, whether an ad is held and whether the
 * unit is destroyed; the derived units decide what showing means. A load passes from the unit to
 * its owner, through a HouseAdsScreen timer and the main-loop queue, and back to set HasAd.
 * Interstitial and rewarded units spend that ad when shown and need another Load, while a banner
 * keeps it.
 */
using Vorda.Engine.Logging;

namespace Vorda.Platform.Ads.Desktop;

/// <summary>
/// The primary network on the desktop: house ads drawn in the app's window, with latency, fill
/// and failures from the app settings under "ads.house.primary.". Events come through the main loop.
/// </summary>
public sealed class HousePrimaryAds(AppSettings settings) : IPrimaryAdsService
{
    /// <summary>
    /// Matched, ignoring case, against the failLoad and failShow lists in the settings, so changing
    /// one changes which setting entries apply.
    /// </summary>
    internal const string Banner = "banner", Interstitial = "interstitial", Rewarded = "rewarded";

    /// <summary>
    /// Settings are read once, when the service is constructed; later changes to them have no
    /// effect here.
    /// </summary>
    internal HouseAdsBehaviour Behaviour { get; } = new(settings, "ads.house.primary.");

    /// <summary>
    /// Read at each full-screen show, so a change applies from the next ad and not to one already
    /// up.
    /// </summary>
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
        // alive is asked when the timer fires and again when the posted action runs, since a
        // Destroy or a newer Load can come between the two.
        HouseAdsScreen.Get().After(Behaviour.LoadSeconds, () =>
        {
            if (!alive()) return;
            if (Behaviour.LoadFails(format)) HouseAdsScreen.Post(() => { if (alive()) failed("load failure set in ads.house.primary.failLoad"); });
            else if (!Behaviour.Fills()) HouseAdsScreen.Post(() => { if (alive()) failed("no fill"); });
            else HouseAdsScreen.Post(() => { if (alive()) loaded(); });
        });
    }
}

/// <summary>What every primary house ad shares: loading once per request, and its events.</summary>
internal abstract class HouseAdUnit(HousePrimaryAds owner, string format)
{
    /// <summary>
    /// Number of the latest request. Two quick loads capture 1 and 2; when the first answers, 1 no
    /// longer equals 2 and it is dropped.
    /// </summary>
    private int _generation;

    protected HousePrimaryAds Owner { get; } = owner;
    /// <summary>
    /// Set by a successful load. A new Load does not clear it, so an ad already held survives a
    /// later load that fails.
    /// </summary>
    protected bool HasAd { get; set; }
    protected bool Destroyed { get; private set; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    // House ads never send the player out of the app.
    public event Action? LeavingApplication { add { } remove { } }

    /// <summary>A newer request or a destroy makes the answer of an older one arrive nowhere.</summary>
    public void Load(AdRequest request)
    {
        if (Destroyed) return;
        var generation = ++_generation;
        // HasAd is set before Loaded is raised, so a handler may call Show at once; OnLoaded
        // follows the handlers.
        Owner.Load(format, () => !Destroyed && generation == _generation, () =>
        {
            HasAd = true;
            Loaded?.Invoke();
            OnLoaded();
        }, e => FailedToLoad?.Invoke(e));
    }

    public bool IsLoaded() => HasAd && !Destroyed;

    public virtual void Destroy()
    {
        Destroyed = true;
        Loaded = null;
        FailedToLoad = null;
        Opening = null;
        Closed = null;
    }

    protected virtual void OnLoaded() { }

    protected void RaiseOpening() => Opening?.Invoke();

    protected void RaiseClosed() => Closed?.Invoke();
}

internal sealed class HouseBannerAd(HousePrimaryAds owner) : HouseAdUnit(owner, HousePrimaryAds.Banner), IBannerAd
{
    private bool _wanted;
    /// <summary>
    /// The state last applied to the screen. Comparing with it makes repeated Show or Hide calls
    /// raise no further events.
    /// </summary>
    private bool _onScreen;

    public float HeightInPixels => HouseAdsScreen.BannerHeightPixels;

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

    public override void Destroy()
    {
        // Hiding must come before base.Destroy, which sets Destroyed and clears Closed: afterwards
        // Update would return early, leaving the strip up and Closed unraised.
        _wanted = false;
        Update();
        base.Destroy();
    }

    protected override void OnLoaded() => Update();

    // A banner shown before it has loaded comes on screen once it loads.
    private void Update()
    {
        if (Destroyed) return;
        var screen = HouseAdsScreen.Get();
        // Show before loading gives true and false, so nothing changes; once HasAd turns true,
        // OnLoaded calls Update again and the strip appears.
        var show = _wanted && HasAd;
        if (show == _onScreen) return;
        // Stored before the events are raised, so a handler that calls Show or Hide is compared
        // with the new state.
        _onScreen = show;
        if (show)
        {
            screen.ShowBanner(HouseTheme.Primary);
            RaiseOpening();
        }
        else
        {
            screen.HideBanner(HouseTheme.Primary);
            RaiseClosed();
        }
    }
}

internal sealed class HouseInterstitialAd(HousePrimaryAds owner) : HouseAdUnit(owner, HousePrimaryAds.Interstitial), IInterstitialAd
{
    public void Show()
    {
        if (!IsLoaded())
        {
            Log.Warning("House interstitial (primary) asked to show before it loaded; nothing shown.");
            return;
        }
        var screen = HouseAdsScreen.Get();
        if (!screen.ShowFullScreen(HouseTheme.Primary, HouseAdKind.Interstitial, Owner.Behaviour.InterstitialCloseSeconds, Owner.PauseWhileCovered, null, _ => { if (!Destroyed) RaiseClosed(); }))
        {
            Log.Warning("House interstitial (primary) not shown: another full-screen ad is showing.");
            return;
        }
        // Spent only after the screen accepted the ad, so an interstitial refused because another
        // is showing can be shown later without loading again.
        HasAd = false;
        HouseAdsScreen.Post(() => { if (!Destroyed) RaiseOpening(); });
    }
}

internal sealed class HouseRewardedAd(HousePrimaryAds owner) : HouseAdUnit(owner, HousePrimaryAds.Rewarded), IRewardedAd
{
    public event Action<string>? FailedToShow;
    public event Action? UserEarnedReward;

    public void Show()
    {
        if (Destroyed) return;
        if (!HasAd)
        {
            HouseAdsScreen.Post(() => FailedToShow?.Invoke("not loaded"));
            return;
        }
        // Spent before the attempt, unlike the interstitial: a configured failure or a busy screen
        // also uses up the ad, and the next Show needs a new Load.
        HasAd = false;
        if (Owner.Behaviour.ShowFails(HousePrimaryAds.Rewarded))
        {
            HouseAdsScreen.Post(() => FailedToShow?.Invoke("show failure set in ads.house.primary.failShow"));
            return;
        }
        // The screen posts the earned action when the countdown ends and the closed action on
        // closing, so the reward is queued first. The completed flag is ignored because the reward
        // has its own event.
        var shown = HouseAdsScreen.Get().ShowFullScreen(HouseTheme.Primary, HouseAdKind.Rewarded, Owner.Behaviour.RewardedSeconds, Owner.PauseWhileCovered,
            () => { if (!Destroyed) UserEarnedReward?.Invoke(); },
            _ => { if (!Destroyed) RaiseClosed(); });
        if (!shown)
        {
            HouseAdsScreen.Post(() => FailedToShow?.Invoke("another full-screen ad is showing"));
            return;
        }
        HouseAdsScreen.Post(() => { if (!Destroyed) RaiseOpening(); });
    }

    public override void Destroy()
    {
        // Posted FailedToShow actions do not test Destroyed; clearing the event is what keeps them
        // silent after a destroy.
        FailedToShow = null;
        UserEarnedReward = null;
        base.Destroy();
    }
}
