using System.Numerics;

namespace Vorda.Engine.Ui;

/// <summary>
/// Places the children in cells of one size, row by row from the top-left. The column count is
/// fixed, or (at 0) as many cells as fit the group's width, so the grid follows a resized window.
/// With <see cref="StretchCells"/> and a fixed count the cells widen or narrow to fill the width,
/// keeping their aspect.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }

    /// <summary>Columns per row; 0 fits as many as the width holds (at least one).</summary>
    public int Columns { get; set; }

    public bool StretchCells { get; set; }

    /// <summary>Centre the rows' used width within the group (rather than starting at the left padding).</summary>
    public bool CenterColumns { get; set; }

    /// <summary>Columns used by the last layout.</summary>
    public int ColumnCount { get; private set; } = 1;

    protected override bool FitsHeight => true;

    protected override Vector2 Arrange(List<RectTransform> children, Vector2 size)
    {
        var inner = size.X - Padding.Horizontal;
        var cell = CellSize;
        int columns;
        if (Columns > 0)
        {
            columns = Columns;
            if (StretchCells && cell.X > 0)
            {
                var width = MathF.Max(0, (inner - Spacing.X * (columns - 1)) / columns);
                cell = new Vector2(width, cell.Y * width / cell.X);
            }
        }
        else
        {
            columns = cell.X + Spacing.X <= 0 ? 1 : Math.Max(1, (int)MathF.Floor((inner + Spacing.X + 0.001f) / (cell.X + Spacing.X)));
        }
        ColumnCount = columns;
        var used = Math.Min(columns, children.Count);
        var usedWidth = used * cell.X + Math.Max(0, used - 1) * Spacing.X;
        var left = Padding.Left + (CenterColumns ? MathF.Max(0, (inner - usedWidth) / 2) : 0);
        for (var i = 0; i < children.Count; i++)
        {
            var col = i % columns;
            var row = i / columns;
            Place(children[i], left + col * (cell.X + Spacing.X), Padding.Top + row * (cell.Y + Spacing.Y), cell.X, cell.Y);
        }
        var rows = (children.Count + columns - 1) / columns;
        return new Vector2(
            Padding.Horizontal + used * cell.X + Math.Max(0, used - 1) * Spacing.X,
            Padding.Vertical + rows * cell.Y + Math.Max(0, rows - 1) * Spacing.Y);
    }
}
