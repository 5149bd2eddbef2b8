/*
 * Checks that a widget copied after its template has been laid out keeps no tie to the template.
 * Each test builds a template, steps the host so that the template holds layout state, copies it
 * and steps again. The evidence is a draw count for a label, and scroll positions for a list with
 * a bar.
 */
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Tests;

/// <summary>Widgets copied from a template that has already been shown work on their own.</summary>
public sealed class UiTemplateTests
{
    [Fact]
    public void A_copied_label_draws_its_text_though_the_template_was_laid_out()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Canvas").SceneObject;
        var template = SceneObject.CreateUi("Item", canvas);
        template.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100));
        template.AddComponent<Label>().Text = "Card";
        host.Step();
        Assert.Equal(1, host.Renderer.Painter.DrawCalls);
        Templates.Copy(template, canvas);
        host.Step();
        // The count covers one frame: one call for each label. It would stay at 1 if the copy
        // believed that its text was already laid out.
        Assert.Equal(2, host.Renderer.Painter.DrawCalls);
    }

    [Fact]
    public void A_copied_scroll_view_is_driven_by_its_own_bar()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Canvas").SceneObject;
        var original = ScrollRect.Create(canvas, "List");
        original.SceneObject.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(500, 1000));
        original.Content!.SceneObject.AddComponent<VerticalLayoutGroup>().FitContent = true;
        for (var i = 0; i < 30; i++) SceneObject.CreateUi("Row", original.Content.SceneObject).RectTransform.SizeDelta = new Vector2(0, 100);
        original.AddVerticalScrollbar(40, Color.Grey, Color.White);
        host.Step();
        var copy = Templates.Copy(original.SceneObject, canvas).GetComponent<ScrollRect>()!;
        copy.SceneObject.RectTransform.AnchorMin = copy.SceneObject.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        // The pivot has to move with the anchors. Left at the template's left edge, it would place
        // the copy beyond the canvas's right side, where its bar could not be tapped.
        copy.SceneObject.RectTransform.Pivot = new Vector2(1, 0.5f);
        host.Step();
        Assert.NotSame(original.VerticalScrollbar, copy.VerticalScrollbar);

        // The bottom of the copy's track: the copy scrolls to its end, the original stays at the top.
        var track = copy.VerticalScrollbar!.SceneObject.RectTransform.WorldRect;
        host.Tap(new Vector2(track.Center.X, track.Y + 1));
        // Thirty rows of 100 make 3000 units of content, less the 1000-unit view, so the furthest
        // scroll is 2000.
        Assert.Equal(2000, copy.ScrollPosition.Y, 1);
        Assert.Equal(0, original.ScrollPosition.Y);
    }
}
