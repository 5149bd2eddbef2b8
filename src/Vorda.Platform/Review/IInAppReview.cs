using Vorda.Engine.Routines;

namespace Vorda.Platform.Review;

/// <summary>The store's in-app review service: a manager per attempt, a request, then a launch.</summary>
public interface IInAppReview
{
    IReviewManager CreateManager();
}

public interface IReviewManager
{
    ReviewOperation<ReviewInfo> RequestReviewFlow();
    ReviewOperation LaunchReviewFlow(ReviewInfo info);
}

public enum ReviewErrorCode
{
    NoError,
    ErrorRequestingFlow,
    ErrorLaunchingFlow,
    StoreNotFound,
}

/// <summary>What the store needs to launch its dialog; opaque to the app.</summary>
public sealed class ReviewInfo;

/// <summary>An operation a routine can wait on; it ends with an error code.</summary>
public class ReviewOperation : IAwaitable
{
    public bool IsDone { get; private set; }
    public ReviewErrorCode Error { get; private set; }

    public void Complete(ReviewErrorCode error)
    {
        Error = error;
        IsDone = true;
    }
}

public sealed class ReviewOperation<T> : ReviewOperation where T : class
{
    public T? Result { get; private set; }

    public void Complete(ReviewErrorCode error, T? result)
    {
        Result = result;
        Complete(error);
    }
}
