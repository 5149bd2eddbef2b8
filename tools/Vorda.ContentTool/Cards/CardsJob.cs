using System.Numerics;
using Raylib_cs;
using Vorda.ContentTool.Monsters;
using Vorda.Engine.Storage;
using Rl = Raylib_cs.Raylib;

namespace Vorda.ContentTool.Cards;

/// <summary>
/// Writes each catalogue card's picture (its <c>imgSpr</c>, content/Cards/CardNN.png): the card's
/// own monster rendered from the same recipe as its model over a painted landscape, in a frame of
/// its rarity tier, with the name and Atk and Def in the display face and the description sized to
/// fill its box; and the card's back (content/Cards/Backs/CardNN.png), the monster's silhouette in
/// a window of the tier's frame, shown for a card still locked. Needs a display (xvfb-run -a works).
/// </summary>
internal sealed class CardsJob : IContentJob
{
    /// <summary>
    /// Compose mixes positions derived from this size with fixed ones, such as the text box at y =
    /// 552, so a new size means moving those as well.
    /// </summary>
    public const int Width = 512;
    public const int Height = 744;

    /// <summary>Where a card's back lies beside its face: <c>Cards/Card05</c> has <c>Cards/Backs/Card05</c>.</summary>
    public const string BackFolder = "Backs";

    private static readonly Rectangle Art = new(34, 104, 444, 436);
    private static readonly Rectangle TextBox = new(30, 552, Width - 60, 102);

    public string Verb => "cards";

    public string Summary => "the card pictures and backs (Cards/CardNN.png, Cards/Backs/CardNN.png) rendered from the monster recipes; needs a display";

    public int Run(string contentFolder, TextWriter output)
    {
        if (!Catalogue.TryRead(contentFolder, output, out var catalogue)) return 1;
        if (!CardStudio.TryOpen(output, out var renderer, out var fonts)) return 1;
        using (renderer)
        {
            using var _ = fonts;
            foreach (var entry in catalogue)
            {
                if (entry.Picture is null || entry.Prefab is null || !Recipes.All.TryGetValue(entry.Prefab, out var recipe)) continue;
                var model = recipe();
                var png = Compose(renderer, fonts, entry, model);
                var path = Path.Combine(contentFolder, entry.Picture + ".png");
                AtomicFile.WriteAllBytes(path, png);
                var back = ComposeBack(renderer, fonts, entry, model);
                var backPath = Path.Combine(contentFolder, BackOf(entry.Picture) + ".png");
                Directory.CreateDirectory(Path.GetDirectoryName(backPath)!);
                AtomicFile.WriteAllBytes(backPath, back);
                output.WriteLine($"{entry.Picture}.png  {png.Length / 1024,4} KiB, back {back.Length / 1024,4} KiB  {entry.Name}  ({Palette.Tier(entry.Atk).Name})");
            }
        }
        return 0;
    }

    /// <summary>The content name of a card picture's back.</summary>
    public static string BackOf(string picture)
    {
        var slash = picture.LastIndexOf('/');
        return slash < 0 ? $"{BackFolder}/{picture}" : $"{picture[..slash]}/{BackFolder}/{picture[(slash + 1)..]}";
    }

