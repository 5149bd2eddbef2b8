/*
 * Checks scene loading through a headless host that advances only when a test steps it, so
 * progress and frame numbers can be compared exactly. Scenes are registered as delegates,
 * optionally with an iterator of preparation steps that a background load consumes one per frame
 * before it builds. One test holds activation and then releases it; the other lets a load run
 * straight into a builder that throws.
 */
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Scenes;
using Vorda.Engine.Timing;

namespace Vorda.Engine.Tests;

public sealed class SceneLoadTests
{
    private sealed class FrameProbe : Component
    {
        /// <summary>
        /// Stays -1 until the callback runs, so a probe that never started cannot match a real
        /// frame number.
        /// </summary>
        public long StartFrame = -1;
        public long FirstUpdateFrame = -1;

        protected internal override void OnStart() => StartFrame = Time.FrameCount;

        protected internal override void OnUpdate()
        {
            // Only the first update is recorded; later frames find a value of zero or more and
            // leave it.
            if (FirstUpdateFrame < 0) FirstUpdateFrame = Time.FrameCount;
        }
    }

    /// <summary>
    /// Fractions of the preparation done. The load reports them scaled by 0.9, so 0.25 shows as
    /// 0.225, 0.5 as 0.45 and 1 as 0.9.
    /// </summary>
    private static IEnumerator<float> ThreeSteps()
    {
        yield return 0.25f;
        yield return 0.5f;
        yield return 1f;
    }

    [Fact]
    public void Held_activation_rests_at_0_9_then_replaces_the_scene_but_keeps_kept_objects()
    {
        using var host = new HeadlessHost();
        var scenes = host.Runtime.Scenes;
        scenes.Register(new DelegateSceneBuilder("First", () => new SceneObject("First.Root").AddComponent<FrameProbe>()));
        scenes.Register(new DelegateSceneBuilder("Second", () => new SceneObject("Second.Root").AddComponent<FrameProbe>(), ThreeSteps));
        scenes.LoadScene("First");
        // Taken before the switch, because afterwards the object can no longer be found by name to
        // check that it was destroyed.
        var old = SceneObject.Find("First.Root")!;
        var kept = new SceneObject("Kept");
        kept.KeepAcrossScenes();
        // Never marked itself: it must survive through its parent, even though it was added after
        // the parent was marked.
        var keptChild = new SceneObject("Kept.Child", kept);
        host.Step();

        var load = scenes.LoadSceneAsync("Second");
        load.AllowSceneActivation = false;
        // The first step runs inside the call that starts the load.
        var progress = new List<float> { load.Progress };
        for (var i = 0; i < 10; i++)
        {
            host.Step();
            progress.Add(load.Progress);
        }

        Assert.Equal([0.225f, 0.45f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f], progress);
        Assert.False(load.IsDone);
        Assert.True(load.IsPrepared);
        Assert.Same(old, SceneObject.Find("First.Root"));
        Assert.Equal("First", scenes.ActiveScene.Name);

        load.AllowSceneActivation = true;
        host.Step();

        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Second", scenes.ActiveScene.Name);
        Assert.True(old.IsDestroyed);
        // Searching inactive objects too rules out a root that was merely switched off.
        Assert.Null(SceneObject.Find("First.Root", includeInactive: true));
        Assert.False(kept.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        Assert.Same(kept, SceneObject.Find("Kept"));
        var probe = SceneObject.Find("Second.Root")!.GetComponent<FrameProbe>()!;
        // Build, start and first update must all fall within the single step that followed the
        // release.
        Assert.Equal(Time.FrameCount, probe.StartFrame);
        Assert.Equal(Time.FrameCount, probe.FirstUpdateFrame);
    }

    [Fact]
    public void A_load_that_is_not_held_finishes_without_waiting_and_a_failing_builder_is_logged()
    {
        using var host = new HeadlessHost();
        var scenes = host.Runtime.Scenes;
        scenes.Register(new DelegateSceneBuilder("Broken", () => throw new InvalidOperationException("boom"), ThreeSteps));
        var load = scenes.LoadSceneAsync("Broken");
        var completed = 0;
        // Subscribing after the call is early enough, since two steps are still to run.
        load.Completed += _ => completed++;

        Assert.True(host.RunUntil(() => load.IsDone, timeout: 1));
        Assert.Equal(1, completed);
        // Three steps, the first inside the call: built in the third frame.
        Assert.Equal(3, Time.FrameCount);
        Assert.True(host.Logs.Contains("Scene 'Broken' failed to build: boom"));
        Assert.Throws<ArgumentException>(() => scenes.LoadSceneAsync("Missing"));
    }
}
