using System.Globalization;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;
using Vorda.Game.Config;
using Vorda.Game.Core;

namespace Vorda.Game.Ui.Catalogue;

/// <summary>
/// One card of the catalogue: its picture and name when unlocked; a black silhouette with an ask
/// mark and its price in gold when locked. A tap opens an unlocked card's monster, or picks a
/// locked card and asks for the card-unlock popup.
/// </summary>
public sealed class CardItemView : Component
{
    /// <summary>
    /// Widest copy of a card's picture the grid draws. A cell is 230 wide at the reference short
    /// side of 1080, so 256 pixels still cover it 1:1 on a window 1200 high; the full picture,
    /// four times the pixels, is read only where a card is shown large.
    /// </summary>
    public const int GridPictureWidth = 256;

    /// <summary>
    /// The copy the grid reads at a canvas scale of <paramref name="pixelsPerUnit"/>: as wide as a
    /// cell's picture is drawn, rounded up to a step of 64 pixels, at most <see cref="GridPictureWidth"/>.
    /// A small window holds a quarter of the pixels; a window made larger later draws these
    /// copies a little soft.
    /// </summary>
    public static int GridPictureWidthAt(float pixelsPerUnit)
    {
        var shown = CatalogueBuilder.CardPicture.X * Math.Max(pixelsPerUnit, 0f);
        return Math.Clamp((int)Math.Ceiling(shown / 64f) * 64, 64, GridPictureWidth);
    }

    public Image? imgIcon;
    public Label? txtAsk;
    public XButton? btnClick;
    public Label? txtName;

    /// <summary>The price row under a locked card (the coin and <see cref="txtPrice"/>).</summary>
    public SceneObject? objPrice;
    public Label? txtPrice;

    private MonterData? _monterData;
    private MonterPref? _monterPref;
    private Action<int>? _onUnlockMonterCard;
    private CardBack? _picture;

    public MonterData? MonterData => _monterData;
    public bool IsUnlocked => _monterPref is { IsUnlocked: true };

    /// <summary>The card's name folded for searching, set once by <see cref="InitData"/>.</summary>
    public string SearchKey { get; private set; } = "";

    protected override void OnCreate()
    {
        _onUnlockMonterCard = OnUnlockMonterCard;
        if (btnClick is null) return;
        btnClick.RemoveAllListeners();
        btnClick.OnClicked += _ => OnClick();
    }

    protected override void OnEnable() => GameController.Instance.OnUnlockMonterCard += _onUnlockMonterCard;

    protected override void OnDisable() => GameController.Instance.OnUnlockMonterCard -= _onUnlockMonterCard;

    public void InitData(MonterConfig config, MonterPref? monterPref)
    {
        ArgumentNullException.ThrowIfNull(config);
        _monterPref = monterPref;
        _monterData = config.Data;
        SearchKey = CardSearch.Fold(config.Data?.Name);
        if (imgIcon is not null)
        {
            _picture = new CardBack(SceneObject.Runtime.Content, config.imgSpr, GridPictureWidthAt(SceneObject.Runtime.Ui.ScaleFactor));
            imgIcon.PreserveAspect = true;
        }
        if (txtName is not null) txtName.Text = config.Data?.Name ?? "";
        if (txtPrice is not null) txtPrice.Text = MonterData.PriceText(config.Data);
        SetActive(monterPref is { IsUnlocked: true });
    }

    public void SetActive(bool isUnlocked)
    {
        if (imgIcon is not null) _picture?.Show(imgIcon, isUnlocked);
        txtAsk?.SceneObject.SetActive(!isUnlocked);
        objPrice?.SetActive(!isUnlocked);
    }

    public void OnUnlockMonterCard(int id)
    {
        if (_monterData is null || _monterData.Id != id) return;
        _monterPref = new MonterPref(id);
        SetActive(true);
    }

    public void OnClick()
    {
        if (_monterData is null) return;
        var controller = GameController.Instance;
        if (_monterPref is { IsUnlocked: true })
        {
            controller.RequestShowPopupReviewMonter(_monterData.Id);
            return;
        }
        controller.RequestSelectCard(_monterData.Id);
        controller.RequestShowPopupVideoReward(true);
    }
}
