using System.Text;
using Raylib_cs;
using Vorda.Engine.Backend;
using Vorda.Engine.Logging;

namespace Vorda.Engine.Raylib;

/// <summary>
/// The four faces of the UI font (DejaVu Sans, shipped in content/fonts beside the program; the
/// backend's built-in font only when those files are missing), rendered once at a large size and
/// scaled down with mipmaps, in one coverage atlas. No system font folder is read.
/// All faces share one texture, which also holds a white square that shapes draw with: a UI
/// frame then never switches textures between text and rectangles, and software renderers
/// draw it in a handful of calls instead of one per widget.
/// </summary>
internal sealed unsafe class FontSet : IFontMetrics, IDisposable
{
    public const int BaseSize = 64;
    public const int MaxTextBytes = 4096;
    private const int Padding = 4;
    private const int WhiteSize = 8;
    private const int AtlasWidth = 1024;
    internal static readonly string[] Files = ["DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf"];

    /// <summary>
    /// The no-break spaces that number grouping writes (French uses the narrow one, Swedish,
    /// Russian, Polish and others the plain one) and the figure space. The font gives them no
    /// advance of their own here, so they take the space's: "1 234 567" never reads "1234567".
    /// </summary>
    internal static readonly int[] NoBreakSpaces = [0x00A0, 0x202F, 0x2007];

    /// <summary>content/fonts beside the program: the backend's project ships the files there.</summary>
    public static string Folder { get; } = Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    private readonly Font[] _faces = new Font[4];
    private readonly bool _owned;
    private Texture2D _atlas;

    private static Task<Prepared?>? _preload;

    public FontSet()
    {
        var prepared = Interlocked.Exchange(ref _preload, null) is { } started ? started.Result : Prepare();
        if (prepared is not null)
        {
            Upload(prepared);
            _owned = true;
            return;
        }
        Log.Warning($"Font {Path.Combine(Folder, Files[0])} not found or unreadable; using the built-in font (the program's content/fonts folder is incomplete).");
        for (var i = 0; i < 4; i++) _faces[i] = Raylib_cs.Raylib.GetFontDefault();
    }

    /// <summary>
    /// Starts rendering the glyphs, packing the atlas and making its mipmaps on a worker thread,
    /// so that it overlaps the opening of the window (none of it needs a graphics context); the
    /// first font set made takes the result.
    /// </summary>
    public static void Preload()
    {
        if (Volatile.Read(ref _preload) is null) Interlocked.CompareExchange(ref _preload, Task.Run(Prepare), null);
    }

    public bool IsBuiltIn => !_owned;

    public Font Get(FontStyle style) => _faces[(int)style & 3];

    /// <summary>The four faces and their shared atlas with every mipmap level, in memory only.</summary>
    internal sealed class Prepared(Font[] faces, Image atlas)
    {
        public Font[] Faces { get; } = faces;
        public Image Atlas { get; } = atlas;

        /// <summary>Frees what was never uploaded (for a caller that only reads the glyphs).</summary>
        public void Free()
        {
            foreach (var face in Faces)
            {
                Raylib_cs.Raylib.UnloadFontData(face.Glyphs, face.GlyphCount);
                Raylib_cs.Raylib.MemFree(face.Recs);
            }
            Raylib_cs.Raylib.UnloadImage(Atlas);
        }
    }

    internal static Prepared? Prepare() => Prepare(Folder);

