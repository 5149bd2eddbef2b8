using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Ui;

/// <summary>Something the UI pass draws into its rectangle; the target of pointer raycasts.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and be stopped by it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplied into <see cref="Color"/>; buttons use it for their pressed and disabled looks.</summary>
    public Color StateTint { get; set; } = Color.White;

    public RectTransform RectTransform => SceneObject.RectTransform;

    protected internal abstract void Paint(in UiPaintContext ctx, Rect rect, Vector2 scale, float alpha);

    protected Color EffectiveColor(float alpha)
    {
        var c = Color * StateTint;
        return c with { A = c.A * alpha };
    }
}
