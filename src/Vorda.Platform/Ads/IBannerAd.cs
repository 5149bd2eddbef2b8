/*
 * Keeps hiding apart from destroying, and reports load outcomes through events because Load itself
 * returns nothing.
 */
namespace Vorda.Platform.Ads;

public interface IBannerAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;

    /// <summary>The banner came on screen.</summary>
    event Action? Opening;

    event Action? Closed;
    event Action? LeavingApplication;

    void Load(AdRequest request);
    void Show();
    void Hide();
    void Destroy();

    float HeightInPixels { get; }
}
