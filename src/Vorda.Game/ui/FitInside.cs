using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui;

/// <summary>
/// Keeps a centred panel at its designed size when there is room, and scales it down evenly
/// when its parent is smaller (a landscape window under a banner), leaving a margin.
/// </summary>
public sealed class FitInside : Component, ILayoutController
{
    public Vector2 Size { get; set; } = new(900, 700);
    /// <summary>The room kept free at each side (x) and at the top and bottom (y).</summary>
    public Vector2 Margin { get; set; } = new(20, 20);

    void ILayoutController.Layout(Rect parent)
    {
        var rt = SceneObject.RectTransform;
        var room = new Vector2(parent.Width - 2 * Margin.X, parent.Height - 2 * Margin.Y);
        var scale = Size.X <= 0 || Size.Y <= 0 ? 1f : MathF.Min(1f, MathF.Min(room.X / Size.X, room.Y / Size.Y));
        scale = MathF.Max(scale, 0.1f);
        rt.SizeDelta = Size;
        rt.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
    }
}
