using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Tests;

/// <summary>
/// A 600x1000 view in the middle of the 1080x1920 canvas (540x960 pixels) over a list of rows
/// 100 units high: ten rows show at a time.
/// </summary>
public sealed class ScrollViewTests
{
    private static readonly Vector2 Centre = new(540, 960);

    private static (ScrollRect Scroll, List<SceneObject> Rows) List(int rows, ScrollMovement movement = ScrollMovement.Elastic)
    {
        var canvas = Canvas.Create("Canvas").SceneObject;
        var scroll = ScrollRect.Create(canvas, "List");
        scroll.SceneObject.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 1000));
        scroll.Movement = movement;
        scroll.Content!.SceneObject.AddComponent<VerticalLayoutGroup>().FitContent = true;
        var list = new List<SceneObject>();
        for (var i = 0; i < rows; i++)
        {
            var row = SceneObject.CreateUi("Row" + i, scroll.Content.SceneObject);
            row.RectTransform.SizeDelta = new Vector2(0, 100);
            row.AddComponent<Image>();
            list.Add(row);
        }
        return (scroll, list);
    }

    /// <summary>Presses at a canvas point, moves by <paramref name="by"/> in even steps, one per frame, and lets go.</summary>
    private static void Drag(HeadlessHost host, Vector2 from, Vector2 by, int steps, bool release = true)
    {
        host.Input.Pointer = host.Runtime.Ui.CanvasToScreen(from);
        host.Step();
        host.Input.PrimaryHeld = true;
        host.Step();
        for (var i = 1; i <= steps; i++)
        {
            host.Input.Pointer = host.Runtime.Ui.CanvasToScreen(from + by * i / steps);
            host.Step();
        }
        if (!release) return;
        host.Input.PrimaryHeld = false;
        host.Step();
    }

    [Fact]
    public void Content_is_sized_by_its_rows_and_a_drag_moves_it_with_the_finger()
    {
        using var host = new HeadlessHost();
        var (scroll, rows) = List(50, ScrollMovement.Clamped);
        scroll.Inertia = false;
        host.Step();
        Assert.Equal(new Vector2(0, 4000), scroll.MaxScroll);
        Assert.Equal(new Vector2(0, 1), scroll.NormalizedPosition);

        // Up by 300 units, slowly: the drag starts after the 10-pixel threshold (20 units).
        Drag(host, Centre, new Vector2(0, 300), steps: 30);
        Assert.Equal(280, scroll.ScrollPosition.Y, 1);
        // Row 3 now spans 20 to 120 units below the top of the view.
        Assert.Equal(rows[3], host.Runtime.Ui.Raycast(Centre + new Vector2(0, 500 - 70))?.SceneObject);
        // Clamped: pulling down past the top stops at the top.
        Drag(host, Centre, new Vector2(0, -900), steps: 30);
        Assert.Equal(0, scroll.ScrollPosition.Y);
    }

    [Theory]
    [InlineData(ScrollMovement.Clamped)]
    [InlineData(ScrollMovement.Elastic)]
    public void Hiding_rows_at_the_bottom_of_the_list_brings_the_view_back_inside_the_new_end(ScrollMovement movement)
    {
        using var host = new HeadlessHost();
        var (scroll, rows) = List(50, movement);
        host.Step();
        scroll.ScrollPosition = new Vector2(0, 4000);
        host.Step();
        for (var i = 20; i < rows.Count; i++) rows[i].SetActive(false);
        // An elastic view springs back from 3,000 units out in about a second.
        host.RunFor(1);
        Assert.Equal(1000, scroll.ScrollPosition.Y, 1);
        Assert.Equal(rows[19], host.Runtime.Ui.Raycast(Centre + new Vector2(0, -450))?.SceneObject);
    }

    [Fact]
    public void Past_an_end_the_content_stretches_then_springs_back()
    {
        using var host = new HeadlessHost();
        var (scroll, _) = List(50);
        host.Step();
        Drag(host, Centre, new Vector2(0, -600), steps: 30, release: false);
        var pulled = -scroll.ScrollPosition.Y;
        Assert.InRange(pulled, 100, 580 - 1);   // follows the finger, but less than 1:1
        host.Input.PrimaryHeld = false;
        host.Step();
        host.RunFor(0.1);
        Assert.InRange(-scroll.ScrollPosition.Y, 0.001f, pulled * 0.6f);
        host.RunFor(0.5);
        Assert.Equal(0, scroll.ScrollPosition.Y);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void A_fling_glides_on_slows_down_and_stops_inside_the_ends()
    {
        using var host = new HeadlessHost();
        var (scroll, _) = List(200);
        host.Step();
        // 600 units in 6 frames: 6000 units a second.
        Drag(host, Centre, new Vector2(0, 600), steps: 6);
        var released = scroll.ScrollPosition.Y;
        Assert.True(scroll.Velocity.Y > 1000, $"velocity {scroll.Velocity.Y}");
        host.RunFor(0.5);
        var later = scroll.ScrollPosition.Y;
        Assert.True(later > released + 500, $"{released} -> {later}");
        host.RunFor(10);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(scroll.ScrollPosition.Y, later, scroll.MaxScroll.Y);

        // A list hidden while it glides is still when it shows again.
        Drag(host, Centre, new Vector2(0, 600), steps: 6);
        scroll.SceneObject.SetActive(false);
        host.Step();
        scroll.SceneObject.SetActive(true);
        var shown = scroll.ScrollPosition.Y;
        host.RunFor(0.5);
        Assert.Equal(shown, scroll.ScrollPosition.Y);
    }

    [Fact]
    public void The_wheel_scrolls_by_steps_inside_the_ends_and_a_bar_follows_and_drives()
    {
        using var host = new HeadlessHost();
        var (scroll, _) = List(30);
        var bar = scroll.AddVerticalScrollbar(20, Color.Grey, Color.White);
        host.Step();
        Assert.Equal(new Vector2(0, 2000), scroll.MaxScroll);
        host.Input.Pointer = host.Runtime.Ui.CanvasToScreen(Centre);
        host.Input.Wheel = -2;  // towards the user: down the list
        host.Step();
        Assert.Equal(240, scroll.ScrollPosition.Y);
        host.Input.Wheel = 5;
        host.Step();
        Assert.Equal(0, scroll.ScrollPosition.Y);
        host.Input.Wheel = -100;
        host.Step();
        Assert.Equal(2000, scroll.ScrollPosition.Y);

        // The handle shows a third of the track (1000 of 3000) at the bottom.
        host.Step();
        Assert.Equal(1f / 3, bar.Size, 3);
        Assert.Equal(0, bar.Value, 3);
        // Pressing the top of the track brings the handle, and the list, to the top.
        var track = bar.SceneObject.RectTransform.WorldRect;
        host.Tap(new Vector2(track.Center.X, track.YMax - 1));
        Assert.Equal(0, scroll.ScrollPosition.Y, 1);
        Assert.Equal(1, bar.Value, 3);
    }

    [Fact]
    public void Only_rows_in_view_are_drawn_or_hit()
    {
        using var host = new HeadlessHost();
        var (scroll, rows) = List(200);
        host.Step();
        Assert.Equal(10, host.Renderer.Painter.DrawCalls);
        scroll.ScrollPosition = new Vector2(0, 12_345);
        host.Step();
        Assert.Equal(11, host.Renderer.Painter.DrawCalls);
        Assert.Equal(rows[123], host.Runtime.Ui.Raycast(Centre + new Vector2(0, 500 - 50))?.SceneObject);
        // A row just outside the mask is not hit through it.
        Assert.Null(host.Runtime.Ui.Raycast(Centre + new Vector2(0, 520)));
    }

    [Fact]
    public void A_row_culled_below_the_view_is_not_hit_through_what_sticks_out_of_it()
    {
        using var host = new HeadlessHost();
        var (scroll, rows) = List(200);
        // A badge on row 134 reaching 150 units up, over row 133 and into the view; the row itself
        // lies wholly below the view, so neither it nor its badge is drawn.
        var badge = SceneObject.CreateUi("Badge", rows[134]);
        badge.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 150), new Vector2(200, 150));
        badge.AddComponent<Image>();
        host.Step();
        scroll.ScrollPosition = new Vector2(0, 12_345);
        host.Step();
        Assert.Equal(11, host.Renderer.Painter.DrawCalls);
        // 975 units below the top of the view: row 133, partly in view, is what shows there.
        Assert.Equal(rows[133], host.Runtime.Ui.Raycast(Centre + new Vector2(0, 500 - 975))?.SceneObject);
    }

    [Fact]
    public void A_button_in_the_list_clicks_when_tapped_but_not_when_dragged()
    {
        using var host = new HeadlessHost();
        var (scroll, rows) = List(30);
        var button = rows[2].AddComponent<Button>();
        var clicks = 0;
        button.Clicked += () => clicks++;
        host.Step();
        var row = rows[2].RectTransform.WorldRect.Center;
        host.Tap(row);
        Assert.Equal(1, clicks);
        Drag(host, row, new Vector2(0, 200), steps: 10);
        Assert.Equal(1, clicks);
        Assert.True(scroll.ScrollPosition.Y > 100);
    }

    [Fact]
    public void A_press_on_a_row_button_stops_a_fling_so_the_tap_clicks_it()
    {
        using var host = new HeadlessHost();
        var (scroll, rows) = List(200);
        var clicked = new List<int>();
        for (var i = 0; i < rows.Count; i++)
        {
            var k = i;
            rows[i].AddComponent<Button>().Clicked += () => clicked.Add(k);
        }
        host.Step();
        Drag(host, Centre, new Vector2(0, 600), steps: 6);
        host.RunFor(0.2);
        Assert.True(scroll.Velocity.Y > 100);
        var point = Centre + new Vector2(0, 300);
        host.Input.Pointer = host.Runtime.Ui.CanvasToScreen(point);
        host.Step();
        host.Input.PrimaryHeld = true;
        host.Step();
        var under = host.Runtime.Ui.Raycast(point)!.SceneObject;
        host.RunFor(0.1);
        host.Input.PrimaryHeld = false;
        host.Step();
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.Equal([rows.IndexOf(under)], clicked);
    }

    private static ScrollRect Pages(int count)
    {
        var canvas = Canvas.Create("Canvas").SceneObject;
        var scroll = ScrollRect.Create(canvas, "Pages", vertical: false, horizontal: true);
        scroll.SceneObject.RectTransform.Stretch();
        scroll.PageSize = 1080;
        scroll.Content!.SceneObject.AddComponent<HorizontalLayoutGroup>().FitContent = true;
        for (var i = 0; i < count; i++)
        {
            var page = SceneObject.CreateUi("Page" + i, scroll.Content.SceneObject);
            page.RectTransform.SizeDelta = new Vector2(1080, 0);
            page.AddComponent<Image>();
        }
        return scroll;
    }

    [Fact]
    public void A_sideways_drag_on_a_list_inside_a_pager_turns_the_page_and_an_upward_one_scrolls_the_list()
    {
        using var host = new HeadlessHost();
        var pager = Pages(2);
        var page = pager.Content!.SceneObject.Children[0];
        var list = ScrollRect.Create(page, "List");
        list.SceneObject.RectTransform.Stretch();
        list.Content!.SceneObject.AddComponent<VerticalLayoutGroup>().FitContent = true;
        for (var i = 0; i < 40; i++)
        {
            var row = SceneObject.CreateUi("Row", list.Content.SceneObject);
            row.RectTransform.SizeDelta = new Vector2(0, 100);
            row.AddComponent<Image>();
        }
        host.Step();

        Drag(host, Centre, new Vector2(0, 300), steps: 30);
        host.RunFor(0.5);
        Assert.Equal(0, pager.ScrollPosition.X);
        Assert.True(list.ScrollPosition.Y > 200);

        Drag(host, Centre, new Vector2(-500, 40), steps: 10);
        host.RunFor(0.5);
        Assert.Equal((1, 1080f), (pager.Page, pager.ScrollPosition.X));
    }

    [Fact]
    public void Pages_turn_by_whole_widths_from_code_drags_and_the_wheel()
    {
        using var host = new HeadlessHost();
        var scroll = Pages(3);
        var changes = new List<int>();
        scroll.PageChanged += changes.Add;
        host.Step();
        Assert.Equal(3, scroll.PageCount);

        scroll.GoToPage(1);
        host.RunFor(scroll.PageDuration + 0.05);
        Assert.Equal(1080, scroll.ScrollPosition.X);
        // Past the last page: stays on the last one.
        scroll.GoToPage(7, animate: false);
        Assert.Equal(2160, scroll.ScrollPosition.X);
        Assert.Equal(2, scroll.Page);

        // A slow drag of less than half a page falls back; a quick one turns the page.
        Drag(host, Centre, new Vector2(400, 0), steps: 120);
        host.RunFor(0.5);
        Assert.Equal((2, 2160f), (scroll.Page, scroll.ScrollPosition.X));
        Drag(host, Centre, new Vector2(300, 0), steps: 3);
        host.RunFor(0.5);
        Assert.Equal((1, 1080f), (scroll.Page, scroll.ScrollPosition.X));

        host.Input.Pointer = host.Runtime.Ui.CanvasToScreen(Centre);
        host.Input.Wheel = 1;
        host.Step();
        host.RunFor(0.5);
        Assert.Equal((0, 0f), (scroll.Page, scroll.ScrollPosition.X));
        Assert.Equal([1, 2, 1, 0], changes);


        // On the last page when the pages after the first go away: back to the one page left.
        scroll.GoToPage(2, animate: false);
        for (var i = 1; i < scroll.Content!.SceneObject.Children.Count; i++) scroll.Content.SceneObject.Children[i].SetActive(false);
        host.RunFor(0.5);
        Assert.Equal((0, 0f, 1), (scroll.Page, scroll.ScrollPosition.X, scroll.PageCount));
    }
}
