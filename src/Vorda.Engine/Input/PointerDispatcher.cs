using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Stage;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Input;

/// <summary>
/// Turns the pointer into events: a press goes to what the ray hits first (the topmost UI
/// raycast target, else the nearest hit shape on the stage), a release back to it, a click
/// when the release is over the same target, and drags once the pointer has moved far enough.
/// A UI hit never reaches the stage beneath.
/// </summary>
internal sealed class PointerDispatcher
{
    /// <summary>Movement in pixels before a press becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly PointerEvent _event = new();
    private SceneObject? _pressTarget;
    private object? _dragHandler;
    private bool _dragging;

    /// <summary>While set, the pointer reaches nothing beneath (a full-screen ad is showing).</summary>
    public Func<bool>? Blocked { get; set; }

    public void Dispatch(InputState input, UiSystem ui, StageView stage, float screenW, float screenH)
    {
        if (Blocked?.Invoke() == true)
        {
            Cancel();
            return;
        }
        var pixels = input.PointerPixels;
        var canvasPoint = ui.ScreenToCanvas(pixels);
        _event.ScreenPosition = pixels;
        _event.Delta = input.PointerDeltaPixels / ui.ScaleFactor * new Vector2(1, -1);
        _event.Position = canvasPoint;

        if (input.PointerPressed)
        {
            var (target, world) = Hit(ui, stage, canvasPoint, pixels, screenW, screenH);
            _pressTarget = target;
            _event.Target = target;
            _event.WorldPoint = world;
            _event.PressPosition = canvasPoint;
            _dragging = false;
            _dragHandler = target is null ? null : FindHandler<IDragHandler>(target) as object ?? FindHandler<IBeginDragHandler>(target);
            if (target is not null) FindHandler<IPointerDownHandler>(target)?.OnPointerDown(_event);
        }
        else if (input.PointerHeld && _pressTarget is not null)
        {
            if (!_dragging && _dragHandler is not null && Vector2.Distance(ui.CanvasToScreen(_event.PressPosition), pixels) >= DragThreshold)
            {
                _dragging = true;
                (_dragHandler as IBeginDragHandler)?.OnBeginDrag(_event);
            }
            if (_dragging && input.PointerDeltaPixels != Vector2.Zero) (_dragHandler as IDragHandler)?.OnDrag(_event);
        }

        if (input.PointerReleased && _pressTarget is { } pressed)
        {
            if (_dragging) (_dragHandler as IEndDragHandler)?.OnEndDrag(_event);
            if (!pressed.IsDestroyed)
            {
                FindHandler<IPointerUpHandler>(pressed)?.OnPointerUp(_event);
                var (over, _) = Hit(ui, stage, canvasPoint, pixels, screenW, screenH);
                var clickHandler = FindHandler<IPointerClickHandler>(pressed);
                if (!_dragging && over is not null && clickHandler is not null && ReferenceEquals(FindHandler<IPointerClickHandler>(over), clickHandler))
                    clickHandler.OnPointerClick(_event);
            }
            _pressTarget = null;
            _dragHandler = null;
            _dragging = false;
        }

        if (input.Wheel != 0 && ui.Raycast(canvasPoint) is { } wheelTarget)
            FindHandler<IScrollHandler>(wheelTarget.SceneObject)?.OnScroll(_event, input.Wheel);
    }

    private void Cancel()
    {
        _pressTarget = null;
        _dragHandler = null;
        _dragging = false;
    }

    /// <summary>
    /// Front canvases first, then the stage, then the canvases behind it. An image showing a
    /// camera's render target passes the pointer on to the hit shapes that camera sees.
    /// </summary>
    private static (SceneObject? Target, Vector3? World) Hit(UiSystem ui, StageView stage, Vector2 canvasPoint, Vector2 pixels, float w, float h)
    {
        if (ui.Raycast(canvasPoint, CanvasLayer.Front) is { } graphic)
            return stage.RaycastThrough(graphic, canvasPoint) is { } seen ? (seen.Shape.SceneObject, seen.Point) : (graphic.SceneObject, null);
        if (stage.Raycast(pixels, w, h) is { } hit) return (hit.Shape.SceneObject, hit.Point);
        if (ui.Raycast(canvasPoint, CanvasLayer.Back) is { } back)
            return stage.RaycastThrough(back, canvasPoint) is { } seen ? (seen.Shape.SceneObject, seen.Point) : (back.SceneObject, null);
        return (null, null);
    }

    /// <summary>The first active component implementing <typeparamref name="T"/> on the object or its parents.</summary>
    private static T? FindHandler<T>(SceneObject target) where T : class
    {
        for (var o = target; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T handler && components[i].IsActiveAndEnabled) return handler;
        }
        return null;
    }
}
