using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui.Catalogue;

/// <summary>
/// Fits the catalogue to the board area in the layout pass. The pages span the whole width (the
/// grids fit as many columns as it holds) and a page slid out of sight stays a whole width away
/// when the width changes. On a wide page the cards header takes one row (filters, the collection's
/// progress, the search box); on a narrower one two rows, the progress above the filters, and
/// three on the narrowest, the search box under the filters. The "Collection" caption and its bar
/// always show.
/// </summary>
public sealed class CatalogueLayout : Component, ILayoutController
{
    /// <summary>From this page width, in canvas units, the cards header takes one row.</summary>
    public const float WidePage = 1800;
    /// <summary>Below this width the search box takes a row of its own under the filters.</summary>
    public const float NarrowPage = Edge + 3 * FilterStep + 20 + SearchWidth + Edge;
    public const float TallHeader = 200, ShortHeader = 110, NarrowHeader = 290;
    public const float Edge = 40, FilterStep = 180, SearchWidth = 420, ProgressWidth = 160;

    public RectTransform? cardPage;
    public RectTransform? themePage;
    public RectTransform? header;
    public RectTransform? scroll;
    public RectTransform? caption;
    public RectTransform? track;
    public RectTransform? progress;
    public RectTransform[] filters = [];
    public RectTransform? search;

    private float _width = -1;
    private float _cardX = float.NaN, _themeX = float.NaN;
    private int _rows;

    /// <summary>The width a tab tap slides the pages by: the pages' own width, also before the first layout.</summary>
    public float PageWidth => SceneObject.RectTransform.RectSize.X is var width and > 0 ? width : PopupCardInfo.PageWidth;

    /// <summary>True while the cards header takes one row.</summary>
    public bool IsOneRow => _rows == 1;

    void ILayoutController.Layout(Rect parent)
    {
        var width = parent.Width;
        if (width <= 0) return;
        // The pages are built one reference width apart, and a slide that ran while the width
        // changed ends out of step with it.
        KeepOut(cardPage, ref _cardX, width);
        KeepOut(themePage, ref _themeX, width);
        if (width == _width) return;
        _width = width;
        var rows = width >= WidePage ? 1 : width >= NarrowPage ? 2 : 3;
        if (rows == _rows) return;
        _rows = rows;
        if (rows == 1) OneRow();
        else TwoRows(rows == 3);
    }

    /// <summary>
    /// A page that stands still off x = 0 but not a whole number of widths out (it was placed for
    /// another width) moves to the nearest whole number of widths, at least one; a page that moved
    /// since the last layout is sliding and is left alone.
    /// </summary>
    private static void KeepOut(RectTransform? page, ref float lastX, float width)
    {
        if (page is null) return;
        var x = page.AnchoredPosition.X;
        var still = x == lastX;
        lastX = x;
        if (!still || x == 0 || MathF.Abs(MathF.IEEERemainder(x, width)) < 0.5f) return;
        var placed = MathF.Sign(x) * MathF.Max(1, MathF.Round(MathF.Abs(x) / width)) * width;
        page.AnchoredPosition = new Vector2(placed, page.AnchoredPosition.Y);
        lastX = placed;
    }

    private void OneRow()
    {
        SetHeader(ShortHeader);
        const float row = -17;
        PlaceFilters(row);
        var start = Edge + filters.Length * FilterStep + 30;
        LeftTop(caption, new Vector2(start, row - 8), new Vector2(220, 60));
        // The bar runs between the caption and the count, which stands just left of the search box.
        var countRight = Edge + SearchWidth + 30;
        RightTop(progress, new Vector2(-countRight, row - 8), new Vector2(ProgressWidth, 60));
        Span(track, start + 230, countRight + ProgressWidth + 20, -56);
        RightTop(search, new Vector2(-Edge, row), new Vector2(SearchWidth, 76));
    }

    private void TwoRows(bool searchBelow)
    {
        SetHeader(searchBelow ? NarrowHeader : TallHeader);
        LeftTop(caption, new Vector2(Edge, -10), new Vector2(300, 60));
        RightTop(progress, new Vector2(-Edge, -10), new Vector2(260, 60));
        Span(track, Edge, Edge, -76);
        const float row = -110;
        PlaceFilters(row);
        if (searchBelow) LeftTop(search, new Vector2(Edge, row - 90), new Vector2(SearchWidth, 76));
        else RightTop(search, new Vector2(-Edge, row), new Vector2(SearchWidth, 76));
    }

    private void SetHeader(float height)
    {
        if (header is not null) header.SizeDelta = new Vector2(header.SizeDelta.X, height);
        scroll?.Stretch(20, 0, 20, height);
    }

    private void PlaceFilters(float row)
    {
        for (var i = 0; i < filters.Length; i++) LeftTop(filters[i], new Vector2(Edge + i * FilterStep, row), filters[i].SizeDelta);
    }

    private static void LeftTop(RectTransform? rt, Vector2 position, Vector2 size) => rt?.Place(new Vector2(0, 1), position, size);

    private static void RightTop(RectTransform? rt, Vector2 position, Vector2 size) => rt?.Place(new Vector2(1, 1), position, size);

    /// <summary>A thin bar across the header from <paramref name="left"/> to <paramref name="right"/> units off its sides, centred at <paramref name="y"/>.</summary>
    private static void Span(RectTransform? rt, float left, float right, float y)
    {
        if (rt is null) return;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(-(left + right), 12);
        rt.AnchoredPosition = new Vector2((left - right) / 2, y);
    }
}
