/*
 * Encodes a picture held in memory as the bytes of a complete PNG. Encode strips alpha, tries each
 * row filter against the unfiltered bytes and keeps the one with the smallest score, then
 * compresses all filtered rows as one stream. Chunk frames the header, the data and the end marker
 * in that order, and adds a checksum computed from CrcTable. The input must hold at least width ×
 * height × 4 bytes.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Vorda.ContentTool.Cards;

/// <summary>
/// A small PNG encoder for opaque pictures: RGB, the best of the five row filters per row, and the
/// strongest deflate setting, so committed pictures stay lean.
/// </summary>
internal static class PngWriter
{
    /// <summary>Encodes <paramref name="rgba"/> (width × height × 4 bytes, top row first), dropping alpha.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var stride = width * 3;
        // Each row takes one extra byte in front for the number of its filter.
        var raw = new byte[(stride + 1) * height];
        // All zeros at first, which is what the format prescribes as the row above the top one.
        var previous = new byte[stride];
        var current = new byte[stride];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                current[x * 3] = rgba[(y * width + x) * 4];
                current[x * 3 + 1] = rgba[(y * width + x) * 4 + 1];
                current[x * 3 + 2] = rgba[(y * width + x) * 4 + 2];
            }
            var bestFilter = 0;
            var bestScore = long.MaxValue;
            for (var filter = 0; filter < 5; filter++)
            {
                long score = 0;
                for (var i = 0; i < stride; i++)
                {
                    // The same colour channel, three bytes back, in the pixel to the left (a),
                    // above (b) and above left (c); outside the picture they count as 0.
                    int a = i >= 3 ? current[i - 3] : 0, b = previous[i], c = i >= 3 ? previous[i - 3] : 0;
                    var predicted = filter switch
                    {
                        1 => a,
                        2 => b,
                        3 => (a + b) / 2,
                        4 => Paeth(a, b, c),
                        _ => 0,
                    };
                    // The difference wraps modulo 256, and a decoder undoes it by adding with the
                    // same wrap: 3 - 250 is stored as 9.
                    var value = (byte)(current[i] - predicted);
                    candidate[i] = value;
                    // Sums the differences as signed sizes, so 254 counts as 2. Small sums tend to
                    // compress well, which spares a trial compression per filter.
                    score += value < 128 ? value : 256 - value;
                }
                // On a tie the lower filter number stays. Filter 0 always passes this test, so
                // best is filled for each row.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestFilter = filter;
                    candidate.CopyTo(best, 0);
                }
            }
            raw[y * (stride + 1)] = (byte)bestFilter;
            best.CopyTo(raw, y * (stride + 1) + 1);
            (previous, current) = (current, previous);
        }

        using var compressed = new MemoryStream();
        // The stream must be closed before the bytes are taken, because closing writes the last
        // block and the checksum; leaveOpen keeps the memory stream usable afterwards.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true)) zlib.Write(raw);

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 2;  // RGB
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            // Bits are handled lowest first, with the polynomial mirrored to match. Entry 128
            // shifts down to 1 in seven steps and becomes 0xEDB88320 in the eighth.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Takes and returns the running value without the inversions at start and end, so calls can be
    /// chained over several spans.
    /// </summary>
    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. With 10, 20 and 10 the estimate is 20, so b wins.
    /// The order a, b, c on ties is part of the format; a decoder that chose otherwise would
    /// rebuild wrong bytes.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        Span<byte> typeBytes = [(byte)type[0], (byte)type[1], (byte)type[2], (byte)type[3]];
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data but not the length, while the length counts the data
        // alone.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }
}
