using System.Numerics;
using Raylib_cs;
using Vorda.ContentTool.Monsters;
using Vorda.Engine.Storage;
using Rl = Raylib_cs.Raylib;

namespace Vorda.ContentTool.Cards;

/// <summary>
/// Writes each catalogue card's picture (its <c>imgSpr</c>, content/Cards/CardNN.png): the card's
/// own monster rendered from the same recipe as its model, in a frame whose metal shows its strength,
/// with the name, the description and Atk and Def. Needs a display (xvfb-run -a works).
/// </summary>
internal sealed class CardsJob : IContentJob
{
    public const int Width = 512;
    public const int Height = 744;

    private static readonly Rectangle Art = new(34, 100, 444, 440);

    public string Verb => "cards";

    public string Summary => "the card pictures (Cards/CardNN.png) rendered from the monster recipes; needs a display";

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
                output.WriteLine($"{entry.Picture}.png  {png.Length / 1024,4} KiB  {entry.Name}");
            }
        }
        return 0;
    }

    internal static unsafe byte[] Compose(MonsterRenderer renderer, CardFonts fonts, Catalogue.Entry entry, MonsterModel model)
    {
        var accent = Palette.Accent(model);
        var tier = Palette.Tier(entry.Atk);
        var panel = Palette.ToColor(Vector4.Lerp(accent, new Vector4(0.05f, 0.05f, 0.07f, 1), 0.78f));
        var glow = Palette.ToColor(Vector4.Lerp(accent, Vector4.One, 0.15f) with { W = 1 });

        // The card shows the monster rising into its roar.
        var intro = model.Clips.Find(c => c.Name == "Intro");
        var art = renderer.Render(model, intro, 0.4f, (int)Art.Width, (int)Art.Height, (w, h) =>
        {
            Rl.DrawRectangleGradientV(0, 0, w, h, Palette.ToColor(Vector4.Lerp(accent, Vector4.Zero, 0.55f) with { W = 1 }), panel);
            Rl.DrawCircleGradient(w / 2, (int)(h * 0.45f), h * 0.55f, glow with { A = 150 }, new Color(glow.R, glow.G, glow.B, (byte)0));
            Rl.DrawRectangleGradientV(0, (int)(h * 0.72f), w, h - (int)(h * 0.72f), new Color(0, 0, 0, 0), new Color(0, 0, 0, 120));
        }, new Vector3(accent.X, accent.Y, accent.Z) * 0.6f + new Vector3(0.35f));
        var artTexture = Palette.Texture(art, (int)Art.Width, (int)Art.Height);

        var card = Rl.LoadRenderTexture(Width, Height);
        Rl.BeginTextureMode(card);
        Rl.ClearBackground(tier.Dark);
        Rl.DrawRectangleRounded(new Rectangle(4, 4, Width - 8, Height - 8), 0.05f, 12, tier.Light);
        Rl.DrawRectangleRounded(new Rectangle(12, 12, Width - 24, Height - 24), 0.045f, 12, tier.Main);
        Rl.DrawRectangleRounded(new Rectangle(22, 22, Width - 44, Height - 44), 0.035f, 12, panel);

        Banner(new Rectangle(30, 30, Width - 60, 60), tier);
        var name = entry.Name ?? entry.Prefab ?? "";
        var size = 34f;
        while (size > 20 && Rl.MeasureTextEx(fonts.Bold, name, size, 0).X > Width - 100) size -= 1;
        var nameSize = Rl.MeasureTextEx(fonts.Bold, name, size, 0);
        Rl.DrawTextEx(fonts.Bold, name, new Vector2((Width - nameSize.X) / 2, 60 - nameSize.Y / 2 + 1), size, 0, new Color(30, 24, 20, 255));

        Rl.DrawRectangleRec(new Rectangle(Art.X - 4, Art.Y - 4, Art.Width + 8, Art.Height + 8), tier.Dark);
        Rl.DrawTexturePro(artTexture, new Rectangle(0, 0, Art.Width, Art.Height), Art, Vector2.Zero, 0, Color.White);
        Rl.DrawRectangleLinesEx(new Rectangle(Art.X - 2, Art.Y - 2, Art.Width + 4, Art.Height + 4), 2, tier.Light);

        var text = new Rectangle(30, 552, Width - 60, 100);
        Rl.DrawRectangleRounded(text, 0.08f, 8, new Color(236, 226, 204, 255));
        Rl.DrawRectangleRoundedLinesEx(text, 0.08f, 8, 2, tier.Dark);
        DrawWrapped(fonts.Regular, entry.Description, new Rectangle(text.X + 14, text.Y + 11, text.Width - 28, text.Height - 18), 20,
            new Color(44, 36, 30, 255));

        Banner(new Rectangle(30, 660, Width - 60, 54), tier);
        Stat(fonts, "ATK", entry.Atk, 52, tier);
        Stat(fonts, "DEF", entry.Def, Width / 2 + 22, tier);
        Rl.EndTextureMode();

        var image = Rl.LoadImageFromTexture(card.Texture);
        Rl.ImageFlipVertical(ref image);
        Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var png = PngWriter.Encode(new ReadOnlySpan<byte>(image.Data, Width * Height * 4), Width, Height);
        Rl.UnloadImage(image);
        Rl.UnloadRenderTexture(card);
        Rl.UnloadTexture(artTexture);
        return png;
    }

    private static void Banner(Rectangle area, Palette.Metal tier)
    {
        Rl.DrawRectangleRounded(area, 0.45f, 10, tier.Dark);
        var inner = new Rectangle(area.X + 3, area.Y + 3, area.Width - 6, area.Height - 6);
        Rl.DrawRectangleRounded(inner, 0.45f, 10, tier.Light);
    }

    private static void Stat(CardFonts fonts, string label, int value, float x, Palette.Metal tier)
    {
        Rl.DrawTextEx(fonts.Bold, label, new Vector2(x, 672), 22, 0, tier.Dark);
        Rl.DrawTextEx(fonts.Bold, value.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(x + 58, 667), 32, 0, new Color(30, 24, 20, 255));
    }

    private static void DrawWrapped(Font font, string text, Rectangle area, float size, Color colour)
    {
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var line = "";
        var y = area.Y;
        foreach (var word in words)
        {
            var attempt = line.Length == 0 ? word : line + " " + word;
            if (Rl.MeasureTextEx(font, attempt, size, 0).X > area.Width && line.Length > 0)
            {
                Rl.DrawTextEx(font, line, new Vector2(area.X, y), size, 0, colour);
                y += size * 1.3f;
                line = word;
            }
            else line = attempt;
        }
        if (line.Length > 0) Rl.DrawTextEx(font, line, new Vector2(area.X, y), size, 0, colour);
    }
}

