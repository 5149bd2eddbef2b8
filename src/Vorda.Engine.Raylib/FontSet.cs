using System.Text;
using Raylib_cs;
using Vorda.Engine.Backend;
using Vorda.Engine.Logging;

namespace Vorda.Engine.Raylib;

/// <summary>
/// The four faces of the UI font (DejaVu Sans where the system has it, the backend's built-in
/// font otherwise), rendered once at a large size and scaled down with mipmaps.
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
    private const string Folder = "/usr/share/fonts/truetype/dejavu/";
    private static readonly string[] Files = ["DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf"];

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
        Log.Warning($"Font {Folder + Files[0]} not found or unreadable; using the built-in font (install fonts-dejavu-core for DejaVu Sans).");
        for (var i = 0; i < 4; i++) _faces[i] = Raylib_cs.Raylib.GetFontDefault();
    }

    /// <summary>
    /// Starts rendering the glyphs and their mipmaps on a worker thread, so that it overlaps the
    /// opening of the window (it needs no graphics context); the first font set made takes the result.
    /// </summary>
    public static void Preload()
    {
        if (Volatile.Read(ref _preload) is null) Interlocked.CompareExchange(ref _preload, Task.Run(Prepare), null);
    }

    public bool IsBuiltIn => !_owned;

    public Font Get(FontStyle style) => _faces[(int)style & 3];

    /// <summary>The four faces and their shared atlas with every mipmap level, in memory only.</summary>
    private sealed class Prepared(Font[] faces, Image atlas)
    {
        public Font[] Faces { get; } = faces;
        public Image Atlas { get; } = atlas;
    }

    private static Prepared? Prepare()
    {
        var paths = Array.ConvertAll(Files, f => Folder + f);
        if (!Array.TrueForAll(paths, File.Exists)) return null;
        var codepoints = Codepoints();
        var images = new Image[4];
        var faces = new Font[4];
        var count = codepoints.Length;
        fixed (int* cps = codepoints)
        {
            for (var i = 0; i < 4; i++)
            {
                var bytes = File.ReadAllBytes(paths[i]);
                GlyphInfo* glyphs;
                fixed (byte* data = bytes) glyphs = Raylib_cs.Raylib.LoadFontData(data, bytes.Length, BaseSize, cps, count, FontType.Default);
                if (glyphs == null) return null;
                Rectangle* recs = null;
                images[i] = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, count, BaseSize, Padding, 0);
                Raylib_cs.Raylib.ImageFormat(ref images[i], PixelFormat.UncompressedR8G8B8A8);
                faces[i] = new Font { BaseSize = BaseSize, GlyphCount = count, GlyphPadding = Padding, Recs = recs, Glyphs = glyphs };
            }
        }

        // Stack the four atlases under a strip that holds the white square.
        var width = 0;
        var height = WhiteSize + Padding;
        foreach (var image in images)
        {
            width = Math.Max(width, image.Width);
            height += image.Height;
        }
        var combined = Raylib_cs.Raylib.GenImageColor(width, height, new Raylib_cs.Color(255, 255, 255, 0));
        var target = (uint*)combined.Data;
        for (var y = 0; y < WhiteSize; y++)
            for (var x = 0; x < WhiteSize; x++) target[y * width + x] = 0xFFFFFFFF;
        var top = WhiteSize + Padding;
        for (var i = 0; i < 4; i++)
        {
            var source = (uint*)images[i].Data;
            for (var y = 0; y < images[i].Height; y++)
                Buffer.MemoryCopy(source + y * images[i].Width, target + (top + y) * width, (width - 0) * 4L, images[i].Width * 4L);
            for (var g = 0; g < faces[i].GlyphCount; g++) faces[i].Recs[g].Y += top;
            top += images[i].Height;
            Raylib_cs.Raylib.UnloadImage(images[i]);
        }
        // Text is drawn well below the size it was rendered at: the mipmaps are made here, on the
        // CPU, so that the upload needs no generation step on the graphics thread.
        Raylib_cs.Raylib.ImageMipmaps(ref combined);
        return new Prepared(faces, combined);
    }

    private void Upload(Prepared prepared)
    {
        _atlas = Raylib_cs.Raylib.LoadTextureFromImage(prepared.Atlas);
        Raylib_cs.Raylib.UnloadImage(prepared.Atlas);
        Raylib_cs.Raylib.SetTextureFilter(_atlas, TextureFilter.Trilinear);
        for (var i = 0; i < 4; i++)
        {
            _faces[i] = prepared.Faces[i];
            _faces[i].Texture = _atlas;
        }
        // Shapes sample the middle of the white square, away from any edge a mipmap could blur.
        Raylib_cs.Raylib.SetShapesTexture(_atlas, new Rectangle(WhiteSize / 2f - 1, WhiteSize / 2f - 1, 2, 2));
    }

    /// <summary>Printable ASCII, Latin-1 and a few typographic marks the texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        foreach (var c in "–—‘’“”•…€✓★♥×") list.Add(c);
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
