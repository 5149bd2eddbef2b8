/*
 * Checks the generated media in the repository's content folder in two ways. One test runs each
 * generator job into a scratch folder and compares its files byte for byte with the committed
 * ones. The others read the committed files directly: sounds through WavFile, image sizes from the
 * PNG header, and the icon atlas through the engine's own SpriteAtlas reader. The content folder
 * is only read; what the jobs write goes to the scratch folder, which Dispose deletes.
 */
using System.Buffers.Binary;
using Vorda.ContentTool.Sounds;
using Vorda.Engine.Backend;
using Vorda.Engine.Ui;

namespace Vorda.ContentTool.Tests;

/// <summary>The committed sounds, backgrounds and icon atlas: reproducible, and fit for the screens.</summary>
public sealed class MadeContentTests : IDisposable
{
    private static readonly string Content = Path.Combine(Program.FindRepositoryRoot(), "content");
    private readonly string _scratch = Directory.CreateTempSubdirectory("vorda-made-").FullName;

    public void Dispose() => Directory.Delete(_scratch, recursive: true);

    /// <summary>
    /// The folder is where the job puts its files below the output root. For icons it is empty, so
    /// Path.Combine yields the root itself, and GetFiles lists only that level.
    /// </summary>
    [Theory]
    [InlineData("sounds", "Sounds")]
    [InlineData("backgrounds", "BG")]
    [InlineData("icons", "")]
    [InlineData("appicon", "icons")]
    public void Regenerating_gives_the_committed_bytes(string verb, string folder)
    {
        // Single throws when no job, or more than one, has this verb, so a renamed job fails here.
        var job = Program.FindJobs().Single(j => j.Verb == verb);
        Assert.Equal(0, job.Run(_scratch, TextWriter.Null));

        var written = Directory.GetFiles(Path.Combine(_scratch, folder));
        // Without this check a job that wrote nothing would pass, because the loop below would
        // have no files to compare.
        Assert.NotEmpty(written);
        foreach (var file in written)
        {
            var name = Path.GetRelativePath(_scratch, file);
            var committed = Path.Combine(Content, name);
            Assert.True(File.Exists(committed), $"{name} is made but not committed");
            Assert.True(File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(file)), $"{name} differs from the committed file: rerun the '{verb}' job");
        }
    }

    [Fact]
    public void Every_sound_identifier_has_a_soft_mono_clip()
    {
        string[] names = ["sfx_button_click", "bgm_ingame", "open_popup", "close_popup", "wrong_card", "deal_card", "card_to_foundation",
            "hint", "undo", "winning", "tap", "level_up", "unlock", "tap_card"];
        foreach (var name in names)
        {
            var samples = WavFile.DecodePcm(File.ReadAllBytes(Path.Combine(Content, "Sounds", name + ".wav")), out var rate);
            Assert.Equal(22050, rate);
            // The cast to int comes first because Math.Abs on a short throws for -32768, which has
            // no positive counterpart in 16 bits.
            var peak = samples.Max(s => Math.Abs((int)s));
            Assert.InRange(peak, 3000, 16500); // audible, and no effect above half scale
        }
    }

    [Fact]
    public void The_music_is_long_and_loops_without_a_click()
    {
        var s = WavFile.DecodePcm(File.ReadAllBytes(Path.Combine(Content, "Sounds", "bgm_ingame.wav")), out var rate);
        // Mono sound has one sample per frame, so length divided by rate is seconds: at 22,050 Hz,
        // 30 seconds are 661,500 samples.
        Assert.True(s.Length >= 30 * rate, $"music lasts {s.Length / (double)rate:0.0} s");

        // A click is a sample that its two predecessors do not predict. Measure the prediction
        // error across the loop point against the worst error inside the music.
        static int Error(short a, short b, short c) => Math.Abs(c - (2 * b - a));
        // Error extends the line through two samples: after 100 and 110 it expects 120, so a 150
        // gives an error of 30. The loop starts at 2, the first sample with two predecessors.
        var inside = 0;
        for (var i = 2; i < s.Length; i++) inside = Math.Max(inside, Error(s[i - 2], s[i - 1], s[i]));
        // Two predictions span the loop point: the first sample from the last two, and the second
        // sample from the last and the first.
        var seam = Math.Max(Error(s[^2], s[^1], s[0]), Error(s[^1], s[0], s[1]));
        Assert.True(seam <= inside, $"loop point error {seam} exceeds the largest step inside the music ({inside})");
        // Silence at both ends would pass the seam check trivially, so at least one end must be
        // non-zero.
        Assert.True(Math.Abs(s[0]) > 0 || Math.Abs(s[^1]) > 0, "the loop should carry sound across its seam, not start from silence");
    }

    [Fact]
    public void Backgrounds_are_full_hd_and_lean()
    {
        for (var id = 0; id < 8; id++)
        {
            var bytes = File.ReadAllBytes(Path.Combine(Content, "BG", $"{id}.png"));
            Assert.Equal((1920, 1080), PngSize(bytes));
            // The limit is 700 × 1024 = 716,800 bytes for each image.
            Assert.True(bytes.Length < 700 * 1024, $"BG/{id}.png is {bytes.Length / 1024} KB");
        }
    }

    [Fact]
    public void The_engines_atlas_reader_takes_every_icon_whole_and_apart()
    {
        var (width, height) = PngSize(File.ReadAllBytes(Path.Combine(Content, "Icon.png")));
        var problems = new List<string>();
        var atlas = SpriteAtlas.Parse("Icon", new Picture(width, height), File.ReadAllText(Path.Combine(Content, "Icon.json")), problems);
        Assert.Empty(problems);

        string[] needed = ["0", "1", "2", "3", "4", "5", "6", "7", "coin", "lock", "ask", "camera", "cards", "calculator",
            "plus", "minus", "close", "check", "star", "video"];
        foreach (var name in needed) Assert.NotNull(atlas.GetSprite(name));
        var rects = atlas.Names.Select(n => (Name: n, R: atlas.GetSprite(n)!.Region)).ToList();
        // Compares each pair of regions. The comparisons are strict, so icons that share an edge
        // pass: with 0..64 beside 64..128, 64 < 64 is false.
        foreach (var (name, r) in rects)
            foreach (var (other, o) in rects)
                if (other != name && r.X < o.XMax && o.X < r.XMax && r.Y < o.YMax && o.Y < r.YMax)
                    Assert.Fail($"{name} overlaps {other}");
    }

    private sealed record Picture(int Width, int Height) : ITexture
    {
        public string Name => "Icon";
    }

    /// <summary>
    /// A PNG starts with an 8-byte signature and a 4-byte chunk length, so the IHDR type is at
    /// offset 12, with width at 16 and height at 20, both big-endian.
    /// </summary>
    private static (int, int) PngSize(byte[] png)
    {
        Assert.True(png.AsSpan(12, 4).SequenceEqual("IHDR"u8), "not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }
}
