/*
 * Checks which pointer shape the runtime picks for what lies under the pointer, and when it passes
 * a shape on to the window. Build lays out a button, a toggle, a text field and a hidden popup;
 * ShapeAt then moves the scripted pointer to a canvas point, runs one frame and reads the result.
 * The host is created before Build is called, since the scene objects are made without naming one.
 * The theory compares shapes after a single change to the scene, while the fact follows the list
 * of shapes shown by the cursor through a longer run.
 */
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Tests;

/// <summary>The host is 540x960 pixels: the canvas is 1080x1920 units.</summary>
public sealed class PointerShapeTests
{
    /// <summary>
    /// In canvas units and clear of each other: the button spans 150 to 450 across and the toggle
    /// 640 to 760. Empty touches none of the three controls.
    /// </summary>
    private static readonly Vector2 ButtonAt = new(300, 1500), ToggleAt = new(700, 1500), FieldAt = new(540, 1000), Empty = new(540, 200);

    private sealed class Controls
    {
        public required Button Button;
        public required Toggle Toggle;
        public required TextField Field;
        public required FadeGroup Group;
        public required SceneObject Popup;
    }

    private static SceneObject Placed(SceneObject parent, string name, Vector2 centre, Vector2 size)
    {
        var obj = SceneObject.CreateUi(name, parent);
        // The middle pivot makes the given point the middle of the rectangle, so the same
        // constants serve for placing a control and for pointing at it.
        obj.RectTransform.Place(Vector2.Zero, centre, size).Pivot = new Vector2(0.5f, 0.5f);
        return obj;
    }

    /// <summary>A button with a caption, a toggle and a text field in one fade group, and a hidden popup over them all.</summary>
    private static Controls Build()
    {
        var canvas = Canvas.Create("Canvas").SceneObject;
        var panel = SceneObject.CreateUi("Panel", canvas);
        panel.RectTransform.Stretch();
        var group = panel.AddComponent<FadeGroup>();
        var button = Placed(panel, "Button", ButtonAt, new Vector2(300, 120));
        button.AddComponent<Image>();
        var caption = SceneObject.CreateUi("Caption", button);
        caption.RectTransform.Stretch();
        caption.AddComponent<Label>().Text = "Play";
        var toggle = Placed(panel, "Toggle", ToggleAt, new Vector2(120, 120));
        toggle.AddComponent<Image>();
        var field = Placed(panel, "Field", FieldAt, new Vector2(600, 100));
        // Created after the panel on the same canvas, so it lies over the controls once it is
        // switched on.
        var popup = SceneObject.CreateUi("Popup", canvas);
        popup.RectTransform.Stretch();
        popup.AddComponent<Image>();
        popup.SetActive(false);
        return new Controls
        {
            Button = button.AddComponent<Button>(),
            Toggle = toggle.AddComponent<Toggle>(),
            Field = field.AddComponent<TextField>(),
            Group = group,
            Popup = popup,
        };
    }

    private static PointerShape ShapeAt(HeadlessHost host, Vector2 canvasPoint)
    {
        // The shape is worked out during a frame, so a step has to come between moving the pointer
        // and reading the result.
        host.Input.Pointer = host.Runtime.Ui.CanvasToScreen(canvasPoint);
        host.Step();
        return host.Runtime.PointerShape;
    }

    /// <summary>
    /// A group that is not interactable takes the hand from the button and the toggle but leaves
    /// the field its text shape. The row before it does not touch the field's own flag.
    /// </summary>
    public static TheoryData<string, PointerShape, PointerShape, PointerShape> Cases => new()
    {
        // What is changed, then the shape over the button, the toggle and the field.
        { "nothing", PointerShape.Hand, PointerShape.Hand, PointerShape.Text },
        { "controls not interactable", PointerShape.Arrow, PointerShape.Arrow, PointerShape.Text },
        { "group not interactable", PointerShape.Arrow, PointerShape.Arrow, PointerShape.Text },
        { "popup over them", PointerShape.Arrow, PointerShape.Arrow, PointerShape.Arrow },
        { "pointer blocked", PointerShape.Arrow, PointerShape.Arrow, PointerShape.Arrow },
        { "controls switched off", PointerShape.Arrow, PointerShape.Arrow, PointerShape.Arrow },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_nearest_control_under_the_pointer_chooses_the_shape(string change, PointerShape button, PointerShape toggle, PointerShape field)
    {
        using var host = new HeadlessHost();
        var c = Build();
        // The names must match the first column of Cases. "nothing" has no case here and leaves
        // the scene as built.
        switch (change)
        {
            case "controls not interactable":
                c.Button.Interactable = false;
                c.Toggle.Interactable = false;
                break;
            case "group not interactable": c.Group.Interactable = false; break;
            case "popup over them": c.Popup.SetActive(true); break;
            case "pointer blocked": host.Runtime.PointerBlocked = static () => true; break;
            case "controls switched off":
                c.Button.Enabled = false;
                c.Toggle.Enabled = false;
                c.Field.Enabled = false;
                break;
        }
        host.Step();

        // The button is hit through its caption, which takes no rays of its own.
        Assert.Equal((button, toggle, field), (ShapeAt(host, ButtonAt), ShapeAt(host, ToggleAt), ShapeAt(host, FieldAt)));
        Assert.Equal(PointerShape.Arrow, ShapeAt(host, Empty));
    }

    [Fact]
    public void The_window_pointer_changes_only_when_the_shape_does_and_costs_nothing_while_still()
    {
        using var host = new HeadlessHost();
        var c = Build();
        // The arrow is in place from the start, so resting on empty space adds no entry. The first
        // move onto the button adds the hand, and the further move of (40, 10) stays inside its
        // 300 by 120.
        ShapeAt(host, Empty);
        ShapeAt(host, ButtonAt);
        ShapeAt(host, ButtonAt + new Vector2(40, 10));
        host.RunFor(0.5);
        Assert.Equal([PointerShape.Hand], host.Cursor.Shown);

        // What lies under a still pointer changes: a popup opens, then closes again.
        c.Popup.SetActive(true);
        host.RunFor(0.25);
        c.Popup.SetActive(false);
        host.RunFor(0.25);
        ShapeAt(host, FieldAt);
        ShapeAt(host, Empty);
        Assert.Equal([PointerShape.Hand, PointerShape.Arrow, PointerShape.Hand, PointerShape.Text, PointerShape.Arrow], host.Cursor.Shown);

        // Returning to the button makes the sixth entry, and one more frame lets the change finish
        // before the count starts. The half second that follows must neither allocate nor add a
        // seventh.
        ShapeAt(host, ButtonAt);
        host.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFor(0.5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(6, host.Cursor.Shown.Count);
    }
}
