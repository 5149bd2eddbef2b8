using Vorda.Engine.Core;

namespace Vorda.Engine.Ui;

/// <summary>
/// Marks a modal part of the UI, such as a popup: while it is open, the keyboard reaches only the
/// controls inside the topmost scope. When it opens the focus goes to <see cref="Default"/> (once
/// that can take it); when it closes the focus goes back to where it was before.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The control that takes the focus when the scope opens.</summary>
    public IFocusable? Default { get; set; }
}
