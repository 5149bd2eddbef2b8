namespace Vorda.Platform.Camera;

/// <summary>
/// The latest picture of a feed, ready to upload to a texture: rows top to bottom, 4 bytes per
/// pixel in R, G, B, A order, no padding. It refers to the feed's own buffer, which stays as it is
/// until the feed publishes its next picture at the start of a later frame: upload it in the frame
/// it is read, do not keep it.
/// </summary>
public readonly struct CameraFrame
{
    public const int BytesPerPixel = 4;
    private readonly byte[]? _pixels;

    internal CameraFrame(byte[] pixels, int width, int height, long sequence)
    {
        _pixels = pixels;
        Width = width;
        Height = height;
        Sequence = sequence;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Counts the pictures published, from 1; 0 for the empty frame before the first.</summary>
    public long Sequence { get; }

    public bool IsEmpty => Sequence == 0;

    public int Stride => Width * BytesPerPixel;

    public ReadOnlySpan<byte> Pixels => _pixels is null ? default : _pixels.AsSpan(0, Width * Height * BytesPerPixel);
}
