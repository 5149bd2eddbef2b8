/*
 * Checks that side effects during a scene change stay contained. Scenes are registered through the
 * Register helper, and OnDestroyed lets a test run code while the old scene is being torn down.
 * That code destroys sibling roots in one test and creates a new object in another, while the last
 * test throws from load and activation listeners. Ticker counts updates to show in which frames an
 * object was alive and the frame went on.
 */
using Microsoft.Extensions.Logging;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Scenes;

namespace Vorda.Engine.Tests;

/// <summary>What the old scene's objects do while they are torn down must not escape the teardown.</summary>
public sealed class SceneTeardownTests
{
    private sealed class OnDestroyed : Component
    {
        public Action? Then;
        protected internal override void OnDestroy() => Then?.Invoke();
    }

    private sealed class Ticker : Component
    {
        public int Updates;
        protected internal override void OnUpdate() => Updates++;
    }

    private static void Register(HeadlessHost host, string name, Action build) =>
        host.Runtime.Scenes.Register(new DelegateSceneBuilder(name, build));

    [Fact]
    public void A_root_whose_destroy_step_destroys_other_roots_is_torn_down_with_them()
    {
        using var host = new HeadlessHost();
        // Filled by the builder when "Old" loads, and kept outside it so the roots can be
        // inspected after their scene is gone.
        var roots = new List<SceneObject>();
        Register(host, "Old", () =>
        {
            for (var i = 0; i < 4; i++) roots.Add(new SceneObject($"Root{i}"));
            // The last root is destroyed first and takes every other one with it.
            roots[3].AddComponent<OnDestroyed>().Then = () =>
            {
                for (var i = 0; i < 3; i++) roots[i].Destroy();
            };
        });
        Register(host, "New", () => new SceneObject("New.Root"));
        host.Runtime.Scenes.LoadScene("Old");
        host.Step();

        // "New" has no preparation steps, so the single step below is enough to swap the scenes.
        host.Runtime.Scenes.LoadSceneAsync("New");
        host.Step();

        Assert.All(roots, r => Assert.True(r.IsDestroyed));
        Assert.Equal("New", host.Runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("New.Root"));
        // An exception caught and logged during teardown would leave the flags above looking
        // right, so the log is checked as well.
        Assert.DoesNotContain(host.Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Objects_made_while_the_old_scene_is_torn_down_belong_to_the_new_scene()
    {
        using var host = new HeadlessHost();
        // Stays null until the teardown of "Old" runs the callback, so the later NotNull check
        // proves that it ran.
        Ticker? farewell = null;
        Register(host, "Old", () =>
            new SceneObject("Old.Root").AddComponent<OnDestroyed>().Then = () =>
                farewell = new SceneObject("Farewell").AddComponent<Ticker>());
        Register(host, "New", () => new SceneObject("New.Root"));
        Register(host, "Third", () => { });
        host.Runtime.Scenes.LoadScene("Old");
        host.Step();

        host.Runtime.Scenes.LoadScene("New");
        host.Step();

        Assert.NotNull(farewell);
        var obj = farewell.SceneObject;
        // Made while "Old" was going away, yet it must be listed as a root of the scene that
        // replaced it.
        Assert.Same(host.Runtime.Scenes.ActiveScene, obj.Scene);
        Assert.Contains(obj, host.Runtime.Scenes.ActiveScene.RootObjects);
        Assert.Same(obj, SceneObject.Find("Farewell"));
        Assert.Equal(1, farewell.Updates);

        // It lives and dies with the scene it joined.
        host.Runtime.Scenes.LoadScene("Third");
        host.Step();
        Assert.True(obj.IsDestroyed);
        // Still 1 after another step: it was destroyed with its scene before that frame's updates.
        Assert.Equal(1, farewell.Updates);
    }

    [Fact]
    public void A_listener_of_a_load_that_throws_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        Register(host, "Next", () => new SceneObject("Next.Root").AddComponent<Ticker>());
        // Both listeners throw during the same load, and each failure must be logged separately
        // with the scene's name.
        host.Runtime.Scenes.SceneActivated += _ => throw new InvalidOperationException("activated");
        var load = host.Runtime.Scenes.LoadSceneAsync("Next");
        load.Completed += _ => throw new InvalidOperationException("completed");

        host.Step();
        host.Step();

        Assert.True(load.IsDone);
        // Two steps give two updates, so the frame in which the listeners threw still reached its
        // update pass.
        Assert.Equal(2, SceneObject.Find("Next.Root")!.GetComponent<Ticker>()!.Updates);
        Assert.True(host.Logs.Contains("A listener of the load of scene 'Next' failed: completed", LogLevel.Error));
        Assert.True(host.Logs.Contains("A listener of the activation of scene 'Next' failed: activated", LogLevel.Error));
    }
}
