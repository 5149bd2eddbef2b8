using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Input;

namespace Vorda.Engine.Ui;

/// <summary>
/// A track with a handle whose length shows how much of the content is in view and whose place
/// shows where. Dragging the handle (or pressing the track) scrolls. Vertical: <see cref="Value"/>
/// 1 is the top; horizontal: 0 is the left.
/// </summary>
public sealed class Scrollbar : Component, IPointerDownHandler, IDragHandler
{
    private float _value;
    private float _size = 1;

    public RectTransform? Handle { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Hidden (its object deactivated by the scroll view) while the content fits.</summary>
    public bool HideWhenFits { get; set; } = true;

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Handle length as a fraction of the track.</summary>
    public float Size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(value, 0.05f, 1f);
            PlaceHandle();
        }
    }

    internal void Set(float value, bool notify)
    {
        value = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
        if (value == _value)
        {
            PlaceHandle();
            return;
        }
        _value = value;
        PlaceHandle();
        if (notify) ValueChanged?.Invoke(value);
    }

    private void PlaceHandle()
    {
        if (Handle is null) return;
        var start = (1 - _size) * _value;
        Handle.Pivot = new Vector2(0.5f, 0.5f);
        Handle.AnchoredPosition = Vector2.Zero;
        Handle.SizeDelta = Vector2.Zero;
        if (Vertical)
        {
            Handle.AnchorMin = new Vector2(0, start);
            Handle.AnchorMax = new Vector2(1, start + _size);
        }
        else
        {
            Handle.AnchorMin = new Vector2(start, 0);
            Handle.AnchorMax = new Vector2(start + _size, 1);
        }
    }

    public void OnPointerDown(PointerEvent e) => MoveHandleTo(e.Position);

    public void OnDrag(PointerEvent e) => MoveHandleTo(e.Position);

    /// <summary>Centres the handle on the pointer, as far as the track allows.</summary>
    private void MoveHandleTo(Vector2 point)
    {
        var track = SceneObject.RectTransform.WorldRect;
        var length = Vertical ? track.Height : track.Width;
        var free = length * (1 - _size);
        if (free <= 0) return;
        var along = Vertical ? point.Y - track.Y : point.X - track.X;
        Set((along - length * _size / 2) / free, notify: true);
    }
}
