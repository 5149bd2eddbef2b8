using Vorda.Engine.Core;
using Vorda.Game.Config;
using Vorda.Game.Core;

namespace Vorda.Game.Ui.Catalogue;

/// <summary>
/// Presents every card the player unlocks, by gold or by video, in the reward popup. It lives on
/// an object that stays active, so it hears the unlock whichever popup is open.
/// </summary>
public sealed class RewardOnUnlock : Component
{
    public PopupReward? popupReward;

    private Action<int>? _onUnlockMonterCard;

    protected override void OnCreate()
    {
        _onUnlockMonterCard = OnUnlockMonterCard;
        GameController.Instance.OnUnlockMonterCard += _onUnlockMonterCard;
    }

    protected override void OnDestroy() => GameController.Instance.OnUnlockMonterCard -= _onUnlockMonterCard;

    private void OnUnlockMonterCard(int id)
    {
        if (popupReward is null || ConfigManager.Instance?.MontersConfigManager.GetMonterConfig(id) is not { } config) return;
        popupReward.SceneObject.BringToFront();
        popupReward.ShowPopup(config);
    }
}
