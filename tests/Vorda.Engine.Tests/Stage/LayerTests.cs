/*
 * Checks how canvas layers, the 3D stage and images of render targets share the drawing order and
 * the pointer. Each test makes its HeadlessHost first, because the canvases and scene objects made
 * afterwards are not handed the host and yet take part in its steps. Panel and StageWithBox build
 * UI and stage objects carrying a Clicks component, which counts the clicks and sums the drags
 * that reach it. The tests then step or tap the host and compare those counters, the renderer's
 * call counts or a render target's size.
 */
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Input;
using Vorda.Engine.Stage;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Tests.Stage;

/// <summary>The host is 540x960 pixels: the canvas is 1080x1920 units, its centre (540, 960).</summary>
public sealed class LayerTests
{
    /// <summary>
    /// Tap takes canvas units like these directly, while a pointer position set by hand goes
    /// through CanvasToScreen first.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    private sealed class Clicks : Component, IPointerClickHandler, IDragHandler
    {
        public int Clicked;
        public Vector2 Dragged;
        public void OnPointerClick(PointerEvent e) => Clicked++;
        public void OnDrag(PointerEvent e) => Dragged += e.Delta;
    }

    private static Clicks Panel(Canvas canvas, string name, Vector2 centre, Vector2 size)
    {
        var obj = SceneObject.CreateUi(name, canvas.SceneObject);
        // A pivot of (0.5, 0.5) makes the given position the middle of the panel, not a corner of
        // it.
        obj.RectTransform.Place(Vector2.Zero, centre, size).Pivot = new Vector2(0.5f, 0.5f);
        obj.AddComponent<Image>();
        return obj.AddComponent<Clicks>();
    }

    /// <summary>A unit box at <paramref name="position"/>, seen by a camera on the z axis at 5 units.</summary>
    private static (StageCamera Camera, Clicks Box) StageWithBox(Vector3 position, Vector3 origin = default)
    {
        var camera = new SceneObject("Camera");
        // Shifting camera and box by the same origin leaves the picture unchanged, so a test can
        // move the pair far from the window's own stage.
        camera.Transform.LocalPosition = origin + new Vector3(0, 0, 5);
        var box = new SceneObject("Box");
        box.Transform.LocalPosition = origin + position;
        box.AddComponent<HitShape>();
        return (camera.AddComponent<StageCamera>(), box.AddComponent<Clicks>());
    }

    [Fact]
    public void Back_canvases_draw_before_the_stage_and_front_ones_after_whatever_their_sort_order()
    {
        using var host = new HeadlessHost();
        var back = Canvas.Create("Background", sortOrder: 50, CanvasLayer.Back);
        var front = Canvas.Create("Popups", sortOrder: -50);
        Panel(back, "Picture", Centre, new Vector2(1080, 1920));
        Panel(front, "Notice", Centre, new Vector2(400, 100));
        Panel(front, "Close", Centre, new Vector2(50, 50));

        host.Step();

        // Picture is the one call before the stage, although its canvas has the higher sort order;
        // the total of 3 leaves Notice and Close for after it.
        Assert.Equal(1, host.Renderer.UiCallsBeforeStage);
        Assert.Equal(3, host.Renderer.Painter.DrawCalls);
    }

    [Fact]
    public void The_stage_takes_the_pointer_before_a_back_canvas_and_after_a_front_one()
    {
        using var host = new HeadlessHost();
        var background = Panel(Canvas.Create("Background", 0, CanvasLayer.Back), "Picture", Centre, new Vector2(1080, 1920));
        var (_, box) = StageWithBox(Vector3.Zero);

        // The box lies on the camera's axis, so the middle of the screen hits it; (100, 100)
        // misses it and falls through to the picture.
        host.Tap(Centre);
        host.Tap(new Vector2(100, 100));

        Assert.Equal(1, box.Clicked);
        Assert.Equal(1, background.Clicked);

        var notice = Panel(Canvas.Create("Popups"), "Notice", Centre, new Vector2(300, 300));
        host.Tap(Centre);

        Assert.Equal(1, notice.Clicked);
        Assert.Equal(1, box.Clicked);
    }

