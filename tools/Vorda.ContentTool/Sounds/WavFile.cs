namespace Vorda.ContentTool.Sounds;

/// <summary>Writes mono 16-bit PCM RIFF/WAVE files, the plainest format every decoder reads.</summary>
internal static class WavFile
{
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        var dataBytes = samples.Length * 2;
        using var stream = new MemoryStream(44 + dataBytes);
        using (var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            w.Write(36 + dataBytes);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1); // PCM
            w.Write((short)1); // mono
            w.Write(sampleRate);
            w.Write(sampleRate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(dataBytes);
            foreach (var s in samples) w.Write(ToPcm(s));
        }
        return stream.ToArray();
    }

    /// <summary>Rounds to the nearest step and clips, so full-scale peaks never wrap around.</summary>
    public static short ToPcm(float sample)
    {
        var v = Math.Round(Math.Clamp(sample, -1f, 1f) * 32767.0, MidpointRounding.AwayFromZero);
        return (short)v;
    }

    /// <summary>Reads back the samples of a file written by <see cref="Encode"/> (tests, checks).</summary>
    public static short[] DecodePcm(byte[] file, out int sampleRate)
    {
        if (file.Length < 44 || file[0] != (byte)'R' || file[8] != (byte)'W') throw new InvalidDataException("Not a RIFF/WAVE file.");
        sampleRate = BitConverter.ToInt32(file, 24);
        var count = BitConverter.ToInt32(file, 40) / 2;
        var samples = new short[count];
        for (var i = 0; i < count; i++) samples[i] = BitConverter.ToInt16(file, 44 + i * 2);
        return samples;
    }
}
