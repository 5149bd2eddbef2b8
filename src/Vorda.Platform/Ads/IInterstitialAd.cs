/*
 * Load returns no result, so callers learn the outcome from events or by polling IsLoaded.
 */
namespace Vorda.Platform.Ads;

public interface IInterstitialAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;
    event Action? LeavingApplication;

    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}