    internal static unsafe byte[] Compose(MonsterRenderer renderer, CardFonts fonts, Catalogue.Entry entry, MonsterModel model)
    {
        var accent = Palette.Accent(model);
        var tier = Palette.Tier(entry.Atk);
        var panel = Palette.ToColor(Vector4.Lerp(accent, new Vector4(0.05f, 0.05f, 0.07f, 1), 0.8f));

        // The card shows the monster rising into its roar, over its own painted country.
        var intro = model.Clips.Find(c => c.Name == "Intro");
        var art = renderer.Render(model, intro, 0.4f, (int)Art.Width, (int)Art.Height, (w, h) => Landscape.Paint(w, h, accent, entry.Id),
            new Vector3(accent.X, accent.Y, accent.Z) * 0.6f + new Vector3(0.35f));
        var artTexture = Palette.Texture(art, (int)Art.Width, (int)Art.Height);

        var card = Rl.LoadRenderTexture(Width, Height);
        Rl.BeginTextureMode(card);
        Frame(tier, panel);

        Plate(new Rectangle(30, 30, Width - 60, 64), tier);
        var name = (entry.Name ?? entry.Prefab ?? "").ToUpperInvariant();
        var size = 46f;
        while (size > 24 && Rl.MeasureTextEx(fonts.Display, name, size, 1).X > Width - 150) size -= 1;
        var nameSize = Rl.MeasureTextEx(fonts.Display, name, size, 1);
        var namePos = new Vector2(48, 62 - nameSize.Y / 2 + 1);
        Rl.DrawTextEx(fonts.Display, name, namePos + new Vector2(0, 2), size, 1, (tier.Top ? Color.Black : tier.Dark) with { A = 140 });
        Rl.DrawTextEx(fonts.Display, name, namePos, size, 1, tier.Ink);
        Stars(tier, new Vector2(Width - 50, 62));

        Rl.DrawRectangleRec(new Rectangle(Art.X - 5, Art.Y - 5, Art.Width + 10, Art.Height + 10), tier.Dark);
        Rl.DrawTexturePro(artTexture, new Rectangle(0, 0, Art.Width, Art.Height), Art, Vector2.Zero, 0, Color.White);
        Rl.DrawRectangleLinesEx(new Rectangle(Art.X - 3, Art.Y - 3, Art.Width + 6, Art.Height + 6), 2, tier.Light);
        if (tier.Top) Rl.DrawRectangleLinesEx(new Rectangle(Art.X - 1, Art.Y - 1, Art.Width + 2, Art.Height + 2), 1, tier.Glow);

        Rl.DrawRectangleRounded(TextBox, 0.08f, 8, tier.Parchment);
        Rl.DrawRectangleRoundedLinesEx(TextBox, 0.08f, 8, 2, tier.Dark);
        DrawFitted(fonts.Regular, entry.Description, new Rectangle(TextBox.X + 16, TextBox.Y + 8, TextBox.Width - 32, TextBox.Height - 16),
            new Color(44, 36, 30, 255));

        Plate(new Rectangle(30, 664, Width - 60, 52), tier);
        Stat(fonts, "ATK", entry.Atk, 56, tier);
        Stat(fonts, "DEF", entry.Def, Width / 2 + 26, tier);
        Rl.EndTextureMode();

        var png = Palette.Png(card, Width, Height);
        Rl.UnloadTexture(artTexture);
        return png;
    }

    /// <summary>
    /// The back of a locked card: the frame of its tier round a dark window with a starfield lattice,
    /// and in the window the monster's shape in black, edged with its own colour, so the player
    /// can guess what waits before unlocking it.
    /// </summary>
    internal static unsafe byte[] ComposeBack(MonsterRenderer renderer, CardFonts fonts, Catalogue.Entry entry, MonsterModel model)
    {
        var accent = Palette.Accent(model);
        var tier = Palette.Tier(entry.Atk);
        var intro = model.Clips.Find(c => c.Name == "Intro");
        var window = new Rectangle(44, 44, Width - 88, Height - 150);
        // Over a clear background: the alpha is the monster's shape.
        var shape = renderer.Render(model, intro, 0.4f, (int)window.Width, (int)window.Height, (_, _) => Rl.ClearBackground(new Color(0, 0, 0, 0)),
            Vector3.Zero, shadow: false);
        for (var i = 0; i < shape.Length; i += 4)
        {
            var a = shape[i + 3];
            shape[i] = shape[i + 1] = shape[i + 2] = 255;
            shape[i + 3] = a;
        }
        var mask = Palette.Texture(shape, (int)window.Width, (int)window.Height);

        var card = Rl.LoadRenderTexture(Width, Height);
        Rl.BeginTextureMode(card);
        var field = Palette.ToColor(Vector4.Lerp(accent, new Vector4(0.03f, 0.03f, 0.06f, 1), 0.88f));
        Frame(tier, field);
        Rl.DrawRectangleRounded(window, 0.04f, 10, new Color(10, 11, 22, 255));
        var glow = Palette.ToColor(Vector4.Lerp(accent, Vector4.One, 0.2f) with { W = 1 });
        var cx = (int)(window.X + window.Width / 2);
        var cy = (int)(window.Y + window.Height * 0.52f);
        Rl.DrawCircleGradient(cx, cy, window.Width * 0.62f, glow with { A = 120 }, glow with { A = 0 });
        Lattice(window, tier);
        // The outline: the shape drawn wider in the monster's colour, then the black shape inside it.
        foreach (var (dx, dy) in (ReadOnlySpan<(int, int)>)[(-3, 0), (3, 0), (0, -3), (0, 3), (-2, -2), (2, 2), (-2, 2), (2, -2)])
            Rl.DrawTexturePro(mask, new Rectangle(0, 0, window.Width, window.Height), new Rectangle(window.X + dx, window.Y + dy, window.Width, window.Height),
                Vector2.Zero, 0, glow with { A = 110 });
        Rl.DrawTexturePro(mask, new Rectangle(0, 0, window.Width, window.Height), window, Vector2.Zero, 0, new Color(6, 6, 12, 255));
        Rl.DrawRectangleRoundedLinesEx(window, 0.04f, 10, 3, tier.Light);

        Plate(new Rectangle(44, Height - 92, Width - 88, 52), tier);
        var word = "VORDA";
        var wordSize = Rl.MeasureTextEx(fonts.Display, word, 40, 8);
        Rl.DrawTextEx(fonts.Display, word, new Vector2((Width - wordSize.X) / 2, Height - 66 - wordSize.Y / 2), 40, 8, tier.Ink);
        Stars(tier, new Vector2(Width / 2f, 30));
        Rl.EndTextureMode();

        var png = Palette.Png(card, Width, Height);
        Rl.UnloadTexture(mask);
        return png;
    }

