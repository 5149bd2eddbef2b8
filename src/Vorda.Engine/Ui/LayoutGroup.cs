using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Ui;

/// <summary>
/// Places the active children of its object in a pattern, from the top-left corner inwards of
/// <see cref="Padding"/>. Sizes and positions are in the group's own units (canvas units
/// before the scale above it). With <see cref="FitContent"/> the group's rectangle grows or
/// shrinks along its stacking direction to hold every child, which is how a scroll view's
/// content is sized by what it holds. Children are anchored at the group's top-left corner;
/// their own pivots are kept.
/// </summary>
public abstract class LayoutGroup : Component, IChildLayout
{
    private readonly List<RectTransform> _children = [];

    public Padding Padding { get; set; }

    /// <summary>Resize the group's rectangle to its children along the stacking direction.</summary>
    public bool FitContent { get; set; }

    /// <summary>The size, in the group's units, that its children need; set by the last layout.</summary>
    public Vector2 ContentSize { get; private set; }

    void IChildLayout.LayOutChildren(Rect parentRect, Vector2 parentScale)
    {
        var rt = SceneObject.RectTransform;
        var rect = rt.Compute(parentRect, parentScale, out var scale);
        var size = new Vector2(scale.X == 0 ? 0 : rect.Width / scale.X, scale.Y == 0 ? 0 : rect.Height / scale.Y);
        _children.Clear();
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf && children[i].Transform is RectTransform c) _children.Add(c);

        ContentSize = Arrange(_children, size);
        if (!FitContent) return;
        // Own size (in own units) is anchor span / parent scale + size delta: solve for the delta.
        var span = new Vector2(
            parentScale.X == 0 ? 0 : (rt.AnchorMax.X - rt.AnchorMin.X) * parentRect.Width / parentScale.X,
            parentScale.Y == 0 ? 0 : (rt.AnchorMax.Y - rt.AnchorMin.Y) * parentRect.Height / parentScale.Y);
        var delta = rt.SizeDelta;
        if (FitsWidth) delta.X = ContentSize.X - span.X;
        if (FitsHeight) delta.Y = ContentSize.Y - span.Y;
        rt.SizeDelta = delta;
    }

    protected virtual bool FitsWidth => false;
    protected virtual bool FitsHeight => false;

    /// <summary>Places the children inside a group of <paramref name="size"/>; returns the size they need.</summary>
    protected abstract Vector2 Arrange(List<RectTransform> children, Vector2 size);

    /// <summary>Puts a child's top-left corner at (x, y) from the group's top-left corner (y downwards), at a size.</summary>
    protected static void Place(RectTransform child, float x, float y, float width, float height)
    {
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = new Vector2(width, height);
        var s = new Vector2(MathF.Abs(child.LocalScale.X), MathF.Abs(child.LocalScale.Y));
        child.AnchoredPosition = new Vector2(x + child.Pivot.X * width * s.X, -y - (1 - child.Pivot.Y) * height * s.Y);
    }

    /// <summary>A child's own size in the group's units, before its scale: its size delta, as the group anchors it at a point.</summary>
    protected static Vector2 SizeOf(RectTransform child) => child.SizeDelta;
}
