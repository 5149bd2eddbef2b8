namespace Vorda.Platform.Ads;

/// <summary>
/// The secondary ads network, addressed by placement ids. Listener reports arrive on the main loop.
/// </summary>
public interface IOvraAdsService
{
    void Initialize(string gameId, bool testMode);
    void AddListener(IOvraAdsListener listener);
    bool IsInitialized { get; }
    bool IsReady(string placementId);
    void Show(string placementId);
    void SetBannerPosition(BannerPosition position);
    void ShowBanner(string placementId);

    /// <summary>Hides the banner without destroying it.</summary>
    void HideBanner();
}

public interface IOvraAdsListener
{
    void OnOvraAdsReady(string placementId);
    void OnOvraAdsDidError(string message);
    void OnOvraAdsDidStart(string placementId);
    void OnOvraAdsDidFinish(string placementId, ShowResult showResult);
}

public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}
