using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Ui;

namespace Vorda.Game.Stage;

/// <summary>
/// Sizes the review panel to the popup area. In a tall area the stage picture sits above the
/// caption and takes what the caption leaves; in a wide one the picture sits left of the
/// caption, so the monster keeps a tall picture in a landscape window too.
/// </summary>
public sealed class ReviewPopupLayout : Component
{
    public const float MaxWidth = 1000, MaxHeight = 1560, Margin = 30, CaptionHeight = 330, Inset = 24;

    /// <summary>Side by side: the widest panel, and the caption's column.</summary>
    public const float MaxWideWidth = 1800, CaptionWidth = 660;

    public RectTransform? area;
    public RectTransform? panel;
    public RectTransform? viewport;
    public RectTransform? caption;

    /// <summary>True while the picture and the caption stand side by side.</summary>
    public bool IsWide { get; private set; }

    protected override void OnLateUpdate() => Fit();

    public void Fit()
    {
        if (area is null || panel is null || viewport is null || caption is null) return;
        var rect = area.WorldRect;
        var wide = rect.Width > rect.Height * 1.15f;
        IsWide = wide;
        if (wide)
        {
            var height = Math.Clamp(rect.Height - 2 * Margin, 400, MaxHeight);
            var width = Math.Clamp(rect.Width - 2 * Margin, CaptionWidth + 400, Math.Min(MaxWideWidth, CaptionWidth + 3 * Inset + height * 1.25f));
            Set(panel, UiLayout(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
            Set(viewport, UiLayout(0, 0.5f), new Vector2(Inset, 0), new Vector2(width - CaptionWidth - 3 * Inset, height - 2 * Inset));
            Set(caption, UiLayout(1, 0.5f), new Vector2(-Inset, 0), new Vector2(CaptionWidth - Inset, CaptionHeight));
        }
        else
        {
            var width = Math.Clamp(rect.Width - 2 * Margin, 300, MaxWidth);
            var height = Math.Clamp(rect.Height - 2 * Margin, CaptionHeight + 200, MaxHeight);
            Set(panel, UiLayout(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
            Set(viewport, UiLayout(0.5f, 1), new Vector2(0, -Inset), new Vector2(width - 2 * Inset, height - CaptionHeight - Inset));
            Set(caption, UiLayout(0.5f, 0), new Vector2(0, 20), new Vector2(width - 2 * Inset, CaptionHeight - 40));
        }
    }

    private static Vector2 UiLayout(float x, float y) => new(x, y);

    /// <summary>Writes only what changed, so a still popup costs the layout pass nothing.</summary>
    private static void Set(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        if (rt.AnchorMin != anchor || rt.AnchorMax != anchor) { rt.AnchorMin = anchor; rt.AnchorMax = anchor; }
        if (rt.Pivot != anchor) rt.Pivot = anchor;
        if (rt.AnchoredPosition != position) rt.AnchoredPosition = position;
        if (rt.SizeDelta != size) rt.SizeDelta = size;
    }
}
