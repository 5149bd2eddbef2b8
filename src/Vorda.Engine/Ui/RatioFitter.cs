using System.Numerics;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Ui;

public enum RatioMode
{
    None,
    WidthControlsHeight,
    HeightControlsWidth,
    FitInParent,
    EnvelopeParent,
}

/// <summary>Sizes its rectangle to an aspect ratio, from its width or height or the parent's box.</summary>
public sealed class RatioFitter : Core.Component, ILayoutController
{
    public RatioMode Mode { get; set; } = RatioMode.FitInParent;

    /// <summary>Width divided by height.</summary>
    public float AspectRatio { get; set; } = 1f;

    void ILayoutController.Layout(Rect parent)
    {
        if (Mode == RatioMode.None || AspectRatio <= 0) return;
        var rt = SceneObject.RectTransform;
        switch (Mode)
        {
            case RatioMode.WidthControlsHeight:
                rt.SizeDelta = rt.SizeDelta with { Y = rt.RectSize.X / AspectRatio - (rt.AnchorMax.Y - rt.AnchorMin.Y) * parent.Height };
                break;
            case RatioMode.HeightControlsWidth:
                rt.SizeDelta = rt.SizeDelta with { X = rt.RectSize.Y * AspectRatio - (rt.AnchorMax.X - rt.AnchorMin.X) * parent.Width };
                break;
            default:
                var fit = parent.Width / parent.Height > AspectRatio == (Mode == RatioMode.FitInParent);
                var size = fit ? new Vector2(parent.Height * AspectRatio, parent.Height) : new Vector2(parent.Width, parent.Width / AspectRatio);
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.AnchoredPosition = Vector2.Zero;
                rt.SizeDelta = size - parent.Size;
                break;
        }
    }
}

/// <summary>A component that adjusts its own rectangle from its parent's before it is drawn.</summary>
public interface ILayoutController
{
    void Layout(Rect parent);
}
