/*
 * Plays AudioSource components in a headless host, where the tests move the clock on with Step and
 * read what sounds from host.Audio: Live holds the voices sounding now, Played the names of clips
 * started. The sound files are built in memory by Wave and Ogg with just the header fields a
 * length is worked out from. xUnit makes a new instance for each test, so each has its own content
 * folder, filled by the constructor and deleted by Dispose.
 */
using System.Buffers.Binary;
using Vorda.Engine.Content;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;

namespace Vorda.Engine.Tests;

public sealed class AudioSourceTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("vorda-audio-").FullName;

    public AudioSourceTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "Sounds"));
        File.WriteAllBytes(Path.Combine(_content, "Sounds", "tap.wav"), Wave(seconds: 0.5));
        // 44,100 samples at 22,050 a second make a clip of 2 s.
        File.WriteAllBytes(Path.Combine(_content, "Sounds", "bgm_ingame.ogg"), Ogg(sampleRate: 22050, samples: 22050 * 2));
    }

    /// <summary>
    /// A data size of 0 or the largest uint cannot be believed, so the length must come from the
    /// bytes present: 12,000 bytes at 16,000 a second are 0.75 s. The header cut at 20 bytes ends
    /// before the format fields, so its length is 0.
    /// </summary>
    public static TheoryData<string, byte[], double> Files() => new()
    {
        { "plain WAV", Wave(0.5), 0.5 },
        { "WAV with an odd-sized chunk before its data", Wave(0.25, extraChunk: 3), 0.25 },
        { "WAV whose writer left the data size unset", Wave(0.75, dataSize: uint.MaxValue), 0.75 },
        { "WAV with a data size of 0", Wave(0.75, dataSize: 0), 0.75 },
        { "Ogg Vorbis", Ogg(44100, 44100 * 3), 3 },
        { "truncated WAV header", Wave(0.5)[..20], 0 },
        { "neither", "not a sound file"u8.ToArray(), 0 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Clip_lengths_come_from_the_file_headers(string what, byte[] file, double seconds) =>
        Assert.True(Math.Abs(ClipLength.Seconds(file) - seconds) < 1e-6, $"{what}: {ClipLength.Seconds(file)}");

    [Fact]
    public void A_clip_plays_for_its_length_on_the_game_clock_and_a_loop_until_it_is_stopped()
    {
        using var host = Host();
        var source = new SceneObject("Sound").AddComponent<AudioSource>();
        source.Clip = host.Runtime.Content.LoadClip("Sounds/tap");
        Assert.Equal("tap", source.ClipName);
        Assert.False(source.IsPlaying);

        source.Play();
        // The clip lasts 0.5 s: it still sounds at 0.45 s and has ended at 0.55 s.
        host.Step(0.45);
        Assert.True(source.IsPlaying);
        host.Step(0.1);
        Assert.False(source.IsPlaying);

        source.Clip = host.Runtime.Content.LoadClip("Sounds/bgm_ingame");
        source.Loop = true;
        source.Play();
        host.Step(30);
        Assert.True(source.IsPlaying);
        Assert.True(Assert.Single(host.Audio.Live).Value.Loop);

        // Looping turned off in the middle of a pass (30.5 s = 15 passes of 2 s + 0.5 s): that pass is the last.
        host.Step(0.5);
        source.Loop = false;
        // The clock of this loop now stands at 31.9 s, just short of the end of the 16th pass at
        // 32 s; the next step takes it to 32.1 s.
        host.Step(1.4);
        Assert.True(source.IsPlaying);
        host.Step(0.2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_without_changing_the_clip_and_stop_ends_them_all()
    {
        using var host = Host();
        var source = new SceneObject("Sound").AddComponent<AudioSource>();
        var tap = host.Runtime.Content.LoadClip("Sounds/tap");
        source.Clip = host.Runtime.Content.LoadClip("Sounds/bgm_ingame");

        source.PlayOneShot(tap);
        host.Step(0.3);
        source.PlayOneShot(tap, 0.5f);
        Assert.Equal(["tap", "tap"], host.Audio.Played);
        Assert.Equal(2, host.Audio.Live.Count);
        Assert.Equal("bgm_ingame", source.ClipName);

        // The first ends at 0.5 s, the second at 0.8 s.
        host.Step(0.4);
        // At 0.7 s only the second one-shot is left, and at 0.9 s both are over.
        Assert.True(source.IsPlaying);
        host.Step(0.2);
        Assert.False(source.IsPlaying);

        source.PlayOneShot(tap);
        source.Play();
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(host.Audio.Live);
    }

    [Fact]
    public void Volume_and_mute_reach_every_sounding_voice_and_are_kept_apart()
    {
        using var host = Host();
        var source = new SceneObject("Sound").AddComponent<AudioSource>();
        source.Clip = host.Runtime.Content.LoadClip("Sounds/bgm_ingame");
        source.Loop = true;
        source.Play();
        source.PlayOneShot(host.Runtime.Content.LoadClip("Sounds/tap"), 0.5f);

        source.Volume = 0.8f;
        // The looping clip sounds at 0.8 and the one-shot at 0.8 x 0.5 = 0.4. Sorting keeps the
        // check free of the order in which the voices are stored.
        Assert.Equal([0.8f, 0.4f], host.Audio.Live.Values.Select(v => v.Volume).Order().Reverse());
        source.Mute = true;
        Assert.All(host.Audio.Live.Values, v => Assert.Equal(0f, v.Volume));
        // Muting only silences the voices: they play on, and the volume set before returns when
        // the mute is lifted.
        Assert.True(source.IsPlaying);
        source.Mute = false;
        Assert.Equal(0.8f, host.Audio.Live.Values.Max(v => v.Volume));

        // Volume is held between 0 and 1, and a value that is not a number becomes 0.
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
        source.Volume = float.NaN;
        Assert.Equal(0f, source.Volume);
    }

    [Fact]
    public void A_disabled_source_stops_and_does_not_start()
    {
        using var host = Host();
        var obj = new SceneObject("Sound");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = host.Runtime.Content.LoadClip("Sounds/bgm_ingame");
        source.Loop = true;
        source.Play();
        host.Step();

        obj.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Empty(host.Audio.Live);
        source.Play();
        source.PlayOneShot(source.Clip);
        Assert.False(source.IsPlaying);
        // The first name comes from the Play before the object was switched off, so nothing may
        // follow it.
        Assert.Empty(host.Audio.Played.Skip(1));
    }

    [Fact]
    public void A_missing_clip_is_logged_once_and_a_source_without_a_clip_plays_nothing()
    {
        using var host = Host();
        Assert.Null(host.Runtime.Content.LoadClip("Sounds/none"));
        // The second request for the same missing clip also gives null but must add no further log
        // entry.
        Assert.Null(host.Runtime.Content.LoadClip("Sounds/none"));
        Assert.Single(host.Logs.Entries, e => e.Message.Contains("Sounds/none", StringComparison.Ordinal));

        var source = new SceneObject("Sound").AddComponent<AudioSource>();
        source.Play();
        source.PlayOneShot(null);
        Assert.False(source.IsPlaying);
        Assert.Null(source.ClipName);
        Assert.Empty(host.Audio.Played);
    }

    private HeadlessHost Host() => new(new HeadlessHostOptions { ContentFolder = _content });

    /// <summary>16-bit mono PCM at 8 kHz.</summary>
    private static byte[] Wave(double seconds, int extraChunk = -1, uint? dataSize = null)
    {
        var samples = (int)(8000 * seconds);
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        w.Write("RIFF"u8);
        // A placeholder for the RIFF size, filled in at the end when the whole length is known.
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        // The format chunk: 16 bytes, PCM, one channel, 8,000 samples and 16,000 bytes a second, 2
        // bytes per sample, 16 bits.
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(8000);
        w.Write(16000);
        w.Write((short)2);
        w.Write((short)16);
        if (extraChunk >= 0)
        {
            w.Write("LIST"u8);
            w.Write(extraChunk);
            // RIFF chunks are padded to an even length but the size field leaves the padding out:
            // a size of 3 is followed by 4 bytes. A reader that forgets this looks for the data
            // chunk one byte too early.
            w.Write(new byte[extraChunk + (extraChunk & 1)]);
        }
        w.Write("data"u8);
        // Only the stated size can be overridden; the samples are still written in full.
        w.Write(dataSize ?? (uint)(samples * 2));
        w.Write(new byte[samples * 2]);
        var bytes = m.ToArray();
        // The RIFF size does not count its own 8 bytes of id and size.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>Two Ogg pages: the Vorbis identification packet, and a last page carrying the sample count.</summary>
    private static byte[] Ogg(int sampleRate, long samples)
    {
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = 1;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), sampleRate);
        // The length is the last page's sample count divided by the rate in the first: 132,300 /
        // 44,100 = 3 s.
        return [.. Page(0, id), .. Page(samples, new byte[10])];

        static byte[] Page(long granule, byte[] body)
        {
            // A 27-byte page header, a segment table with one entry, then the body. That one entry
            // is a single byte, so the body must stay below 255 bytes.
            var page = new byte[27 + 1 + body.Length];
            "OggS"u8.CopyTo(page);
            BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
            page[26] = 1;
            page[27] = (byte)body.Length;
            body.CopyTo(page, 28);
            return page;
        }
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);
}