    /// <summary>The card's body: bevelled metal of its tier; the top tier's edge shifts through its colours.</summary>
    private static void Frame(Palette.Metal tier, Color panel)
    {
        Rl.ClearBackground(new Color(0, 0, 0, 0));
        Rl.DrawRectangleRounded(new Rectangle(0, 0, Width, Height), 0.05f, 12, tier.Dark);
        if (tier.Top)
        {
            // A band of light running round the edge: gold at the top, violet at the sides, ember below.
            Rl.DrawRectangleGradientV(4, 4, Width - 8, Height - 8, tier.Light, tier.Glow);
            Rl.DrawRectangleRounded(new Rectangle(9, 9, Width - 18, Height - 18), 0.048f, 12, tier.Main);
        }
        else
        {
            Rl.DrawRectangleRounded(new Rectangle(4, 4, Width - 8, Height - 8), 0.05f, 12, tier.Light);
            Rl.DrawRectangleRounded(new Rectangle(10, 10, Width - 20, Height - 20), 0.048f, 12, tier.Main);
        }
        // A bevel: light along the top and left, shade along the bottom and right.
        Rl.DrawRectangleGradientV(10, 10, Width - 20, 40, tier.Light with { A = 90 }, tier.Light with { A = 0 });
        Rl.DrawRectangleGradientV(10, Height - 50, Width - 20, 40, tier.Dark with { A = 0 }, tier.Dark with { A = 110 });
        Rl.DrawRectangleRounded(new Rectangle(22, 22, Width - 44, Height - 44), 0.035f, 12, tier.Dark);
        Rl.DrawRectangleRounded(new Rectangle(24, 24, Width - 48, Height - 48), 0.035f, 12, panel);
        foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[(16, 16), (Width - 16, 16), (16, Height - 16), (Width - 16, Height - 16)])
        {
            Rl.DrawCircleV(new Vector2(x, y), 7, tier.Dark);
            Rl.DrawCircleV(new Vector2(x, y), 5, tier.Top ? tier.Glow : tier.Light);
        }
    }

    /// <summary>The tier's pips: one to four stars.</summary>
    private static void Stars(Palette.Metal tier, Vector2 right)
    {
        for (var i = 0; i < tier.Stars; i++)
        {
            var c = right - new Vector2(i * 22, 0);
            Star(c, 10, tier.Dark);
            Star(c, 8, tier.Top ? tier.Glow : tier.Light);
        }
    }

    private static void Star(Vector2 centre, float radius, Color colour)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var k = 0; k < 10; k++)
        {
            var a = -MathF.PI / 2 + k * MathF.PI / 5;
            var r = k % 2 == 0 ? radius : radius * 0.45f;
            points[k] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        for (var k = 0; k < 10; k++) Rl.DrawTriangle(centre, points[(k + 1) % 10], points[k], colour);
    }

    /// <summary>Fine diagonal lines and scattered points behind a back's silhouette.</summary>
    private static void Lattice(Rectangle window, Palette.Metal tier)
    {
        var line = tier.Light with { A = 22 };
        for (var k = -(int)window.Height; k < window.Width; k += 28)
        {
            Rl.DrawLineEx(new Vector2(window.X + k, window.Y + window.Height), new Vector2(window.X + k + window.Height, window.Y), 1, line);
            Rl.DrawLineEx(new Vector2(window.X + k, window.Y), new Vector2(window.X + k + window.Height, window.Y + window.Height), 1, line);
        }
        var seed = 12345u;
        for (var i = 0; i < 60; i++)
        {
            seed = seed * 1664525 + 1013904223;
            var x = window.X + 8 + (seed >> 8) % (uint)(window.Width - 16);
            seed = seed * 1664525 + 1013904223;
            var y = window.Y + 8 + (seed >> 8) % (uint)(window.Height - 16);
            Rl.DrawCircleV(new Vector2(x, y), 1 + (seed >> 4) % 2, new Color((byte)255, (byte)255, (byte)255, (byte)(40 + (seed >> 12) % 80)));
        }
    }

    private static void Plate(Rectangle area, Palette.Metal tier)
    {
        // Metal plates are light with dark ink; the top tier's are dark glass edged with light, with light ink.
        Rl.DrawRectangleRounded(area, 0.45f, 10, tier.Top ? tier.Light : tier.Dark);
        var inner = new Rectangle(area.X + 3, area.Y + 3, area.Width - 6, area.Height - 6);
        Rl.DrawRectangleRounded(inner, 0.45f, 10, tier.Top ? tier.Dark : tier.Light);
        Rl.DrawRectangleGradientV((int)inner.X + 8, (int)(inner.Y + inner.Height / 2), (int)inner.Width - 16, (int)(inner.Height / 2) - 2,
            tier.Main with { A = 0 }, tier.Main with { A = 150 });
    }

    private static void Stat(CardFonts fonts, string label, int value, float x, Palette.Metal tier)
    {
        Rl.DrawTextEx(fonts.Display, label, new Vector2(x, 676), 28, 1, tier.Top ? tier.Glow : tier.Dark);
        Rl.DrawTextEx(fonts.Display, value.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(x + 56, 668), 42, 1, tier.Ink);
    }

    /// <summary>The text at the largest size (30 down to 14) whose wrapped lines fill the box, centred in it.</summary>
    private static void DrawFitted(Font font, string text, Rectangle area, Color colour)
    {
        var size = 30f;
        List<string> lines;
        while (true)
        {
            lines = Wrap(font, text, area.Width, size);
            if (lines.Count * size * 1.22f <= area.Height || size <= 14) break;
            size -= 1;
        }
        var height = lines.Count * size * 1.22f - size * 0.22f;
        var y = area.Y + (area.Height - height) / 2;
        foreach (var line in lines)
        {
            var w = Rl.MeasureTextEx(font, line, size, 0).X;
            Rl.DrawTextEx(font, line, new Vector2(area.X + (area.Width - w) / 2, y), size, 0, colour);
            y += size * 1.22f;
        }
    }

    private static List<string> Wrap(Font font, string text, float width, float size)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var attempt = line.Length == 0 ? word : line + " " + word;
            if (Rl.MeasureTextEx(font, attempt, size, 0).X > width && line.Length > 0)
            {
                lines.Add(line);
                line = word;
            }
            else line = attempt;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}

