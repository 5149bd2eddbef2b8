using System.Globalization;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Game.Config;
using Vorda.Game.Monetization;
using Vorda.Game.Ui;

namespace Vorda.Game.Core;

/// <summary>
/// The unlock flows: the card list, a card bought with gold or earned with a rewarded video, a
/// theme earned with a video or by rating, and opening an unlocked card's monster.
/// </summary>
public sealed partial class GameController
{
    public const string NoInternetNotice = "No internet! Please turn on your network!";
    public const string NoAdsNotice = AdsManager.NoAdsNotice;
    public const string NotEnoughGoldNotice = "You don't have enough piece!!! Let's collect more.";
    public const string AlreadyUnlockedNotice = "This card has been unlocked!!!";

    /// <summary>Results of <see cref="RequestUnlockCardByMoney"/>.</summary>
    public const int UnlockPaid = 0;
    public const int UnlockNotEnoughGold = -1;
    public const int UnlockAlreadyOwned = -99;

    /// <summary>The selected card has no catalogue entry or no data, so it has no price: nothing is sold.</summary>
    public const int UnlockUnknownCard = -2;

    private Action? _onThemeVideoEarned;
    private Action? _onVideoFailed;

    /// <summary>The catalogue's monster entries, in catalogue order: the live list, not a copy.</summary>
    public void GetAllCardInfo(Action<List<MonterConfig>>? onCompleted)
    {
        if (ConfigManager.Instance is not { } config)
        {
            Log.Warning("GetAllCardInfo: the catalogue is not loaded; the card list is empty.");
            onCompleted?.Invoke([]);
            return;
        }
        onCompleted?.Invoke(config.MontersConfigManager.ListMonterConfig);
    }

    public void RequestUnlockCurrentCard() => RequestUnlockCardMonter(Model.CurrentIndexSelected);

    /// <summary>
    /// Unlocks card <paramref name="id"/> once the player has earned a rewarded video. The id is
    /// the one asked for now, whatever is selected when the video ends.
    /// </summary>
    public void RequestUnlockCardMonter(int id)
    {
        if (!HasConnection())
        {
            NotifyOnShowNotify(NoInternetNotice);
            return;
        }
        if (AdsManager.Instance is not { } ads)
        {
            Log.Warning("RequestUnlockCardMonter: there is no ad manager, so no video is shown.");
            return;
        }
        _onVideoFailed ??= VideoFailed;
        ads.RequestShowVideoReward(() =>
        {
            NotifyOnShowPopupVideo(false);
            UnlockCard(id);
        }, _onVideoFailed);
    }

    /// <summary>
    /// Buys the selected card with gold: 0 when bought, -1 when the gold is short, -99 when the
    /// card is owned already (each refusal with its notice), -2 when the card is not in the
    /// catalogue. A refusal leaves the profile as it was.
    /// </summary>
    public int RequestUnlockCardByMoney()
    {
        var model = Model;
        var id = model.CurrentIndexSelected;
        var entry = ConfigManager.Instance?.MontersConfigManager.GetMonterConfig(id);
        if (entry?.Data is not { NotForSale: false } data)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"RequestUnlockCardByMoney: card {id} has {(entry is null ? "no catalogue entry" : entry.Data is null ? "no data" : "a negative price")}, so it has no price; nothing is unlocked."));
            return UnlockUnknownCard;
        }
        if (model.IsCardUnlocked(id))
        {
            NotifyOnShowNotify(AlreadyUnlockedNotice);
            return UnlockAlreadyOwned;
        }
        if (!model.IsPaidMoneyToUnlockCard(data.Price))
        {
            NotifyOnShowNotify(NotEnoughGoldNotice);
            return UnlockNotEnoughGold;
        }
        UnlockCard(id);
        NotifyOnGoldChange(model.GetGold());
        return UnlockPaid;
    }

    public void RequestShowPopupReviewMonter(int idMonter)
    {
        if (UIGamePlay.Instance?.GetPopupReviewMonter() is not { } popup)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"RequestShowPopupReviewMonter: the main screen has no review popup; card {idMonter} is not shown."));
            return;
        }
        popup.ShowPopupMonter(idMonter);
    }

    public void RequestShowPopupVideoRewardBG(ThemeData themeData)
    {
        Model.ThemeDataSelected = themeData;
        UIGamePlay.Instance?.ShowPopupWatchVideoBg();
    }

    /// <summary>Unlocks the selected theme once the player has earned a rewarded video; the selection is read when the video ends.</summary>
    public void RequestShowVideoRewardBG()
    {
        if (!HasConnection())
        {
            NotifyOnShowNotify(NoInternetNotice);
            return;
        }
        if (AdsManager.Instance is not { } ads)
        {
            Log.Warning("RequestShowVideoRewardBG: there is no ad manager, so no video is shown.");
            return;
        }
        _onThemeVideoEarned ??= ThemeVideoEarned;
        _onVideoFailed ??= VideoFailed;
        ads.RequestShowVideoReward(_onThemeVideoEarned, _onVideoFailed);
    }

    public void RequestShowRatingPopup(ThemeData themeData)
    {
        Model.ThemeDataSelected = themeData;
        UIGamePlay.Instance?.ShowRateUs();
    }

    /// <summary>Any connection counts, even one that does not reach the internet: the ad network tells the rest.</summary>
    private static bool HasConnection() => Application.InternetReachability != NetworkReachability.NotReachable;

    private void VideoFailed() => NotifyOnShowNotify(NoAdsNotice);

    private void ThemeVideoEarned()
    {
        UIGamePlay.Instance?.HidePopupWatchVideoBG();
        if (Model.ThemeDataSelected is not { } theme)
        {
            Log.Warning("RequestShowVideoRewardBG: the video ended with no theme selected, so none is unlocked.");
            return;
        }
        RequestUnlockBg(theme.Id);
    }
}
