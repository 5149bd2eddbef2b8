/*
 * Checks the runtime's outer surface: pause and quit notices, the main-loop work queue, and
 * recovery from a failed start. The first test records what components in different states hear.
 * The second posts numbered work from two threads while the main thread steps frames, then looks
 * at failing and nested work. The last makes the Runtime constructor throw and checks that a fresh
 * host still becomes the current runtime.
 */
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;

namespace Vorda.Engine.Tests;

public sealed class RuntimeSurfaceTests
{
    private sealed class Listener : Component
    {
        public readonly List<string> Heard = [];
        protected internal override void OnPause(bool paused) => Heard.Add(paused ? "pause" : "resume");
        protected internal override void OnQuit() => Heard.Add("quit");
    }

    [Fact]
    public void Pause_resume_and_quit_reach_every_live_component_once()
    {
        using var host = new HeadlessHost();
        var active = new SceneObject("Active").AddComponent<Listener>();
        var hiddenObject = new SceneObject("Hidden");
        var hidden = hiddenObject.AddComponent<Listener>();
        // Hidden and disabled components still count as live and must hear the notices; only the
        // destroyed one hears nothing.
        hiddenObject.SetActive(false);
        var disabled = new SceneObject("Disabled").AddComponent<Listener>();
        disabled.Enabled = false;
        var destroyed = new SceneObject("Destroyed").AddComponent<Listener>();
        destroyed.SceneObject.Destroy();
        host.Step();

        host.Runtime.SetPaused(true);
        // Repeating the same state must not send a second "pause".
        host.Runtime.SetPaused(true);
        host.Step();
        host.Runtime.SetPaused(false);
        Application.Quit();
        // Application.Quit raises the request flag; together with the two Quit calls that follow,
        // it must yield a single "quit".
        Assert.True(host.Runtime.QuitRequested);
        host.Runtime.Quit();
        host.Runtime.Quit();

        foreach (var live in new[] { active, hidden, disabled })
            Assert.Equal(["pause", "resume", "quit"], live.Heard);
        Assert.Empty(destroyed.Heard);
        Assert.False(Application.IsPlaying);
    }

    [Fact]
    public void Work_posted_from_other_threads_runs_on_the_main_thread_in_order_at_frame_start()
    {
        using var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        const int perThread = 5000;
        var seen = new[] { new List<int>(), new List<int>() };
        var offThread = 0;
        var threads = new Thread[2];
        for (var t = 0; t < threads.Length; t++)
        {
            // A for loop shares one t among its lambdas, so each thread needs its own copy to keep
            // its list index. The value copy below does the same for i.
            var index = t;
            threads[t] = new Thread(() =>
            {
                for (var i = 0; i < perThread; i++)
                {
                    var value = i;
                    host.Runtime.MainLoop.Post(() =>
                    {
                        if (Environment.CurrentManagedThreadId != mainThread) offThread++;
                        // Each thread has its own list, so the order is checked per posting thread
                        // and not between the two.
                        seen[index].Add(value);
                    });
                }
            });
            threads[t].Start();
        }
        // Frames drain the queue while the threads are still posting.
        while (threads[0].IsAlive || threads[1].IsAlive) host.Step();
        foreach (var thread in threads) thread.Join();
        // Runs whatever was posted after the last step of the loop above.
        host.Step();

        Assert.Equal(0, offThread);
        // Equality with 0 to 4999 rules out lost, doubled and reordered work in one check.
        foreach (var list in seen) Assert.Equal(Enumerable.Range(0, perThread), list);

        // A failing action is logged and the rest still run; work posted by work waits a frame.
        var ran = new List<string>();
        // Posted first, so that "first" being run shows the queue went on after the failure.
        host.Runtime.MainLoop.Post(() => throw new InvalidOperationException("bad work"));
        host.Runtime.MainLoop.Post(() =>
        {
            ran.Add("first");
            host.Runtime.MainLoop.Post(() => ran.Add("posted by work"));
        });
        host.Step();
        Assert.Equal(["first"], ran);
        Assert.True(host.Logs.Contains("Main-loop work failed: bad work"));
        host.Step();
        Assert.Equal(["first", "posted by work"], ran);
    }

    [Fact]
    public void A_runtime_that_fails_to_come_up_does_not_block_the_next_one()
    {
        var clock = new Vorda.Engine.Timing.SteppedClock();
        var options = new RuntimeOptions
        {
            Clock = clock,
            Calendar = new Vorda.Engine.Timing.FixedCalendar(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Local), clock),
            Screen = new HeadlessScreen(540, 960),
            Input = new ScriptedInput(),
            Renderer = new Vorda.Engine.Backend.NullRenderBackend(),
            Resources = new Vorda.Engine.Backend.NullResources(),
            Audio = new Vorda.Engine.Backend.NullAudio(),
            App = new AppServices { DataFolder = "/tmp/no\0such" }, // no path may hold a NUL
        };
        // ThrowsAny also accepts types derived from ArgumentException. The options are otherwise
        // complete, leaving the data folder as the cause.
        Assert.ThrowsAny<ArgumentException>(() => new Runtime(options));

        using var host = new HeadlessHost();
        // Runtime.Current is shared state, so a failed constructor that left itself there would
        // show up here.
        Assert.Same(host.Runtime, Runtime.Current);
    }
}
