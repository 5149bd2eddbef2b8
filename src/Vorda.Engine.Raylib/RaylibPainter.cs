using System.Numerics;
using Raylib_cs;
using Vorda.Engine.Backend;
using Vorda.Engine.Mathematics;
using RColor = Raylib_cs.Color;
using Rect = Vorda.Engine.Mathematics.Rect;

namespace Vorda.Engine.Raylib;

/// <summary>The UI pass on raylib: rectangles, textures, fans and text, without managed allocation.</summary>
internal sealed unsafe class RaylibPainter(RaylibStage? stage = null) : IUiPainter, IDisposable
{
    private readonly FontSet _fonts = new();
    private readonly Stack<Rect> _clips = new();
    private readonly Stack<bool> _mirrors = new();
    private int _flipped;

    public bool BuiltInFont => _fonts.IsBuiltIn;

    /// <summary>The metrics of the very faces this painter draws with.</summary>
    public IFontMetrics Fonts => _fonts;

    public void FillRect(Rect rect, Mathematics.Color color, float cornerRadius = 0)
    {
        var r = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        if (cornerRadius <= 0.5f)
        {
            Raylib_cs.Raylib.DrawRectangleRec(r, ToRl(color));
            return;
        }
        FillRounded(rect, cornerRadius, ToRl(color));
    }

