/*
 * Checks how presses, clicks and drags find their target among canvases and stage shapes, and what
 * happens when that target goes away. Box and Card build targets whose handlers, Clicks and
 * Dragger, record the calls they get. Press, MoveTo and Release set the scripted input and run
 * frames, so the runtime sees a gesture as separate steps in the order a test writes them. Each
 * test creates its host before any scene object, and compares the recorded calls at the end.
 */
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Input;
using Vorda.Engine.Stage;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Tests;

/// <summary>The host is 540x960 pixels: the canvas is 1080x1920 units, its centre (540, 960).</summary>
public sealed class PointerTests
{
    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>
    /// Has no drag handlers, so a press on it can travel far past the drag threshold, come back and
    /// still end in a click.
    /// </summary>
    private sealed class Clicks : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public int Down, Up, Clicked;
        public void OnPointerDown(PointerEvent e) => Down++;
        public void OnPointerUp(PointerEvent e) => Up++;
        public void OnPointerClick(PointerEvent e) => Clicked++;
    }

    /// <summary>
    /// Keeps the calls in one list, so that tests check their order as well as their number. The
    /// summed deltas show how much of the movement was counted as a drag.
    /// </summary>
    private sealed class Dragger : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
    {
        public readonly List<string> Events = [];
        public Vector2 Dragged;
        public void OnBeginDrag(PointerEvent e) => Events.Add("begin");
        public void OnDrag(PointerEvent e)
        {
            Events.Add("drag");
            Dragged += e.Delta;
        }
        public void OnEndDrag(PointerEvent e) => Events.Add("end");
        public void OnPointerClick(PointerEvent e) => Events.Add("click");
    }

    /// <summary>An image centred at a canvas point.</summary>
    private static Clicks Box(SceneObject parent, string name, Vector2 centre, Vector2 size)
    {
        var obj = SceneObject.CreateUi(name, parent);
        obj.RectTransform.Place(Vector2.Zero, centre, size).Pivot = new Vector2(0.5f, 0.5f);
        obj.AddComponent<Image>();
        return obj.AddComponent<Clicks>();
    }

    /// <summary>A large image at the centre that takes drags and clicks.</summary>
    private static Dragger Card(SceneObject parent)
    {
        var obj = SceneObject.CreateUi("Card", parent);
        obj.RectTransform.Place(Vector2.Zero, Centre, new Vector2(600, 600)).Pivot = new Vector2(0.5f, 0.5f);
        obj.AddComponent<Image>();
        return obj.AddComponent<Dragger>();
    }

    /// <summary>
    /// The camera stands 5 units along z and the shape stays at the origin, so the shape appears in
    /// the middle of the screen, where a tap on Centre lands.
    /// </summary>
    private static Clicks ShapeAtScreenCentre()
    {
        var camera = new SceneObject("Camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, 5);
        camera.AddComponent<StageCamera>();
        var shape = new SceneObject("Shape");
        shape.AddComponent<HitShape>();
        return shape.AddComponent<Clicks>();
    }

    private static void Press(HeadlessHost host, Vector2 canvasPoint)
    {
        // The pointer arrives a frame before the button goes down, so it already rests on the
        // target and the way there is not taken for a drag.
        MoveTo(host, canvasPoint);
        host.Input.PrimaryHeld = true;
        host.Step();
    }

    private static void MoveTo(HeadlessHost host, Vector2 canvasPoint)
    {
        // The scripted input takes screen pixels while the tests think in canvas units; here one
        // pixel is two units.
        host.Input.Pointer = host.Runtime.Ui.CanvasToScreen(canvasPoint);
        host.Step();
    }

    private static void Release(HeadlessHost host)
    {
        host.Input.PrimaryHeld = false;
        host.Step();
    }

    [Fact]
    public void The_topmost_target_takes_the_pointer_across_siblings_and_canvases()
    {
        using var host = new HeadlessHost();
        // Created first, yet on top: between canvases the sort order decides, while on one canvas
        // the later sibling wins.
        var overlay = Canvas.Create("Overlay", sortOrder: 5).SceneObject;
        var onOverlay = Box(overlay, "Badge", Centre, new Vector2(50, 50));
        var canvas = Canvas.Create("Canvas").SceneObject;
        var back = Box(canvas, "Back", Centre, new Vector2(1080, 1920));
        var front = Box(canvas, "Front", Centre, new Vector2(200, 200));
        // A label does not catch the pointer: the button beneath it does.
        var caption = SceneObject.CreateUi("Caption", front.SceneObject);
        caption.RectTransform.Stretch();
        caption.AddComponent<Label>().Text = "Tap";
        var shape = ShapeAtScreenCentre();

        host.Tap(Centre);
        Assert.Equal((1, 0, 0), (onOverlay.Clicked, front.Clicked, back.Clicked));

        overlay.SetActive(false);
        host.Tap(Centre);
        // This point lies outside Front, which spans 440 to 640 across, so the tap goes to Back.
        host.Tap(new Vector2(100, 100));
        Assert.Equal((1, 1, 1), (onOverlay.Clicked, front.Clicked, back.Clicked));

        back.SceneObject.BringToFront();
        host.Tap(Centre);
        Assert.Equal((1, 1, 2), (onOverlay.Clicked, front.Clicked, back.Clicked));
        // The shape lies under Centre the whole time, but Back covers the full canvas, so not even
        // a press gets through to the stage.
        Assert.Equal(0, shape.Down);
    }

    [Fact]
    public void A_ui_hit_stops_the_stage_beneath_unless_its_fade_group_lets_rays_through()
    {
        using var host = new HeadlessHost();
        var shape = ShapeAtScreenCentre();
        // Tapped first without any UI, to show that the shape can be hit at all; otherwise its
        // silence under the cover would prove nothing.
        host.Tap(Centre);
        Assert.Equal(1, shape.Clicked);

        var canvas = Canvas.Create("Canvas").SceneObject;
        var panel = SceneObject.CreateUi("Panel", canvas);
        panel.RectTransform.Stretch();
        var group = panel.AddComponent<FadeGroup>();
        var cover = Box(panel, "Cover", Centre, new Vector2(400, 400));
        host.Tap(Centre);
        Assert.Equal((1, 1), (cover.Clicked, shape.Clicked));

        // The cover stays active and in place. Only the flag on the group above it changes, and
        // that alone lets the tap fall through.
        group.BlocksRaycasts = false;
        host.Tap(Centre);
        Assert.Equal((1, 2), (cover.Clicked, shape.Clicked));
    }

    [Fact]
    public void A_click_needs_press_and_release_over_the_same_target()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Canvas").SceneObject;
        var left = Box(canvas, "Left", new Vector2(300, 960), new Vector2(200, 200));
        var right = Box(canvas, "Right", new Vector2(780, 960), new Vector2(200, 200));

        // The press belongs to the target it began on: Left gets the up although the pointer is
        // over Right by then, and Right gets nothing.
        Press(host, new Vector2(300, 960));
        MoveTo(host, new Vector2(780, 960));
        Release(host);
        Assert.Equal((1, 1, 0), (left.Down, left.Up, left.Clicked));
        Assert.Equal((0, 0, 0), (right.Down, right.Up, right.Clicked));

        // Leaving the target and coming back before the release still clicks it.
        Press(host, new Vector2(780, 960));
        MoveTo(host, new Vector2(540, 300));
        MoveTo(host, new Vector2(790, 950));
        Release(host);
        Assert.Equal(1, right.Clicked);

        // Here the release is over empty space, as the boxes span only 860 to 1060 in height, and
        // that gives no click either.
        Press(host, new Vector2(300, 960));
        MoveTo(host, new Vector2(540, 300));
        Release(host);
        Assert.Equal(0, left.Clicked);
    }

    [Fact]
    public void A_press_that_moves_past_the_threshold_becomes_a_drag_and_no_click()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Canvas").SceneObject;
        var dragger = Card(canvas);

        Press(host, Centre);
        MoveTo(host, Centre + new Vector2(8, 0)); // 4 pixels: not yet a drag
        Assert.Empty(dragger.Events);
        MoveTo(host, Centre + new Vector2(60, 0));
        MoveTo(host, Centre + new Vector2(60, -40)); // down the screen
        MoveTo(host, Centre + new Vector2(60, -40)); // no movement, no drag event
        Release(host);

        Assert.Equal(["begin", "drag", "drag", "end"], dragger.Events);
        // The first drag event carries only the step that passed the threshold, 60 - 8 = 52; the 8
        // units moved before it are not made up for. The second adds -40 in height, and the
        // repeated position adds nothing.
        Assert.Equal(new Vector2(52, -40), dragger.Dragged);

        // Without movement the same target just clicks.
        host.Tap(Centre);
        Assert.Equal("click", dragger.Events[^1]);
    }

    /// <summary>
    /// Its handlers do no more than add up a vector, because a growing list like Dragger's would
    /// itself allocate.
    /// </summary>
    private sealed class QuietDragger : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public Vector2 Dragged;
        public void OnPointerDown(PointerEvent e) { }
        public void OnBeginDrag(PointerEvent e) { }
        public void OnDrag(PointerEvent e) => Dragged += e.Delta;
        public void OnEndDrag(PointerEvent e) { }
    }

    [Fact]
    public void Pressing_and_dragging_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Canvas").SceneObject;
        var card = Card(canvas).SceneObject.AddComponent<QuietDragger>();
        // Both handlers sit on the same card, so the recording one is switched off to keep its
        // list out of the measurement.
        card.SceneObject.GetComponent<Dragger>()!.Enabled = false;

        void Gesture()
        {
            Press(host, Centre);
            // The height alternates between 10 and 0, so each step moves on both axes and gives a
            // fresh delta.
            for (var i = 1; i <= 60; i++) MoveTo(host, Centre + new Vector2(i * 4, i % 2 * 10));
            Release(host);
        }
        // The first run pays for whatever is set up only once; the second is the one measured.
        Gesture();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Gesture();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each gesture counts 224 of its 240 units. The fourth move, (16, 0), is 8 pixels from the
        // press and not yet a drag; the fifth, (20, 10), is about 11 pixels away and starts it,
        // leaving 240 - 16. The steps in height cancel out, and the sum covers both gestures
        // because it is not reset between them.
        Assert.Equal(new Vector2(2 * 224, 0), card.Dragged); // from the move that passed the threshold on
    }

    /// <summary>
    /// Each name needs its case in the switch below. One without a case would leave the drag
    /// running, and the extra drag events would fail the final check.
    /// </summary>
    public static TheoryData<string> WaysToLoseTheTarget => ["destroyed", "deactivated", "parent deactivated", "handler disabled", "ad shows"];

    [Theory]
    [MemberData(nameof(WaysToLoseTheTarget))]
    public void A_drag_whose_target_goes_away_ends_once_and_reaches_it_no_more(string how)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Canvas").SceneObject;
        var holder = SceneObject.CreateUi("Holder", canvas);
        holder.RectTransform.Stretch();
        var dragger = Card(holder);
        var target = dragger.SceneObject;
        var blocked = false;
        // The lambda reads the local variable whenever it is called, so the test blocks and frees
        // the pointer by assigning to it.
        host.Runtime.PointerBlocked = () => blocked;

        Press(host, Centre);
        MoveTo(host, Centre + new Vector2(60, 0));
        Assert.Equal(["begin", "drag"], dragger.Events);
        switch (how)
        {
            case "destroyed": target.Destroy(); break;
            case "deactivated": target.SetActive(false); break;
            case "parent deactivated": holder.SetActive(false); break;
            case "handler disabled": dragger.Enabled = false; break;
            case "ad shows": blocked = true; break;
        }
        // From here the pointer goes as far as 240 units to the right and is still over the card,
        // which reaches 300 from its middle. So missing events cannot be put down to having left
        // it.
        MoveTo(host, Centre + new Vector2(120, 0));
        MoveTo(host, Centre + new Vector2(180, 0));
        // Back again while the press is still held: the old press must not come back to life.
        if (!target.IsDestroyed)
        {
            // All three are restored whichever way was tested; those that were not changed are
            // merely set to the value they have.
            holder.SetActive(true);
            target.SetActive(true);
            dragger.Enabled = true;
        }
        blocked = false;
        MoveTo(host, Centre + new Vector2(240, 0));
        Release(host);

        // One expected list serves for all the ways, so a destroyed or disabled handler still gets
        // its end call, and the release adds neither a second end nor a click.
        Assert.Equal(["begin", "drag", "end"], dragger.Events);
    }

    [Fact]
    public void A_press_whose_target_goes_away_before_it_became_a_drag_never_becomes_one()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Canvas").SceneObject;
        var dragger = Card(canvas);
        var target = dragger.SceneObject;

        Press(host, Centre);
        target.SetActive(false);
        // 60 units are 30 pixels, well past the threshold, but the target is away in this frame
        // and the press is dropped. That is why the later move begins no drag and the release
        // gives no click.
        MoveTo(host, Centre + new Vector2(60, 0));
        target.SetActive(true);
        MoveTo(host, Centre + new Vector2(120, 0));
        Release(host);

        Assert.Empty(dragger.Events);
    }
}
