/*
 * Records each manager, request and launch and returns operations that are still open. A test
 * moves the flow on by calling Complete, first on a manager's Request and then on the Operation of
 * an entry in Launches.
 */
namespace Vorda.Platform.Review.Testing;

/// <summary>A review service whose request ends as the test sets it; operations stay open until completed.</summary>
public sealed class ScriptedInAppReview : IInAppReview
{
    public List<ScriptedReviewManager> Managers { get; } = [];

    public IReviewManager CreateManager()
    {
        var m = new ScriptedReviewManager();
        Managers.Add(m);
        return m;
    }
}

public sealed class ScriptedReviewManager : IReviewManager
{
    public ReviewOperation<ReviewInfo>? Request { get; private set; }
    public List<(ReviewInfo Info, ReviewOperation Operation)> Launches { get; } = [];

    /// <summary>
    /// The stored and returned operation are one object; a second request replaces the first here.
    /// </summary>
    public ReviewOperation<ReviewInfo> RequestReviewFlow() => Request = new ReviewOperation<ReviewInfo>();

    public ReviewOperation LaunchReviewFlow(ReviewInfo info)
    {
        var op = new ReviewOperation();
        Launches.Add((info, op));
        return op;
    }
}
