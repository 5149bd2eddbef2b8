using Vorda.Engine.Core;
using Vorda.Engine.Ui;
using Vorda.Game.Config;
using Vorda.Game.Core;

namespace Vorda.Game.Ui.Catalogue;

/// <summary>
/// One theme of the catalogue with its marks: locked, rate to unlock, in use. A tap applies an
/// unlocked theme, or starts the unlock of a locked one by rating or by video. The pointer or the
/// keyboard focus on an unlocked theme starts decoding its background on a worker thread, so the
/// tap that follows only uploads it.
/// </summary>
public sealed class ItemThemeView : Component
{
    public event Action<int>? OnChangeBg;

    public XButton? _btnClick;
    public Image? _imgItem;
    public SceneObject? _objSelected;
    public SceneObject? _objLock;
    public SceneObject? _objRate;
    public Label? _txtName;

    /// <summary>Inside the lock mark: shown for a theme that a video unlocks.</summary>
    public SceneObject? _videoBadge;

    private ThemeData? _themeData;
    private bool _isUnlocked;
    private bool _isUsing;
    private bool _backgroundAsked;
    private ButtonHover? _hover;

    public ThemeData? ThemeData => _themeData;

    public bool IsUnlocked
    {
        get => _isUnlocked;
        set
        {
            _isUnlocked = value;
            var rate = _themeData?.Type == TypeReward.RATE;
            _objLock?.SetActive(!value && !rate);
            _objRate?.SetActive(!value && rate);
        }
    }

    public bool IsUsing
    {
        get => _isUsing;
        set
        {
            _isUsing = value;
            _objSelected?.SetActive(value);
        }
    }

    protected override void OnCreate()
    {
        if (_btnClick is null) return;
        _btnClick.RemoveAllListeners();
        _btnClick.OnClicked += _ => OnSelectItem();
    }

    protected override void OnUpdate()
    {
        if (_backgroundAsked || !_isUnlocked || _isUsing || _themeData is null || _btnClick is null) return;
        _hover ??= SceneObject.GetComponentInParent<ButtonHover>();
        if (!ButtonHover.IsAimedAt(_btnClick, _hover)) return;
        _backgroundAsked = true;
        SpriteManager.Instance?.PrefetchBackground(_themeData.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void InitItem(ThemeData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _themeData = data;
        if (_txtName is not null) _txtName.Text = data.Name;
        _videoBadge?.SetActive(data.Type == TypeReward.VIDEO_REWARD);
        if (_imgItem is null) return;
        var sprites = SpriteManager.Instance;
        // Without its icon a theme shows its own background, so the player still sees what it is.
        _imgItem.Sprite = sprites?.GetSprIconBg(data.Id) ?? sprites?.GetSpirteBg(data.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _imgItem.Color = _imgItem.Sprite is null ? ThemeSwatch.Of(data.Id) : Engine.Mathematics.Color.White;
    }

    public void OnSelectItem()
    {
        if (_themeData is not { } theme) return;
        var controller = GameController.Instance;
        if (_isUnlocked)
        {
            controller.RequestApplyBg(theme.Id);
            OnChangeBg?.Invoke(theme.Id);
            return;
        }
        switch (theme.Type)
        {
            case TypeReward.RATE:
                controller.RequestShowRatingPopup(theme);
                break;
            case TypeReward.VIDEO_REWARD:
                controller.RequestShowPopupVideoRewardBG(theme);
                break;
        }
    }
}
