/*
 * Turns a raw pixel buffer into the bytes of a complete PNG in memory. Encode filters the rows
 * into one buffer, compresses it with zlib, and has WriteChunk frame the header, the data and the
 * end marker in that order. The checksum table is built once when the type is initialised and only
 * read afterwards, so calls share no changing state.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Vorda.ContentTool.Backgrounds;

/// <summary>
/// Writes 8-bit RGB or RGBA PNG files. Each row takes the filter that leaves the smallest sum of
/// residuals, which is what keeps smooth pictures small.
/// </summary>
internal static class PngFile
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <param name="pixels">rows top to bottom, <paramref name="channels"/> bytes per pixel (3 or 4)</param>
    public static byte[] Encode(ReadOnlySpan<byte> pixels, int width, int height, int channels)
    {
        if (channels is not (3 or 4)) throw new ArgumentOutOfRangeException(nameof(channels));
        var stride = width * channels;
        if (pixels.Length != stride * height) throw new ArgumentException("Pixel buffer does not match the size.", nameof(pixels));

        // One extra byte leads each row to hold its filter number. A picture two RGB pixels wide
        // has a stride of 6, so its second row starts at 7.
        var raw = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var row = pixels.Slice(y * stride, stride);
            var prev = y == 0 ? ReadOnlySpan<byte>.Empty : pixels.Slice((y - 1) * stride, stride);
            var best = long.MaxValue;
            for (byte filter = 0; filter <= 4; filter++)
            {
                long cost = 0;
                for (var i = 0; i < stride; i++)
                {
                    // The neighbours to the left, above and upper left come from the unfiltered
                    // pixels, which a decoder has restored by then; outside the picture they count
                    // as 0.
                    int a = i >= channels ? row[i - channels] : 0;
                    int b = prev.IsEmpty ? 0 : prev[i];
                    int c = i >= channels && !prev.IsEmpty ? prev[i - channels] : 0;
                    var predicted = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => Paeth(a, b, c) };
                    var r = (byte)(row[i] - predicted);
                    candidate[i] = r;
                    // The residual is weighed as a signed byte, so 250 stands for -6 and costs 6.
                    cost += r < 128 ? r : 256 - r;
                }
                // On a tie the lower filter number stays. A winner is copied out at once because
                // the next filter overwrites candidate.
                if (cost >= best) continue;
                best = cost;
                raw[y * (stride + 1)] = filter;
                candidate.CopyTo(raw.AsSpan(y * (stride + 1) + 1, stride));
            }
        }

        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;
        header[9] = (byte)(channels == 4 ? 6 : 2);
        WriteChunk(output, "IHDR"u8, header);

        using var compressed = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so it must close before
        // the compressed bytes are read.
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
        WriteChunk(output, "IDAT"u8, compressed.ToArray());
        WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        // With a = 10, b = 20 and c = 12, p is 18 and the distances are 8, 2 and 6, so b is
        // chosen. Ties go to a, then b; decoders rely on that order.
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The checksum covers the type and the data but not the length.
        var crc = 0xFFFFFFFFu;
        foreach (var b in type) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc ^ 0xFFFFFFFFu);
        output.Write(word);
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
