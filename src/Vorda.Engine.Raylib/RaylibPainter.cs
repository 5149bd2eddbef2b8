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
    private readonly CornerAtlas _corners = new();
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
    /// own: each pixel takes the shape's coverage, a one-pixel ramp across the outline, so the
    /// edge is smooth without a multisampled window. It is nine quads: the four corners read a
    /// quarter disc from the corner atlas, the four sides a straight ramp beside it, and the
    /// centre the atlas's white spot. The software rasteriser pays mostly for each triangle it
    /// sets up, so this costs little more than a plain rectangle, and it stays in the batch of
    /// the rectangles and fans around it, which read the same white spot.
    /// </summary>
    private void FillRounded(Rect rect, float radius, RColor c)
    {
        var r = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2);
        if (r < Feather)
        {
            Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), c);
            return;
        }
        var cell = _corners.Nearest(r);
        // The cell's quarter disc has radius cell.Radius texels; scaled to r pixels, its ramp stays within a few percent of one pixel.
        var extent = cell.Pivot * (r / cell.Radius);
        var (left, right, top, bottom) = (rect.X + r, rect.XMax - r, rect.Y + r, rect.YMax - r);
        var (u0, v0, u1, v1) = _corners.Uv(cell);
        var (straightU, straightV) = _corners.StraightRamp(cell);
        var white = _corners.White;
        Rlgl.SetTexture(_corners.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // The cell is the top left corner, its pivot at (u1, v1); the others read it mirrored.
        Quad(left - extent, top - extent, left, top, u0, v0, u1, v1);
        Quad(right, top - extent, right + extent, top, u1, v0, u0, v1);
        Quad(right, bottom, right + extent, bottom + extent, u1, v1, u0, v0);
        Quad(left - extent, bottom, left, bottom + extent, u0, v1, u1, v0);
        // The sides: the ramp across each edge, constant along it.
        Quad(left, top - extent, right, top, straightU, v0, straightU, v1);
        Quad(left, bottom, right, bottom + extent, straightU, v1, straightU, v0);
        Quad(left - extent, top, left, bottom, u0, straightV, u1, straightV);
        Quad(right, top, right + extent, bottom, u1, straightV, u0, straightV);
        Quad(left, top, right, bottom, white.X, white.Y, white.X, white.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A quad from (x0, y0) to (x1, y1) reading the atlas from (u0, v0) to (u1, v1), wound as the backend's rectangles; nothing when it has no area.</summary>
    private static void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
    }

    /// <summary>Half the width of the soft rim, in pixels.</summary>
    private const float Feather = 0.5f;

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
        if (t.Photo) ReadFor(t, source, target);
        // An opaque picture at full strength replaces what is under it: drawn without blending, the
        // software rasteriser neither reads the pixels beneath nor keeps the work drawn under it.
        var opaque = t.Opaque && tint.A >= 1;
        if (opaque) BeginReplace();
        Raylib_cs.Raylib.DrawTexturePro(t.Texture, new Rectangle(source.X, source.Y, source.Width, source.Height),
            new Rectangle(target.X, target.Y, target.Width, target.Height), Vector2.Zero, 0, ToRl(tint));
        if (opaque) EndReplace();
    }

    /// <summary>The largest enlargement at which a camera's picture reads its nearest texel: a doubled row or column at most every third.</summary>
    internal const float NearestUpTo = 1.4f;

    /// <summary>
    /// Filtering costs the software rasteriser a good share of a window-wide picture's fill. A
    /// camera's picture shown at its own size, or enlarged a little, looks the same read texel
    /// for texel (its own noise is coarser than the rows that repeat); smaller or much larger,
    /// it is filtered.
    /// </summary>
    private static void ReadFor(RaylibTexture t, Rect source, Rect target)
    {
        var scale = MathF.Min(MathF.Abs(target.Width / source.Width), MathF.Abs(target.Height / source.Height));
        var filter = scale is >= 0.999f and <= NearestUpTo ? TextureFilter.Point : TextureFilter.Bilinear;
        if (filter == t.Filter) return;
        // Batched draws read the texture as it is when they are flushed.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.SetTextureFilter(t.Texture, filter);
        t.Filter = filter;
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
        // Untextured fans sample the corner atlas's white spot, like rectangles and rounded fills do.
        var white = _corners.White;
        var textured = texture is RaylibTexture;
        Rlgl.SetTexture(texture is RaylibTexture t ? t.Texture.Id : _corners.Texture.Id);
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

    /// <summary>Nothing is drawn outside <paramref name="rect"/> (window pixels) until <see cref="EndBound"/>: the outermost clip.</summary>
    public void BeginBound(Rect rect)
    {
        _clips.Clear();
        PushClip(rect);
    }

    public void EndBound()
    {
        _clips.Clear();
        Raylib_cs.Raylib.EndScissorMode();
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

    public void Dispose()
    {
        _corners.Dispose();
        _fonts.Dispose();
    }
}

/// <summary>
/// One texture for every rounded fill: the coverage of a top left quarter disc at radii a few
/// percent apart, each beside the straight ramp its sides use, and a white spot that plain
/// rectangles and fans read, so none of them breaks the batch of the others.
/// </summary>
internal sealed unsafe class CornerAtlas : IDisposable
{
    /// <summary>
    /// A quarter disc of <paramref name="Radius"/> texels in the square of <paramref name="Size"/>
    /// texels at (X, Y), its pivot <paramref name="Pivot"/> texels from the square's outer sides.
    /// </summary>
    internal readonly record struct Cell(int X, int Y, int Size, float Radius, float Pivot);

    private const int Width = 1024;

    private readonly Cell[] _cells;
    private readonly int _height;

    public Texture2D Texture { get; }

    /// <summary>The middle of the white spot, in texture coordinates.</summary>
    public Vector2 White { get; }

    public CornerAtlas()
    {
        _cells = Layout(out _height);
        var pixels = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(Width * _height));
        new Span<byte>(pixels, Width * _height).Clear();
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 3; x++) pixels[y * Width + x] = 255;
        foreach (var cell in _cells)
            for (var j = -1; j <= cell.Size + 1; j++)
                for (var i = -1; i <= cell.Size + 1; i++)
                    pixels[(cell.Y + j) * Width + cell.X + i] = (byte)(Coverage(cell, i, j) * 255 + 0.5f);
        Texture = CoverageTexture.Upload(new Image { Data = pixels, Width = Width, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale });
        Raylib_cs.Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
        White = new Vector2(1.5f / Width, 1.5f / _height);
        Raylib_cs.Raylib.SetShapesTexture(Texture, new Rectangle(1, 1, 1, 1));
    }

    /// <summary>
    /// How much of texel (i, j) of a cell the disc covers: one at a pixel or more inside the arc,
    /// none at a pixel or more outside, linear between. The ring of texels around the square is
    /// padding for linear filtering: empty on the outer sides, and past the pivot the ramp of a
    /// straight edge (the distance to the pivot along one axis only), which the sides read.
    /// </summary>
    internal static float Coverage(Cell cell, int i, int j)
    {
        var dx = MathF.Max(cell.Pivot - i - 0.5f, 0);
        var dy = MathF.Max(cell.Pivot - j - 0.5f, 0);
        return Math.Clamp(cell.Radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
    }

    /// <summary>
    /// The cells in rows across the texture after the white spot, each square with a texel of
    /// padding before it and two after. Radii go by half texels up to 16, whole ones up to 64 and
    /// two up to 128, so the nearest is never more than about 3% off a corner larger than 16
    /// pixels. The pivot sits where the ramp's ends fall on texel centres (a texel corner for a
    /// whole radius, a centre for a half one): linear filtering between texels then reproduces
    /// the ramp exactly, rather than widening it where the coverage stops changing.
    /// </summary>
    internal static Cell[] Layout(out int height)
    {
        var cells = new List<Cell>();
        var (x, y, rowHeight) = (3, 0, 3);
        for (var radius = 0.5f; radius <= 128; radius += radius < 16 ? 0.5f : radius < 64 ? 1 : 2)
        {
            // A texel of nothing beyond the ramp, so a scaled or shifted corner never reads the next cell.
            var size = (int)MathF.Ceiling(radius + 0.5f) + 1;
            var block = size + 3;
            if (x + block > Width) (x, y, rowHeight) = (0, y + rowHeight, 0);
            cells.Add(new Cell(x + 1, y + 1, size, radius, size - (radius - MathF.Floor(radius))));
            x += block;
            rowHeight = Math.Max(rowHeight, block);
        }
        height = y + rowHeight;
        return [.. cells];
    }

    /// <summary>The cell whose radius is nearest to <paramref name="radius"/> pixels.</summary>
    public Cell Nearest(float radius) => _cells[Math.Clamp(IndexOf(radius), 0, _cells.Length - 1)];

    /// <summary>The index of the cell nearest a radius: the inverse of the radii's steps in <see cref="Layout"/>.</summary>
    internal static int IndexOf(float radius) =>
        (int)MathF.Round(radius <= 16 ? 2 * radius - 1 : radius <= 64 ? 31 + (radius - 16) : 79 + (radius - 64) / 2);

    /// <summary>The texture coordinates of a cell's square from its outer corner to its pivot.</summary>
    public (float U0, float V0, float U1, float V1) Uv(Cell cell) =>
        ((float)cell.X / Width, (float)cell.Y / _height, (cell.X + cell.Pivot) / Width, (cell.Y + cell.Pivot) / _height);

    /// <summary>The column (as u) and row (as v) beside a cell that hold the ramp of a straight edge.</summary>
    public (float U, float V) StraightRamp(Cell cell) =>
        ((cell.X + cell.Size + 0.5f) / Width, (cell.Y + cell.Size + 0.5f) / _height);

    public void Dispose()
    {
        // Back to the library's own white texel, so nothing drawn after this reads a freed texture.
        Raylib_cs.Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
        Raylib_cs.Raylib.UnloadTexture(Texture);
    }
}
