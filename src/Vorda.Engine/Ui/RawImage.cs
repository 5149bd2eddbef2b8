/*
 * Draws a texture, or a plain filled rectangle when none is set, over the element's screen
 * rectangle, tinted with the effective colour and skipped when that colour has no opacity.
 */
using System.Numerics;
using Vorda.Engine.Backend;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Ui;

/// <summary>A whole texture (a camera picture, a render target), with a uv window in 0..1.</summary>
public sealed class RawImage : Graphic
{
    public ITexture? Texture { get; set; }
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    protected internal override void Paint(in UiPaintContext ctx, Rect rect, Vector2 scale, float alpha)
    {
        var color = EffectiveColor(alpha);
        if (color.A <= 0f) return;
        if (Texture is null)
        {
            ctx.Painter.FillRect(ctx.ToScreen(rect), color);
            return;
        }
        // Scales the uv window to texture pixels: a window of (0.5, 0, 0.5, 1) on a 256 by 128
        // texture gives (128, 0, 128, 128).
        var source = new Rect(UvRect.X * Texture.Width, UvRect.Y * Texture.Height, UvRect.Width * Texture.Width, UvRect.Height * Texture.Height);
        ctx.Painter.DrawTexture(Texture, source, ctx.ToScreen(rect), color);
    }
}
