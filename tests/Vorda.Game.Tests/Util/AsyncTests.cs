/*
 * Pins down the timing rules of Async, the queue of delayed calls, and of DelayCall. Most rules
 * are entries in one table: a scenario that schedules work and steps a headless host, with the
 * exact trace it must leave. Script gives a scenario its host, its stepping and a recorder that
 * stamps each run with the real time. The theory starts the host, creates the queue, makes one
 * step of 0.25 s, runs the scenario and compares the joined trace. A separate test covers the
 * object the queue lives on.
 */
using System.Globalization;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Timing;
using Vorda.Game.Util;

namespace Vorda.Game.Tests.Util;

public sealed class AsyncTests
{
    /// <summary>What a scenario sees: the host, a trace of runs stamped with the real time, and steps.</summary>
    public sealed class Script(HeadlessHost host)
    {
        public HeadlessHost Host { get; } = host;
        public List<string> Trace { get; } = [];
        /// <summary>
        /// Seconds per step. Scenarios change it to tell apart rules that would give the same times
        /// at 0.25.
        /// </summary>
        public double Frame { get; set; } = 0.25;

        /// <summary>
        /// The time is read when the returned action runs, not when it is made, so the stamp shows
        /// the moment of the call.
        /// </summary>
        public Action Rec(string label) => () => Mark(label + "@" + Time.RealtimeSinceStartup.ToString("0.###", CultureInfo.InvariantCulture));

        public void Mark(string text) => Trace.Add(text);

        /// <summary>
        /// Steps whole frames until the time is reached, so it can end past it: from 0.25 with
        /// frames of 0.375, a target of 6 ends at 6.25. The small tolerance keeps a rounding error
        /// from costing an extra frame.
        /// </summary>
        public void StepTo(double time)
        {
            while (Host.Runtime.Time.RealTime + 1e-9 < time) Host.Step(Frame);
        }

        /// <summary>Runs <paramref name="work"/> inside the next frame's regular update work.</summary>
        public void InUpdate(Action work)
        {
            Driver.Work = work;
            Host.Step(Frame);
        }

        public Driver Driver { get; } = new SceneObject("driver").AddComponent<Driver>();
    }

    public sealed class Driver : Component
    {
        public Action? Work;

        protected override void OnUpdate()
        {
            // Work is cleared before it runs, so it runs once even if it throws, and it may set
            // new work for a later frame.
            var work = Work;
            Work = null;
            work?.Invoke();
        }
    }

