using System.Globalization;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Tweens;
using Vorda.Engine.Ui;
using Vorda.Game.Config;
using Vorda.Game.Core;

namespace Vorda.Game.Ui.Catalogue;

/// <summary>
/// The catalogue: a cards page and a themes page side by side in a mask, chosen by two tabs. Both
/// pages are built from templates the first time the popup is shown and then follow the
/// controller's unlock events. The cards page also shows the collection's progress, a filter and
/// a search box; those only hide and show items, never rebuild them.
/// </summary>
public sealed class PopupCardInfo : Component
{
    /// <summary>The pages' width before the first layout: the reference short side.</summary>
    public const float PageWidth = 1080f;
    public const float SlideDuration = 0.5f;

    public XButton? btnCard;
    /// <summary>Places the pages and the header for the area's width; tab taps slide by that width.</summary>
    public CatalogueLayout? layout;
    public XButton? btnTheme;
    public RectTransform? _rectCard;
    public CardItemView? itemView;
    public SceneObject? _content;
    private Tween? _tweenCard;
    public RectTransform? _rectTheme;
    public ItemThemeView? _itemTheme;
    public SceneObject? _contentTheme;
    private Tween? _tweenTheme;
    private bool _isInited;
    private List<MonterConfig>? _listMonterData;
    private List<MonterPref>? _listMonterPref;
    private List<ThemeData>? _listThemeData;
    private List<ThemePref>? _listThemePref;
    private readonly List<ItemThemeView> _listItemThemeView = [];

    public Label? txtProgress;
    public Image? imgProgress;
    public XButton[] btnFilters = [];
    public TextField? inputSearch;

    /// <summary>The search box's clear control, shown while there is a query.</summary>
    public XButton? btnClearSearch;

    /// <summary>Says what found nothing when no card is shown.</summary>
    public Label? txtNoMatch;

    /// <summary>The cards page's list, brought back to its start when the filter or the query changes.</summary>
    public ScrollRect? scrollCards;

    private readonly List<CardItemView> _listItemCardView = [];
    private CardFilter _filter;
    private string _query = "";
    private Action<int>? _onUnlockBg;
    private Action<int>? _onUnlockMonterCard;
    private Action<int>? _onChangeBg;

    public IReadOnlyList<CardItemView> CardItems => _listItemCardView;
    public IReadOnlyList<ItemThemeView> ThemeItems => _listItemThemeView;
    public bool IsInited => _isInited;
    public CardFilter Filter => _filter;

    protected override void OnCreate()
    {
        _onUnlockBg = OnUnlockBg;
        _onUnlockMonterCard = OnCardUnlocked;
        _onChangeBg = OnChangeBg;
        if (btnCard is not null)
        {
            btnCard.RemoveAllListeners();
            btnCard.OnClicked += _ => OnTabClick(0);
        }
        if (btnTheme is not null)
        {
            btnTheme.RemoveAllListeners();
            btnTheme.OnClicked += _ => OnTabClick(1);
        }
        for (var i = 0; i < btnFilters.Length; i++)
        {
            var filter = (CardFilter)i;
            btnFilters[i].OnClicked += _ => SetFilter(filter);
        }
        if (inputSearch is not null) inputSearch.Changed += SetSearch;
        if (btnClearSearch is not null) btnClearSearch.OnClicked += _ => ClearSearch();
    }

    protected override void OnEnable()
    {
        InitData();
        GameController.Instance.OnUnlockMonterCard += _onUnlockMonterCard;
        // Items hidden by the filter do not follow events; bring them up to date on showing.
        RefreshCards();
    }

    protected override void OnDisable() => GameController.Instance.OnUnlockMonterCard -= _onUnlockMonterCard;

    protected override void OnDestroy() => GameController.Instance.OnUnlockBg -= _onUnlockBg;

    public void InitData()
    {
        if (_isInited) return;
        _isInited = true;
        var controller = GameController.Instance;
        controller.OnUnlockBg += _onUnlockBg;
        controller.GetAllCardInfo(list => _listMonterData = list);
        controller.GetAllCardUnlocked(list => _listMonterPref = list);
        SceneObject.Parent?.GetComponent<CataloguePreloader>()?.CatalogueOpening();

        if (itemView is not null && _content is not null && _listMonterData is not null)
        {
            foreach (var card in _listMonterData)
            {
                var copy = SceneObject.Instantiate(itemView.SceneObject, _content, active: true).GetComponent<CardItemView>()!;
                copy.SceneObject.Name = "Card" + card.Id.ToString("00", CultureInfo.InvariantCulture);
                copy.InitData(card, FindCard(card.Id));
                _listItemCardView.Add(copy);
            }
        }

        _listThemeData = ConfigManager.Instance?.ThemeConfigManager.ListThemeData;
        _listThemePref = GameModel.Instance?.ListThemePref;
        if (_itemTheme is not null && _contentTheme is not null && _listThemeData is not null)
        {
            foreach (var theme in _listThemeData)
            {
                var copy = SceneObject.Instantiate(_itemTheme.SceneObject, _contentTheme, active: true).GetComponent<ItemThemeView>()!;
                copy.SceneObject.Name = "Theme" + theme.Id.ToString(CultureInfo.InvariantCulture);
                copy.OnChangeBg += _onChangeBg;
                copy.InitItem(theme);
                // Theme 0, the default, can always be chosen, whether or not the stored list names it.
                copy.IsUnlocked = theme.Id == 0 || FindTheme(theme.Id) is not null;
                _listItemThemeView.Add(copy);
            }
            // A rating given before (the profile since made anew) still unlocks the rating theme:
            // the rating popup is never offered again, so nothing else could.
            if (Application.Settings.HasKey(GameController.RatedKey))
                foreach (var item in _listItemThemeView)
                    if (!item.IsUnlocked && item.ThemeData is { Type: TypeReward.RATE } rated) controller.RequestUnlockBg(rated.Id);
        }
        if (GameModel.Instance is { profileData: not null } model) OnChangeBg(model.IdBgSelected);
        UpdateProgress();
    }

