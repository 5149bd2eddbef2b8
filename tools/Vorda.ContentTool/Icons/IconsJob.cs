using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Vorda.ContentTool.Backgrounds;

namespace Vorda.ContentTool.Icons;

/// <summary>
/// Draws the "Icon" atlas (content/Icon.png) and its description (content/Icon.json, the
/// engine's atlas shape: {"sprites": {name: {x, y, w, h}}}): one tile per theme, named by the
/// theme's id and showing the centre of its background, then the small UI icons. Rectangles are
/// pixels, y down from the top-left.
/// </summary>
internal sealed class IconsJob : IContentJob
{
    /// <summary>
    /// Tile sizes must divide AtlasWidth evenly for the rows to fill it: 4 themes or 8 glyphs to a
    /// row.
    /// </summary>
    public const int ThemeSize = 256;
    public const int GlyphSize = 128;
    public const int AtlasWidth = 1024;
    private const int Samples = 3; // per axis: 9 samples a pixel smooth the small tiles' edges

    public string Verb => "icons";

    public string Summary => "draw the Icon atlas: theme tiles and UI icons (Icon.png, Icon.json)";

    public int Run(string contentFolder, TextWriter output)
    {
        var sprites = new List<(string Name, int X, int Y, int W, int H)>();
        var themes = BackgroundsJob.Themes;
        var perRow = AtlasWidth / ThemeSize;
        var themeRows = (themes.Count + perRow - 1) / perRow;
        var glyphsPerRow = AtlasWidth / GlyphSize;
        var glyphRows = (Glyphs.All.Count + glyphsPerRow - 1) / glyphsPerRow;
        var height = themeRows * ThemeSize + glyphRows * GlyphSize;
        var rgba = new byte[AtlasWidth * height * 4];

        for (var id = 0; id < themes.Count; id++)
        {
            var theme = themes[id];
            int x0 = id % perRow * ThemeSize, y0 = id / perRow * ThemeSize;
            Draw(rgba, AtlasWidth, x0, y0, ThemeSize, (u, v, pixel) => ThemeTile(theme, u, v, pixel));
            sprites.Add((id.ToString(CultureInfo.InvariantCulture), x0, y0, ThemeSize, ThemeSize));
        }
        for (var i = 0; i < Glyphs.All.Count; i++)
        {
            var (name, draw) = Glyphs.All[i];
            int x0 = i % glyphsPerRow * GlyphSize, y0 = themeRows * ThemeSize + i / glyphsPerRow * GlyphSize;
            Draw(rgba, AtlasWidth, x0, y0, GlyphSize, draw);
            sprites.Add((name, x0, y0, GlyphSize, GlyphSize));
        }

        File.WriteAllBytes(Path.Combine(contentFolder, "Icon.png"), PngFile.Encode(rgba, AtlasWidth, height, 4));
        File.WriteAllBytes(Path.Combine(contentFolder, "Icon.json"), Describe(sprites));
        output.WriteLine($"wrote Icon.png ({AtlasWidth}x{height}, {sprites.Count} sprites) and Icon.json");
        return 0;
    }

    /// <summary>A rounded tile of the theme's picture: its centre, where the picture's subject sits.</summary>
    private static Vector4 ThemeTile(Backdrop theme, double u, double v, double pixel)
    {
        const double span = 0.66, margin = 0.03, corner = 0.12;
        var edge = Sdf.Box(u, v, 0, 0, 0.5 - margin, 0.5 - margin, corner);
        var alpha = Math.Clamp(0.5 - edge / pixel, 0, 1);
        // Outside the rounded outline nothing is visible, so the costly backdrop shading is
        // skipped.
        if (alpha <= 0) return Vector4.Zero;
        // Shows 0.66 units of the backdrop across the tile, with v running from 0.15 to 0.81. The
        // pixel size is scaled by the same factor so that the backdrop's own edge softening fits
        // the reduced view.
        var c = theme.Shade(u * span, 0.48 + v * span, pixel * span);
        // A thin light rim so dark tiles still read against dark panels.
        var rim = Math.Clamp(1 - Math.Abs(edge + 0.012) / 0.008, 0, 1) * 0.35;
        // The rim is strongest 0.012 inside the outline, where it mixes in 35 percent white, and
        // fades out 0.008 to either side.
        c = Vector3.Lerp(c, Vector3.One, (float)rim);
        return new Vector4(c, (float)alpha);
    }

    /// <summary>Draws a square of <paramref name="size"/> pixels at (x0, y0) of a picture <paramref name="stride"/> pixels wide.</summary>
    internal static void Draw(byte[] rgba, int stride, int x0, int y0, int size, Func<double, double, double, Vector4> shade)
    {
        var pixel = 1.0 / size;
        Parallel.For(0, size, row =>
        {
            for (var col = 0; col < size; col++)
            {
                // Average premultiplied samples, so edges blend toward transparent, not toward black.
                var sum = Vector4.Zero;
                for (var sy = 0; sy < Samples; sy++)
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var u = (col + (sx + 0.5) / Samples) / size - 0.5;
                        var v = (row + (sy + 0.5) / Samples) / size - 0.5;
                        var c = shade(u, v, pixel / Samples);
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                sum /= Samples * Samples;
                var i = ((y0 + row) * stride + x0 + col) * 4;
                var a = sum.W;
                rgba[i] = a > 0 ? ToByte(sum.X / a) : (byte)0;
                rgba[i + 1] = a > 0 ? ToByte(sum.Y / a) : (byte)0;
                rgba[i + 2] = a > 0 ? ToByte(sum.Z / a) : (byte)0;
                rgba[i + 3] = ToByte(a);
            }
        });
    }

    /// <summary>
    /// Rounds to the nearest step, halves upward: 0.5 becomes 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);

    private static byte[] Describe(List<(string Name, int X, int Y, int W, int H)> sprites)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so it is closed before the final newline is added;
        // otherwise the newline could land ahead of the text.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("sprites");
            foreach (var (name, x, y, width, h) in sprites)
            {
                w.WriteStartObject(name);
                w.WriteNumber("x", x);
                w.WriteNumber("y", y);
                w.WriteNumber("w", width);
                w.WriteNumber("h", h);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
