/*
 * Checks that the frame loop survives scene objects and components being destroyed, added or
 * throwing while the engine is walking them. Each test builds a small scene on its own
 * HeadlessHost, plants a callback or an exception inside an engine hook, then drives frames, taps
 * or activation. Nested components such as Burst, Destroyer and Waker carry the planted behaviour
 * and count their calls. The tests then compare those counters, the IsDestroyed flags and the
 * host's log to show that everything else still had its turn.
 */
using Microsoft.Extensions.Logging;
using Vorda.Engine.Core;
using System.Numerics;
using Vorda.Engine.Hosting;
using Vorda.Engine.Input;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Tests;

/// <summary>Objects that go away, or fail, in the middle of a pass must not take the frame with them.</summary>
public sealed class RemovalDuringFrameTests
{
    /// <summary>An animated component, like a particle system: it can finish (and leave) or fail.</summary>
    private sealed class Burst : Component, IFrameAnimated
    {
        public int Steps;
        /// <summary>
        /// The default is out of reach in a short test, so a Burst stays until something else
        /// removes it or a test lowers this.
        /// </summary>
        public int FinishAfter = int.MaxValue;
        public bool Fails;
        public Action? OnStep;

        /// <summary>
        /// Ties the animation registration to the enabled state, so that removing a Burst during a
        /// pass changes the very set the runtime is stepping through.
        /// </summary>
        protected internal override void OnEnable() => SceneObject.Runtime.AddAnimated(this);
        protected internal override void OnDisable() => SceneObject.Runtime.RemoveAnimated(this);

        public void Animate(float deltaTime)
        {
            // Counted before the callback and the throw, so OnStep sees 1 on the first step and a
            // failing step still counts.
            Steps++;
            OnStep?.Invoke();
            if (Fails) throw new InvalidOperationException("bad curve");
            // Destroys its own object from inside the animation pass; with FinishAfter = 1 this
            // happens at the end of the first step.
            if (Steps >= FinishAfter) SceneObject.Destroy();
        }
    }

    private sealed class LateCounter : Component
    {
        public int Late;
        protected internal override void OnLateUpdate() => Late++;
    }

    private static Burst MakeBurst(string name) => new SceneObject(name).AddComponent<Burst>();

