using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Ui;

namespace Vorda.Game.Stage;

/// <summary>
/// Sizes the review panel to the popup area: as tall as the area allows up to a tall phone
/// panel, the stage picture taking what the caption leaves, so the popup fits portrait and
/// landscape windows alike.
/// </summary>
public sealed class ReviewPopupLayout : Component
{
    public const float MaxWidth = 1000, MaxHeight = 1560, Margin = 30, CaptionHeight = 330, Inset = 24;

    public RectTransform? area;
    public RectTransform? panel;
    public RectTransform? viewport;

    protected override void OnLateUpdate() => Fit();

    public void Fit()
    {
        if (area is null || panel is null || viewport is null) return;
        var rect = area.WorldRect;
        var width = Math.Clamp(rect.Width - 2 * Margin, 300, MaxWidth);
        var height = Math.Clamp(rect.Height - 2 * Margin, CaptionHeight + 200, MaxHeight);
        var size = new Vector2(width, height);
        if (panel.SizeDelta != size) panel.SizeDelta = size;
        var picture = new Vector2(width - 2 * Inset, height - CaptionHeight - Inset);
        if (viewport.SizeDelta != picture) viewport.SizeDelta = picture;
    }
}
