using System.Globalization;
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Tweens;
using Vorda.Engine.Ui;
using Vorda.Game.Core;
using Vorda.Game.Monetization;

namespace Vorda.Game.Ui;

/// <summary>
/// The main screen: the gold, the notice banner, the popups the controller asks for, the
/// selected background and the first-run tutorial. It owns no data: it follows the
/// controller's events and hands the player's choices to the controller's requests.
/// </summary>
public sealed partial class UIGamePlay : SingletonComponent<UIGamePlay>
{
    public const string ComingSoon = "Coming soon";
    public const string StoreLink = "market://details?id=";
    public const string ReviewScene = "2.Review";

    /// <summary>Where a notice starts and where it ends its rise, in local y.</summary>
    public const float NoticeStartY = -100f;
    /// <summary>
    /// The notice travels 200 units upward in half a second, from -100 to 100, then fades where it
    /// stands.
    /// </summary>
    public const float NoticeEndY = 100f;

    public Label? txtNotify;
    public Label? txtGold;
    public Tween? tweenNotify;
    public Tween? tweenNotifyColor;
    public SceneObject? ratePopup;
    public SceneObject? videoPopup;
    public SceneObject? videoBgPopup;
    public Toggle[] _arToggle = [];
    public SceneObject? payMoneyPopup;
    public Label? txtPrice;
    public string CONST_RATE = GameController.RatedKey;
    public PopupTip? PopupTip;
    public Image? _imgBgPlayer1;
    public Image? _imgBgPlayer2;

    public PopupReward? _popupReward;

    public const string LinkNotOpenedTitle = "Store page not opened";
    public const string CopyCaption = "Copy address";
    public const string CopiedCaption = "Copied \u2713";

    /// <summary>Shown when no program here opens a link: its address, to copy.</summary>
    public SceneObject? linkPopup;

    /// <summary>The theme-video popup's picture and name of the theme it unlocks.</summary>
    public Image? imgTheme;
    public Label? txtThemeName;
    public Label? txtLink;
    public XButton? btnCopyLink;

    public RectTransform? _rectBoard;
    public RectTransform? _rectPopup;
    public RectTransform? _rectBannerTop;

    private Action? _onShowPopupCardInfo;
    private Action? _onHidePopupCardInfo;
    private Action<string>? _onShowNotify;
    private Action<bool>? _onShowPopupVideo;
    private Action<bool, int>? _onShowPopupPayMoney;
    private Action<int>? _onGoldChange;
    private Action<int>? _onChangeBgSelected;
    private Action? _fadeNotify;
    private Action? _noticeGone;

    /// <summary>The notice on the open stack while it shows, so Escape puts it away first.</summary>
    public Closable? noticeClosable;
    private Action? _fitToBanner;
    private Action? _fitBannerStrip;

    protected override void OnCreateInstance()
    {
        _onShowPopupCardInfo = OnShowPopupCardInfo;
        _onHidePopupCardInfo = OnHidePopupCardInfo;
        _onShowNotify = OnShowNotify;
        _onShowPopupVideo = OnShowPopupVideo;
        _onShowPopupPayMoney = OnShowPopupPayMoney;
        _onGoldChange = OnGoldChange;
        _onChangeBgSelected = OnChangeBgSelected;
        _fadeNotify = FadeNotify;
        _noticeGone = NoticeGone;
        _fitToBanner = FitToBanner;
        _fitBannerStrip = FitBannerStrip;
    }

    protected override void OnStart()
    {
        var controller = GameController.Instance;
        controller.OnShowPopupCardInfo += _onShowPopupCardInfo;
        controller.OnHidePopupCardInfo += _onHidePopupCardInfo;
        controller.OnShowNotify += _onShowNotify;
        controller.OnShowPopupVideo += _onShowPopupVideo;
        controller.OnShowPopupPayMoney += _onShowPopupPayMoney;
        controller.OnGoldChange += _onGoldChange;
        controller.OnChangeBgSelected += _onChangeBgSelected;

        // The player's preferences, and the music when it is on.
        Settings.Preferences.ApplyAll();
        if (controller.isFirstInit) PopupTip?.ShowTip();
        // Said in the box that stays over every screen: the notice line is gone before a path is read.
        if (controller.TakeStartNotice() is { } kept) SceneObject.Find(SaveNotice.ObjectName)?.GetComponent<SaveNotice>()?.Tell(kept);
        if (GameModel.Instance is { profileData: not null } model) controller.RequestApplyBg(model.IdBgSelected);
        else Log.Warning("The main screen started without a profile; the stored background is not applied.");
        if (GameModel.Instance is { profileData: not null }) controller.RequestGetGoldUser(_onGoldChange);
        AdsManager.Instance?.RequestShowBanner(_fitToBanner, null);
    }

