using Vorda.Engine.Core;

namespace Vorda.Game.Ui;

/// <summary>
/// Something the player can put away with Escape: a popup, a board, a notice. It is on the open
/// stack while its object is active; the last one to open is the one Escape closes.
/// </summary>
public sealed class Closable : Component
{
    /// <summary>What Escape does while this is on top; usually the same as its close control.</summary>
    public Action? close;

    protected override void OnEnable() => OpenStack.Opened(this);

    protected override void OnDisable() => OpenStack.Closed(this);
}
