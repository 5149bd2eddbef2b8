namespace Vorda.Platform.Ads;

public interface IRewardedAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action<string>? FailedToShow;
    event Action? UserEarnedReward;
    event Action? Closed;

    void Load(AdRequest request);
    bool IsLoaded();
    void Show();

    /// <summary>Drops the subscriptions; the app makes a fresh rewarded video after each one closes.</summary>
    void Destroy();
}