    protected override void OnUpdate() => Settings.Preferences.FollowWindow();

    /// <summary>
    /// Mirrors the subscriptions in OnStart one for one. A handler added there needs its removal
    /// here, or the controller would go on holding and calling a destroyed screen.
    /// </summary>
    protected override void OnDestroyInstance()
    {
        var controller = GameController.Instance;
        controller.OnShowPopupCardInfo -= _onShowPopupCardInfo;
        controller.OnHidePopupCardInfo -= _onHidePopupCardInfo;
        controller.OnShowNotify -= _onShowNotify;
        controller.OnShowPopupVideo -= _onShowPopupVideo;
        controller.OnShowPopupPayMoney -= _onShowPopupPayMoney;
        controller.OnGoldChange -= _onGoldChange;
        controller.OnChangeBgSelected -= _onChangeBgSelected;
    }

    // ---- controller events ----

    public void OnShowPopupCardInfo() { }

    public void OnHidePopupCardInfo() { }

    public void OnShowNotify(string info) => ShowNotifyContent(info);

    public void OnShowPopupVideo(bool isShow) => videoPopup?.SetActive(isShow);

    /// <summary>The price is written first, so a hide request still brings the label up to date.</summary>
    public void OnShowPopupPayMoney(bool isShow, int value)
    {
        if (txtPrice is not null) txtPrice.Text = NumberText.N0(value);
        payMoneyPopup?.SetActive(isShow);
    }

    public void OnGoldChange(int value)
    {
        if (txtGold is not null) txtGold.Text = NumberText.N0(value);
    }

    public void OnChangeBgSelected(int id)
    {
        // The sprite is looked up by the id in plain digits, so 12 becomes "12" under any system
        // language. A missing manager gives null, which ShowBackground turns into a flat colour.
        var sprite = SpriteManager.Instance?.SelectBackground(id.ToString(CultureInfo.InvariantCulture));
        ShowBackground(_imgBgPlayer1, sprite, id);
        ShowBackground(_imgBgPlayer2, sprite, id);
    }

    /// <summary>The selected background, cut again for the window's new shape, takes the old cut's place.</summary>
    public void ShowRecutBackground(Sprite sprite)
    {
        ShowBackground(_imgBgPlayer1, sprite, 0);
        ShowBackground(_imgBgPlayer2, sprite, 0);
    }

    // ---- rate us ----

    public void ShowRateUs()
    {
        // Once RateUsNow has written the key the popup is not opened again, while HideRateUs
        // writes nothing, so a player who declines can be asked later.
        if (!Application.Settings.HasKey(CONST_RATE)) ratePopup?.SetActive(true);
    }

    public void RateUsNow()
    {
        GameController.Instance.RequestUnlockBgRating();
        var link = StoreLink + Application.Identifier;
        var opened = Application.OpenURL(link);
        Application.Settings.SetInt(CONST_RATE, 1);
        ratePopup?.SetActive(false);
        // The theme is the player's all the same; the page is theirs to open by hand.
        if (!opened) ShowLinkNotOpened(link);
    }

    /// <summary>Says that a page could not be opened and shows its address, with a control that copies it.</summary>
    public void ShowLinkNotOpened(string link)
    {
        if (txtLink is not null) txtLink.Text = link;
        if (btnCopyLink is not null) btnCopyLink.Text = CopyCaption;
        linkPopup?.SetActive(true);
    }

    public void CopyLink()
    {
        if (txtLink is null || SceneObject.Runtime.Clipboard is not { } clipboard) return;
        clipboard.SetText(txtLink.Text);
        if (btnCopyLink is not null) btnCopyLink.Text = CopiedCaption;
    }

    public void HideLinkNotOpened() => linkPopup?.SetActive(false);

    /// <summary>The rate popup's decline and close controls.</summary>
    public void HideRateUs() => ratePopup?.SetActive(false);

    // ---- theme video ----

