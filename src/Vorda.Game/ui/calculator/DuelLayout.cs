using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui.Calculator;

/// <summary>
/// Places the two halves for the table: in a tall area one above the other, the top one turned
/// half a circle to face the opponent across it; in a wide area side by side, both upright.
/// The strip between them holds the coin and the die. It re-lays only when the shape flips.
/// </summary>
public sealed class DuelLayout : Component
{
    /// <summary>The strip across a portrait table; standing between side-by-side halves it is wider, to hold a result's word.</summary>
    public const float StripThickness = 150, StandingStrip = 270;

    public RectTransform? _first;
    public RectTransform? _second;
    public RectTransform? _strip;
    public RectTransform? _coin;
    public RectTransform? _die;
    public RectTransform? _result;

    private bool? _portrait;

    public bool IsPortrait => _portrait ?? true;

    protected override void OnEnable() => Arrange(force: true);

    protected override void OnLateUpdate() => Arrange(force: false);

    public void Arrange(bool force)
    {
        var size = SceneObject.RectTransform.RectSize;
        var portrait = size.Y >= size.X;
        if (!force && portrait == _portrait) return;
        _portrait = portrait;
        if (_first is null || _second is null) return;
        if (portrait)
        {
            const float half = StripThickness / 2;
            // The first player sits nearest the screen's bottom edge; the second faces them.
            Place(_first, new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0, -half), new Vector2(0, -StripThickness), 0);
            Place(_second, new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0, half), new Vector2(0, -StripThickness), 180);
            if (_strip is not null) Place(_strip, new Vector2(0, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(0, StripThickness), 0);
            PlaceChance(new Vector2(1, 0));
        }
        else
        {
            const float half = StandingStrip / 2;
            Place(_first, new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(-half, 0), new Vector2(-StandingStrip, 0), 0);
            Place(_second, new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(half, 0), new Vector2(-StandingStrip, 0), 0);
            if (_strip is not null) Place(_strip, new Vector2(0.5f, 0), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(StandingStrip, 0), 0);
            PlaceChance(new Vector2(0, -1));
        }
    }

    /// <summary>Coin, result, die along the strip's length (<paramref name="along"/> is its direction).</summary>
    private void PlaceChance(Vector2 along)
    {
        if (_coin is not null) _coin.AnchoredPosition = -along * 230;
        if (_die is not null) _die.AnchoredPosition = along * 230;
        if (_result is not null) _result.SizeDelta = new Vector2(along.X != 0 ? 260 : StandingStrip - 30, 100);
    }

    private static void Place(RectTransform rect, Vector2 min, Vector2 max, Vector2 offset, Vector2 sizeDelta, float angle)
    {
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // A centred pivot, so a half turns in its own place.
        rect.AnchoredPosition = offset;
        rect.SizeDelta = sizeDelta;
        rect.Angle = angle;
    }
}
