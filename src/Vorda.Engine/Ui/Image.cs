/*
 * Draws a sprite or a plain colour, whole or cut down to a fill amount. Paint settles the colour
 * and the aspect-fitted rectangle first, then chooses the full draw, PaintLinear or PaintRadial.
 * Geometry stays in canvas units, with Y upwards, until ctx.ToScreen converts it just before
 * drawing, while texture regions count Y downwards, so the vertical and radial paths flip it.
 */
using System.Numerics;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Ui;

public enum ImageType
{
    Simple,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// A sprite, or a plain colour when there is none (with optional rounded corners). A filled
/// image shows only <see cref="FillAmount"/> of itself: from the left or right, bottom or top,
/// or a clockwise or counter-clockwise sweep around its centre.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    /// <summary>
    /// Starts as Simple, the enum's zero value, and FillAmount has no visible effect until this is
    /// Filled.
    /// </summary>
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }
    public float CornerRadius { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    protected internal override void Paint(in UiPaintContext ctx, Rect rect, Vector2 scale, float alpha)
    {
        var color = EffectiveColor(alpha);
        if (color.A <= 0f) return;
        // Fitted before any fill is cut, so the fill fraction is taken of the visible picture and
        // not of the whole box.
        if (PreserveAspect && Sprite is not null) rect = FitAspect(rect, Sprite.Aspect);
        if (Type == ImageType.Filled)
        {
            if (_fillAmount <= 0f) return;
            // Only a partial sweep goes this way; a full amount falls through to the ordinary draw
            // below.
            if (FillMethod == FillMethod.Radial360 && _fillAmount < 1f)
            {
                PaintRadial(ctx, rect, color);
                return;
            }
            if (_fillAmount < 1f)
            {
                PaintLinear(ctx, rect, color);
                return;
            }
        }
        // The corner radius is in canvas units, so it is multiplied by the same scales that lead
        // to window pixels.
        if (Sprite is null) ctx.Painter.FillRect(ctx.ToScreen(rect), color, CornerRadius * ctx.ScaleFactor * scale.X);
        else ctx.Painter.DrawTexture(Sprite.Texture, Sprite.Region, ctx.ToScreen(rect), color);
    }

    private void PaintLinear(in UiPaintContext ctx, Rect rect, Color color)
    {
        var region = Sprite?.Region ?? default;
        Rect part, source;
        if (FillMethod == FillMethod.Vertical)
        {
            var h = rect.Height * _fillAmount;
            // Any origin other than 1 counts as the bottom.
            var fromTop = FillOrigin == 1;
            // For a rectangle at Y 50, 200 high and filled to 0.25, h is 50: the part starts at Y
            // 50 from the bottom, or at Y 200 from the top.
            part = fromTop ? rect with { Y = rect.YMax - h, Height = h } : rect with { Height = h };
            var sh = region.Height * _fillAmount;
            // Texture regions run top-down, the canvas bottom-up.
            source = fromTop ? region with { Height = sh } : region with { Y = region.YMax - sh, Height = sh };
        }
        else
        {
            var w = rect.Width * _fillAmount;
            var fromRight = FillOrigin == 1;
            part = fromRight ? rect with { X = rect.XMax - w, Width = w } : rect with { Width = w };
            var sw = region.Width * _fillAmount;
            source = fromRight ? region with { X = region.XMax - sw, Width = sw } : region with { Width = sw };
        }
        if (Sprite is null) ctx.Painter.FillRect(ctx.ToScreen(part), color);
        else ctx.Painter.DrawTexture(Sprite.Texture, source, ctx.ToScreen(part), color);
    }

    private void PaintRadial(in UiPaintContext ctx, Rect rect, Color color)
    {
        // Room for eight corners; RadialFill.Build returns how many it used, and only those are
        // converted and drawn.
        Span<Vector2> points = stackalloc Vector2[8];
        Span<Vector2> uvs = stackalloc Vector2[8];
        var count = RadialFill.Build(rect, FillOrigin, FillClockwise, _fillAmount, points);
        for (var i = 0; i < count; i++)
        {
            var p = points[i];
            // The texture coordinate has to be taken before the point is overwritten with its
            // screen position, as Uv compares it with the canvas rectangle.
            uvs[i] = Uv(rect, p);
            points[i] = ctx.ToScreen(p);
        }
        ctx.Painter.DrawPolygon(Sprite?.Texture, points[..count], uvs[..count], color);
    }

    private Vector2 Uv(Rect rect, Vector2 p)
    {
        // A rectangle without width or height yields 0 instead of dividing by zero.
        var fx = rect.Width == 0 ? 0 : (p.X - rect.X) / rect.Width;
        var fy = rect.Height == 0 ? 0 : 1 - (p.Y - rect.Y) / rect.Height;
        if (Sprite is null) return new Vector2(fx, fy);
        var r = Sprite.Region;
        var t = Sprite.Texture;
        // Maps the fraction into the sprite's region, then to 0..1 of the whole texture: a region
        // at X 64, 32 wide, in a texture 128 wide gives (64 + 16) / 128 = 0.625 at its middle.
        return new Vector2((r.X + fx * r.Width) / t.Width, (r.Y + fy * r.Height) / t.Height);
    }

    /// <summary>
    /// Returns the largest centred rectangle of the given width-to-height ratio. At aspect 1, a 200
    /// by 100 box becomes 100 by 100, moved 50 to the right. A box without height, or an aspect of
    /// 0 or less, comes back unchanged.
    /// </summary>
    internal static Rect FitAspect(Rect rect, float aspect)
    {
        if (rect.Height <= 0 || aspect <= 0) return rect;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return rect with { X = rect.X + (rect.Width - w) / 2, Width = w };
        }
        var h = rect.Width / aspect;
        return rect with { Y = rect.Y + (rect.Height - h) / 2, Height = h };
    }
}