/// <summary>DejaVu Sans in two weights, with the Latin range the catalogue's texts use.</summary>
internal sealed class CardFonts : IDisposable
{
    // The fonts the app ships (content/fonts), which the backend's project copies beside the tool.
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    public CardFonts()
    {
        var codepoints = new int[224];
        for (var i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        Regular = Load("DejaVuSans.ttf", codepoints);
        Bold = Load("DejaVuSans-Bold.ttf", codepoints);
    }

    public Font Regular { get; }
    public Font Bold { get; }

    private static Font Load(string file, int[] codepoints)
    {
        var path = Path.Combine(Folder, file);
        if (!File.Exists(path)) throw new FileNotFoundException($"The card text needs {path}, copied from the repository's content/fonts at build.", path);
        var font = Rl.LoadFontEx(path, 64, codepoints, codepoints.Length);
        Rl.GenTextureMipmaps(ref font.Texture);
        Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    public void Dispose()
    {
        Rl.UnloadFont(Regular);
        Rl.UnloadFont(Bold);
    }
}

/// <summary>Colours of a card: the monster's own accent and the frame's metal.</summary>
internal static class Palette
{
    internal readonly record struct Metal(Color Main, Color Light, Color Dark);

    /// <summary>Gold frames for the strongest cards (Atk 3000 and more), silver from 2000, bronze below.</summary>
    public static Metal Tier(int atk) => atk switch
    {
        >= 3000 => new Metal(new Color(214, 172, 70, 255), new Color(246, 218, 130, 255), new Color(112, 80, 24, 255)),
        >= 2000 => new Metal(new Color(168, 178, 192, 255), new Color(222, 228, 236, 255), new Color(72, 80, 96, 255)),
        _ => new Metal(new Color(178, 112, 70, 255), new Color(226, 168, 120, 255), new Color(96, 52, 28, 255)),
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
                var w = saturation * saturation * max + 0.002f;
                sum += new Vector3(c.X, c.Y, c.Z) * w;
                weight += w;
            }
        }
        var mean = sum / weight;
        var top = MathF.Max(mean.X, MathF.Max(mean.Y, mean.Z));
        if (top > 0) mean *= 0.85f / top;
        return new Vector4(mean, 1);
    }

    public static Color ToColor(Vector4 c)
    {
        c = Vector4.Clamp(c, Vector4.Zero, Vector4.One) * 255;
        return new Color((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
    }

    public static unsafe Texture2D Texture(byte[] rgba, int width, int height)
    {
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Rl.LoadTextureFromImage(image);
            Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }
}
