using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui;

/// <summary>
/// Lays the main screen's chrome out for the window's shape, in the layout pass, so a resize is
/// right in the frame that makes it. In portrait the gold sits in a bar across the top and the
/// modes in a bar across the bottom; in landscape both stand in a rail down the left side, and the
/// board area takes the whole height to its right, the mode buttons shrinking together when the
/// rail is too short for them and the settings gear below. Moves things only when the shape flips
/// or the rail's height changes.
/// </summary>
public sealed class BoardLayout : Component, ILayoutController
{
    public const float TopBarHeight = 170, ModeBarHeight = 230;
    public const float RailWidth = 360, RailGold = 150, RailButton = 210, RailGap = 16;

    /// <summary>What the settings gear takes at the rail's foot (its size and margins).</summary>
    public const float RailFoot = 160;

    /// <summary>Below this the buttons' icon and caption would crowd each other.</summary>
    private const float SmallestButtonScale = 0.6f;

    public RectTransform? topBar;
    public RectTransform? goldPill;
    public RectTransform? modeBar;
    public RectTransform? area;
    public RectTransform[] modeButtons = [];

    private bool? _portrait;
    private float _buttonScale = 1;

    /// <summary>True while the modes run across the bottom (the shape last laid out).</summary>
    public bool IsPortrait => _portrait ?? true;

    /// <summary>How much of the board's bottom the chrome takes in the current shape.</summary>
    public float BottomChrome => IsPortrait ? ModeBarHeight : 0;

    void ILayoutController.Layout(Rect parent)
    {
        var portrait = ScreenShape.IsPortrait(parent);
        var buttonScale = portrait ? 1 : RailButtonScale(OwnHeight(parent));
        if (portrait == _portrait && buttonScale == _buttonScale) return;
        _portrait = portrait;
        _buttonScale = buttonScale;
        if (topBar is null || modeBar is null || area is null) return;
        if (portrait)
        {
            Strip(topBar, top: true, TopBarHeight);
            Strip(modeBar, top: false, ModeBarHeight);
            area.Stretch(0, ModeBarHeight, 0, TopBarHeight);
            goldPill?.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(440, 116));
            for (var i = 0; i < modeButtons.Length; i++)
            {
                modeButtons[i].Place(new Vector2(0.5f, 0.5f), new Vector2((i - (modeButtons.Length - 1) / 2f) * 340, 0), new Vector2(320, 190));
                modeButtons[i].LocalScale = Vector3.One;
            }
        }
        else
        {
            Column(topBar, RailGold, 0);
            Column(modeBar, 0, 0);
            modeBar.AnchorMin = Vector2.Zero;
            area.Stretch(RailWidth, 0, 0, 0);
            goldPill?.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(RailWidth - 30, 116));
            for (var i = 0; i < modeButtons.Length; i++)
            {
                // Scaled about their top edge, so each keeps its place in the column.
                modeButtons[i].Place(new Vector2(0.5f, 1), new Vector2(0, -RailGold - i * (RailButton + RailGap) * buttonScale), new Vector2(RailWidth - 40, RailButton));
                modeButtons[i].LocalScale = new Vector3(buttonScale, buttonScale, 1);
            }
        }
    }

    /// <summary>How much the rail's buttons shrink so that they and the gear fit a rail <paramref name="railHeight"/> high.</summary>
    private float RailButtonScale(float railHeight)
    {
        var needed = modeButtons.Length * RailButton + (modeButtons.Length - 1) * RailGap;
        if (needed <= 0) return 1;
        return Math.Clamp((railHeight - RailGold - RailFoot) / needed, SmallestButtonScale, 1);
    }

    /// <summary>The board's own height: the banner may take some of its parent's.</summary>
    private float OwnHeight(Rect parent)
    {
        var rt = SceneObject.RectTransform;
        return parent.Height * (rt.AnchorMax.Y - rt.AnchorMin.Y) + rt.SizeDelta.Y;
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
