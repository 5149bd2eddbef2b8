using System.Numerics;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui;

/// <summary>
/// A rounded plate behind a label on the same object, as opaque as the label is: a notice
/// stays readable over any theme and fades out with its text.
/// </summary>
public sealed class LabelBacking : Graphic
{
    public Label? Label { get; set; }
    public float CornerRadius { get; set; } = 40;

    public LabelBacking() => RaycastTarget = false;

    protected override void Paint(in UiPaintContext ctx, Rect rect, Vector2 scale, float alpha)
    {
        if (Label is not { Text.Length: > 0 } label) return;
        var color = EffectiveColor(alpha * label.Color.A);
        if (color.A <= 0f) return;
        ctx.Painter.FillRect(ctx.ToScreen(rect), color, CornerRadius * ctx.ScaleFactor * scale.X);
    }
}
