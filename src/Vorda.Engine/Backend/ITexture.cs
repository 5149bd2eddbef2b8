namespace Vorda.Engine.Backend;

/// <summary>A texture the backend owns.</summary>
public interface ITexture
{
    string Name { get; }
    int Width { get; }
    int Height { get; }

    /// <summary>Every pixel is fully opaque (a photo, a camera picture): drawn untinted, it hides whatever lies under it.</summary>
    bool Opaque => false;
}

/// <summary>Loads textures and sounds, and makes textures that code fills (camera frames).</summary>
public interface IResourceBackend
{
    /// <summary>Loads an image file; null with no exception when it is missing or not an image.</summary>
    ITexture? LoadTexture(string path);

    /// <summary>
    /// Loads an image file scaled down, keeping its shape, to at most <paramref name="maxWidth"/>
    /// pixels wide (never up): a smaller copy for places that draw the picture small.
    /// </summary>
    ITexture? LoadTexture(string path, int maxWidth);

    /// <summary>As <see cref="LoadTexture(string, int)"/>, without mipmaps when the picture is only ever drawn about at its size.</summary>
    ITexture? LoadTexture(string path, int maxWidth, bool mipmaps) => LoadTexture(path, maxWidth);

    /// <summary>
    /// Starts reading and decoding an image file on a worker thread, so that a later
    /// <see cref="LoadTexture(string, int, bool)"/> of the same file, width and mipmaps only uploads it.
    /// </summary>
    void Prefetch(string path, int maxWidth, bool mipmaps) { }

    /// <summary>
    /// Loads only the part of an image file that covers a window of this size when scaled to
    /// cover it and centred (<see cref="Content.CoverCrop"/>), without mipmaps; a backend that
    /// cannot cut loads the whole picture.
    /// </summary>
    ITexture? LoadCover(string path, int windowWidth, int windowHeight) => LoadTexture(path, 0, mipmaps: false);

    /// <summary>
    /// Starts cutting a picture for <see cref="LoadCover"/> on a worker thread unless it is on its
    /// way; true once it is ready, so that the load only uploads it. A file cut this way is read
    /// once: another window size is cut from the bytes kept.
    /// </summary>
    bool PrefetchCover(string path, int windowWidth, int windowHeight) => true;

    /// <summary>A texture whose pixels <see cref="UpdateTexture"/> fills, as RGBA bytes.</summary>
    ITexture CreateTexture(string name, int width, int height);

    /// <summary>As <see cref="CreateTexture(string, int, int)"/>, for pixels that are always fully opaque (a camera's).</summary>
    ITexture CreateTexture(string name, int width, int height, bool opaque) => CreateTexture(name, width, height);

    void UpdateTexture(ITexture texture, ReadOnlySpan<byte> rgba);

    void Unload(ITexture texture);
}
