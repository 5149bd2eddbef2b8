using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Timing;

namespace Vorda.Game.Core;

/// <summary>
/// The one place through which screens ask for data and changes, and learn of changes. Requests
/// change the profile through <see cref="GameModel"/>; the matching event is raised after.
/// Screens subscribe when they start and unsubscribe when they end.
/// </summary>
public sealed partial class GameController : ApiSingleton<GameController>
{
    private const double MillisecondsPerDay = 24 * 60 * 60 * 1000.0;
    private const double SecondsPerHour = 60 * 60;
    private const double HoursPerDay = 24;

    public event Action? OnShowPopupCardInfo;
    public event Action? OnHidePopupCardInfo;
    public event Action<bool>? OnShowPopupVideo;
    public event Action<bool, int>? OnShowPopupPayMoney;
    public event Action<int>? OnUnlockMonterCard;
    public event Action<string>? OnShowNotify;
    public event Action<int>? OnGoldChange;
    public event Action<int>? OnUnlockBg;
    public event Action<int>? OnChangeBgSelected;

    /// <summary>Stored-settings key of the rating given: once set, the rating popup is not offered again.</summary>
    public const string RatedKey = "RATE_US";

    /// <summary>Set on the first run by <see cref="RequestInitModel"/>; the main screen starts the tutorial from it.</summary>
    public bool isFirstInit;

    private static GameModel Model => GameModel.Instance ?? throw new InvalidOperationException("The profile store is not created; the boot scene creates it before the boot sequence.");

    /// <summary>
    /// Loads the stored profile, or on the first run makes the first-run profile. The first-run
    /// profile is written before the first-run flag, so no crash can leave the flag without it.
    /// </summary>
    public void RequestInitModel()
    {
        var model = Model;
        var settings = Application.Settings;
        if (settings.HasKey(model.FIST_INIT))
        {
            model.LoadDataUser();
            return;
        }
        isFirstInit = true;
        // A profile stored without the flag (a file put together by hand, or from elsewhere) is not lost.
        model.KeepStoredProfileAside("is not used: the first-run flag \"FIRST_INIT\" is missing, so this start is a first run");
        model.InitModel();
        model.SaveData();
        settings.SetInt(model.FIST_INIT, 1);
    }

    /// <summary>What the player must be told once the main screen shows, taken once; null when nothing.</summary>
    public string? TakeStartNotice()
    {
        if (_noticeGiven || Model.KeptAsideKey is not { } key) return null;
        _noticeGiven = true;
        return $"Your saved progress could not be used and a new profile was started. The old one is kept in {Application.Settings.FilePath} as \"{key}\".";
    }

    private bool _noticeGiven;

    public void RequestGetGoldUser(Action<int>? onCompleted) => onCompleted?.Invoke(Model.GetGold());

    /// <summary>The desktop has no gyroscope.</summary>
    public void RequestCheckGygroScope(Action<bool>? onCompleted) => onCompleted?.Invoke(false);

    public void GetAllCardUnlocked(Action<List<MonterPref>>? onCompleted) => onCompleted?.Invoke(Model.GetListMonterPref());

    public void RequestSelectCard(int id) => Model.SelectIndexCard(id);

    public void UnlockCard(int id)
    {
        if (Model.UnlockNewMonterCard(id)) NotifyOnUnlockMonterCard(id);
    }

    public void RequestShowPopupVideo() { }

    public void RequestUnlockBg(int id)
    {
        if (Model.CanUnlockBg(id)) NotifyOnUnlockBg(id);
    }

    /// <summary>Unlocks the theme picked for rating, at the moment the store page is opened.</summary>
    public void RequestUnlockBgRating()
    {
        if (Model.ThemeDataSelected is not { } theme)
        {
            Log.Warning("RequestUnlockBgRating: no theme is selected, so none is unlocked.");
            return;
        }
        RequestUnlockBg(theme.Id);
    }

    public void RequestApplyBg(int id)
    {
        Model.IdBgSelected = id;
        NotifyOnChangeBgSelected(id);
    }

    public void RequestShowPopupCardInfo() => NotifyOnShowPopupCardInfo();

    public void RequestHidePopupCardInfo() => NotifyOnHidePopupCardInfo();

    public void RequestShowPopupVideoReward(bool isShow) => NotifyOnShowPopupVideo(isShow);

    public void RequestShowNotify(string info) => NotifyOnShowNotify(info);

    public void RequestShowPoupPayMoney(bool isShow, int value) => NotifyOnShowPopupPayMoney(isShow, value);

    /// <summary>Whole days since the first opening, in the local clock.</summary>
    public int GetUserRetaintion()
    {
        var model = Model;
        var span = model.GetMilisecond(Time.Now) - model.GetMilisecondFirstDateInit();
        return (int)Math.Truncate(span / MillisecondsPerDay);
    }

    /// <summary>
    /// The hours component (0 to 23) of the total play time: earlier runs plus this one, in seconds.
    /// The stored play time is whatever the file held, so any float (huge, negative) still gives an
    /// hour in range; a span that cannot be a play time counts as none.
    /// </summary>
    public int GetTimeUserPlayed()
    {
        var seconds = Model.GetTimeUserPlayed() + (GameManager.Instance?.TimeGamePlayed ?? 0f);
        if (!double.IsFinite(seconds) || seconds <= 0) return 0;
        return (int)(Math.Floor(seconds / SecondsPerHour) % HoursPerDay);
    }

    public void NotifyOnShowPopupCardInfo() => OnShowPopupCardInfo?.Invoke();

    public void NotifyOnHidePopupCardInfo() => OnHidePopupCardInfo?.Invoke();

    public void NotifyOnUnlockMonterCard(int id) => OnUnlockMonterCard?.Invoke(id);

    public void NotifyOnShowNotify(string info) => OnShowNotify?.Invoke(info);

    public void NotifyOnShowPopupVideo(bool isShow) => OnShowPopupVideo?.Invoke(isShow);

    public void NotifyOnShowPopupPayMoney(bool isShow, int value) => OnShowPopupPayMoney?.Invoke(isShow, value);

    public void NotifyOnGoldChange(int value) => OnGoldChange?.Invoke(value);

    public void NotifyOnUnlockBg(int id) => OnUnlockBg?.Invoke(id);

    public void NotifyOnChangeBgSelected(int id) => OnChangeBgSelected?.Invoke(id);
}
