using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Game.Config;
using Vorda.Game.Core;
using Vorda.Game.Ui;
using Vorda.Platform;

namespace Vorda.Game.Scenes;

/// <summary>
/// A developer aid: the app setting "dev.popup" (for example `--set dev.popup=rate`) opens one of
/// the main screen's popups on its first frame, for screenshots and window tests of screens that
/// the player reaches only through flows built elsewhere. Without the setting it does nothing.
/// </summary>
public sealed class ScreenPreview : Component
{
    public const string Setting = "dev.popup";

    protected override void OnStart()
    {
        var name = PlatformServices.Current.Settings.GetString(Setting, "");
        if (name.Length == 0 || UIGamePlay.Instance is not { } screen) return;
        var controller = GameController.Instance;
        switch (name)
        {
            case "rate": screen.ShowRateUs(); break;
            case "video": controller.RequestShowPopupVideoReward(true); break;
            case "pay": controller.RequestShowPoupPayMoney(true, 12500); break;
            case "theme": screen.ShowPopupWatchVideoBg(); break;
            case "reward": screen._popupReward?.ShowPopup(FirstCard()); break;
            case "review": controller.RequestShowPopupReviewMonter(FirstCard().Id); break;
            default:
                Log.Warning($"\"{Setting}\" names no popup: '{name}' (rate, video, pay, theme, reward or review).");
                return;
        }
        Log.Info($"Preview: the {name} popup is open.");
    }

    private static MonterConfig FirstCard()
    {
        var cards = ConfigManager.Instance?.MontersConfigManager.ListMonterConfig;
        return cards is { Count: > 0 } ? cards[0] : new MonterConfig { Id = 0, Data = new MonterData { Name = "Monster" } };
    }
}
