/*
 * Records each call in a public list or counter, in call order, so a test can check what was
 * asked. Listeners hear nothing until the test calls RaiseFinish, and Show neither checks nor
 * clears readiness.
 */
namespace Vorda.Platform.Ads.Testing;

/// <summary>A secondary ads network for tests: readiness and initialization are set by hand, reports raised by hand.</summary>
public sealed class ScriptedOvraAds : IOvraAdsService
{
    public List<(string GameId, bool TestMode)> Initializations { get; } = [];
    public List<IOvraAdsListener> Listeners { get; } = [];
    public HashSet<string> Ready { get; } = new(StringComparer.Ordinal);
    public List<string> Shown { get; } = [];
    public List<string> BannerShows { get; } = [];
    public List<BannerPosition> BannerPositions { get; } = [];
    public int BannerHides { get; private set; }
    /// <summary>
    /// Initialize only records its arguments; this stays false until the test sets it.
    /// </summary>
    public bool IsInitialized { get; set; }

    public void Initialize(string gameId, bool testMode) => Initializations.Add((gameId, testMode));

    public void AddListener(IOvraAdsListener listener) => Listeners.Add(listener);

    public bool IsReady(string placementId) => Ready.Contains(placementId);

    public void Show(string placementId) => Shown.Add(placementId);

    public void SetBannerPosition(BannerPosition position) => BannerPositions.Add(position);

    public void ShowBanner(string placementId) => BannerShows.Add(placementId);

    public void HideBanner() => BannerHides++;

    public void RaiseFinish(string placementId, ShowResult result)
    {
        // A listener must not call AddListener from this callback: changing the list during the
        // foreach throws InvalidOperationException.
        foreach (var l in Listeners) l.OnOvraAdsDidFinish(placementId, result);
    }
}
