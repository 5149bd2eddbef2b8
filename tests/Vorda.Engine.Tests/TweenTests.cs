/*
 * Pins down easing curves and the life of a tween: delay, run, completion, early completion and
 * kill. The curve test calls the evaluator directly, while the others start tweens on local
 * variables through getter and setter lambdas and advance them by stepping a headless host.
 * Expected values come from the default OutQuad curve, 1 - (1 - t)², at the elapsed share of the
 * duration.
 */
using Vorda.Engine.Hosting;
using Vorda.Engine.Timing;
using Vorda.Engine.Tweens;

namespace Vorda.Engine.Tests;

public sealed class TweenTests
{
    /// <summary>
    /// The last rows cover the ends: a time of -0.5 gives 0 and 1.5 gives 1, so input outside 0 to
    /// 1 is clamped. InBack dips below 0 and OutBack rises above 1 midway, so results are not
    /// clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutCirc, 0f, 0f)]
    [InlineData(Ease.InBack, 1f, 1f)]
    [InlineData(Ease.OutQuad, -0.5f, 0f)]
    [InlineData(Ease.OutQuad, 1.5f, 1f)]
    public void Easing_at_chosen_times(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void A_tween_is_out_quad_by_default_and_a_function_of_absolute_time_after_its_delay()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var completed = 0;
        Tweens.Tweens.To(() => value, v => value = v, 100f, 2f).SetDelay(1f).OnComplete(() => completed++);

        host.Step(0.7);
        Assert.Equal(0f, value);
        // Uneven frames land on the same values as even ones: 0.5 s into the run is OutQuad(0.25).
        host.Step(0.5);
        host.Step(0.3);
        Assert.Equal(43.75f, value, 3);
        Time.TimeScale = 0.5f;
        // Half of the 2 s run has passed, and OutQuad(0.5) is 0.75, hence 75.
        host.Step(1.0); // 0.5 game seconds: 1.0 s into the run
        Assert.Equal(75f, value, 3);
        Time.TimeScale = 1f;
        // The step overshoots the end by far, yet the value must be exactly 100 and the completion
        // must run once.
        host.Step(5);
        Assert.Equal(100f, value);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_tween_ends_on_the_frame_its_written_delay_and_duration_run_out()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var completedFrame = 0L;
        Tweens.Tweens.To(() => value, v => value = v, 1f, 0.1f).SetDelay(0.05f).OnComplete(() => completedFrame = Time.FrameCount);

        // 0.05 s + 0.1 s at 60 frames a second: nine frames.
        host.RunFor(8.0 / 60);
        // After eight frames 0.0833 s of the 0.1 s run has passed, so the value is 1 - 0.1667² ≈
        // 0.972. Rounding in the summed delay and duration must not push the end to a tenth frame.
        Assert.InRange(value, 0.9f, 0.99f);
        Assert.Equal(0, completedFrame);
        host.Step(1.0 / 60);
        Assert.Equal((9L, 1f), (completedFrame, value));
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_runs_the_completion_while_Kill_stops_where_it_stands()
    {
        using var host = new HeadlessHost();
        float completedValue = 0, killedValue = 0, delayedValue = 5;
        int completedCalls = 0, killedCalls = 0, delayedCalls = 0;
        var toComplete = Tweens.Tweens.To(() => completedValue, v => completedValue = v, 10f, 1f).OnComplete(() => completedCalls++);
        var toKill = Tweens.Tweens.To(() => killedValue, v => killedValue = v, 10f, 1f).OnComplete(() => killedCalls++);
        // With a 3 s delay this tween would still be waiting when the test ends at 2.5 s, so its
        // final 10 can come from nothing but Complete.
        var delayed = Tweens.Tweens.To(() => delayedValue, v => delayedValue = v, 10f, 1f).SetDelay(3).OnComplete(() => delayedCalls++);
        host.Step(0.5);
        Assert.Equal(7.5f, killedValue, 4);

        toComplete.Complete();
        toKill.Kill();
        delayed.Complete();
        // Repeating Complete must not run the callback again, and completing a killed tween must
        // neither move its value nor report completion.
        toComplete.Complete();
        toKill.Complete();
        host.RunFor(2);

        Assert.Equal((10f, 1, false, true), (completedValue, completedCalls, toComplete.IsActive, toComplete.IsComplete));
        Assert.Equal((7.5f, 0, false, false), (killedValue, killedCalls, toKill.IsActive, toKill.IsComplete));
        Assert.Equal((10f, 1), (delayedValue, delayedCalls));
        Assert.Equal(0, host.Runtime.Tweens.Count);
    }
}
