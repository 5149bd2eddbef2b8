using System.Buffers.Binary;

namespace Vorda.Engine.Content;

/// <summary>
/// The length of a sound file read from its headers alone, for backends that cannot decode
/// (no audio device, the headless host): a WAV's data size over its byte rate, an Ogg Vorbis
/// stream's last granule position over its sample rate.
/// </summary>
public static class ClipLength
{
    /// <summary>Seconds, or 0 when the file is not a WAV or Ogg Vorbis file this can read.</summary>
    public static double Seconds(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            return Seconds(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    public static double Seconds(ReadOnlySpan<byte> file)
    {
        if (file.Length >= 12 && file[..4].SequenceEqual("RIFF"u8) && file.Slice(8, 4).SequenceEqual("WAVE"u8)) return Wave(file);
        if (file.Length >= 4 && file[..4].SequenceEqual("OggS"u8)) return Ogg(file);
        return 0;
    }

    private static double Wave(ReadOnlySpan<byte> file)
    {
        uint byteRate = 0;
        var at = 12;
        while (at + 8 <= file.Length)
        {
            var id = file.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4));
            var body = at + 8;
            if (id.SequenceEqual("fmt "u8) && body + 12 <= file.Length) byteRate = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(body + 8, 4));
            if (id.SequenceEqual("data"u8))
            {
                // A writer that streamed may leave the size unset (0 or all ones): take what is there.
                var available = (uint)(file.Length - body);
                var data = size == 0 || size > available ? available : size;
                return byteRate == 0 ? 0 : (double)data / byteRate;
            }
            // Chunks are padded to an even size.
            var next = (long)body + size + (size & 1);
            if (next > file.Length) break;
            at = (int)next;
        }
        return 0;
    }

    private static double Ogg(ReadOnlySpan<byte> file)
    {
        // First page: the Vorbis identification packet, with the sample rate at byte 12 of it.
        if (file.Length < 27) return 0;
        var segments = file[26];
        var packet = 27 + segments;
        if (packet + 16 > file.Length || file[packet] != 1 || !file.Slice(packet + 1, 6).SequenceEqual("vorbis"u8)) return 0;
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(packet + 12, 4));
        if (rate == 0) return 0;
        // Last page: its granule position is the stream's sample count.
        for (var at = file.Length - 27; at >= 0; at--)
        {
            if (!file.Slice(at, 4).SequenceEqual("OggS"u8)) continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(file.Slice(at + 6, 8));
            return granule <= 0 ? 0 : (double)granule / rate;
        }
        return 0;
    }
}