    /// <summary>The theme-video popup, naming and showing the theme the video unlocks.</summary>
    public void ShowPopupWatchVideoBg()
    {
        if (GameModel.Instance?.ThemeDataSelected is { } theme)
        {
            if (txtThemeName is not null) txtThemeName.Text = theme.Name;
            if (imgTheme is not null)
            {
                var icon = SpriteManager.Instance?.GetSprIconBg(theme.Id);
                imgTheme.Sprite = icon;
                imgTheme.Color = icon is null ? ThemeSwatch.Of(theme.Id) : Color.White;
            }
        }
        videoBgPopup?.SetActive(true);
    }

    public void HidePopupWatchVideoBG() => videoBgPopup?.SetActive(false);

    // ---- notices ----

    public void ShowNotifyContent(string info) => ShowNotice(info, bringToFront: true);

    /// <summary>Like a notice, but the label keeps its drawing order.</summary>
    public void ShowComingSoon() => ShowNotice(ComingSoon, bringToFront: false);

    // ---- scene change ----

    public void RequestPressCardModel()
    {
        // Checked before loading, so a build without the review scene logs a warning and keeps the
        // main screen instead of trying to load it.
        var scenes = SceneObject.Runtime.Scenes;
        if (!scenes.IsRegistered(ReviewScene))
        {
            Log.Warning($"The scene \"{ReviewScene}\" is not part of this build; the card stays on the main screen.");
            return;
        }
        scenes.LoadScene(ReviewScene);
    }

    // ---- banner ----

    public void ShowBannerAds() => AdsManager.Instance?.RequestShowBanner(_fitBannerStrip, null);

    public void HideBannerAds() => AdsManager.Instance?.RequestHideBanner();

    private void FitToBanner()
    {
        // Takes 5 units plus the banner's height off the vertical size delta: a height of 90 gives
        // -95, and no banner gives -5. The value is set afresh, not accumulated, so repeated calls
        // do not shrink the area further.
        if (_rectBoard is not null) _rectBoard.SizeDelta = new Vector2(0, -5 - BannerHeight());
        if (_rectPopup is not null) _rectPopup.SizeDelta = new Vector2(0, -5 - BannerHeight());
    }

    private void FitBannerStrip()
    {
        // Only the height follows the banner; the strip keeps its current width delta.
        if (_rectBannerTop is not null) _rectBannerTop.SizeDelta = new Vector2(_rectBannerTop.SizeDelta.X, BannerHeight());
    }

    /// <summary>
    /// Zero when there is no ads manager, so the fitting methods still produce a valid size.
    /// </summary>
    private static float BannerHeight() => AdsManager.Instance?.GetHeightBanner() ?? 0f;

    // ---- helpers ----

    private void ShowNotice(string info, bool bringToFront)
    {
        if (txtNotify is null) return;
        tweenNotify?.Kill();
        tweenNotifyColor?.Kill();
        if (bringToFront) txtNotify.SceneObject.BringToFront();
        txtNotify.Text = info;
        var rect = txtNotify.RectTransform;
        rect.AnchoredPosition = new Vector2(0, NoticeStartY);
        txtNotify.Color = Color.White;
        tweenNotify = rect.MoveAnchoredYTo(NoticeEndY, 0.5f).SetEase(Ease.OutCirc).SetSnapping(false).OnComplete(_fadeNotify);
        if (noticeClosable is not null) noticeClosable.Enabled = true;
    }

    private void FadeNotify()
    {
        if (txtNotify is not null) tweenNotifyColor = txtNotify.FadeTo(0f, 0.5f).OnComplete(_noticeGone);
    }

    private void NoticeGone()
    {
        if (noticeClosable is not null) noticeClosable.Enabled = false;
    }

    /// <summary>Escape on a notice: it goes at once.</summary>
    public void HideNotice()
    {
        tweenNotify?.Kill();
        tweenNotifyColor?.Kill();
        if (txtNotify is not null) txtNotify.Color = txtNotify.Color with { A = 0 };
        NoticeGone();
    }

    private static void ShowBackground(Image? image, Sprite? sprite, int id)
    {
        if (image is null) return;
        image.Sprite = sprite;
        // White leaves the picture's own colours unchanged; without a picture the image becomes a
        // plain swatch chosen by the id.
        image.Color = sprite is null ? ThemeSwatch.Of(id) : Color.White;
        if (image.GetComponent<RatioFitter>() is { } fitter)
        {
            // A picture is scaled to cover its parent at its own proportions. A flat colour has no
            // proportions to keep, so the fitter is switched off.
            fitter.Mode = sprite is null ? RatioMode.None : RatioMode.EnvelopeParent;
            if (sprite is not null) fitter.AspectRatio = sprite.Aspect;
        }
    }
}
