using Vorda.Engine.Core;
using Vorda.Engine.Input;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui;

/// <summary>
/// The click wrapper on every control: an ordered list of handlers, its own interactable flag,
/// a click sound after the handlers, and a caption. It takes the control's own pointer clicks,
/// so it works with or without an engine button; on a control with one, add it before the
/// button so the click reaches it (the button keeps the pressed and disabled looks).
/// </summary>
public sealed class XButton : Component, IPointerClickHandler, IPointerShapeSource, IFocusable
{
    public Image? optImage;
    public Button? optButton;
    public Label? optText;

    /// <summary>Shown while the pointer is over the control (desktop hover).</summary>
    public Graphic? optHover;

    private readonly List<Action<XButton>> listOnClickDelegates = [];
    // Goes with listOnClickDelegates, which a copy makes afresh: a copy's clicks reach its own listeners only.
    [NotCopied] private Action<XButton>? realOnClicked;
    private bool isInteractable = true;
    private bool isSoundEnable = true;
    private string text = "";

    public event Action<XButton> OnClicked
    {
        add
        {
            listOnClickDelegates.Add(value);
            realOnClicked += value;
        }
        remove
        {
            if (listOnClickDelegates.Remove(value)) realOnClicked -= value;
        }
    }

    public bool Interactable
    {
        get => isInteractable;
        set
        {
            isInteractable = value;
            if (optButton is null) return;
            optButton.Interactable = value;
            isSoundEnable = value;
        }
    }

    public bool SoundEnable
    {
        get => isSoundEnable;
        set => isSoundEnable = value;
    }

    public string Text
    {
        get => text;
        set
        {
            text = value ?? "";
            if (optText is not null) optText.Text = text;
        }
    }

    public Engine.Mathematics.Color Color
    {
        set
        {
            if (optImage is not null) optImage.Color = value;
        }
    }

    public Image? Image => optImage;

    /// <summary>Handlers attached now, for diagnostics and tests.</summary>
    public int ListenerCount => listOnClickDelegates.Count;

    public void RemoveAllListeners()
    {
        var count = listOnClickDelegates.Count;
        for (var i = 0; i < count; i++) realOnClicked -= listOnClickDelegates[i];
        listOnClickDelegates.Clear();
    }

    public void OnPointerClick(PointerEvent e) => Click();

    public PointerShape PointerShape => TakesClicks ? PointerShape.Hand : PointerShape.Arrow;

    private bool TakesClicks => isInteractable && FadeGroup.AllowsInteraction(SceneObject);

    bool IFocusable.CanFocus => TakesClicks;

    void IFocusable.PressFromKeyboard() => Click();

    /// <summary>A click from code or a key, with the same rules as a tap.</summary>
    public void Click()
    {
        if (!TakesClicks) return;
        realOnClicked?.Invoke(this);
        if (isSoundEnable) SoundManager.Instance?.PlaySoundFx(TypeSound.sfx_button_click);
    }

    /// <summary>Set by the hover tracker; only an interactable control lights up.</summary>
    internal void SetHovered(bool hovered)
    {
        if (optHover is not null) optHover.Enabled = hovered && isInteractable;
    }

    protected override void OnDisable() => SetHovered(false);
}
