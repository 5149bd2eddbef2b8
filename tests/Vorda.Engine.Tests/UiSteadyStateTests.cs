using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Tests;

public sealed class UiSteadyStateTests
{
    [Fact]
    public void A_gliding_list_a_turning_panel_and_a_focused_field_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Canvas").SceneObject;
        var scroll = ScrollRect.Create(canvas, "List");
        scroll.SceneObject.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(800, 1000));
        var rows = scroll.Content!.SceneObject.AddComponent<VerticalLayoutGroup>();
        rows.FitContent = true;
        scroll.AddVerticalScrollbar(20, Mathematics.Color.Grey, Mathematics.Color.White);
        for (var i = 0; i < 200; i++)
        {
            var row = SceneObject.CreateUi("Row", scroll.Content.SceneObject);
            row.RectTransform.SizeDelta = new Vector2(0, 100);
            row.AddComponent<Image>();
            var text = SceneObject.CreateUi("Text", row);
            text.RectTransform.Stretch();
            text.AddComponent<Label>().Text = "<b>Row</b> " + i;
        }
        var panel = SceneObject.CreateUi("Panel", canvas);
        panel.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(200, 200));
        panel.AddComponent<Image>();
        var field = SceneObject.CreateUi("Field", canvas);
        field.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -600), new Vector2(600, 100));
        var textField = field.AddComponent<TextField>();
        textField.Text = "typed text";
        textField.Focus();
        host.RunFor(0.5);

        // A slow glide: every frame below moves the list and turns the panel. The first pass lays
        // out the rows as they come into view, which must not allocate either (a list that does
        // allocates whenever a row first scrolls in); the second must cost nothing at all.
        long Glide()
        {
            scroll.ScrollPosition = Vector2.Zero;
            host.Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 120; i++)
            {
                scroll.ScrollPosition = new Vector2(0, i * 37);
                panel.RectTransform.Angle = i * 3;
                host.Step();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, Glide());
        Assert.Equal(0, Glide());
        Assert.Equal(119 * 37, scroll.ScrollPosition.Y);
    }

    [Fact]
    public void Dragging_a_lists_scroll_bar_and_flinging_its_rows_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Canvas").SceneObject;
        var scroll = ScrollRect.Create(canvas, "Cards");
        scroll.SceneObject.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1200));
        var grid = scroll.Content!.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(200, 260);
        grid.Spacing = new Vector2(20, 20);
        grid.Columns = 4;
        grid.FitContent = true;
        var bar = scroll.AddVerticalScrollbar(10, Mathematics.Color.Grey, Mathematics.Color.White);
        for (var i = 0; i < 240; i++)
        {
            var card = SceneObject.CreateUi("Card", scroll.Content.SceneObject);
            card.AddComponent<Image>().CornerRadius = 12;
            var name = SceneObject.CreateUi("Name", card);
            name.RectTransform.Stretch(0, 0, 0, 200);
            name.AddComponent<Label>().Text = "Card " + i;
        }
        host.RunFor(0.5);
        var ui = host.Runtime.Ui;
        // Both rectangles are read once because scrolling moves neither the track nor the view.
        // They are in canvas units, so each pointer position is converted to screen units.
        var track = bar.SceneObject.RectTransform.WorldRect;
        var view = scroll.SceneObject.RectTransform.WorldRect;

        // Down the track with the handle and back, then a fling of the rows that glides to rest:
        // every frame moves the list. The first round lays out the cards as they come into view.
        long Round()
        {
            // The pointer rests at the top of the track for a frame with the button up, so the
            // press that follows begins on the bar.
            host.Input.Pointer = ui.CanvasToScreen(new Vector2(track.Center.X, track.YMax - 1));
            host.Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Input.PrimaryHeld = true;
            for (var i = 0; i <= 300; i++)
            {
                // Runs from 0 to 1 at frame 150 and back to 0 at frame 300. Taking 2 off the track
                // height keeps the pointer one unit inside both ends.
                var along = i <= 150 ? i / 150f : (300 - i) / 150f;
                host.Input.Pointer = ui.CanvasToScreen(new Vector2(track.Center.X, track.YMax - 1 - along * (track.Height - 2)));
                host.Step();
            }
            host.Input.PrimaryHeld = false;
            host.Step();
            // The button is released and the pointer moved to the rows before the next press;
            // otherwise the jump would belong to the bar's drag.
            host.Input.Pointer = ui.CanvasToScreen(view.Center - new Vector2(0, 300));
            host.Step();
            host.Input.PrimaryHeld = true;
            // The press lands 240 units below the centre and the last held point is 300 above it:
            // 540 units of drag, at 60 a frame, before the release starts the glide.
            for (var i = 1; i <= 10; i++)
            {
                host.Input.Pointer = ui.CanvasToScreen(view.Center + new Vector2(0, -300 + i * 60));
                host.Step();
            }
            host.Input.PrimaryHeld = false;
            for (var i = 0; i < 200; i++) host.Step();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Round();
        var first = scroll.ScrollPosition.Y;
        Assert.Equal(0, Round());
        // The handle's trip came back to the top and the fling carried the rows down the list.
        Assert.True(first > 500, $"the fling scrolled only {first}");
        // Equal resting places show that the second round repeated the first, so its zero was
        // measured over the same work.
        Assert.Equal(first, scroll.ScrollPosition.Y, 1);
    }
}