    /// <summary>
    /// Slides the pages: the chosen page moves to x = 0 and the other is pushed one page width
    /// (the popup's width, 1080 units in a portrait window) further out from where it stands. A
    /// slide still running finishes at once first.
    /// </summary>
    public void OnTabClick(int index)
    {
        _tweenCard?.Complete();
        _tweenTheme?.Complete();
        if (_rectCard is null || _rectTheme is null) return;
        var width = layout?.PageWidth ?? PageWidth;
        if (index != 0)
        {
            _tweenCard = Slide(_rectCard, _rectCard.AnchoredPosition.X - width);
            _tweenTheme = Slide(_rectTheme, 0);
        }
        else
        {
            _tweenCard = Slide(_rectCard, 0);
            _tweenTheme = Slide(_rectTheme, _rectTheme.AnchoredPosition.X + width);
        }
        MarkTab(index);
    }

    public void OnChangeBg(int id)
    {
        foreach (var item in _listItemThemeView) item.IsUsing = item.ThemeData?.Id == id;
    }

    /// <summary>A theme id with no item is ignored: the ids come from the same theme catalogue.</summary>
    public void OnUnlockBg(int id)
    {
        foreach (var item in _listItemThemeView)
        {
            if (item.ThemeData?.Id != id) continue;
            item.IsUnlocked = true;
            return;
        }
    }

    public void SetFilter(CardFilter filter)
    {
        _filter = filter;
        for (var i = 0; i < btnFilters.Length; i++) btnFilters[i].Color = i == (int)filter ? CatalogueColors.TabOn : CatalogueColors.TabOff;
        RefreshCards();
        ScrollToStart();
    }

    public void SetSearch(string text)
    {
        _query = CardSearch.Fold(text);
        btnClearSearch?.SceneObject.SetActive(!string.IsNullOrEmpty(text));
        RefreshCards();
        ScrollToStart();
    }

    /// <summary>The clear control: the query goes, the keyboard stays in the box.</summary>
    public void ClearSearch()
    {
        if (inputSearch is null) return;
        inputSearch.Text = "";
        inputSearch.Focus();
    }

    /// <summary>"No cards match "zzz" (filter: Owned)", or without a query "No cards (filter: Locked)".</summary>
    public static string NoMatchText(CardFilter filter, string query) =>
        (query.Length > 0 ? "No cards match \"" + query + "\"" : "No cards") + " (filter: " + filter + ")";

    private void ScrollToStart()
    {
        if (scrollCards is not null) scrollCards.ScrollPosition = System.Numerics.Vector2.Zero;
    }

    private void OnCardUnlocked(int id)
    {
        UpdateProgress();
        RefreshCards();
    }

    /// <summary>Shows the items the filter and the search let through; brings items that missed an unlock up to date.</summary>
    private void RefreshCards()
    {
        var shown = 0;
        foreach (var item in _listItemCardView)
        {
            if (!item.IsUnlocked && item.MonterData is { } data && FindCard(data.Id) is { IsUnlocked: true })
                item.OnUnlockMonterCard(data.Id);
            var show = CardSearch.Shows(_filter, item.IsUnlocked, item.SearchKey, _query);
            if (item.SceneObject.ActiveSelf != show) item.SceneObject.SetActive(show);
            if (show) shown++;
        }
        if (txtNoMatch is null) return;
        var none = shown == 0 && _listItemCardView.Count > 0;
        if (none) txtNoMatch.Text = NoMatchText(_filter, inputSearch?.Text.Trim() ?? "");
        txtNoMatch.SceneObject.SetActive(none);
    }

    private void UpdateProgress()
    {
        var total = _listMonterData?.Count ?? 0;
        var owned = 0;
        if (_listMonterData is not null)
            foreach (var card in _listMonterData)
                if (FindCard(card.Id) is { IsUnlocked: true }) owned++;
        if (txtProgress is not null) txtProgress.Text = string.Create(CultureInfo.InvariantCulture, $"{owned} / {total}");
        if (imgProgress is not null) imgProgress.FillAmount = total == 0 ? 0 : (float)owned / total;
    }

    private void MarkTab(int index)
    {
        if (btnCard is not null) btnCard.Color = index == 0 ? CatalogueColors.TabOn : CatalogueColors.TabOff;
        if (btnTheme is not null) btnTheme.Color = index != 0 ? CatalogueColors.TabOn : CatalogueColors.TabOff;
    }

    private static Tween Slide(RectTransform rect, float x) =>
        rect.MoveAnchoredXTo(x, SlideDuration).SetEase(Ease.OutCirc).SetSnapping(false);

    private MonterPref? FindCard(int id)
    {
        if (_listMonterPref is null) return null;
        foreach (var pref in _listMonterPref)
            if (pref.Id == id) return pref;
        return null;
    }

    private ThemePref? FindTheme(int id)
    {
        if (_listThemePref is null) return null;
        foreach (var pref in _listThemePref)
            if (pref.Id == id) return pref;
        return null;
    }
}

/// <summary>The catalogue's control colours.</summary>
internal static class CatalogueColors
{
    public static readonly Color TabOn = new(0.35f, 0.47f, 0.98f);
    public static readonly Color TabOff = new(0.24f, 0.27f, 0.4f);
}
