using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Game.Config;
using Vorda.Game.Core;
using Vorda.Game.Ui;
using Vorda.Game.Ui.Calculator;
using Vorda.Game.Ui.Catalogue;
using Vorda.Platform;

namespace Vorda.Game.Scenes;

/// <summary>
/// A developer aid: the app setting "dev.popup" (for example `--set dev.popup=rate`) opens one of
/// the main screen's popups or screens on its first frame, for screenshots and window tests of
/// screens that the player reaches only through flows built elsewhere. Without the setting it does nothing.
/// </summary>
public sealed class ScreenPreview : Component
{
    public const string Setting = "dev.popup";
    private const string Names = "rate, video, pay, theme, reward, cards, themes, owned, locked, nomatch, unlock, refusal, review, allmonsters, calculator, board or chance";

    /// <summary>Locked cards: the first one's price is within the starting gold, the second one's is not.</summary>
    private const int LockedCard = 10, DearCard = 12;

    /// <summary>Frames each monster stays on screen while "allmonsters" steps through the catalogue.</summary>
    public const int FramesPerMonster = 10;

    /// <summary>The next catalogue entry "allmonsters" opens, and the frames until then; -1 when not stepping.</summary>
    private int _nextMonster = -1, _framesLeft;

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
            case "cards": Catalogue(screen); break;
            case "themes": Catalogue(screen)?.OnTabClick(1); break;
            case "owned": Catalogue(screen)?.SetFilter(CardFilter.Owned); break;
            case "locked": Catalogue(screen)?.SetFilter(CardFilter.Locked); break;
            case "nomatch": Catalogue(screen)?.SetSearch("zzz"); break;
            case "unlock":
            case "refusal":
                Catalogue(screen);
                controller.RequestSelectCard(name == "refusal" ? DearCard : LockedCard);
                controller.RequestShowPopupVideoReward(true);
                if (name == "refusal") controller.RequestUnlockCardByMoney();
                break;
            case "review":
                Catalogue(screen);
                controller.RequestShowPopupReviewMonter(FirstCard().Id);
                break;
            case "allmonsters":
                // Every monster opened in turn, each drawn for a few frames, locked or not:
                // what the review popup holds once a player has seen them all.
                Catalogue(screen);
                _nextMonster = 0;
                return;
            case "calculator": screen.ClickOption3(); break;
            case "board":
                screen.ClickOption3();
                if (screen._caculatorPanel is { _listPlayer: [var first, ..] }) first.OnUpdateValue(-1500);
                break;
            case "chance":
                screen.ClickOption3();
                screen._caculatorPanel?.SceneObject.GetComponentInChildren<DuelChance>()?.TossCoin();
                break;
            default:
                Log.Warning($"\"{Setting}\" names no popup: '{name}' ({Names}).");
                return;
        }
        Log.Info($"Preview: the {name} popup is open.");
        if (name == "review" && UIGamePlay.Instance?.GetPopupReviewMonter() is { } review) StartRoutine(SayWhenAtRest(review));
    }

    /// <summary>Says when the opened monster has played its entrance and only its idle loop plays on: the popup at rest.</summary>
    private static System.Collections.IEnumerator SayWhenAtRest(Stage.PopupReviewMonter popup)
    {
        while (popup._currentMonter?.SceneObject.GetComponent<Stage.MonterView>()?.anim is not { FullRate: false }) yield return null;
        Log.Info("Preview: the review popup is at rest.");
    }

    protected override void OnUpdate()
    {
        if (_nextMonster < 0 || --_framesLeft > 0) return;
        var cards = ConfigManager.Instance?.MontersConfigManager.ListMonterConfig ?? [];
        if (_nextMonster < cards.Count)
        {
            GameController.Instance.RequestShowPopupReviewMonter(cards[_nextMonster++].Id);
            _framesLeft = FramesPerMonster;
            return;
        }
        _nextMonster = -1;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Preview: all {cards.Count} monsters were opened."));
    }

    private static PopupCardInfo? Catalogue(UIGamePlay screen)
    {
        screen.ShowListCard();
        return screen.popupCardInfo?.GetComponent<PopupCardInfo>();
    }

    private static MonterConfig FirstCard()
    {
        var cards = ConfigManager.Instance?.MontersConfigManager.ListMonterConfig;
        return cards is { Count: > 0 } ? cards[0] : new MonterConfig { Id = 0, Data = new MonterData { Name = "Monster" } };
    }
}
