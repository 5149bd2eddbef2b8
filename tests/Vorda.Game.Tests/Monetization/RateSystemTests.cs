/*
 * Checks the in-app review attempt that RateSystem.ShowTheReview starts. The attempt runs over
 * frames: one step creates a review manager and makes the request, and after the request completes
 * another step launches the flow. ScriptedInAppReview records the managers and lets a test
 * complete requests itself, so each wait can be observed.
 */
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Game.Monetization;
using Vorda.Platform;
using Vorda.Platform.Review;
using Vorda.Platform.Review.Desktop;
using Vorda.Platform.Review.Testing;

namespace Vorda.Game.Tests.Monetization;

public sealed class RateSystemTests
{
    [Fact]
    public void A_granted_request_launches_the_flow_on_the_attempts_manager_after_one_frame()
    {
        using var host = new HeadlessHost();
        var review = new ScriptedInAppReview();
        PlatformServices.Install(new PlatformServices { InAppReview = review });
        var rate = new SceneObject("RateSystem").AddComponent<RateSystem>();
        rate.ShowTheReview();
        // The call itself only starts the attempt; the manager appears in the next frame.
        Assert.Empty(review.Managers);
        host.Step();
        var manager = review.Managers.Single();
        var info = new ReviewInfo();
        manager.Request!.Complete(ReviewErrorCode.NoError, info);
        // Completing the request does not launch at once, because the attempt sees the result when
        // it resumes in the next frame.
        Assert.Empty(manager.Launches);
        host.Step();
        // The launch must use the info from this request on the manager that made it.
        Assert.Same(info, manager.Launches.Single().Info);
    }

    [Theory]
    [InlineData(ReviewErrorCode.ErrorRequestingFlow)]
    [InlineData(ReviewErrorCode.StoreNotFound)]
    public void A_refused_request_ends_the_attempt_silently(ReviewErrorCode error)
    {
        using var host = new HeadlessHost();
        var review = new ScriptedInAppReview();
        PlatformServices.Install(new PlatformServices { InAppReview = review });
        var rate = new SceneObject("RateSystem").AddComponent<RateSystem>();
        rate.ShowTheReview();
        // Two calls in a row are not merged; each gets a manager of its own.
        rate.ShowTheReview();
        host.Step();
        Assert.Equal(2, review.Managers.Count);
        // An info object is passed along with the error, so the attempt must stop because of the
        // error code and not because the info is missing.
        foreach (var m in review.Managers) m.Request!.Complete(error, new ReviewInfo());
        host.RunFor(1);
        Assert.All(review.Managers, m => Assert.Empty(m.Launches));
        Assert.Empty(host.Logs.Entries);
    }

    [Fact]
    public void On_the_desktop_the_store_is_not_found_and_nothing_follows()
    {
        using var host = new HeadlessHost();
        PlatformServices.Install(new PlatformServices { InAppReview = new DesktopInAppReview() });
        new SceneObject("RateSystem").AddComponent<RateSystem>().ShowTheReview();
        host.RunFor(1);
        // Compares the full list of messages, so any further log line from the attempt would fail
        // here.
        Assert.Equal(["In-app review: no app store on this desktop."], host.Logs.Messages);
    }
}
