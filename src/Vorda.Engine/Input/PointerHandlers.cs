using System.Numerics;
using Vorda.Engine.Core;

namespace Vorda.Engine.Input;

/// <summary>What a pointer event carries. Positions are canvas units (y up) and window pixels.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    public Vector2 ScreenPosition { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous event of this press, in canvas units.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>The object the ray hit first (a graphic or a hit shape).</summary>
    public SceneObject? Target { get; internal set; }
    /// <summary>Where a hit shape was struck, in world space.</summary>
    public Vector3? WorldPoint { get; internal set; }

    /// <summary>What the pointer is over: the target at a press, whatever it hits at the release (null over nothing).</summary>
    public SceneObject? Over { get; internal set; }
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>A press and release over the same target.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEvent e);
}

public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEvent e);
}

/// <summary>Mouse wheel over a target (scroll views).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEvent e, float amount);
}
