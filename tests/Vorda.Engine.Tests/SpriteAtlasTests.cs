/*
 * Loads sprite atlases, a PNG with a JSON description beside it, through a headless host and
 * checks both the sprites and the log. Each test writes its files into a temporary folder first,
 * then creates the host on that folder and asks its content for "Icon". Failures are expected as a
 * null atlas or a left-out sprite plus a log line that names the culprit, not as an exception.
 */
using Vorda.Engine.Hosting;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Tests;

public sealed class SpriteAtlasTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets a folder of its own and cases
    /// cannot see one another's files.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "vorda-atlas-" + Guid.NewGuid().ToString("N"));

    public SpriteAtlasTests() => Directory.CreateDirectory(_content);

    public void Dispose() => Directory.Delete(_content, recursive: true);

    /// <summary>The start of a PNG file: enough for the headless host to know the picture's size.</summary>
    private void Picture(string name, int width, int height)
    {
        // 33 bytes hold the 8-byte signature and one IHDR chunk of 25: length, type, 13 bytes of
        // data and a checksum, which stays zero here.
        var header = new byte[33];
        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];
        signature.CopyTo(header, 0);
        // The chunk's data begins at 8 + 4 + 4 = 16 with the width, and the height follows at 20.
        // PNG stores both big-endian.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(20), height);
        File.WriteAllBytes(Path.Combine(_content, name + ".png"), header);
    }

    private HeadlessHost Host() => new(new HeadlessHostOptions { ContentFolder = _content });

    [Fact]
    public void Sprites_come_by_name_from_one_picture_read_once()
    {
        Picture("Icon", 256, 128);
        File.WriteAllText(Path.Combine(_content, "Icon.json"), """
            { "sprites": { "coin": { "x": 0, "y": 0, "w": 64, "h": 64 }, "theme_3": { "x": 64, "y": 32, "w": 192, "h": 96 } } }
            """);
        using var host = Host();
        var atlas = host.Runtime.Content.LoadAtlas("Icon");
        Assert.NotNull(atlas);
        var theme = atlas.GetSprite("theme_3");
        Assert.NotNull(theme);
        Assert.Equal(new Rect(64, 32, 192, 96), theme.Region);
        // Aspect is width over height: 192 / 96 = 2.
        Assert.Equal(2f, theme.Aspect);
        Assert.Same(atlas.Texture, atlas.GetSprite("coin")!.Texture);
        // Sprite names are case-sensitive, so "Coin" does not find "coin".
        Assert.Null(atlas.GetSprite("Coin"));
        // Read once: a later change on disk is not seen, and the same atlas comes back.
        File.Delete(Path.Combine(_content, "Icon.json"));
        Assert.Same(atlas, host.Runtime.Content.LoadAtlas("Icon"));
        Assert.Empty(host.Logs.Entries);
    }

    [Fact]
    public void Bad_entries_are_left_out_and_named_and_the_rest_loads()
    {
        // The 100 by 100 size sets the limits: "ok" fills the picture exactly and is kept, while
        // "outside" ends at 60 + 50 = 110 and is dropped.
        Picture("Icon", 100, 100);
        File.WriteAllText(Path.Combine(_content, "Icon.json"), """
            { "sprites": {
                "ok": { "x": 0, "y": 0, "w": 100, "h": 100 },
                "outside": { "x": 60, "y": 0, "w": 50, "h": 10 },
                "negative": { "x": -1, "y": 0, "w": 10, "h": 10 },
                "empty": { "x": 0, "y": 0, "w": 0, "h": 10 },
                "fraction": { "x": 0.5, "y": 0, "w": 10, "h": 10 },
                "missing": { "x": 0, "y": 0, "w": 10 },
                "text": "0,0,10,10" } }
            """);
        using var host = Host();
        var atlas = host.Runtime.Content.LoadAtlas("Icon")!;
        Assert.Equal(["ok"], atlas.Names);
        foreach (var bad in new[] { "outside", "negative", "empty", "fraction", "missing", "text" })
            Assert.True(host.Logs.Contains($"sprite '{bad}'"), bad);
        Assert.All(host.Logs.Entries, e => Assert.Contains("Icon.json", e.Message));
    }

    [Theory]
    [InlineData(null, "Icon.json")]          // no description
    [InlineData("{ \"sprites\": [", "malformed")]
    [InlineData("[1, 2]", "malformed")]
    [InlineData("{ \"rects\": {} }", "malformed")]
    public void A_missing_or_malformed_description_gives_no_atlas_and_a_line_naming_the_file(string? json, string expected)
    {
        Picture("Icon", 64, 64);
        if (json is not null) File.WriteAllText(Path.Combine(_content, "Icon.json"), json);
        using var host = Host();
        Assert.Null(host.Runtime.Content.LoadAtlas("Icon"));
        // The second request must fail as well but add no second log line, so the failure has to
        // be remembered.
        Assert.Null(host.Runtime.Content.LoadAtlas("Icon"));
        var line = Assert.Single(host.Logs.Entries).Message;
        Assert.Contains(expected, line);
        Assert.Contains(Path.Combine(_content, "Icon"), line);
    }

    [Fact]
    public void A_missing_picture_gives_no_atlas()
    {
        // The description is well formed, which leaves the absent picture as the reason for the
        // null.
        File.WriteAllText(Path.Combine(_content, "Icon.json"), "{ \"sprites\": {} }");
        using var host = Host();
        Assert.Null(host.Runtime.Content.LoadAtlas("Icon"));
        Assert.True(host.Logs.Contains(Path.Combine(_content, "Icon")));
    }
}
