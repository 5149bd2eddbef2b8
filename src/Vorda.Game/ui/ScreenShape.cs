using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui;

/// <summary>
/// The window shapes the screens are laid out for: portrait (a phone held upright, the height at
/// least 1.15 times the width) and landscape, which covers wide full screens too.
/// </summary>
public static class ScreenShape
{
    public const float PortraitRatio = 1.15f;

    /// <summary>
    /// Half a pixel per unit at most, as in the 540 x 960 window the screens were drawn for: a larger
    /// window shows more canvas instead of the same layout magnified, up to an 1800-unit short side.
    /// </summary>
    public static readonly CanvasScaling Scaling = new(0.5f, 1800f);

    public static bool IsPortrait(Rect rect) => rect.Height >= PortraitRatio * rect.Width;
}
