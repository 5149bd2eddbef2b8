using Raylib_cs;
using Vorda.Engine.Backend;

namespace Vorda.Engine.Raylib;

internal sealed class RaylibTexture(string name, Texture2D texture) : ITexture
{
    public string Name { get; } = name;
    public Texture2D Texture { get; } = texture;
    public int Width => Texture.Width;
    public int Height => Texture.Height;
}

/// <summary>Textures on the GPU: image files from content, and textures that code fills.</summary>
public sealed unsafe class RaylibResources : IResourceBackend
{
    /// <summary>
    /// Starts rendering the UI font on a worker thread; call it before opening the window, so
    /// that the glyphs are ready by the time the renderer needs them instead of after.
    /// </summary>
    public static void StartLoadingFonts() => FontSet.Preload();

    public ITexture? LoadTexture(string path)
    {
        if (!File.Exists(path)) return null;
        var texture = Raylib_cs.Raylib.LoadTexture(path);
        if (texture.Id == 0) return null;
        Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new RaylibTexture(Path.GetFileNameWithoutExtension(path), texture);
    }

    public ITexture CreateTexture(string name, int width, int height)
    {
        var image = Raylib_cs.Raylib.GenImageColor(width, height, Raylib_cs.Color.Black);
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new RaylibTexture(name, texture);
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