    [Fact]
    public void Animated_components_may_leave_or_fail_during_their_own_step_and_the_rest_still_run()
    {
        using var host = new HeadlessHost();
        var finishing = MakeBurst("Finishing");
        finishing.FinishAfter = 1;
        var failing = MakeBurst("Failing");
        failing.Fails = true;
        var killer = MakeBurst("Killer");
        var victim = MakeBurst("Victim");
        var after = MakeBurst("After");
        var spawned = (Burst?)null;
        // One removes another that has not yet had its turn and adds a new one.
        killer.OnStep = () =>
        {
            // The killer steps in all three frames, so without this guard it would spawn a new
            // Burst in each one.
            if (killer.Steps != 1) return;
            victim.SceneObject.Destroy();
            spawned = MakeBurst("Spawned");
        };
        // Works as a witness: its late update comes after the animation step, so a count of 3
        // shows that the exceptions did not cut any of the frames short.
        var late = new SceneObject("Late").AddComponent<LateCounter>();

        host.Step();
        host.Step();
        host.Step();

        Assert.True(finishing.IsDestroyed);
        Assert.Equal(1, finishing.Steps);
        Assert.Equal(3, failing.Steps); // it keeps its place and keeps being tried
        Assert.Equal(0, victim.Steps);
        // After was added behind both removed objects, so a pass that lost its place when they
        // left would skip it and give fewer than 3.
        Assert.Equal((3, 3), (killer.Steps, after.Steps));
        Assert.Equal(2, spawned!.Steps); // first stepped in the frame after it was added
        Assert.Equal(3, late.Late);
        // One entry for each of the three frames, naming the component type and its object, and
        // carrying the exception's message.
        Assert.Equal(3, host.Logs.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("Burst on 'Failing' failed to animate: bad curve", StringComparison.Ordinal)));
    }

    private sealed class Destroyer : Component
    {
        public Action? OnDestroyed;
        protected internal override void OnDestroy() => OnDestroyed?.Invoke();
    }

    [Fact]
    public void A_child_whose_destroy_step_destroys_its_siblings_does_not_break_the_parents_destroy()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        var children = Enumerable.Range(0, 4).Select(i => new SceneObject($"Child{i}", parent)).ToArray();
        var observers = children.Select(c => c.AddComponent<Destroyer>()).ToArray();
        // The last child goes first and takes all its siblings with it.
        observers[3].OnDestroyed = () =>
        {
            // Runs while the parent is still destroying its children, so the list of children
            // shrinks by three under that loop. Child 3 is left out because it is the one being
            // destroyed.
            for (var i = 0; i < 3; i++) children[i].Destroy();
        };

        parent.Destroy();
        host.Step();

        Assert.All(children, c => Assert.True(c.IsDestroyed));
        Assert.All(observers, o => Assert.True(o.IsDestroyed));
        Assert.True(parent.IsDestroyed);
        // Engine passes log exceptions from components instead of letting them out, so the flags
        // alone could hide a failure in the teardown.
        Assert.DoesNotContain(host.Logs.Entries, e => e.Level == LogLevel.Error);
    }

    private sealed class FailingButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Raised before the throw, so a click that reaches the handler is counted although the
        /// handler fails.
        /// </summary>
        public int Clicks;
        public void OnPointerDown(PointerEvent e) => throw new InvalidOperationException("down");
        public void OnPointerUp(PointerEvent e) => throw new InvalidOperationException("up");
        public void OnPointerClick(PointerEvent e)
        {
            Clicks++;
            throw new InvalidOperationException("click");
        }
    }

    [Fact]
    public void A_pointer_handler_that_throws_is_logged_by_name_and_the_frame_and_the_press_go_on()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Canvas").SceneObject;
        var button = SceneObject.CreateUi("Buy", canvas);
        // Fills the canvas with the button, so a tap at the canvas centre lands on it.
        button.RectTransform.Stretch();
        button.AddComponent<Image>();
        var failing = button.AddComponent<FailingButton>();
        var late = new SceneObject("Late").AddComponent<LateCounter>();

        host.Tap(new Vector2(540, 960));
        host.Tap(new Vector2(540, 960));

        // Each tap plays three frames, so two taps give six late updates if no exception ends a
        // frame early.
        Assert.Equal(6, late.Late);
        Assert.Equal(2, failing.Clicks); // the failing press and release did not lose the click
        // Two taps give each of the three messages twice. The comparison is exact, so the phase
        // and the exception text must both match.
        foreach (var what in new[] { "press: down", "release: up", "click: click" })
            Assert.Equal(2, host.Logs.Entries.Count(e => e.Level == LogLevel.Error && e.Message == $"FailingButton on 'Buy' failed to take the {what}"));
    }

    private sealed class Waker : Component
    {
        public int Enables;
        public Action<Waker>? OnEnabled;
        protected internal override void OnEnable()
        {
            // Counted before the callback, so a waker that removes itself or its object has still
            // recorded its enable.
            Enables++;
            OnEnabled?.Invoke(this);
        }
    }

    /// <summary>
    /// Each label must match a case in the switch of the theory below, which picks the removal by
    /// this text.
    /// </summary>
    public static TheoryData<string> RemovalsWhileSwitchingOn => ["component removes itself", "child destroys itself", "child destroys a later sibling", "child destroys an earlier sibling"];

    [Theory]
    [MemberData(nameof(RemovalsWhileSwitchingOn))]
    public void Objects_removed_while_a_subtree_is_switched_on_leave_the_rest_switched_on(string how)
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Root");
        // Switched off before anything is added, so the wakers below do not get their OnEnable on
        // creation but together, inside the later SetActive(true).
        root.SetActive(false);
        var first = new SceneObject("First", root);
        // Three on one object, so that removing the first leaves two behind it in the component
        // list that is being walked.
        var wakers = new[] { first.AddComponent<Waker>(), first.AddComponent<Waker>(), first.AddComponent<Waker>() };
        var children = new[] { first, new SceneObject("Second", root), new SceneObject("Third", root) };
        // Index 0 here is the waker on Second, since First is skipped.
        var childWakers = children.Skip(1).Select(c => c.AddComponent<Waker>()).ToArray();
        switch (how)
        {
            case "component removes itself": wakers[0].OnEnabled = w => w.DestroyComponent(); break;
            case "child destroys itself": wakers[0].OnEnabled = w => w.SceneObject.Destroy(); break;
            case "child destroys a later sibling": wakers[0].OnEnabled = _ => children[2].Destroy(); break;
            // Second's waker destroys First, which was switched on before it. Third then moves
            // down one place in the child list and must not be passed over.
            case "child destroys an earlier sibling": childWakers[0].OnEnabled = _ => children[0].Destroy(); break;
        }

        // No frame is stepped afterwards: the whole subtree, removals included, has to be settled
        // when this call returns.
        root.SetActive(true);

        // Everything still there was switched on, once.
        foreach (var w in wakers.Concat(childWakers))
            if (!w.IsDestroyed) Assert.Equal((1, true), (w.Enables, w.IsActiveAndEnabled));
        foreach (var c in children)
            if (!c.IsDestroyed) Assert.True(c.ActiveInHierarchy, c.Name);
    }
}
