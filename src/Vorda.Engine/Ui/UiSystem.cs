using System.Numerics;
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Ui;

/// <summary>
/// The canvases of the world: their scale to the window, the layout pass (layout controllers,
/// then text measured through the font metrics), the UI pass (hierarchy order, fade groups,
/// masks) and pointer raycasts (topmost raycast target wins).
/// </summary>
public sealed class UiSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly IScreen _screen;

    internal UiSystem(IScreen screen, IFontMetrics fontMetrics)
    {
        _screen = screen;
        FontMetrics = fontMetrics;
        Keyboard = new KeyboardFocus(this);
    }

    /// <summary>Where the keyboard's focus is, and how Tab, the arrows and Enter move and press it.</summary>
    public KeyboardFocus Keyboard { get; }

    /// <summary>How text measures; the layout pass and the widgets that place text use it.</summary>
    public IFontMetrics FontMetrics { get; }

    /// <summary>The text field that takes the keyboard, if any.</summary>
    public TextField? FocusedField { get; internal set; }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>How the canvas follows the window's size; by default its short side is always the reference.</summary>
    public CanvasScaling Scaling { get; set; } = CanvasScaling.Fixed;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => Scaling.PixelsPerUnit(Math.Max(1, Math.Min(_screen.Width, _screen.Height)));

    public Rect CanvasRect => new(0, 0, _screen.Width / ScaleFactor, _screen.Height / ScaleFactor);

    /// <summary>Converts window pixels (y down) to canvas units (y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 pixels) => new(pixels.X / ScaleFactor, CanvasRect.Height - pixels.Y / ScaleFactor);

    public Vector2 CanvasToScreen(Vector2 units) => new(units.X * ScaleFactor, (CanvasRect.Height - units.Y) * ScaleFactor);

    internal void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        Sort();
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    internal void Sort()
    {
        // Insertion sort: stable (equal orders keep creation order) and allocation-free.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    /// <summary>
    /// Runs before drawing: layout controllers size their rectangles and labels lay out their
    /// text, so every size is final before anything is drawn (and when nothing is drawn at all).
    /// Subtrees that a mask hides wholly are skipped here as in the draw; they lay out when they show.
    /// </summary>
    internal void LayOut()
    {
        var canvasRect = CanvasRect;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var root = _canvases[i].SceneObject;
            if (root.ActiveInHierarchy) LayOutNode(root, canvasRect, Vector2.One, Matrix3x2.Identity, clip: null);
        }
    }

    private void LayOutNode(SceneObject node, Rect parentRect, Vector2 parentScale, Matrix3x2 world, Rect? clip)
    {
        if (!node.ActiveInHierarchy || node.Transform is not RectTransform rt) return;
        // Sized first, then judged: a list's content must fit its rows before it can be culled.
        ApplyLayout(node, parentRect, parentScale);
        var rect = rt.Compute(parentRect, parentScale, out var scale);
        if (rt.IsTurned) world = rt.TurnMatrix(rect, out _, out _, out _) * world;
        if (clip is { } visible && IsHidden(Bounds(rect, world), visible)) return;
        var components = node.Components;
        var masked = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is Label label) label.LayOutIn(FontMetrics, rect, scale, ScaleFactor);
            else if (c is NumberLabel number) number.LayOutIn(FontMetrics, rect, scale, ScaleFactor);
            else if (c is RectMask) masked = true;
        }
        if (masked)
        {
            var bounds = Bounds(rect, world);
            clip = clip is { } outer ? Intersect(bounds, outer) : bounds;
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) LayOutNode(children[i], rect, scale, world, clip);
    }

    /// <summary>The canvases of one layer, in sort order.</summary>
    internal void Draw(IUiPainter painter, CanvasLayer layer)
    {
        var canvasRect = CanvasRect;
        var ctx = new UiPaintContext(painter, ScaleFactor, canvasRect.Height);
        for (var i = 0; i < _canvases.Count; i++)
        {
            if (_canvases[i].Layer != layer) continue;
            var root = _canvases[i].SceneObject;
            if (root.ActiveInHierarchy) DrawNode(ctx, root, canvasRect, Vector2.One, 1f, Matrix3x2.Identity, clip: null);
        }
    }

    /// <param name="world">From this node's layout frame to the canvas: the turns and mirrors above it.</param>
    /// <param name="clip">The innermost mask above, in canvas units after every turn; null when unmasked.</param>
    private void DrawNode(in UiPaintContext ctx, SceneObject node, Rect parentRect, Vector2 parentScale, float alpha, Matrix3x2 world, Rect? clip)
    {
        if (!node.ActiveInHierarchy || node.Transform is not RectTransform rt) return;
        var rect = rt.Compute(parentRect, parentScale, out var scale);
        DrawNodeAt(ctx, node, rt, rect, scale, alpha, world, clip);
    }

    /// <summary>Draws a node whose rectangle and scale are already computed.</summary>
    private void DrawNodeAt(in UiPaintContext ctx, SceneObject node, RectTransform rt, Rect rect, Vector2 scale, float alpha, Matrix3x2 world, Rect? clip)
    {
        var turned = rt.IsTurned;
        if (turned)
        {
            var turn = rt.TurnMatrix(rect, out var pivot, out var degrees, out var mirror);
            world = turn * world;
            ctx.Painter.PushTransform(ctx.ToScreen(pivot), degrees, mirror);
        }
        var components = node.Components;
        var masked = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is FadeGroup g) alpha *= g.Alpha;
            else if (c is RectMask) masked = true;
        }
        if (alpha > 0.001f)
        {
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Graphic { IsActiveAndEnabled: true } graphic) graphic.Paint(ctx, rect, scale, alpha);
            if (masked)
            {
                var bounds = Bounds(rect, world);
                clip = clip is { } outer ? Intersect(bounds, outer) : bounds;
                ctx.Painter.PushClip(ctx.ToScreen(clip.Value));
            }
            var children = node.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (clip is null)
                {
                    DrawNode(ctx, child, rect, scale, alpha, world, clip);
                    continue;
                }
                // Children wholly outside the mask cost nothing: a long list pays only for what
                // shows. Each one's rectangle is computed once, for the judging and the drawing.
                if (!child.ActiveInHierarchy || child.Transform is not RectTransform crt) continue;
                var childRect = crt.Compute(rect, scale, out var childScale);
                if (IsOutside(crt, childRect, world, clip.Value)) continue;
                DrawNodeAt(ctx, child, crt, childRect, childScale, alpha, world, clip);
            }
            if (masked) ctx.Painter.PopClip();
        }
        if (turned) ctx.Painter.PopTransform();
    }

    private static bool IsOutside(RectTransform rt, Rect rect, Matrix3x2 world, Rect visible)
    {
        if (rt.IsTurned) world = rt.TurnMatrix(rect, out _, out _, out _) * world;
        return IsHidden(Bounds(rect, world), visible);
    }

    /// <summary>
    /// Wholly outside the visible box. A rectangle of no area is never hidden: it is a bare
    /// holder whose children may lie anywhere, so they are judged one by one.
    /// </summary>
    private static bool IsHidden(Rect bounds, Rect visible) =>
        bounds.Width > 0 && bounds.Height > 0 && !Overlaps(bounds, visible);

    /// <summary>The upright box around a rectangle of a layout frame, in canvas units.</summary>
    internal static Rect Bounds(Rect rect, in Matrix3x2 world)
    {
        if (world.IsIdentity) return rect;
        var a = Vector2.Transform(new Vector2(rect.X, rect.Y), world);
        var b = Vector2.Transform(new Vector2(rect.XMax, rect.Y), world);
        var c = Vector2.Transform(new Vector2(rect.X, rect.YMax), world);
        var d = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), world);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static Rect Intersect(Rect a, Rect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(0, MathF.Min(a.XMax, b.XMax) - x), MathF.Max(0, MathF.Min(a.YMax, b.YMax) - y));
    }

    /// <summary>The object's own size first (ratio fitters), then the placing of its children (groups, which may size it to them).</summary>
    private static void ApplyLayout(SceneObject node, Rect parentRect, Vector2 parentScale)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutController { } layout && components[i].IsActiveAndEnabled) layout.Layout(parentRect);
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IChildLayout { } group && components[i].IsActiveAndEnabled) group.LayOutChildren(parentRect, parentScale);
    }

    /// <summary>The topmost raycast target under a point in canvas units, across all canvases (front layer first).</summary>
    public Graphic? Raycast(Vector2 point) => Raycast(point, CanvasLayer.Front) ?? Raycast(point, CanvasLayer.Back);

    /// <summary>The topmost raycast target under a point in canvas units, among the canvases of one layer.</summary>
    public Graphic? Raycast(Vector2 point, CanvasLayer layer)
    {
        var canvasRect = CanvasRect;
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            if (_canvases[i].Layer != layer) continue;
            var root = _canvases[i].SceneObject;
            if (!root.ActiveInHierarchy) continue;
            if (RaycastNode(root, canvasRect, Vector2.One, point, Matrix3x2.Identity, clip: null) is { } hit) return hit;
        }
        return null;
    }

    /// <param name="point">The pointer in the parent's layout frame (the parent's turns undone).</param>
    /// <param name="world">From this node's layout frame to the canvas, as in the draw.</param>
    /// <param name="clip">The innermost mask above, in canvas units; null when unmasked.</param>
    private static Graphic? RaycastNode(SceneObject node, Rect parentRect, Vector2 parentScale, Vector2 point, Matrix3x2 world, Rect? clip)
    {
        if (!node.ActiveInHierarchy || node.Transform is not RectTransform rt) return null;
        var rect = rt.Compute(parentRect, parentScale, out var scale);
        if (rt.IsTurned)
        {
            var turn = rt.TurnMatrix(rect, out _, out _, out _);
            // Undo this rectangle's turn and mirror: below here the pointer is in its layout frame.
            if (!Matrix3x2.Invert(turn, out var undo)) return null;
            point = Vector2.Transform(point, undo);
            world = turn * world;
        }
        // What the draw culls (wholly outside a mask) cannot be hit, nor anything beneath it, and
        // costs nothing here: a long list pays only for the rows in view.
        if (clip is { } visible && IsHidden(Bounds(rect, world), visible)) return null;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is FadeGroup { BlocksRaycasts: false }) return null;
            if (c is RectMask)
            {
                if (!rect.Contains(point)) return null;
                var bounds = Bounds(rect, world);
                clip = clip is { } outer ? Intersect(bounds, outer) : bounds;
            }
        }
        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (RaycastNode(children[i], rect, scale, point, world, clip) is { } hit) return hit;
        if (!rect.Contains(point)) return null;
        for (var i = components.Count - 1; i >= 0; i--)
            if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g) return g;
        return null;
    }
}
