using System.Collections;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Platform;
using Vorda.Platform.Review;

namespace Vorda.Game.Monetization;

/// <summary>Asks the store's in-app review service for its rating dialog: request a flow, then launch it.</summary>
public sealed class RateSystem : SingletonComponent<RateSystem>
{
    private IReviewManager? _reviewManager;

    protected override bool KeepAcrossScenes => true;

    public void ShowTheReview() => StartRoutine(StartTheReview());

    private IEnumerator StartTheReview()
    {
        yield return null;
        var service = PlatformServices.Current.InAppReview;
        if (service is null)
        {
            Log.Warning("No in-app review service is installed.");
            yield break;
        }
        _reviewManager = service.CreateManager();
        var request = _reviewManager.RequestReviewFlow();
        yield return request;
        if (request.Error != ReviewErrorCode.NoError || request.Result is null) yield break;
        // The latest attempt's manager launches, as the store expects one flow at a time.
        var launch = _reviewManager.LaunchReviewFlow(request.Result);
        yield return launch;
    }
}
