using Vorda.Game.Core;
using Vorda.Game.Stage;

namespace Vorda.Game.Ui;

/// <summary>The main screen's unlock controls and its review popup.</summary>
public sealed partial class UIGamePlay
{
    /// <summary>The monster review popup; the scene sets it, or sets <see cref="reviewPopupFactory"/> to build it when first needed.</summary>
    public PopupReviewMonter? PopupReviewMonter;

    /// <summary>
    /// Builds the review popup the first time a card is opened, so starting the main screen does
    /// not wait for every monster model.
    /// </summary>
    public Func<PopupReviewMonter?>? reviewPopupFactory;

    /// <summary>The card-unlock popup's watch control.</summary>
    public void OnClickWatchAds() => GameController.Instance.RequestUnlockCurrentCard();

    /// <summary>The card-unlock popup's pay control; a refusal arrives as a notice.</summary>
    public void OnClickPayMoney() => GameController.Instance.RequestUnlockCardByMoney();

    /// <summary>The theme-video popup's watch control.</summary>
    public void WatchVideoBg() => GameController.Instance.RequestShowVideoRewardBG();

    public PopupReviewMonter? GetPopupReviewMonter()
    {
        if (PopupReviewMonter is null && reviewPopupFactory is { } build)
        {
            reviewPopupFactory = null;
            PopupReviewMonter = build();
        }
        return PopupReviewMonter;
    }
}