    /// <summary>
    /// A face file's bytes, or none when it cannot be read: one of no length (a pipe, which would
    /// block the read for ever, a socket, a device), or one the system refuses.
    /// </summary>
    private static byte[] ReadFace(string path)
    {
        try { return new FileInfo(path).Length == 0 ? [] : File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    /// <summary>The faces from <paramref name="folder"/>, or null when any cannot be read.</summary>
    internal static Prepared? Prepare(string folder)
    {
        var paths = Array.ConvertAll(Files, f => Path.Combine(folder, f));
        if (!Array.TrueForAll(paths, File.Exists)) return null;
        var faces = new Font[4];
        var codepoints = Codepoints();
        var count = codepoints.Length;
        var glyphs = new GlyphInfo*[4];
        fixed (int* cps = codepoints)
        {
            for (var i = 0; i < 4; i++)
            {
                var bytes = ReadFace(paths[i]);
                fixed (byte* data = bytes) glyphs[i] = Raylib_cs.Raylib.LoadFontData(data, bytes.Length, BaseSize, cps, count, FontType.Default);
                if (glyphs[i] != null)
                {
                    GiveNoBreakSpacesTheSpaceAdvance(glyphs[i], codepoints);
                    continue;
                }
                for (var j = 0; j < i; j++) Raylib_cs.Raylib.UnloadFontData(glyphs[j], count);
                return null;
            }
        }

        // Every glyph of the four faces goes into one atlas of coverage only: grey+alpha texels
        // (white, with the glyph's coverage as alpha), packed in shelves by height. This holds
        // what four RGBA atlases of a power-of-two size each held, in about a sixth of the memory.
        var order = new (int Face, int Glyph, int W, int H)[4 * count];
        for (var f = 0; f < 4; f++)
            for (var g = 0; g < count; g++)
            {
                var image = glyphs[f][g].Image;
                order[f * count + g] = (f, g, image.Width + 2 * Padding, image.Height + 2 * Padding);
            }
        Array.Sort(order, static (a, b) => b.H != a.H ? b.H.CompareTo(a.H) : b.W.CompareTo(a.W));
        var recs = new Rectangle*[4];
        for (var f = 0; f < 4; f++) recs[f] = (Rectangle*)Raylib_cs.Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        // The white square for shapes sits alone on the first shelf.
        int x = 0, y = WhiteSize + Padding, shelf = 0;
        var places = new (int X, int Y)[order.Length];
        for (var i = 0; i < order.Length; i++)
        {
            var (face, glyph, w, h) = order[i];
            if (x + w > AtlasWidth)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            places[i] = (x, y);
            recs[face][glyph] = new Rectangle(x + Padding, y + Padding, w - 2 * Padding, h - 2 * Padding);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        var height = y + shelf;

        // Coverage only: the texture reads it as white with that alpha.
        var texels = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(AtlasWidth * height));
        new Span<byte>(texels, AtlasWidth * height).Clear();
        for (var py = 0; py < WhiteSize; py++)
            for (var px = 0; px < WhiteSize; px++) texels[py * AtlasWidth + px] = 255;
        for (var i = 0; i < order.Length; i++)
        {
            var (face, glyph, _, _) = order[i];
            var image = glyphs[face][glyph].Image;
            if (image.Data == null || image.Format != PixelFormat.UncompressedGrayscale) continue;
            var source = (byte*)image.Data;
            var (gx, gy) = (places[i].X + Padding, places[i].Y + Padding);
            for (var row = 0; row < image.Height; row++)
            {
                var target = texels + (gy + row) * AtlasWidth + gx;
                var from = source + row * image.Width;
                new Span<byte>(from, image.Width).CopyTo(new Span<byte>(target, image.Width));
            }
        }
        for (var f = 0; f < 4; f++)
        {
            // The glyph bitmaps live on in the atlas; the loose copies are not needed for drawing.
            for (var g = 0; g < count; g++)
            {
                Raylib_cs.Raylib.UnloadImage(glyphs[f][g].Image);
                glyphs[f][g].Image = default;
            }
            faces[f] = new Font { BaseSize = BaseSize, GlyphCount = count, GlyphPadding = Padding, Recs = recs[f], Glyphs = glyphs[f] };
        }

        var atlas = new Image { Data = texels, Width = AtlasWidth, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        // Mipmaps stay: labels are drawn from a third of the base size to the full size, and
        // minified glyphs without them shimmer and lose their thin strokes. They are made here, on
        // the CPU, so that the upload needs no generation step on the graphics thread.
        Raylib_cs.Raylib.ImageMipmaps(ref atlas);
        return new Prepared(faces, atlas);
    }

    private static void GiveNoBreakSpacesTheSpaceAdvance(GlyphInfo* glyphs, int[] codepoints)
    {
        var space = Array.IndexOf(codepoints, ' ');
        foreach (var c in NoBreakSpaces)
        {
            var i = Array.IndexOf(codepoints, c);
            if (i >= 0 && glyphs[i].AdvanceX <= 0) glyphs[i].AdvanceX = glyphs[space].AdvanceX;
        }
    }

    private void Upload(Prepared prepared)
    {
        var atlas = prepared.Atlas;
        _atlas = CoverageTexture.Upload(atlas);
        Raylib_cs.Raylib.SetTextureFilter(_atlas, TextureFilter.Trilinear);
        for (var i = 0; i < 4; i++)
        {
            _faces[i] = prepared.Faces[i];
            _faces[i].Texture = _atlas;
        }
        // Shapes sample the middle of the white square, away from any edge a mipmap could blur.
        Raylib_cs.Raylib.SetShapesTexture(_atlas, new Rectangle(WhiteSize / 2f - 1, WhiteSize / 2f - 1, 2, 2));
        AtlasBytes = CoverageTexture.Bytes(atlas.Width, atlas.Height, atlas.Mipmaps);
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Font atlas {atlas.Width}x{atlas.Height} with mipmaps, {AtlasBytes / 1048576.0:0.0} MiB."));
    }

    /// <summary>Bytes of the font texture with its mipmaps (about), for the memory figures.</summary>
    public long AtlasBytes { get; private set; }

    /// <summary>Printable ASCII, Latin-1, the no-break spaces and a few typographic marks the texts use.</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        foreach (var c in NoBreakSpaces)
            if (!list.Contains(c)) list.Add(c);
        foreach (var c in "–—‘’“”•…€✓★♥×−⚙") list.Add(c);
        return [.. list];
    }

    public void Dispose()
    {
        if (!_owned) return;
        Raylib_cs.Raylib.SetShapesTexture(default, default);
        for (var i = 0; i < 4; i++)
        {
            Raylib_cs.Raylib.UnloadFontData(_faces[i].Glyphs, _faces[i].GlyphCount);
            Raylib_cs.Raylib.MemFree(_faces[i].Recs);
        }
        Raylib_cs.Raylib.UnloadTexture(_atlas);
    }

    public float MeasureText(ReadOnlySpan<char> text, float size, FontStyle style)
    {
        if (text.IsEmpty) return 0;
        Span<byte> bytes = stackalloc byte[MaxTextBytes];
        Utf8(text[..Math.Min(text.Length, MaxTextBytes / 4)], bytes);
        fixed (byte* p = bytes)
            return Raylib_cs.Raylib.MeasureTextEx(Get(style), (sbyte*)p, size, Spacing(size)).X + Spacing(size);
    }

    public float LineHeight(float size) => size * 1.18f;

    internal static float Spacing(float size) => size / 40f;

    internal static int Utf8(ReadOnlySpan<char> text, Span<byte> buffer)
    {
        var n = Encoding.UTF8.GetBytes(text, buffer[..^1]);
        buffer[n] = 0;
        return n;
    }
}
