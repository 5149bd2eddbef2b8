using System.Globalization;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;
using Vorda.Game.Config;
using Vorda.Game.Core;

namespace Vorda.Game.Ui.Catalogue;

/// <summary>
/// The card-unlock popup's contents: the selected card's silhouette and name, the watch control
/// and the pay control with the card's price. Filled each time the popup opens; it stays open
/// after a gold unlock and then shows the card as unlocked.
/// </summary>
public sealed class CardUnlockPanel : Component
{
    public const string UnlockedCaption = "Unlocked!";

    public Image? imgCard;
    public Label? txtAsk;
    public Label? txtName;
    public XButton? btnWatch;
    public XButton? btnPay;
    public Label? txtPrice;
    public SceneObject? objUnlocked;

    private Action<int>? _onUnlockMonterCard;
    private CardBack? _picture;
    /// <summary>
    /// The id of the last successful fill, or −1 before one.
    /// </summary>
    private int _shownId = -1;

    public int ShownId => _shownId;

    /// <summary>
    /// Has to be set before OnEnable subscribes, because adding a null delegate to an event adds no
    /// handler.
    /// </summary>
    protected override void OnCreate() => _onUnlockMonterCard = OnUnlockMonterCard;

    protected override void OnEnable()
    {
        GameController.Instance.OnUnlockMonterCard += _onUnlockMonterCard;
        Fill();
    }

    protected override void OnDisable() => GameController.Instance.OnUnlockMonterCard -= _onUnlockMonterCard;

    private void Fill()
    {
        if (GameModel.Instance is not { profileData: not null } model) return;
        var id = model.CurrentIndexSelected;
        _shownId = id;
        var config = ConfigManager.Instance?.MontersConfigManager.GetMonterConfig(id);
        if (imgCard is not null)
        {
            _picture = new CardBack(SceneObject.Runtime.Content, config?.imgSpr);
            imgCard.PreserveAspect = true;
        }
        if (txtName is not null) txtName.Text = config?.Data?.Name ?? "";
        if (txtPrice is not null) txtPrice.Text = MonterData.PriceText(config?.Data);
        _forSale = config?.Data is not { NotForSale: true };
        ShowUnlocked(model.IsCardUnlocked(id));
    }

    // A card not for sale (its catalogue price is refused) is still unlocked by a video.
    private bool _forSale = true;

    private void OnUnlockMonterCard(int id)
    {
        if (id == _shownId) ShowUnlocked(true);
    }

    private void ShowUnlocked(bool unlocked)
    {
        if (imgCard is not null) _picture?.Show(imgCard, unlocked);
        txtAsk?.SceneObject.SetActive(!unlocked);
        btnWatch?.SceneObject.SetActive(!unlocked);
        btnPay?.SceneObject.SetActive(!unlocked && _forSale);
        objUnlocked?.SetActive(unlocked);
    }
}
