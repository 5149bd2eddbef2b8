using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui;

/// <summary>
/// Keeps a rectangle's anchor a fixed distance below its parent's top edge whatever the
/// parent's height, so positions given from the anchor (a notice's rise) stay clear of the bar
/// at the top in portrait and landscape alike.
/// </summary>
public sealed class AnchorBelowTop : Component, ILayoutController
{
    public float Distance { get; set; } = 350;

    void ILayoutController.Layout(Rect parent)
    {
        var rt = SceneObject.RectTransform;
        var y = parent.Height <= 0 ? 1f : Math.Clamp(1f - Distance / parent.Height, 0f, 1f);
        rt.AnchorMin = rt.AnchorMin with { Y = y };
        rt.AnchorMax = rt.AnchorMax with { Y = y };
    }
}
