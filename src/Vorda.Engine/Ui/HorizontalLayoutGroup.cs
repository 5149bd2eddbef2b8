using System.Numerics;

namespace Vorda.Engine.Ui;

/// <summary>Lines the children up left to right, <see cref="Spacing"/> apart; each keeps its width.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Children take the group's inner height; otherwise they keep their own.</summary>
    public bool ControlChildHeight { get; set; } = true;

    protected override bool FitsWidth => true;

    protected override Vector2 Arrange(List<RectTransform> children, Vector2 size)
    {
        var inner = size.Y - Padding.Vertical;
        var x = Padding.Left;
        var tallest = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var child = SizeOf(children[i]);
            var height = ControlChildHeight ? inner : child.Y;
            Place(children[i], x, Padding.Top, child.X, height);
            tallest = MathF.Max(tallest, height);
            x += child.X + (i < children.Count - 1 ? Spacing : 0);
        }
        return new Vector2(x + Padding.Right, tallest + Padding.Vertical);
    }
}
