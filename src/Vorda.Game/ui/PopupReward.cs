using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Tweens;
using Vorda.Engine.Ui;
using Vorda.Game.Config;

namespace Vorda.Game.Ui;

/// <summary>
/// Presents one card as a reward: the picture fades in, then the name and the claim button
/// appear; claiming fades the popup out. The button is dead while the popup fades either way.
/// </summary>
public sealed class PopupReward : Component
{
    private static readonly Color CardBack = new(0.22f, 0.26f, 0.5f);

    public Image? _imgCard;
    public Label? _txtName;
    public XButton? _btnClaim;
    public FadeGroup? _canvasGroup;
    private MonterConfig? _monterConfig;
    private Tween? _tweenFade;

    private Action? _reveal;
    private Action? _deactivate;

    /// <summary>
    /// Null before the first ShowPopup; hiding does not clear it.
    /// </summary>
    public MonterConfig? Shown => _monterConfig;

    /// <summary>Raised when the player claims the card; the unlock that led here is over.</summary>
    public event Action? Claimed;

    protected override void OnCreate()
    {
        _reveal = Reveal;
        _deactivate = () => SceneObject.SetActive(false);
        if (_btnClaim is null) return;
        _btnClaim.RemoveAllListeners();
        _btnClaim.OnClicked += Claim;
    }

    public void ShowPopup(MonterConfig config)
    {
        // The old fade is ended before name and button are hidden, so a reveal it triggers cannot
        // undo that.
        _tweenFade?.Complete();
        _txtName?.SceneObject.SetActive(false);
        if (_btnClaim is not null)
        {
            _btnClaim.SceneObject.SetActive(false);
            _btnClaim.Interactable = false;
        }
        _monterConfig = config;
        if (_txtName is not null) _txtName.Text = config.Data?.Name ?? "";
        if (_imgCard is not null)
        {
            _imgCard.Sprite = config.imgSpr is { Length: > 0 } image ? SceneObject.Runtime.Content.LoadSprite(image) : null;
            // Without its picture the card shows its back rather than a blank white face.
            _imgCard.Color = _imgCard.Sprite is null ? CardBack : Color.White;
        }
        if (_canvasGroup is not null) _canvasGroup.Alpha = 0f;
        SceneObject.SetActive(true);
        // Covers a call that comes before OnCreate has filled the field.
        _reveal ??= Reveal;
        _tweenFade = Fade(1f).OnComplete(_reveal);
    }

    public void HidePopup()
    {
        _tweenFade?.Complete();
        _deactivate ??= () => SceneObject.SetActive(false);
        _tweenFade = Fade(0f).OnComplete(_deactivate);
    }

    private void Claim(XButton button)
    {
        button.Interactable = false;
        HidePopup();
        Claimed?.Invoke();
    }

    private void Reveal()
    {
        _txtName?.SceneObject.SetActive(true);
        if (_btnClaim is null) return;
        _btnClaim.SceneObject.SetActive(true);
        _btnClaim.Interactable = true;
    }

    private Tween Fade(float alpha)
    {
        // Without a group, a tween that changes nothing runs for the same 0.5 s, so the callers'
        // completion steps still have a fade to follow.
        if (_canvasGroup is null) return Tweens.To(static () => 0f, static _ => { }, 0f, 0.5f).SetEase(Ease.OutCirc);
        return _canvasGroup.FadeTo(alpha, 0.5f).SetEase(Ease.OutCirc);
    }
}