/// <summary>
/// The card's faces: DejaVu Sans in two weights for the text, and the display face shipped in
/// content/fonts (Roboto Condensed Bold) for names and numbers.
/// </summary>
internal sealed class CardFonts : IDisposable
{
    // The fonts the app ships (content/fonts), which the backend's project copies beside the tool.
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
    public const string DisplayFile = "RobotoCondensed-Bold.ttf";

    public CardFonts()
    {
        var codepoints = new int[224];
        for (var i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        Regular = Load("DejaVuSans.ttf", codepoints);
        Bold = Load("DejaVuSans-Bold.ttf", codepoints);
        Display = Load(DisplayFile, codepoints);
    }

    public Font Regular { get; }
    public Font Bold { get; }
    public Font Display { get; }

    private static Font Load(string file, int[] codepoints)
    {
        var path = Path.Combine(Folder, file);
        if (!File.Exists(path)) throw new FileNotFoundException($"The card text needs {path}, copied from the repository's content/fonts at build.", path);
        var font = Rl.LoadFontEx(path, 72, codepoints, codepoints.Length);
        Rl.GenTextureMipmaps(ref font.Texture);
        Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    public void Dispose()
    {
        Rl.UnloadFont(Regular);
        Rl.UnloadFont(Bold);
        Rl.UnloadFont(Display);
    }
}

/// <summary>Colours of a card: the monster's own accent and the frame's metal.</summary>
internal static class Palette
{
    /// <summary>A frame's colours: its metal in three tones, the ink on its plates, a glow, the text box's paper.</summary>
    internal readonly record struct Metal(string Name, int Stars, Color Main, Color Light, Color Dark, Color Ink, Color Glow, Color Parchment)
    {
        /// <summary>The top tier: a frame of dark glass with a band of light round it.</summary>
        public bool Top => Stars == 4;
    }

    /// <summary>
    /// Rarity by strength: legendary (Atk 3500 and more) in dark glass edged with light, epic gold
    /// from 2600, rare silver from 1800, common bronze below.
    /// </summary>
    public static Metal Tier(int atk) => atk switch
    {
        >= 3500 => new Metal("legendary", 4, new Color(38, 24, 48, 255), new Color(255, 214, 120, 255), new Color(14, 8, 20, 255),
            new Color(255, 236, 190, 255), new Color(190, 110, 255, 255), new Color(240, 228, 214, 255)),
        >= 2600 => new Metal("epic", 3, new Color(214, 172, 70, 255), new Color(246, 218, 130, 255), new Color(112, 80, 24, 255),
            new Color(44, 28, 10, 255), new Color(255, 236, 160, 255), new Color(240, 230, 206, 255)),
        >= 1800 => new Metal("rare", 2, new Color(168, 178, 192, 255), new Color(222, 228, 236, 255), new Color(72, 80, 96, 255),
            new Color(26, 30, 40, 255), new Color(230, 240, 255, 255), new Color(232, 232, 228, 255)),
        _ => new Metal("common", 1, new Color(178, 112, 70, 255), new Color(226, 168, 120, 255), new Color(96, 52, 28, 255),
            new Color(40, 22, 12, 255), new Color(250, 200, 150, 255), new Color(236, 224, 200, 255)),
    };

    /// <summary>The model's most characteristic colour: vertex colours weighted by how vivid they are.</summary>
    public static Vector4 Accent(MonsterModel model)
    {
        var sum = Vector3.Zero;
        var weight = 0f;
        foreach (var bone in model.Bones)
        {
            foreach (var c in bone.Mesh.Colors)
            {
                var max = MathF.Max(c.X, MathF.Max(c.Y, c.Z));
                var min = MathF.Min(c.X, MathF.Min(c.Y, c.Z));
                var saturation = max <= 0 ? 0 : (max - min) / max;
                // Pure red weighs 1.002 and any grey 0.002, so a few vivid vertices outweigh many
                // dull ones, while the small floor still gives a wholly grey model a mean.
                var w = saturation * saturation * max + 0.002f;
                sum += new Vector3(c.X, c.Y, c.Z) * w;
                weight += w;
            }
        }
        var mean = sum / weight;
        var top = MathF.Max(mean.X, MathF.Max(mean.Y, mean.Z));
        // Scales the brightest channel to 0.85 and keeps the hue: (0.4, 0.2, 0.1) becomes (0.85,
        // 0.425, 0.2125). Black is left alone, as it has nothing to scale.
        if (top > 0) mean *= 0.85f / top;
        return new Vector4(mean, 1);
    }

    public static Color ToColor(Vector4 c)
    {
        // Clamping comes first so that the byte casts cannot overflow; they cut off fractions, so
        // 0.5 gives 127.
        c = Vector4.Clamp(c, Vector4.Zero, Vector4.One) * 255;
        return new Color((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
    }

    /// <summary>What a render texture holds, as a PNG (rows top first); the texture is freed.</summary>
    public static unsafe byte[] Png(RenderTexture2D target, int width, int height)
    {
        var image = Rl.LoadImageFromTexture(target.Texture);
        Rl.ImageFlipVertical(ref image);
        Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var png = PngWriter.Encode(new ReadOnlySpan<byte>(image.Data, width * height * 4), width, height);
        Rl.UnloadImage(image);
        Rl.UnloadRenderTexture(target);
        return png;
    }

    public static unsafe Texture2D Texture(byte[] rgba, int width, int height)
    {
        fixed (byte* data = rgba)
        {
            // The image only borrows the pinned array, so it must not be unloaded. The pixels are
            // uploaded before the pin ends, and the caller has to unload the returned texture.
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Rl.LoadTextureFromImage(image);
            Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }
}
