using Vorda.Engine.Input;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Ui;

/// <summary>
/// A clickable control. It tints its target graphic while pressed, greys it while not
/// interactable, and raises <see cref="Clicked"/> on a press and release over it.
/// </summary>
public sealed class Button : Core.Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerShapeSource, IFocusable
{
    public static readonly Color PressedTint = new(0.78f, 0.78f, 0.78f);
    public static readonly Color DisabledTint = new(0.55f, 0.55f, 0.55f, 0.6f);

    private bool _interactable = true;
    [Core.NotCopied] private bool _pressed; // this button's press, not its template's

    public Graphic? TargetGraphic { get; set; }

    public event Action? Clicked;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>Interactable, and no enclosing fade group turns interaction off.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled && FadeGroup.AllowsInteraction(SceneObject);

    public PointerShape PointerShape => IsInteractable ? PointerShape.Hand : PointerShape.Arrow;

    protected internal override void OnCreate() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        _pressed = false;
        ApplyTint();
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable) return;
        _pressed = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEvent e)
    {
        _pressed = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) Clicked?.Invoke();
    }

    bool IFocusable.CanFocus => IsInteractable;

    void IFocusable.PressFromKeyboard() => Press();

    /// <summary>Clicks from code, with the same checks as a pointer click.</summary>
    public void Press()
    {
        if (IsInteractable) Clicked?.Invoke();
    }

    private void ApplyTint()
    {
        if (TargetGraphic is null) return;
        TargetGraphic.StateTint = !_interactable ? DisabledTint : _pressed ? PressedTint : Color.White;
    }
}