    [Fact]
    public void A_raw_image_of_a_render_target_passes_the_pointer_to_what_its_camera_sees()
    {
        using var host = new HeadlessHost();
        // A wide target shown in a wide image, camera far from the window's own stage; the box sits up and to the right.
        var origin = new Vector3(0, -100, 0);
        var (camera, box) = StageWithBox(new Vector3(1.5f, 1, 0), origin);
        camera.Target = new RenderTarget("View", 400, 200);
        var canvas = Canvas.Create("Popup");
        var imageObject = SceneObject.CreateUi("View", canvas.SceneObject);
        imageObject.RectTransform.Place(Vector2.Zero, Centre, new Vector2(800, 400)).Pivot = new Vector2(0.5f, 0.5f);
        imageObject.AddComponent<RawImage>().Texture = camera.Target;
        var image = imageObject.AddComponent<Clicks>();
        // A camera with a target does not become the main camera, so the box can be reached only
        // through the image.
        Assert.Null(host.Runtime.Stage.MainCamera);

        // Where the box's centre projects into the image (half-width 400, half-height 200 units).
        var tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        // At 5 units the view reaches 5 * tan above its middle and, at the target's 400:200
        // aspect, twice that to the side; the box's share of each is scaled to half the image.
        var right = 1.5f / 5f / (tan * 2f) * 400;
        var up = 1f / 5f / tan * 200;
        host.Tap(Centre + new Vector2(right, up));
        Assert.Equal((1, 0), (box.Clicked, image.Clicked));
        // The same distance to the left at middle height shows no box, so the click stays with the
        // image.
        host.Tap(Centre - new Vector2(right, 0));
        Assert.Equal((1, 1), (box.Clicked, image.Clicked));
        // Mirrored in y, where rows read top-down as if they were bottom-up would put the box: nothing there.
        host.Tap(Centre + new Vector2(right, -up));
        Assert.Equal((1, 2), (box.Clicked, image.Clicked));
        Assert.Equal(1, host.Renderer.TargetPasses / host.Renderer.Frames);
    }

    [Fact]
    public void Dragging_over_a_render_target_image_drags_the_model_it_shows()
    {
        using var host = new HeadlessHost();
        var (camera, box) = StageWithBox(Vector3.Zero);
        camera.Target = new RenderTarget("View", 256, 256);
        var imageObject = SceneObject.CreateUi("View", Canvas.Create("Popup").SceneObject);
        imageObject.RectTransform.Place(Vector2.Zero, Centre, new Vector2(600, 600)).Pivot = new Vector2(0.5f, 0.5f);
        imageObject.AddComponent<RawImage>().Texture = camera.Target;

        host.Input.Pointer = host.Runtime.Ui.CanvasToScreen(Centre);
        // The pointer rests at the start for a frame before the button goes down, so the press
        // begins on the image.
        host.Step();
        host.Input.PrimaryHeld = true;
        host.Step();
        for (var i = 1; i <= 10; i++)
        {
            host.Input.Pointer = host.Runtime.Ui.CanvasToScreen(Centre + new Vector2(i * 20, 0));
            host.Step();
        }
        host.Input.PrimaryHeld = false;
        host.Step();

        // The pointer travels 200 canvas units, which are 100 window pixels. Asking for more than
        // 150 tolerates some travel lost at the start of the drag, but a sum of window pixels
        // could not reach it.
        Assert.True(box.Dragged.X > 150, $"dragged {box.Dragged}");
    }

    [Fact]
    public void A_fitted_render_target_has_the_pixels_its_image_covers_and_follows_the_window()
    {
        using var host = new HeadlessHost();
        var target = new RenderTarget("View", 16, 16);
        var imageObject = SceneObject.CreateUi("View", Canvas.Create("Popup").SceneObject);
        imageObject.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 600));
        imageObject.AddComponent<RawImage>().Texture = target;
        imageObject.AddComponent<RenderTargetFitter>();

        host.Step();
        // 0.5 window pixels per canvas unit in the 540x960 host.
        Assert.Equal((400, 300), (target.Width, target.Height));

        // Both sides double, so the canvas keeps its 1080x1920 units and only the pixels per unit
        // change, from 0.5 to 1.
        host.Screen.Width = 1080;
        host.Screen.Height = 1920;
        host.Step();
        Assert.Equal((800, 600), (target.Width, target.Height));
    }
}
