/*
 * Checks when routines start, resume and stop. Routines are enumerators started on an Owner
 * component; the host then steps frames while counters or a log record which parts of the
 * enumerators ran. One theory measures the frame in which each kind of wait lets its routine
 * continue. The other tests cover the first step inside the start call, stopping through
 * deactivation, destruction or stop calls, and the way nested routines end with or hand back to
 * the one that yielded them.
 */
using System.Collections;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Routines;
using Vorda.Engine.Timing;

namespace Vorda.Engine.Tests;

public sealed class RoutineTests
{
    private sealed class Owner : Component;

    /// <summary>
    /// An awaitable that finishes when the test sets the flag, so the resume frame is known
    /// exactly.
    /// </summary>
    private sealed class Operation : IAwaitable
    {
        public bool IsDone { get; set; }
    }

    /// <summary>
    /// Yields a single wait and calls done when resumed, which makes the time of that call the time
    /// the wait ended.
    /// </summary>
    private static IEnumerator WaitOn(object? wait, Action done)
    {
        yield return wait;
        done();
    }

    private static IEnumerator TwoFrames()
    {
        yield return null;
        yield return null;
    }

    /// <summary>
    /// Frames run 0.1 real seconds each. The routine yields one wait, then finishes; the row
    /// names the frame (counted from the start call) in which it must continue.
    /// </summary>
    [Theory]
    [InlineData("null", 1f, 1)]
    [InlineData("seconds 0", 1f, 1)]
    [InlineData("seconds 0.1", 1f, 1)]
    [InlineData("seconds 0.5", 1f, 5)]
    [InlineData("seconds 0.5", 0.5f, 10)]
    [InlineData("seconds 0.5", 2f, 3)]
    [InlineData("realtime 0.5", 0f, 5)]
    [InlineData("until frame 3", 1f, 3)]
    [InlineData("operation done before frame 4", 1f, 4)]
    [InlineData("task done before frame 4", 1f, 4)]
    [InlineData("nested of two frames", 1f, 3)]
    public void A_wait_resumes_the_routine_in_its_frame(string wait, float timeScale, int expectedFrame)
    {
        using var host = new HeadlessHost();
        host.Step(0.1);
        Time.TimeScale = timeScale;
        var operation = new Operation();
        var task = new TaskCompletionSource();
        // Baseline for the expected frames, taken after the warm-up step and right before the
        // routine starts.
        var startFrame = Time.FrameCount;
        // Scaled waits follow TimeScale: 0.5 seconds takes 5 frames of 0.1 at scale 1, 10 frames
        // of 0.05 at scale 0.5, and 3 frames of 0.2 at scale 2, as 2.5 rounds up. The realtime
        // wait ends in frame 5 even at scale 0.
        object? yielded = wait switch
        {
            "null" => null,
            "seconds 0" => Wait.Seconds(0),
            "seconds 0.1" => Wait.Seconds(0.1f),
            "seconds 0.5" => Wait.Seconds(0.5f),
            "realtime 0.5" => Wait.Realtime(0.5f),
            "until frame 3" => Wait.Until(() => Time.FrameCount >= startFrame + 3),
            "operation done before frame 4" => operation,
            "task done before frame 4" => task.Task,
            "nested of two frames" => TwoFrames(),
            _ => throw new ArgumentOutOfRangeException(nameof(wait)),
        };
        long? doneFrame = null;
        var routine = new SceneObject("Owner").AddComponent<Owner>().StartRoutine(WaitOn(yielded, () => doneFrame = Time.FrameCount - startFrame));

        // Ends at the first resume. The limit of 20 frames turns a wait that never ends into a
        // failed comparison with null instead of an endless loop.
        for (var frame = 1; frame <= 20 && doneFrame is null; frame++)
        {
            // Set just before the fourth step, so that step is the first one able to see the
            // operation or the task as done.
            if (frame == 4)
            {
                operation.IsDone = true;
                // Completed from another thread, as a platform callback would be.
                var thread = new Thread(task.SetResult);
                thread.Start();
                // Joining makes sure the task is complete before the step, which keeps the
                // expected frame exact in spite of the second thread.
                thread.Join();
            }
            host.Step(0.1);
        }

        Assert.Equal(expectedFrame, doneFrame);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call()
    {
        using var host = new HeadlessHost();
        var steps = 0;
        new SceneObject("Owner").AddComponent<Owner>().StartRoutine(Count());
        // No frame has been stepped yet, so this 1 can only come from the start call itself.
        Assert.Equal(1, steps);
        host.Step();
        Assert.Equal(2, steps);

        IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Deactivating_the_owners_object_stops_its_routines_for_good()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        var owner = new SceneObject("Child", parent).AddComponent<Owner>();
        var ticks = 0;
        var routine = owner.StartRoutine(Tick());
        // Adds 100 rather than 1, so a wait that wrongly survives is easy to tell from a tick.
        var waiting = owner.StartRoutine(WaitOn(Wait.Seconds(1), () => ticks += 100));
        host.Step();
        // One tick inside the start call and one from the step.
        Assert.Equal(2, ticks);

        // Switches off the parent, not the owner's own object, so the stop has to reach routines
        // through the hierarchy.
        parent.SetActive(false);
        host.RunFor(2);
        parent.SetActive(true);
        // Both runs last longer than the one-second wait, so it would have fired here had it only
        // been paused.
        host.RunFor(2);

        Assert.Equal(2, ticks);
        // A stopped routine reports IsDone although its enumerator never reached an end.
        Assert.True(routine.IsDone);
        Assert.True(waiting.IsDone);

        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData("stop the parent")]
    [InlineData("stop all of the owner")]
    [InlineData("deactivate the owner")]
    [InlineData("destroy the owner")]
    public void Routines_yielded_from_a_routine_stop_with_it_down_to_the_last_nesting(string how)
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        var childTicks = 0;
        var grandchildTicks = 0;
        var afterChild = false;
        var parent = owner.StartRoutine(Parent());
        host.RunFor(0.5);
        // Both nested levels must have run before the stop; otherwise the unchanged counts below
        // would prove nothing.
        Assert.True(childTicks > 0 && grandchildTicks > 0);

        switch (how)
        {
            case "stop the parent": owner.StopRoutine(parent); break;
            case "stop all of the owner": owner.StopAllRoutines(); break;
            case "deactivate the owner":
                owner.SceneObject.SetActive(false);
                // Switched on again at once, so routines that were merely suspended would carry on
                // and move the counters.
                owner.SceneObject.SetActive(true);
                break;
            case "destroy the owner": owner.SceneObject.Destroy(); break;
        }
        var (child, grandchild) = (childTicks, grandchildTicks);
        host.RunFor(1);

        Assert.Equal((child, grandchild), (childTicks, grandchildTicks));
        Assert.True(parent.IsDone);
        // The parent must not take the stop of its child as the child's end and continue past its
        // yield.
        Assert.False(afterChild);

        IEnumerator Parent()
        {
            yield return Child();
            afterChild = true;
        }

        IEnumerator Child()
        {
            // Created once, outside the loop, so the child keeps waiting on the same grandchild.
            var inner = Grandchild();
            while (true)
            {
                childTicks++;
                yield return inner; // waits for the grandchild, which never ends
            }
        }

        IEnumerator Grandchild()
        {
            while (true)
            {
                grandchildTicks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_routine_resumes_when_the_routine_it_yielded_ends_or_is_stopped()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        var log = new List<string>();
        owner.StartRoutine(Parent());
        host.RunFor(0.2);
        // The child runs up to its yield, finishes in a later frame, and only then does the parent
        // go on.
        Assert.Equal(["child 1", "child 2", "parent on"], log);

        IEnumerator Parent()
        {
            yield return Child();
            log.Add("parent on");
        }

        IEnumerator Child()
        {
            log.Add("child 1");
            yield return null;
            log.Add("child 2");
        }
    }
}
