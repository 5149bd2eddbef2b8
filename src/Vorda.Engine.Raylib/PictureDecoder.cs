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
    /// <summary>
    /// Which picture, how wide at most (0: as the file is), and whether with mipmaps; or, with a
    /// <paramref name="CoverWidth"/> and <paramref name="CoverHeight"/>, only the part that covers
    /// a window of that size (see <see cref="Content.CoverCrop"/>).
    /// </summary>
    public readonly record struct Request(string Path, int MaxWidth, bool Mipmaps, int CoverWidth = 0, int CoverHeight = 0)
    {
        public bool IsCover => CoverWidth > 0 && CoverHeight > 0;
    }

    private readonly ConcurrentDictionary<Request, Task<DecodedPicture>> _ahead = new();

    // The encoded bytes of pictures cut to a window's shape, kept so that another shape is cut
    // from memory: such a file is read once a run, however often the window changes.
    private readonly ConcurrentDictionary<string, byte[]?> _files = new(StringComparer.Ordinal);

    /// <summary>Starts decoding on a worker thread, unless that picture is already on its way; the returned task ends when it is decoded.</summary>
    public Task Start(Request request)
    {
        if (request.IsCover) DropOtherShapes(request);
        return _ahead.GetOrAdd(request, r => Task.Run(() => DecodeKept(r)));
    }

    /// <summary>Whether a picture started ahead is decoded and not taken yet.</summary>
    public bool IsReady(Request request) => _ahead.TryGetValue(request, out var ahead) && ahead.IsCompleted;

    /// <summary>Whether a picture started ahead has not been taken yet.</summary>
    public bool IsAhead(Request request) => _ahead.ContainsKey(request);

    /// <summary>The decoded picture, from the worker when it was started ahead, else decoded here; the caller owns its pixels.</summary>
    public DecodedPicture Take(Request request)
    {
        if (request.IsCover) DropOtherShapes(request);
        return _ahead.TryRemove(request, out var ahead) ? ahead.GetAwaiter().GetResult() : DecodeKept(request);
    }

    // A shape started ahead for a window that has changed since will never be taken: its pixels go.
    private void DropOtherShapes(Request request)
    {
        foreach (var (other, task) in _ahead)
        {
            if (!other.IsCover || other == request || !string.Equals(other.Path, request.Path, StringComparison.Ordinal) || !_ahead.TryRemove(other, out _)) continue;
            _ = task.ContinueWith(static t => Raylib_cs.Raylib.UnloadImage(t.Result.Image), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        }
    }

    private DecodedPicture DecodeKept(Request request)
    {
        if (!request.IsCover) return Decode(request);
        var bytes = _files.GetOrAdd(request.Path, static path =>
        {
            try { return File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        });
        return bytes is null ? default : DecodeCover(request, bytes);
    }

    /// <summary>Decodes the encoded <paramref name="bytes"/> and keeps the part that covers the request's window, at the window's size at most.</summary>
    private static DecodedPicture DecodeCover(Request request, byte[] bytes)
    {
        var image = Raylib_cs.Raylib.LoadImageFromMemory(System.IO.Path.GetExtension(request.Path), bytes);
        if (image.Width <= 0 || image.Height <= 0)
        {
            Raylib_cs.Raylib.UnloadImage(image);
            return default;
        }
        int fileWidth = image.Width, fileHeight = image.Height;
        var crop = Content.CoverCrop.Of(fileWidth, fileHeight, request.CoverWidth, request.CoverHeight);
        if (crop.Width < fileWidth || crop.Height < fileHeight)
            Raylib_cs.Raylib.ImageCrop(ref image, new Rectangle(crop.X, crop.Y, crop.Width, crop.Height));
        if (crop.HeldWidth < crop.Width)
            Raylib_cs.Raylib.ImageResize(ref image, crop.HeldWidth, crop.HeldHeight);
        if (request.Mipmaps) Raylib_cs.Raylib.ImageMipmaps(ref image);
        return new DecodedPicture(image, fileWidth, fileHeight);
    }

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
