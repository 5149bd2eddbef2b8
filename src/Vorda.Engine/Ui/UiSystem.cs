using System.Numerics;
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Ui;

/// <summary>
/// The canvases of the world: their scale to the window, the UI pass (hierarchy order, fade
/// groups, masks) and pointer raycasts (topmost raycast target wins).
/// </summary>
public sealed class UiSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly IScreen _screen;

    internal UiSystem(IScreen screen) => _screen = screen;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => Math.Max(1, Math.Min(_screen.Width, _screen.Height)) / Canvas.ReferenceShortSide;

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

    /// <summary>The canvases of one layer, in sort order.</summary>
    internal void Draw(IUiPainter painter, CanvasLayer layer)
    {
        var canvasRect = CanvasRect;
        var ctx = new UiPaintContext(painter, ScaleFactor, canvasRect.Height);
        for (var i = 0; i < _canvases.Count; i++)
        {
            if (_canvases[i].Layer != layer) continue;
            var root = _canvases[i].SceneObject;
            if (root.ActiveInHierarchy) DrawNode(ctx, root, canvasRect, Vector2.One, 1f);
        }
    }

    private void DrawNode(in UiPaintContext ctx, SceneObject node, Rect parentRect, Vector2 parentScale, float alpha)
    {
        if (!node.ActiveInHierarchy || node.Transform is not RectTransform rt) return;
        ApplyLayout(node, parentRect);
        var rect = rt.Compute(parentRect, parentScale, out var scale);
        var components = node.Components;
        var masked = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is FadeGroup g) alpha *= g.Alpha;
            else if (c is RectMask) masked = true;
        }
        if (alpha <= 0.001f) return;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic) graphic.Paint(ctx, rect, scale, alpha);
        if (masked) ctx.Painter.PushClip(ctx.ToScreen(rect));
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) DrawNode(ctx, children[i], rect, scale, alpha);
        if (masked) ctx.Painter.PopClip();
    }

    private void ApplyLayout(SceneObject node, Rect parentRect)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutController { } layout && components[i].IsActiveAndEnabled) layout.Layout(parentRect);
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
            if (RaycastNode(root, canvasRect, Vector2.One, point) is { } hit) return hit;
        }
        return null;
    }

    private static Graphic? RaycastNode(SceneObject node, Rect parentRect, Vector2 parentScale, Vector2 point)
    {
        if (!node.ActiveInHierarchy || node.Transform is not RectTransform rt) return null;
        var rect = rt.Compute(parentRect, parentScale, out var scale);
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is FadeGroup { BlocksRaycasts: false }) return null;
            if (c is RectMask && !rect.Contains(point)) return null;
        }
        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (RaycastNode(children[i], rect, scale, point) is { } hit) return hit;
        if (!rect.Contains(point)) return null;
        for (var i = components.Count - 1; i >= 0; i--)
            if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g) return g;
        return null;
    }
}
