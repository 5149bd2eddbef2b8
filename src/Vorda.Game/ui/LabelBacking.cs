using System.Numerics;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui;

/// <summary>
/// A rounded plate behind a centred label on the same object, as opaque as the label is: a
/// notice stays readable over any theme and fades out with its text. The plate hugs the text
/// with a margin, within the label's rectangle.
/// </summary>
public sealed class LabelBacking : Graphic
{
    public Label? Label { get; set; }
    public float CornerRadius { get; set; } = 40;

    /// <summary>Room around the text, in canvas units.</summary>
    public Vector2 Padding { get; set; } = new(40, 18);

    public LabelBacking() => RaycastTarget = false;

    protected override void Paint(in UiPaintContext ctx, Rect rect, Vector2 scale, float alpha)
    {
        if (Label is not { Text.Length: > 0 } label) return;
        var color = EffectiveColor(alpha * label.Color.A);
        if (color.A <= 0f) return;
        var width = MathF.Min(rect.Width, (label.PreferredWidth + 2 * Padding.X) * scale.X);
        var height = MathF.Min(rect.Height, (label.PreferredHeight + 2 * Padding.Y) * scale.Y);
        var plate = new Rect(rect.Center.X - width / 2, rect.Center.Y - height / 2, width, height);
        ctx.Painter.FillRect(ctx.ToScreen(plate), color, MathF.Min(CornerRadius * scale.X, height / 2) * ctx.ScaleFactor);
    }
}