    // Every scenario starts with the host running and its clock read at 0.25 s.
    private static readonly Dictionary<string, (Action<Script> Run, string Expected)> Cases = new()
    {
        ["zero delay from update work runs in the same frame, never inside Call"] = (s =>
        {
            // The queue runs after regular update work within a frame, which is why "a" still gets
            // 0.5 and yet comes after "returned".
            s.InUpdate(() => { Async.Call(s.Rec("a"), 0, null, false); s.Mark("returned"); });
            s.StepTo(1);
        }, "returned a@0.5"),

        ["zero delay from inside a callback runs in the next frame"] = (s =>
        {
            // The inner call is added while the queue is being worked through and has to wait for
            // the next step.
            Async.Call(() => { s.Rec("outer")(); Async.Call(s.Rec("inner"), 0, null, false); }, 0, null, false);
            s.StepTo(1.5);
        }, "outer@0.5 inner@0.75"),

        ["delay counts from the latest step's clock reading"] = (s =>
        {
            s.Frame = 0.125;
            // Moves the clock to 0.375 without a step, so the latest step's reading is still 0.25
            // and the call is due at 0.25 + 0.5 = 0.75.
            s.Host.Clock.Advance(0.125);
            Async.Call(s.Rec("a"), 0.5f, null, false);
            s.StepTo(1.5);
        }, "a@0.75"),

        ["refreshing call counts the delay from the call"] = (s =>
        {
            s.Frame = 0.125;
            s.Host.Clock.Advance(0.125);
            // With true as the last argument the clock is read at the call, so the due time is
            // 0.375 + 0.5 = 0.875.
            Async.Call(s.Rec("a"), 0.5f, null, true);
            s.StepTo(1.5);
        }, "a@0.875"),

        ["calls due in one step run latest scheduled first"] = (s =>
        {
            // Due times are 0.25, 0.5 and 0.25, yet all three run at 0.5 in reverse order of
            // scheduling, so the due time does not affect the order.
            Async.Call(s.Rec("a"), 0, null, false);
            Async.Call(s.Rec("b"), 0.25f, null, false);
            Async.Call(s.Rec("c"), 0, null, false);
            s.StepTo(1);
        }, "c@0.5 b@0.5 a@0.5"),

        ["a second call under the same id drops the first"] = (s =>
        {
            Async.Call(s.Rec("a"), 0.25f, "x", false);
            Async.Call(s.Rec("b"), 0.5f, "x", false);
            s.StepTo(2);
        }, "b@0.75"),

        ["a stopped entry never runs and leaves the queue at its due time"] = (s =>
        {
            // Due at 0.75: the stopped entry is still counted at 0.5 and is gone by 1.
            Async.Call(s.Rec("a"), 0.5f, null, false)!.Stop();
            s.StepTo(0.5);
            s.Mark("queued=" + Async.Api.Count);
            s.StepTo(1);
            s.Mark("queued=" + Async.Api.Count);
        }, "queued=1 queued=0"),

        ["repeat runs count + 1 times, spaced from the step that ran"] = (s =>
        {
            // Steps fall at 0.625, 1, 1.375, 1.75 and so on. After the run at 0.625 the next is
            // due at 1.625 and happens at 1.75; the one after is due at 2.75 and happens at 2.875.
            s.Frame = 0.375;
            Async.Call(s.Rec("a"), 0, null, false)!.Repeat(2, 1f);
            s.StepTo(6);
            s.Mark("queued=" + Async.Api.Count);
        }, "a@0.625 a@1.75 a@2.875 queued=0"),

        ["speed-up spaces repeats from the previous due time"] = (s =>
        {
            // The first run was due at 0.25, so the next are due at 1.25 and 2.25, whatever the
            // delay of the actual runs. They happen at 1.375 and 2.5.
            s.Frame = 0.375;
            Async.Call(s.Rec("a"), 0, null, false)!.Repeat(2, 1f).AllowSpeedUp(true);
            s.StepTo(6);
        }, "a@0.625 a@1.375 a@2.5"),

        ["a wait holds the entry until it answers true, then is not asked again"] = (s =>
        {
            // The condition is asked at 0.5, 0.75 and 1, which makes three.
            var asks = 0;
            Async.Wait(() => { asks++; return Time.RealtimeSinceStartup >= 1; }, s.Rec("a"), 0, null);
            s.StepTo(1);
            s.Mark("asks=" + asks);
            s.StepTo(3);
            s.Mark("asks=" + asks);
        }, "a@1 asks=3 asks=3"),

        ["a failing callback is logged and the other due calls still run"] = (s =>
        {
            Async.Call(s.Rec("a"), 0, null, false);
            // Placed in the middle so that one call runs before the failure and one after it.
            Async.Call(() => throw new InvalidOperationException("boom"), 0, null, false);
            Async.Call(s.Rec("c"), 0, null, false);
            s.StepTo(1);
            s.Mark("logged=" + s.Host.Logs.Contains("Asycn callback exception: boom"));
            s.Mark("queued=" + Async.Api.Count);
        }, "c@0.5 a@0.5 logged=True queued=0"),

        ["a failing wait is logged and later calls keep running"] = (s =>
        {
            Async.Call(s.Rec("a"), 0, null, false);
            // The failing wait takes its entry out of the queue, so "never" does not run and the
            // count ends at 0.
            Async.Wait(() => throw new InvalidOperationException("bad wait"), s.Rec("never"), 0, null);
            Async.Call(s.Rec("c"), 0, null, false);
            s.StepTo(0.75);
            Async.Call(s.Rec("later"), 1, null, false);
            s.StepTo(3);
            s.Mark("logged=" + s.Host.Logs.Contains("Asycn callback exception: bad wait"));
            s.Mark("queued=" + Async.Api.Count);
        }, "c@0.5 a@0.5 later@1.75 logged=True queued=0"),

        ["kill removes by id at once; an empty id only warns"] = (s =>
        {
            Async.Call(s.Rec("a"), 0.5f, "k", false);
            Async.Call(s.Rec("b"), 0.5f, "other", false);
            Async.Kill("k");
            Async.Kill("");
            s.Mark("gone=" + (Async.Api.GetById("k") is null));
            s.StepTo(2);
            s.Mark("warned=" + s.Host.Logs.Contains("Async id must not be null or empty."));
        }, "gone=True b@0.75 warned=True"),

        ["kill group removes its members; no group matches entries without one"] = (s =>
        {
            Async.Call(s.Rec("a"), 0.5f, "ga", false)!.SetGroup("g");
            Async.Call(s.Rec("b"), 0.5f, null, false);
            Async.Call(s.Rec("c"), 0.5f, null, false)!.SetGroup("h");
            Async.KillGroup("g");
            s.Mark("unmapped=" + (Async.Api.GetById("ga") is null));
            // Null stands for entries without a group, so "b" goes and "c", in group "h", stays.
            Async.KillGroup(null);
            s.StepTo(2);
        }, "unmapped=True c@0.75"),

        ["set id moves the mapping; the old holder keeps running but is no longer killable by id"] = (s =>
        {
            Async.Call(s.Rec("a"), 0.5f, "x", false);
            // Unlike a second Call under the same id, SetId leaves the first holder queued. Kill
            // then finds "b", and "a" runs as planned.
            Async.Call(s.Rec("b"), 0.5f, null, false)!.SetId("x");
            Async.Kill("x");
            s.StepTo(2);
        }, "a@0.75"),

        ["an inactive host holds its calls and runs the due ones when enabled again"] = (s =>
        {
            Async.Call(s.Rec("a"), 0.5f, null, false);
            var gcore = SceneObject.Find(Async.HostName, includeInactive: true)!;
            gcore.SetActive(false);
            s.StepTo(1.5);
            s.Mark("held");
            // No step follows, so the overdue call has to run inside SetActive itself.
            gcore.SetActive(true);
        }, "held a@1.5"),

        ["nothing is scheduled once the application stops playing"] = (s =>
        {
            s.Host.Runtime.Quit();
            s.Mark("result=" + (Async.Call(s.Rec("a"), 0, null, false) is null));
            s.StepTo(1);
        }, "result=True"),

        ["delay action waits one frame, then game time"] = (s =>
        {
            var delay = new SceneObject("delay").AddComponent<DelayCall>();
            delay.DelayAction(0, s.Rec("zero"));
            delay.DelayAction(2, s.Rec("two"));
            // At half speed 2 s of game time take 4 s of real time. Counted from the frame at 0.5,
            // that gives 4.5.
            Time.TimeScale = 0.5f;
            s.StepTo(6);
        }, "zero@0.5 two@4.5"),
    };

