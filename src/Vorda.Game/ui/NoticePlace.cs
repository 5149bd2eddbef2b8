using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui;

/// <summary>
/// Places the notice banner where it ends its rise clear of the popup it answers: in the band
/// between the top chrome and a centred popup's panel, or, where that band is too thin, in the
/// band beneath the panel. In portrait it stands under the gold bar; in landscape over the board,
/// right of the rail that holds the gold, up to one wide line. Either way it has room for two lines. Only the anchor moves, so the rise itself is unchanged.
/// </summary>
public sealed class NoticePlace : Component, ILayoutController
{
    /// <summary>The popups' panel height (the unlock, pay, video, theme and rate popups).</summary>
    public const float PanelHeight = 760;

    /// <summary>The popups keep this margin from the area's edges, shrinking in a short window, so a notice's line fits above.</summary>
    public const float PopupMargin = 170;
    public static readonly Vector2 PortraitSize = new(1000, 140);
    public const float LandscapeHeight = 140, LandscapeMaxWidth = 1500, Gap = 10, TextMargin = 18;

    void ILayoutController.Layout(Rect parent)
    {
        if (parent.Height <= 0) return;
        var rt = SceneObject.RectTransform;
        var portrait = ScreenShape.IsPortrait(parent);
        // In landscape it stands over the board, right of the rail that holds the gold.
        var side = portrait ? 0 : BoardLayout.RailWidth;
        var size = portrait ? PortraitSize : new Vector2(MathF.Min(parent.Width - side - 80, LandscapeMaxWidth), LandscapeHeight);
        // A long notice (a kept profile's path) grows downwards rather than spilling off its plate.
        if (GetComponent<Label>() is { Text.Length: > 0 } label) size.Y = MathF.Max(size.Y, label.PreferredHeight + 2 * TextMargin);
        var top = portrait ? BoardLayout.TopBarHeight : 0;
        var panel = Math.Clamp(parent.Height - 2 * PopupMargin, 0, PanelHeight);
        var band = (parent.Height - panel) / 2;
        // The centre of its end place, in units below the area's top.
        var below = band - top >= size.Y + 2 * Gap
            ? top + (band - top) / 2
            : parent.Height - MathF.Max(band / 2, size.Y / 2 + Gap);
        var y = Math.Clamp(1f - (below + UIGamePlay.NoticeEndY) / parent.Height, 0f, 1f);
        var x = 0.5f + side / 2 / parent.Width;
        if (rt.AnchorMin != new Vector2(x, y)) rt.AnchorMin = rt.AnchorMax = new Vector2(x, y);
        if (rt.SizeDelta != size) rt.SizeDelta = size;
    }
}
