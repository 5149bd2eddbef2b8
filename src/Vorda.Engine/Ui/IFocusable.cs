namespace Vorda.Engine.Ui;

/// <summary>
/// A control the keyboard can reach: Tab and the arrows bring the focus to it, Enter and Space
/// press it. Controls opt in by implementing this; the first such component of an object speaks
/// for the object.
/// </summary>
public interface IFocusable
{
    /// <summary>Whether it takes the focus now (interactable, not switched off).</summary>
    bool CanFocus { get; }

    /// <summary>Enter or Space while it has the focus.</summary>
    void PressFromKeyboard();
}
