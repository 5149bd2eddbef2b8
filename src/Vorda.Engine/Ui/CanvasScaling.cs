namespace Vorda.Engine.Ui;

/// <summary>
/// How many window pixels a canvas unit takes for a window's short side. Up to
/// <see cref="MaxPixelsPerUnit"/> the canvas's short side is <see cref="Canvas.ReferenceShortSide"/>
/// units; a larger window shows more canvas at that scale instead of magnifying the same layout,
/// until the short side reaches <see cref="LargestShortSide"/> units, beyond which the UI grows
/// with the window again so it never turns tiny.
/// </summary>
public readonly record struct CanvasScaling(float MaxPixelsPerUnit, float LargestShortSide)
{
    /// <summary>The short side is always the reference, whatever the window.</summary>
    public static readonly CanvasScaling Fixed = new(float.PositiveInfinity, Canvas.ReferenceShortSide);

    public float PixelsPerUnit(float shortSidePixels) =>
        MathF.Max(MathF.Min(shortSidePixels / Canvas.ReferenceShortSide, MaxPixelsPerUnit), shortSidePixels / LargestShortSide);
}
