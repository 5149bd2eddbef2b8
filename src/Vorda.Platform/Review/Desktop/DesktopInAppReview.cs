/*
 * Answers both review steps with operations that are already complete when returned, so a caller
 * waiting on one finds IsDone true at once and Error set to StoreNotFound.
 */
using Vorda.Engine.Logging;

namespace Vorda.Platform.Review.Desktop;

/// <summary>The desktop has no app store: every review request ends with the store-not-found code.</summary>
public sealed class DesktopInAppReview : IInAppReview
{
    public IReviewManager CreateManager() => new Manager();

    private sealed class Manager : IReviewManager
    {
        public ReviewOperation<ReviewInfo> RequestReviewFlow()
        {
            Log.Info("In-app review: no app store on this desktop.");
            var op = new ReviewOperation<ReviewInfo>();
            // This overload stores the null Result before the base sets IsDone, so a waiter never
            // sees a finished operation without its outcome.
            op.Complete(ReviewErrorCode.StoreNotFound, null);
            return op;
        }

        public ReviewOperation LaunchReviewFlow(ReviewInfo info)
        {
            var op = new ReviewOperation();
            op.Complete(ReviewErrorCode.StoreNotFound);
            return op;
        }
    }
}
