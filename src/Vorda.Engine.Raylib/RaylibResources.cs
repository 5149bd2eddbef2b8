using Raylib_cs;
using Vorda.Engine.Backend;

namespace Vorda.Engine.Raylib;

internal sealed class RaylibTexture(string name, Texture2D texture, bool opaque = false) : ITexture
{
    public string Name { get; } = name;
    public Texture2D Texture { get; } = texture;
    public int Width => Texture.Width;
    public int Height => Texture.Height;
    public bool Opaque { get; } = opaque;

    /// <summary>An opaque picture that code refills (a camera's): read texel for texel where it is shown at about its own size.</summary>
    public bool Photo { get; init; }

    /// <summary>The filter the texture reads with now.</summary>
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
}

/// <summary>Textures on the GPU: image files from content, and textures that code fills.</summary>
public sealed unsafe class RaylibResources : IResourceBackend
{
    /// <summary>
    /// Starts rendering the UI font on a worker thread; call it before opening the window, so
    /// that the glyphs are ready by the time the renderer needs them instead of after.
    /// </summary>
    public static void StartLoadingFonts() => FontSet.Preload();

    private readonly PictureDecoder _decoder = new();

    public ITexture? LoadTexture(string path) => LoadTexture(path, 0);

    public void Prefetch(string path, int maxWidth, bool mipmaps) => _ = _decoder.Start(new PictureDecoder.Request(path, maxWidth, mipmaps));

    public ITexture? LoadTexture(string path, int maxWidth) => LoadTexture(path, maxWidth, mipmaps: true);

    // Mipmaps where a picture is drawn much smaller than its pixels on some window size (it
    // shimmers there without them); not for one read at the size it is shown (a background).
    public ITexture? LoadTexture(string path, int maxWidth, bool mipmaps) => Upload(new PictureDecoder.Request(path, maxWidth, mipmaps));

    public ITexture? LoadCover(string path, int windowWidth, int windowHeight) =>
        Upload(new PictureDecoder.Request(path, 0, Mipmaps: false, windowWidth, windowHeight));

    public bool PrefetchCover(string path, int windowWidth, int windowHeight)
    {
        var request = new PictureDecoder.Request(path, 0, Mipmaps: false, windowWidth, windowHeight);
        if (!_decoder.IsAhead(request)) _ = _decoder.Start(request);
        return _decoder.IsReady(request);
    }

    private RaylibTexture? Upload(PictureDecoder.Request request)
    {
        var path = request.Path;
        var (image, fileWidth, fileHeight) = _decoder.Take(request);
        if (image.Width <= 0) return null;
        // The decoded pixels are dropped as soon as the GPU has its copy.
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        var levelBytes = Raylib_cs.Raylib.GetPixelDataSize(image.Width, image.Height, image.Format);
        Raylib_cs.Raylib.UnloadImage(image);
        if (texture.Id == 0) return null;
        var mipmapped = texture.Mipmaps > 1;
        Raylib_cs.Raylib.SetTextureFilter(texture, mipmapped ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        if (mipmapped) FoldLevels(texture);
        var name = Path.GetFileNameWithoutExtension(path);
        Logging.Log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Texture {name} {texture.Width}x{texture.Height} (file {fileWidth}x{fileHeight}) {texture.Format}, {(mipmapped ? levelBytes * 4 / 3 : levelBytes) / 1024} KiB{(mipmapped ? " with mipmaps" : "")}."));
        // A picture without an alpha channel hides what it is drawn over.
        return new RaylibTexture(name, texture, opaque: texture.Format is PixelFormat.UncompressedR8G8B8 or PixelFormat.UncompressedR5G6B5 or PixelFormat.UncompressedGrayscale);
    }

    /// <summary>
    /// A texture uploaded level by level is held twice by a software driver until its first draw:
    /// the first level on its own, and the whole chain it builds on the second level. A picture
    /// loaded ahead of its screen (a tab not open yet) would keep both for as long as it goes
    /// unseen; one texel drawn out of sight has the driver fold them now.
    /// </summary>
    private static void FoldLevels(Texture2D texture)
    {
        Raylib_cs.Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 1, 1), new Rectangle(-8, -8, 1, 1), System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    public ITexture CreateTexture(string name, int width, int height) => CreateTexture(name, width, height, opaque: false);

    public ITexture CreateTexture(string name, int width, int height, bool opaque)
    {
        var image = Raylib_cs.Raylib.GenImageColor(width, height, Raylib_cs.Color.Black);
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new RaylibTexture(name, texture, opaque) { Photo = opaque };
    }

    public void UpdateTexture(ITexture texture, ReadOnlySpan<byte> rgba)
    {
        if (texture is not RaylibTexture t || rgba.Length < t.Width * t.Height * 4) return;
        fixed (byte* p = rgba) Raylib_cs.Raylib.UpdateTexture(t.Texture, p);
        // Same texture, new pixels: the frame must be drawn although its draw calls read the same.
        Core.FrameActivity.ReportOnCurrent();
    }

    public void Unload(ITexture texture)
    {
        if (texture is RaylibTexture t) Raylib_cs.Raylib.UnloadTexture(t.Texture);
    }
}
