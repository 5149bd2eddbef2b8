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
        // out the rows as they come into view; the second must cost nothing at all.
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
        Glide();
        Assert.Equal(0, Glide());
        Assert.Equal(119 * 37, scroll.ScrollPosition.Y);
    }
}
