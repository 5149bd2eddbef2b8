using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Ui;

/// <summary>
/// Places a UI object inside its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of the own rectangle), an anchored position (pivot offset from the anchor point)
/// and a size offset. Canvas units, y up. Local scale scales the rectangle about its pivot and
/// everything beneath it; a negative scale mirrors the drawing (and the hits) about the pivot
/// without changing the layout. A rotation about the view axis turns the rectangle and its
/// subtree about the pivot, for drawing and hits alike.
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

    /// <summary>Rotation about the pivot in degrees, counterclockwise as seen on screen.</summary>
    public float Angle
    {
        get => AngleOf(LocalRotation);
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    /// <summary>Whether drawing this subtree needs a turn or a mirror on top of its layout.</summary>
    internal bool IsTurned => LocalRotation != Quaternion.Identity || LocalScale.X < 0 || LocalScale.Y < 0;

    /// <summary>
    /// The turn and mirror of this rectangle about its pivot, in canvas units (row vectors, as
    /// <see cref="Vector2.Transform(Vector2, Matrix3x2)"/> applies them).
    /// </summary>
    internal Matrix3x2 TurnMatrix(Rect rect, out Vector2 pivotPoint, out float degrees, out Vector2 mirror)
    {
        pivotPoint = new Vector2(rect.X + Pivot.X * rect.Width, rect.Y + Pivot.Y * rect.Height);
        degrees = Angle;
        mirror = new Vector2(LocalScale.X < 0 ? -1 : 1, LocalScale.Y < 0 ? -1 : 1);
        return Matrix3x2.CreateTranslation(-pivotPoint) * Matrix3x2.CreateScale(mirror)
            * Matrix3x2.CreateRotation(degrees * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(pivotPoint);
    }

    private static float AngleOf(Quaternion q)
    {
        // A pure turn about the view axis is the common case; anything else keeps its roll.
        var degrees = q.X == 0 && q.Y == 0 ? 2 * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI) : ToEuler(q).Z;
        if (degrees > 180) degrees -= 360;
        else if (degrees <= -180) degrees += 360;
        return degrees;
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
        // The sign of the scale is a mirror, drawn on top of the layout (see TurnMatrix).
        var own = new Vector2(MathF.Abs(LocalScale.X), MathF.Abs(LocalScale.Y));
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
