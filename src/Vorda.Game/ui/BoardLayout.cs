using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui;

/// <summary>
/// Lays the main screen's chrome out for the window's shape, in the layout pass, so a resize is
/// right in the frame that makes it. In portrait the gold sits in a bar across the top and the
/// modes in a bar across the bottom; in landscape both stand in a rail down the left side, and the
/// board area takes the whole height to its right. Moves things only when the shape flips.
/// </summary>
public sealed class BoardLayout : Component, ILayoutController
{
    public const float TopBarHeight = 170, ModeBarHeight = 230;
    public const float RailWidth = 360, RailGold = 150, RailButton = 210;

    public RectTransform? topBar;
    public RectTransform? goldPill;
    public RectTransform? modeBar;
    public RectTransform? area;
    public RectTransform[] modeButtons = [];

    private bool? _portrait;

    /// <summary>True while the modes run across the bottom (the shape last laid out).</summary>
    public bool IsPortrait => _portrait ?? true;

    /// <summary>How much of the board's bottom the chrome takes in the current shape.</summary>
    public float BottomChrome => IsPortrait ? ModeBarHeight : 0;

    void ILayoutController.Layout(Rect parent)
    {
        var portrait = ScreenShape.IsPortrait(parent);
        if (portrait == _portrait) return;
        _portrait = portrait;
        if (topBar is null || modeBar is null || area is null) return;
        if (portrait)
        {
            Strip(topBar, top: true, TopBarHeight);
            Strip(modeBar, top: false, ModeBarHeight);
            area.Stretch(0, ModeBarHeight, 0, TopBarHeight);
            goldPill?.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(440, 116));
            for (var i = 0; i < modeButtons.Length; i++)
                modeButtons[i].Place(new Vector2(0.5f, 0.5f), new Vector2((i - (modeButtons.Length - 1) / 2f) * 340, 0), new Vector2(320, 190));
        }
        else
        {
            Column(topBar, RailGold, 0);
            Column(modeBar, 0, 0);
            modeBar.AnchorMin = Vector2.Zero;
            area.Stretch(RailWidth, 0, 0, 0);
            goldPill?.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(RailWidth - 30, 116));
            for (var i = 0; i < modeButtons.Length; i++)
                modeButtons[i].Place(new Vector2(0.5f, 1), new Vector2(0, -RailGold - i * (RailButton + 16)), new Vector2(RailWidth - 40, RailButton));
        }
    }

    private static void Strip(RectTransform rt, bool top, float height)
    {
        var edge = top ? 1f : 0f;
        rt.AnchorMin = new Vector2(0, edge);
        rt.AnchorMax = new Vector2(1, edge);
        rt.Pivot = new Vector2(0.5f, edge);
        rt.SizeDelta = new Vector2(0, height);
        rt.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The rail's top part <paramref name="height"/> high, or (0) the whole height.</summary>
    private static void Column(RectTransform rt, float height, float offset)
    {
        rt.AnchorMin = new Vector2(0, height > 0 ? 1 : 0);
        rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(RailWidth, height);
        rt.AnchoredPosition = new Vector2(0, -offset);
    }
}
