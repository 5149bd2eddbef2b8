using Vorda.Engine.Core;

namespace Vorda.Engine.Ui;

/// <summary>
/// Marks a group of controls laid out in rows and columns (a grid, a bar of buttons): while one of
/// them has the keyboard focus, the arrow keys move it to the nearest control in that direction.
/// Elsewhere the arrows are left to the screen (the review popup turns its model with them).
/// </summary>
public sealed class ArrowKeyGroup : Component;
