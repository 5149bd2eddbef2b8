/*
 * Pins the order in which one frame runs its steps, since game code depends on it. Probes for each
 * step call Record, which appends to a static list, and the test compares that list with the full
 * expected order after a single host step. The list and the expected frame number are static so
 * that nested probes and lambdas can reach them, and the test must reset both before arming
 * anything.
 */
using System.Collections;
using System.Numerics;
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Input;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Scenes;
using Vorda.Engine.Timing;
using Vorda.Engine.Tweens;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Tests;

public sealed class FrameOrderTests
{
    private static readonly List<string> Steps = [];
    private static long _frame;

    // Records a step only in the frame under test, with the frame number it saw.
    private static void Record(string step) => Steps.Add(Time.FrameCount == _frame ? step : $"{step}@{Time.FrameCount}");

    private sealed class Recorder : Component, IPointerDownHandler
    {
        protected internal override void OnStart() => Record("start");
        protected internal override void OnUpdate() => Record("update");
        protected internal override void OnLateUpdate() => Record("late update");
        public void OnPointerDown(PointerEvent e) => Record("pointer down");
    }

    private sealed class RoutineOwner : Component;

    private sealed class PaintProbe : Graphic
    {
        protected internal override void Paint(in UiPaintContext ctx, Rect rect, Vector2 scale, float alpha) => Record("draw");
    }

    private sealed class AnimatorProbe : IFrameAnimated
    {
        public void Animate(float deltaTime) => Record("animator");
    }

    private static IEnumerator OneFrameThenRecord()
    {
        // The routine is suspended here and resumes at the routine step, so the record marks that
        // step and not the call that started it.
        yield return null;
        Record("routine");
    }

    [Fact]
    public void One_frame_runs_its_steps_in_the_fixed_order()
    {
        using var host = new HeadlessHost();
        Steps.Clear();
        _frame = 1;

        // Everything below is armed before the first frame, so each step fires in frame 1.
        var keeper = new SceneObject("Keeper");
        // Loading the scene must not take this object away, or its routine would never resume.
        keeper.KeepAcrossScenes();
        keeper.AddComponent<RoutineOwner>().StartRoutine(OneFrameThenRecord());
        host.Runtime.AddAnimated(new AnimatorProbe());
        var tweened = 0f;
        var tween = Tweens.Tweens.To(() => tweened, v => { tweened = v; Record("tween"); }, 1f, 10f);
        host.Runtime.MainLoop.Post(() => Record("main loop"));

        // The scene built in this frame holds the UI target: pointer dispatch must see it, and
        // its new component must start in the same frame.
        host.Runtime.Scenes.Register(new DelegateSceneBuilder("Order", () =>
        {
            Record("scene activation");
            var canvas = Canvas.Create("Canvas").SceneObject;
            canvas.KeepAcrossScenes();
            var target = SceneObject.CreateUi("Target", canvas);
            target.RectTransform.Stretch();
            target.AddComponent<PaintProbe>();
            target.AddComponent<Recorder>();
        }));
        // This only asks for the load. The builder runs inside the step below, after the main
        // loop's posted work.
        host.Runtime.Scenes.LoadSceneAsync("Order");
        // The target is stretched over the canvas, so this point hits it.
        host.Input.Pointer = new Vector2(270, 480);
        host.Input.PrimaryHeld = true;

        host.Step();
        tween.Kill();

        // The pointer event comes before "start": a component can be sent input before its OnStart
        // has run.
        Assert.Equal(
        [
            "main loop", "scene activation", "pointer down", "start", "update", "routine",
            "late update", "tween", "animator", "draw",
        ], Steps);
        Assert.Equal(1, host.Runtime.Time.FrameCount);
        Assert.Equal(HeadlessHost.DefaultFrame, host.Runtime.Time.DeltaTime, 6);
    }
}