    /// <summary>
    /// Each scenario becomes a test case by name. Names must be unique, as the indexer initialiser
    /// lets a repeated key replace the earlier entry without an error.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Edge_cases_follow_the_stepped_clock(string name)
    {
        using var host = new HeadlessHost();
        // Read for its effect alone: the queue has to exist before the first step, so that it has
        // taken the 0.25 reading the expected times start from.
        _ = Async.Api;
        var script = new Script(host);
        host.Step(0.25);
        var (run, expected) = Cases[name];
        run(script);
        Assert.Equal(expected, string.Join(' ', script.Trace));
    }

    [Fact]
    public void Host_lives_on_a_kept_object_and_a_second_host_removes_only_itself()
    {
        using var host = new HeadlessHost();
        var ran = false;
        // Scheduled before the duplicate appears, so the run at the end shows that the queue kept
        // its entries.
        Async.Call(() => ran = true, 0, null, false);
        var gcore = SceneObject.Find(Async.HostName);
        Assert.NotNull(gcore);
        Assert.True(gcore.IsKeptAcrossScenes);
        var registered = Async.Api;
        Assert.Same(gcore.GetComponent<Async>(), registered);

        var other = new SceneObject("other");
        var duplicate = other.AddComponent<Async>();
        // The duplicate is destroyed by the time AddComponent returns, while the object it was
        // added to remains.
        Assert.True(duplicate.IsDestroyed);
        Assert.False(other.IsDestroyed);
        Assert.Same(registered, Async.Api);

        host.Step();
        Assert.True(ran);
    }
}
