using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Ui;

/// <summary>
/// Places a UI object inside its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of the own rectangle), an anchored position (pivot offset from the anchor point)
/// and a size offset. Canvas units, y up. Local scale scales the rectangle about its pivot and
/// everything beneath it.
/// </summary>
public sealed class RectTransform : Transform
{
    internal RectTransform(SceneObject owner) : base(owner) { }

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Anchors to the parent's edges with the given insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    /// <summary>Anchors a fixed-size box at one point of the parent (anchor and pivot alike).</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Size of the rectangle within the parent, before scale.</summary>
    public Vector2 RectSize
    {
        get
        {
            var parent = ParentRect(out var scale);
            return new Vector2((AnchorMax.X - AnchorMin.X) * parent.Width, (AnchorMax.Y - AnchorMin.Y) * parent.Height) + SizeDelta * scale;
        }
    }

    /// <summary>The rectangle in canvas units, computed from the parents now.</summary>
    public Rect WorldRect => Compute(ParentRect(out var scale), scale, out _);

    /// <summary>Scale accumulated from the canvas down to this rectangle.</summary>
    public Vector2 WorldScale
    {
        get
        {
            Compute(ParentRect(out var scale), scale, out var own);
            return own;
        }
    }

    internal Rect Compute(Rect parent, Vector2 parentScale, out Vector2 scale)
    {
        var aMin = new Vector2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
        var aMax = new Vector2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
        var size = aMax - aMin + SizeDelta * parentScale;
        var pivotPoint = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition * parentScale;
        var own = new Vector2(LocalScale.X, LocalScale.Y);
        size *= own;
        scale = parentScale * own;
        return new Rect(pivotPoint.X - Pivot.X * size.X, pivotPoint.Y - Pivot.Y * size.Y, size.X, size.Y);
    }

    private Rect ParentRect(out Vector2 scale)
    {
        if (SceneObject.Parent?.Transform is RectTransform parent)
            return parent.Compute(parent.ParentRect(out var ps), ps, out scale);
        scale = Vector2.One;
        var canvas = SceneObject.GetComponent<Canvas>();
        return canvas is null ? new Rect(0, 0, SizeDelta.X, SizeDelta.Y) : canvas.CanvasRect;
    }
}
