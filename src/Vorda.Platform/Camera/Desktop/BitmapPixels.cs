using System.Buffers.Binary;

namespace Vorda.Platform.Camera.Desktop;

/// <summary>The picture layout of an uncompressed BMP image, as the capture library hands frames over.</summary>
internal readonly record struct BitmapLayout(int Width, int Height, bool TopDown, int BitsPerPixel, int PixelOffset, int Stride);

/// <summary>Reads the header of an uncompressed 24- or 32-bit BMP and copies its pixels as RGBA rows, top first.</summary>
internal static class BitmapPixels
{
    private const int HeaderSize = 54;

    public static bool TryReadLayout(ReadOnlySpan<byte> bmp, out BitmapLayout layout)
    {
        layout = default;
        if (bmp.Length < HeaderSize || bmp[0] != (byte)'B' || bmp[1] != (byte)'M') return false;
        var offset = BinaryPrimitives.ReadInt32LittleEndian(bmp[10..]);
        var width = BinaryPrimitives.ReadInt32LittleEndian(bmp[18..]);
        var rawHeight = BinaryPrimitives.ReadInt32LittleEndian(bmp[22..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(bmp[28..]);
        var compression = BinaryPrimitives.ReadInt32LittleEndian(bmp[30..]);
        // 0: plain RGB; 3: bit fields, which for 32 bits per pixel is the usual B, G, R, X order.
        if (width <= 0 || rawHeight == 0 || rawHeight == int.MinValue || bits is not (24 or 32) || compression is not (0 or 3)) return false;
        var height = Math.Abs(rawHeight);
        var stride = (int)(((long)width * bits + 31) / 32 * 4);
        if (offset < HeaderSize || (long)offset + (long)stride * height > bmp.Length) return false;
        layout = new BitmapLayout(width, height, rawHeight < 0, bits, offset, stride);
        return true;
    }

    /// <summary>Copies the pixels into <paramref name="rgba"/> (width × height × 4 bytes), top row first, alpha opaque.</summary>
    public static void CopyToRgba(ReadOnlySpan<byte> bmp, BitmapLayout layout, Span<byte> rgba)
    {
        var step = layout.BitsPerPixel / 8;
        var rowBytes = layout.Width * 4;
        for (var y = 0; y < layout.Height; y++)
        {
            var sourceRow = layout.TopDown ? y : layout.Height - 1 - y;
            var source = bmp.Slice(layout.PixelOffset + sourceRow * layout.Stride, layout.Width * step);
            var target = rgba.Slice(y * rowBytes, rowBytes);
            for (int x = 0, s = 0, t = 0; x < layout.Width; x++, s += step, t += 4)
            {
                target[t] = source[s + 2];
                target[t + 1] = source[s + 1];
                target[t + 2] = source[s];
                target[t + 3] = 0xFF;
            }
        }
    }
}
