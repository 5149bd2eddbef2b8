/*
 * Clicks and keyboard presses pass through Flip, which decides whether the change is allowed; code
 * that sets the state skips that check. Both end in Set. It stores the state, has the group switch
 * the others off, updates the checkmark and raises the event last.
 */
using Vorda.Engine.Input;

namespace Vorda.Engine.Ui;

/// <summary>An on/off control; its check graphic shows while on. Toggles of one group are exclusive.</summary>
public sealed class Toggle : Core.Component, IPointerClickHandler, IPointerShapeSource, IFocusable
{
    private bool _isOn;

    public Graphic? Checkmark { get; set; }
    public ToggleGroup? Group { get; set; }
    public bool Interactable { get; set; } = true;

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without raising <see cref="ValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void OnEnable() => ShowCheck();

    public PointerShape PointerShape => IsInteractable ? PointerShape.Hand : PointerShape.Arrow;

    private bool IsInteractable => Interactable && FadeGroup.AllowsInteraction(SceneObject);

    bool IFocusable.CanFocus => IsInteractable;

    void IFocusable.PressFromKeyboard() => Flip();

    public void OnPointerClick(PointerEvent e) => Flip();

    private void Flip()
    {
        if (!IsInteractable) return;
        // Pressing the toggle that is on does nothing here, but code can still set it off, as the
        // group does when another turns on.
        if (Group is { AllowSwitchOff: false } && _isOn) return;
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        // Runs before this toggle's own event, so its listeners are told after the others were
        // switched off.
        if (value) Group?.TurnOthersOff(this);
        ShowCheck();
        if (notify) ValueChanged?.Invoke(value);
    }

    private void ShowCheck()
    {
        if (Checkmark is not null) Checkmark.Enabled = _isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup
{
    private readonly List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    public void Add(Toggle toggle)
    {
        _toggles.Add(toggle);
        toggle.Group = this;
    }

    internal void TurnOthersOff(Toggle on)
    {
        // Goes through IsOn, so a toggle that was on raises ValueChanged even when the new one was
        // set without notifying.
        foreach (var t in _toggles)
            if (t != on) t.IsOn = false;
    }
}