    /// <summary>
    /// A rounded rectangle (a circle when its corners meet) with an anti-aliased edge of its
    /// own: the outline inset by half a pixel is filled solid, and a one-pixel rim around it fades
    /// from the colour to nothing, so the edge shows the shape's true coverage without a
    /// multisampled window. The solid part is three bands and a small fan in each corner: the
    /// software rasteriser pays for each triangle's extent, and long slivers from the centre to
    /// the outline cost it several times the pixels they fill. All of it is quads on the shapes
    /// texture's white spot, in the batch of the text and rectangles around it.
    /// </summary>
    private static void FillRounded(Rect rect, float radius, RColor c)
    {
        var r = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2);
        if (r < Feather)
        {
            Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), c);
            return;
        }
        // Enough segments a quarter that the chords stray less than a tenth of a pixel from the arc.
        var n = Math.Clamp((int)MathF.Ceiling(MathF.PI / 4 / MathF.Acos(1 - 0.1f / (r + Feather))), 2, MaxSegments);
        var shapes = Raylib_cs.Raylib.GetShapesTexture();
        var spot = Raylib_cs.Raylib.GetShapesTextureRectangle();
        var white = new Vector2((spot.X + spot.Width / 2) / shapes.Width, (spot.Y + spot.Height / 2) / shapes.Height);
        Rlgl.SetTexture(shapes.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.TexCoord2f(white.X, white.Y);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // The middle band from the top edge to the bottom one, and the two side bands between the corners.
        var (left, right, top, bottom) = (rect.X + r, rect.XMax - r, rect.Y + r, rect.YMax - r);
        Quad(left, rect.Y + Feather, right, rect.YMax - Feather);
        Quad(rect.X + Feather, top, left, bottom);
        Quad(right, top, rect.XMax - Feather, bottom);
        // The outline runs clockwise as seen (angles grow with y down): top right, bottom right,
        // bottom left, top left; each quad is wound the way the backend's rectangles are.
        Span<Vector2> inner = stackalloc Vector2[n + 1];
        Span<Vector2> outer = stackalloc Vector2[n + 1];
        Vector2 lastIn = default, lastOut = default;
        for (var corner = 0; corner < 5; corner++)
        {
            var pivot = new Vector2(corner is 0 or 1 or 4 ? right : left, corner is 1 or 2 ? bottom : top);
            for (var step = 0; step <= (corner == 4 ? 0 : n); step++)
            {
                var dir = Direction(corner & 3, step, n);
                inner[step] = pivot + dir * (r - Feather);
                outer[step] = pivot + dir * (r + Feather);
            }
            // The straight edge's rim from the corner before; the fifth corner only closes the outline.
            if (corner > 0) Rim(lastIn, inner[0], outer[0], lastOut, c);
            if (corner == 4) break;
            // The corner's solid fan, two segments a quad: (pivot, i+2, i+1) and (pivot, i+1, i).
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            for (var i = 0; i < n; i += 2)
            {
                var far = inner[Math.Min(i + 2, n)];
                Rlgl.Vertex2f(pivot.X, pivot.Y);
                Rlgl.Vertex2f(far.X, far.Y);
                Rlgl.Vertex2f(inner[i + 1].X, inner[i + 1].Y);
                Rlgl.Vertex2f(inner[i].X, inner[i].Y);
            }
            for (var i = 0; i < n; i++) Rim(inner[i], inner[i + 1], outer[i + 1], outer[i], c);
            (lastIn, lastOut) = (inner[n], outer[n]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The outward direction of a corner's arc at one of its steps, exact at the ends so the fans meet the bands edge to edge.</summary>
    private static Vector2 Direction(int corner, int step, int n)
    {
        // Corner 0 (top right) runs from straight up to straight right, and each next one a quarter further.
        if (step == 0) return corner switch { 0 => new(0, -1), 1 => new(1, 0), 2 => new(0, 1), _ => new(-1, 0) };
        if (step == n) return corner switch { 0 => new(1, 0), 1 => new(0, 1), 2 => new(-1, 0), _ => new(0, -1) };
        var (sin, cos) = MathF.SinCos((corner - 1 + (float)step / n) * (MathF.PI / 2));
        return new Vector2(cos, sin);
    }

    /// <summary>One quad of the soft rim: the colour along the inner edge, nothing along the outer one.</summary>
    private static void Rim(Vector2 fromIn, Vector2 toIn, Vector2 toOut, Vector2 fromOut, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(fromIn.X, fromIn.Y);
        Rlgl.Vertex2f(toIn.X, toIn.Y);
        Rlgl.Color4ub(c.R, c.G, c.B, 0);
        Rlgl.Vertex2f(toOut.X, toOut.Y);
        Rlgl.Vertex2f(fromOut.X, fromOut.Y);
    }

    /// <summary>A solid quad from (x0, y0) to (x1, y1) in the current colour, wound as the rim's; nothing when it has no area.</summary>
    private static void Quad(float x0, float y0, float x1, float y1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        Rlgl.Vertex2f(x0, y0);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.Vertex2f(x1, y0);
    }

    /// <summary>Half the width of the soft rim, in pixels.</summary>
    private const float Feather = 0.5f;

    private const int MaxSegments = 24;

    public void DrawTexture(ITexture texture, Rect source, Rect target, Mathematics.Color tint)
    {
        if (texture is Stage.RenderTarget rt)
        {
            // A render texture is stored bottom-up: read it with a negative height.
            if (stage is null || !stage.TryGetTexture(rt, out var drawn)) return;
            // Drawn larger than its size; bilinear reads of the reduction blend neighbouring texels.
            // Its colour is premultiplied by coverage (see the 3D pass), and so must the tint be.
            var kx = (float)drawn.Width / rt.Width;
            var ky = (float)drawn.Height / rt.Height;
            // One cleared to an opaque colour stays opaque whatever is drawn into it: at full
            // strength it replaces what is under it, unblended (see the opaque pictures below).
            var replaces = rt.ClearColor.A >= 1 && tint.A >= 1;
            if (replaces) BeginReplace();
            else Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Raylib_cs.Raylib.DrawTexturePro(drawn, new Rectangle(source.X * kx, (rt.Height - source.Y - source.Height) * ky, source.Width * kx, -source.Height * ky),
                new Rectangle(target.X, target.Y, target.Width, target.Height), Vector2.Zero, 0,
                ToRl(new Mathematics.Color(tint.R * tint.A, tint.G * tint.A, tint.B * tint.A, tint.A)));
            if (replaces) EndReplace();
            else Raylib_cs.Raylib.EndBlendMode();
            return;
        }
        if (texture is not RaylibTexture t) return;
        // An opaque picture at full strength replaces what is under it: drawn without blending, the
        // software rasteriser neither reads the pixels beneath nor keeps the work drawn under it.
        var opaque = t.Opaque && tint.A >= 1;
        if (opaque) BeginReplace();
        Raylib_cs.Raylib.DrawTexturePro(t.Texture, new Rectangle(source.X, source.Y, source.Width, source.Height),
            new Rectangle(target.X, target.Y, target.Width, target.Height), Vector2.Zero, 0, ToRl(tint));
        if (opaque) EndReplace();
    }

    private static void BeginReplace()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
    }

    private static void EndReplace()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void DrawPolygon(ITexture? texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Mathematics.Color tint)
    {
        if (points.Length < 3) return;
        var c = ToRl(tint);
        // Untextured fans sample the shapes texture's white spot, like rectangles do.
        var shapes = Raylib_cs.Raylib.GetShapesTexture();
        var spot = Raylib_cs.Raylib.GetShapesTextureRectangle();
        var white = new Vector2((spot.X + spot.Width / 2) / shapes.Width, (spot.Y + spot.Height / 2) / shapes.Height);
        var textured = texture is RaylibTexture;
        Rlgl.SetTexture(texture is RaylibTexture t ? t.Texture.Id : shapes.Id);
        // Quads, not triangles, so the fan joins the batch of the rectangles and glyphs around it
        // (a change of mode would cost a draw call). Each triangle is a quad with its last corner doubled.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 1; i < points.Length - 1; i++)
        {
            Vertex(points[0], textured ? uvs[0] : white);
            Vertex(points[i + 1], textured ? uvs[i + 1] : white);
            Vertex(points[i], textured ? uvs[i] : white);
            Vertex(points[i], textured ? uvs[i] : white);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void DrawText(string text, int start, int length, Vector2 position, float size, FontStyle style, Mathematics.Color color)
    {
        if (length <= 0) return;
        var span = text.AsSpan(start, Math.Min(length, FontSet.MaxTextBytes / 4));
        Span<byte> bytes = stackalloc byte[FontSet.MaxTextBytes];
        FontSet.Utf8(span, bytes);
        fixed (byte* p = bytes)
            Raylib_cs.Raylib.DrawTextEx(_fonts.Get(style), (sbyte*)p, position, size, FontSet.Spacing(size), ToRl(color));
    }

    public void PushTransform(Vector2 pivot, float degrees, Vector2 mirror)
    {
        // A mirror reverses the winding of every quad, which back-face culling would drop: the
        // batch so far is drawn with culling on, the mirrored part with it off.
        var flips = mirror.X * mirror.Y < 0;
        _mirrors.Push(flips);
        if (flips && _flipped++ == 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
        }
        // rlgl transforms each vertex on the CPU while a matrix is pushed, so the batch goes on.
        Rlgl.PushMatrix();
        Rlgl.Translatef(pivot.X, pivot.Y, 0);
        // Window pixels run y down: a counterclockwise turn as seen is a negative angle here.
        if (degrees != 0) Rlgl.Rotatef(-degrees, 0, 0, 1);
        if (mirror != Vector2.One) Rlgl.Scalef(mirror.X, mirror.Y, 1);
        Rlgl.Translatef(-pivot.X, -pivot.Y, 0);
    }

    public void PopTransform()
    {
        Rlgl.PopMatrix();
        if (_mirrors.Pop() && --_flipped == 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    public void PushClip(Rect rect)
    {
        if (_clips.TryPeek(out var outer)) rect = Intersect(rect, outer);
        _clips.Push(rect);
        Apply(rect);
    }

    public void PopClip()
    {
        _clips.Pop();
        Raylib_cs.Raylib.EndScissorMode();
        if (_clips.TryPeek(out var outer)) Apply(outer);
    }

    private static void Apply(Rect r) =>
        Raylib_cs.Raylib.BeginScissorMode((int)r.X, (int)r.Y, Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    private static Rect Intersect(Rect a, Rect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(0, MathF.Min(a.XMax, b.XMax) - x), MathF.Max(0, MathF.Min(a.YMax, b.YMax) - y));
    }

    internal static RColor ToRl(Mathematics.Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public void Dispose() => _fonts.Dispose();
}
