using Vorda.Engine.Core;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui;

/// <summary>
/// Lights the control under the mouse: one raycast a frame finds the topmost control, and only
/// its hover graphic shows. Touch screens never hover; a mouse does.
/// </summary>
public sealed class ButtonHover : Component
{
    private XButton? _current;

    /// <summary>The control the pointer is over now, if any.</summary>
    public XButton? Current => _current;

    /// <summary>
    /// Whether <paramref name="button"/> is about to be pressed, as far as can be told: the pointer
    /// is over it, or the keyboard focus is on it. What it opens can start getting ready.
    /// </summary>
    public static bool IsAimedAt(XButton button, ButtonHover? hover)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (ReferenceEquals(hover?.Current, button)) return true;
        return button.SceneObject.Runtime.Ui.Keyboard.Focused is Component focused && ReferenceEquals(focused.SceneObject, button.SceneObject);
    }

    protected override void OnUpdate()
    {
        var runtime = SceneObject.Runtime;
        var ui = runtime.Ui;
        var hit = ui.Raycast(ui.ScreenToCanvas(runtime.Input.PointerPixels));
        var over = hit?.SceneObject.GetComponentInParent<XButton>();
        if (over is { IsActiveAndEnabled: false }) over = null;
        if (!ReferenceEquals(over, _current))
        {
            if (_current is { IsDestroyed: false }) _current.SetHovered(false);
            _current = over;
        }
        // Again every frame: a control that turns non-interactable under the mouse goes dark.
        _current?.SetHovered(true);
    }

    protected override void OnDisable()
    {
        if (_current is { IsDestroyed: false }) _current.SetHovered(false);
        _current = null;
    }
}
