using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui.Catalogue;

/// <summary>
/// Gives the cards page's header one row instead of two when the page is short (a landscape
/// window), so the grid keeps room for more than a glimpse of its first row. Moves things only
/// when the shape changes.
/// </summary>
public sealed class CardsHeaderFit : Component
{
    /// <summary>Below this page height, in canvas units, the header takes one row.</summary>
    public const float ShortPage = 800;
    public const float TallHeader = 200, ShortHeader = 100;

    public RectTransform? header;
    public RectTransform? scroll;
    public SceneObject? caption;
    public SceneObject? track;
    public RectTransform? progress;
    public RectTransform[] filters = [];
    public RectTransform? search;

    private int _shape = -1;

    public bool IsCompact => _shape == 1;

    protected override void OnLateUpdate()
    {
        var rect = SceneObject.RectTransform.WorldRect;
        var shape = rect.Height < ShortPage ? 1 : 0;
        if (shape == _shape) return;
        _shape = shape;
        var compact = shape == 1;
        var height = compact ? ShortHeader : TallHeader;
        if (header is not null) header.SizeDelta = new Vector2(header.SizeDelta.X, height);
        scroll?.Stretch(20, 0, 20, height);
        caption?.SetActive(!compact);
        track?.SetActive(!compact);
        var row = compact ? -12f : -110f;
        for (var i = 0; i < filters.Length; i++) filters[i].AnchoredPosition = new Vector2(40 + i * 180, row);
        if (progress is not null)
        {
            // Between the filters and the search box in one row; at the right end above them in two.
            progress.AnchorMin = progress.AnchorMax = compact ? new Vector2(0, 1) : new Vector2(1, 1);
            progress.Pivot = compact ? new Vector2(0, 1) : new Vector2(1, 1);
            progress.AnchoredPosition = compact ? new Vector2(590, -20) : new Vector2(-40, -10);
            progress.SizeDelta = new Vector2(compact ? 150 : 300, 60);
        }
        if (search is not null)
        {
            search.AnchoredPosition = new Vector2(-40, row);
            search.SizeDelta = new Vector2(compact ? 290 : 420, 76);
        }
    }
}
