using System.Numerics;

namespace Vorda.Engine.Ui;

/// <summary>Stacks the children top to bottom, <see cref="Spacing"/> apart; each keeps its height.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Children take the group's inner width (the usual list row); otherwise they keep their own.</summary>
    public bool ControlChildWidth { get; set; } = true;

    protected override bool FitsHeight => true;

    protected override Vector2 Arrange(List<RectTransform> children, Vector2 size)
    {
        var inner = size.X - Padding.Horizontal;
        var y = Padding.Top;
        var widest = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var child = SizeOf(children[i]);
            var width = ControlChildWidth ? inner : child.X;
            Place(children[i], Padding.Left, y, width, child.Y);
            widest = MathF.Max(widest, width);
            y += child.Y + (i < children.Count - 1 ? Spacing : 0);
        }
        return new Vector2(widest + Padding.Horizontal, y + Padding.Bottom);
    }
}
