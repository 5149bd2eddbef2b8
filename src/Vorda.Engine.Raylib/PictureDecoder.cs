using System.Collections.Concurrent;
using Raylib_cs;

namespace Vorda.Engine.Raylib;

/// <summary>
/// Reads picture files into memory at the size they are wanted, with their mipmap chain made on
/// the CPU, so that the main thread only hands finished pixels to the GPU. Decoding touches no
/// GPU state: a picture started ahead is decoded on a worker thread while the main thread goes
/// on, and taken (waited for, never decoded twice) when it is loaded.
/// </summary>
internal sealed class PictureDecoder
{
    /// <summary>Which picture, how wide at most (0: as the file is), and whether with mipmaps.</summary>
    public readonly record struct Request(string Path, int MaxWidth, bool Mipmaps);

    private readonly ConcurrentDictionary<Request, Task<DecodedPicture>> _ahead = new();

    /// <summary>Starts decoding on a worker thread, unless that picture is already on its way; the returned task ends when it is decoded.</summary>
    public Task Start(Request request) => _ahead.GetOrAdd(request, static r => Task.Run(() => Decode(r)));

    /// <summary>Whether a picture started ahead has not been taken yet.</summary>
    public bool IsAhead(Request request) => _ahead.ContainsKey(request);

    /// <summary>The decoded picture, from the worker when it was started ahead, else decoded here; the caller owns its pixels.</summary>
    public DecodedPicture Take(Request request) =>
        _ahead.TryRemove(request, out var ahead) ? ahead.GetAwaiter().GetResult() : Decode(request);

    /// <summary>Reads, scales down to the wanted width (never up) and adds the mipmap chain; empty when the file is missing or no picture.</summary>
    public static DecodedPicture Decode(Request request)
    {
        if (!File.Exists(request.Path)) return default;
        var image = Raylib_cs.Raylib.LoadImage(request.Path);
        if (image.Width <= 0 || image.Height <= 0)
        {
            Raylib_cs.Raylib.UnloadImage(image);
            return default;
        }
        int fileWidth = image.Width, fileHeight = image.Height;
        if (request.MaxWidth > 0 && image.Width > request.MaxWidth)
            Raylib_cs.Raylib.ImageResize(ref image, request.MaxWidth, Math.Max(1, (int)Math.Round((double)image.Height * request.MaxWidth / image.Width)));
        // Made here rather than by the driver at upload: a software driver builds them on the
        // main thread, compiling a shader for each pixel format the first time.
        if (request.Mipmaps) Raylib_cs.Raylib.ImageMipmaps(ref image);
        return new DecodedPicture(image, fileWidth, fileHeight);
    }
}

/// <summary>Pixels in memory (with their mipmap levels, if made) and the file's own size.</summary>
internal readonly record struct DecodedPicture(Image Image, int FileWidth, int FileHeight)
{
    public bool IsEmpty => Image.Width <= 0;
}
