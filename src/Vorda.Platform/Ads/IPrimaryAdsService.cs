namespace Vorda.Platform.Ads;

/// <summary>
/// The primary ads network: a banner, interstitials and rewarded videos by ad unit id. Every
/// event of the formats it creates is raised on the main loop.
/// </summary>
public interface IPrimaryAdsService
{
    /// <summary>While a full-screen ad covers the app, game time stops and sound is muted.</summary>
    bool PauseWhileCovered { get; set; }

    void Initialize(string appId);

    /// <summary>A banner of the standard 320 × 50 point size at <paramref name="position"/>.</summary>
    IBannerAd CreateBanner(string adUnitId, AdPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);

    IRewardedAd CreateRewarded(string adUnitId);
}

public enum AdPosition
{
    Bottom,
    Top,
}

/// <summary>An ad request; the app sends no keywords, targeting or test devices.</summary>
public sealed class AdRequest
{
    public static AdRequest Create() => new();
}
