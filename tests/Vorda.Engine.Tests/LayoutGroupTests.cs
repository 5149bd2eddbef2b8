/*
 * Checks the positions and sizes that vertical, horizontal and grid layout groups give their
 * children. The Group helper builds a group with numbered items under a new canvas, so a host must
 * exist first. Each test then adds a layout component, steps a frame to run the layout, and reads
 * the resulting WorldRects. Because y points up, a rect's Y is its bottom edge, found by
 * subtracting the distance from the top from 1920.
 */
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Tests;

/// <summary>Groups sit at the top-left of a 1080x1920 canvas (540x960 pixels); rects are canvas units, y up.</summary>
public sealed class LayoutGroupTests
{
    private static (SceneObject Group, List<SceneObject> Items) Group(float width, int count, Vector2 itemSize)
    {
        var canvas = Canvas.Create("Canvas").SceneObject;
        var group = SceneObject.CreateUi("Group", canvas);
        // Anchored at the top-left with a height of only 10, so any larger height must come from
        // FitContent.
        group.RectTransform.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(width, 10));
        var items = new List<SceneObject>();
        for (var i = 0; i < count; i++)
        {
            var item = SceneObject.CreateUi("Item" + i, group);
            item.RectTransform.SizeDelta = itemSize;
            items.Add(item);
        }
        return (group, items);
    }

    [Fact]
    public void A_vertical_group_stacks_rows_inside_its_padding_and_fits_its_height()
    {
        using var host = new HeadlessHost();
        var (group, items) = Group(500, 3, new Vector2(50, 100));
        var layout = group.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom: rows start at x 10 and are 500 - 10 - 20 = 470
        // wide, and the first one ends 30 + 100 = 130 below the top.
        layout.Padding = new Padding(10, 20, 30, 40);
        layout.Spacing = 5;
        layout.FitContent = true;
        items[1].SetActive(false);
        host.Step();
        // Rows take the inner width; the inactive row takes no room.
        Assert.Equal(new Rect(10, 1920 - 130, 470, 100), items[0].RectTransform.WorldRect);
        // Below the top padding come one row, one gap and this row: 30 + 100 + 5 + 100 = 235. The
        // hidden row adds neither height nor spacing.
        Assert.Equal(new Rect(10, 1920 - 235, 470, 100), items[2].RectTransform.WorldRect);
        Assert.Equal(30 + 100 + 5 + 100 + 40, group.RectTransform.WorldRect.Height);

        items[1].SetActive(true);
        host.Step();
        Assert.Equal(30 + 3 * 100 + 2 * 5 + 40, group.RectTransform.WorldRect.Height);
        // With all three rows showing, the last one ends at 30 + 3 x 100 + 2 x 5 = 340 below the
        // top.
        Assert.Equal(1920 - 340, items[2].RectTransform.WorldRect.Y);
    }

    [Fact]
    public void A_horizontal_group_lines_up_columns_and_fits_its_width()
    {
        using var host = new HeadlessHost();
        var (group, items) = Group(100, 3, new Vector2(200, 50));
        group.RectTransform.SizeDelta = new Vector2(100, 300);
        var layout = group.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10;
        layout.FitContent = true;
        host.Step();
        Assert.Equal(3 * 200 + 2 * 10, group.RectTransform.WorldRect.Width);
        // Columns keep their own width but take the group's height, so the items grow from 50 to
        // 300. The third starts after two columns and two gaps, at 2 x 210 = 420.
        Assert.Equal(new Rect(420, 1620, 200, 300), items[2].RectTransform.WorldRect);
    }

    /// <summary>Rows: group width, fixed columns (0 = fit), stretch, expected columns, cell width, cell height, group height.</summary>
    [Theory]
    [InlineData(1000f, 0, false, 4, 200f, 100f, 3 * 100 + 2 * 20f)]   // (1000 + 20) / 220 = 4.6
    [InlineData(440f, 0, false, 2, 200f, 100f, 5 * 100 + 4 * 20f)]
    [InlineData(100f, 0, false, 1, 200f, 100f, 10 * 100 + 9 * 20f)]   // too narrow: still one column
    [InlineData(1000f, 3, false, 3, 200f, 100f, 4 * 100 + 3 * 20f)]
    [InlineData(1000f, 5, true, 5, 184f, 92f, 2 * 92 + 20f)]         // (1000 - 4·20) / 5, aspect kept
    public void A_grid_fills_rows_and_its_column_count_can_follow_the_width(
        float width, int columns, bool stretch, int expectedColumns, float cellW, float cellH, float height)
    {
        using var host = new HeadlessHost();
        // Items start with no size, so the sizes checked below can only come from the grid's
        // cells.
        var (group, items) = Group(width, 10, Vector2.Zero);
        var grid = group.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(200, 100);
        grid.Spacing = new Vector2(20, 20);
        // With 0, the count is the whole part of (width + 20) / 220, because n columns have only n
        // - 1 gaps. A width of 440 gives 2.09, so two columns, and 100 gives 0.5, which is raised
        // to one.
        grid.Columns = columns;
        // Stretched cells share the width left after the gaps, 920 / 5 = 184, and the height
        // follows the 2:1 shape of the cell, 92.
        grid.StretchCells = stretch;
        grid.FitContent = true;
        host.Step();
        Assert.Equal(expectedColumns, grid.ColumnCount);
        // Ten items fill a last row only in part, so rows round up: four columns need three rows,
        // 3 x 100 + 2 x 20 = 340.
        Assert.Equal(height, group.RectTransform.WorldRect.Height, 3);
        // The first item of the second row sits under the first one.
        var first = items[0].RectTransform.WorldRect;
        var below = items[expectedColumns].RectTransform.WorldRect;
        Assert.Equal(new Rect(0, 1920 - cellH, cellW, cellH), first);
        Assert.Equal(first with { Y = first.Y - cellH - 20 }, below);
    }

    [Fact]
    public void A_centred_grid_shares_the_spare_width_on_both_sides()
    {
        using var host = new HeadlessHost();
        var (group, items) = Group(1000, 5, Vector2.Zero);
        var grid = group.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(200, 100);
        grid.Spacing = new Vector2(20, 20);
        grid.CenterColumns = true;
        host.Step();
        // Four columns use 4·200 + 3·20 = 860 of 1000 units: 70 spare on each side.
        Assert.Equal(70, items[0].RectTransform.WorldRect.X);
        Assert.Equal(70 + 3 * 220, items[3].RectTransform.WorldRect.X);
        // The fifth item is alone in the second row but keeps the first column's place; the spare
        // width is shared for the grid as a whole, not row by row.
        Assert.Equal(70, items[4].RectTransform.WorldRect.X);
    }

    [Fact]
    public void A_grid_that_follows_the_width_reflows_when_the_window_turns()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Canvas").SceneObject;
        var group = SceneObject.CreateUi("Grid", canvas);
        // Stretching ties the group's width to the canvas, which is what lets a change of window
        // size reach the column count.
        group.RectTransform.Stretch();
        var grid = group.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(300, 300);
        for (var i = 0; i < 4; i++) SceneObject.CreateUi("Item", group);
        host.Step();
        // 1080 units hold three whole cells of 300, with the remainder unused.
        Assert.Equal(3, grid.ColumnCount);
        host.Screen.Width = 960;
        host.Screen.Height = 540;
        host.Step();
        // Six cells need at least 1800 units, so the canvas has become wider along with the window
        // and the grid has counted its columns again.
        Assert.Equal(6, grid.ColumnCount);
    }
}
