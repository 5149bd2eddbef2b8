using Vorda.Engine.Core;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui;

/// <summary>
/// The first-run tip lies under the boards, and the calculator's halves are see-through: while the
/// catalogue or the calculator is open the tip steps out of sight, typing on underneath, and shows
/// again on the camera view.
/// </summary>
public sealed class TipBehindBoards : Component
{
    public FadeGroup? group;
    public UIGamePlay? main;

    public bool BoardOpen =>
        main is not null && (main.popupCardInfo is { ActiveSelf: true } || main._caculatorPanel?.SceneObject is { ActiveSelf: true });

    protected override void OnUpdate()
    {
        if (group is null) return;
        var alpha = BoardOpen ? 0f : 1f;
        if (group.Alpha != alpha) group.Alpha = alpha;
    }
}
