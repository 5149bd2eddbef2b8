using StbImageSharp;

namespace Vorda.Platform.Camera;

/// <summary>A decoded picture: rows top to bottom, R, G, B, A bytes.</summary>
public sealed class Picture(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;
}

/// <summary>Reads PNG and JPEG files into pictures; a file that is missing, not regular or not a picture gives null and a reason.</summary>
public static class PictureFile
{
    /// <summary>Pictures larger than this on a side are refused rather than decoded.</summary>
    public const int MaxSide = 8192;

    public static bool IsPictureName(string path)
    {
        var ext = Path.GetExtension(path);
        return ext.Equals(".png", StringComparison.OrdinalIgnoreCase) || ext.Equals(".jpg", StringComparison.OrdinalIgnoreCase)
            || ext.Equals(".jpeg", StringComparison.OrdinalIgnoreCase);
    }

    public static Picture? TryRead(string path, out string? problem)
    {
        problem = null;
        try
        {
            var info = new FileInfo(path);
            // A FIFO or device under a picture's name would block the reader for ever.
            if (!info.Exists || (info.Attributes & (FileAttributes.Directory | FileAttributes.Device)) != 0 || info.LinkTarget is not null && !File.Exists(info.LinkTarget))
            {
                problem = "not a regular file";
                return null;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var header = ImageInfo.FromStream(stream);
            if (header is not { } h || h.Width <= 0 || h.Height <= 0 || h.Width > MaxSide || h.Height > MaxSide)
            {
                problem = header is null ? "not a PNG or JPEG picture" : $"{header.Value.Width} × {header.Value.Height} pixels is too large";
                return null;
            }
            stream.Position = 0;
            var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            return new Picture(image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
    }
}
