using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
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
            _event.Over = target;
            _dragging = false;
            _dragHandler = target is null ? null : FindHandler<IDragHandler>(target) as object ?? FindHandler<IBeginDragHandler>(target);
            if (target is not null && FindHandler<IPointerDownHandler>(target) is { } down) SendDown(down);
        }
        else if (input.PointerHeld && _pressTarget is not null)
        {
            if (PressTargetGone()) Cancel();
            else if (!_dragging && _dragHandler is not null && Vector2.Distance(ui.CanvasToScreen(_event.PressPosition), pixels) >= DragThreshold)
            {
                _dragging = true;
                if (_dragHandler is IBeginDragHandler begin) SendBeginDrag(begin);
            }
            if (_dragging && input.PointerDeltaPixels != Vector2.Zero && _dragHandler is IDragHandler drag) SendDrag(drag);
        }

        if (input.PointerReleased && _pressTarget is not null && PressTargetGone()) Cancel();
        if (input.PointerReleased && _pressTarget is { } pressed)
        {
            if (_dragging && _dragHandler is IEndDragHandler end) SendEndDrag(end);
            if (!pressed.IsDestroyed)
            {
                var (over, _) = Hit(ui, stage, canvasPoint, pixels, screenW, screenH);
                _event.Over = over;
                if (FindHandler<IPointerUpHandler>(pressed) is { } up) SendUp(up);
                var clickHandler = FindHandler<IPointerClickHandler>(pressed);
                if (!_dragging && over is not null && clickHandler is not null && ReferenceEquals(FindHandler<IPointerClickHandler>(over), clickHandler))
                    SendClick(clickHandler);
            }
            _pressTarget = null;
            _dragHandler = null;
            _dragging = false;
        }

        if (input.Wheel != 0 && ui.Raycast(canvasPoint) is { } wheelTarget && FindHandler<IScrollHandler>(wheelTarget.SceneObject) is { } scroll)
            SendScroll(scroll, input.Wheel);
    }

    /// <summary>The shape the nearest control under the pointer asks for; an arrow over anything else, or while the pointer is blocked.</summary>
    public PointerShape ShapeUnder(InputState input, UiSystem ui, StageView stage, float screenW, float screenH)
    {
        if (Blocked?.Invoke() == true) return PointerShape.Arrow;
        var pixels = input.PointerPixels;
        var (target, _) = Hit(ui, stage, ui.ScreenToCanvas(pixels), pixels, screenW, screenH);
        return target is not null && FindHandler<IPointerShapeSource>(target) is { } source ? source.PointerShape : PointerShape.Arrow;
    }

    /// <summary>
    /// The pressed object was destroyed or switched off, or the handler of its drag was: the press
    /// reaches it no more (it would otherwise drive a hidden or dead object).
    /// </summary>
    private bool PressTargetGone() =>
        _pressTarget is { ActiveInHierarchy: false } || _dragHandler is Component { IsActiveAndEnabled: false };

    /// <summary>Drops the press; a drag under way is ended once so its handler can let go of it.</summary>
    private void Cancel()
    {
        if (_dragging && _dragHandler is IEndDragHandler end) SendEndDrag(end);
        _pressTarget = null;
        _dragHandler = null;
        _dragging = false;
    }

    // Each handler call is guarded: a failing handler is logged with its component's name and
    // the press goes on being tracked, so the frame (and the next release) are not lost.
    private void Send<T>(T handler, Action<T, PointerEvent> call, string what) where T : class
    {
        try { call(handler, _event); }
        catch (Exception e) { Failed(handler, what, e); }
    }

    private void SendDown(IPointerDownHandler h) => Send(h, static (x, e) => x.OnPointerDown(e), "press");

    private void SendUp(IPointerUpHandler h) => Send(h, static (x, e) => x.OnPointerUp(e), "release");

    private void SendClick(IPointerClickHandler h) => Send(h, static (x, e) => x.OnPointerClick(e), "click");

    private void SendBeginDrag(IBeginDragHandler h) => Send(h, static (x, e) => x.OnBeginDrag(e), "drag start");

    private void SendDrag(IDragHandler h) => Send(h, static (x, e) => x.OnDrag(e), "drag");

    private void SendEndDrag(IEndDragHandler h) => Send(h, static (x, e) => x.OnEndDrag(e), "drag end");

    private void SendScroll(IScrollHandler h, float amount)
    {
        try { h.OnScroll(_event, amount); }
        catch (Exception e) { Failed(h, "scroll", e); }
    }

    private static void Failed(object handler, string what, Exception e) =>
        Log.Error(handler is Component c ? $"{c.GetType().Name} on '{c.Name}' failed to take the {what}: {e.Message}" : $"{handler.GetType().Name} failed to take the {what}: {e.Message}", e);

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
