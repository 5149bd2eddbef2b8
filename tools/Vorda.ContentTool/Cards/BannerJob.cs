using System.Numerics;
using Raylib_cs;
using Vorda.ContentTool.Monsters;
using Vorda.Engine.Storage;
using Rl = Raylib_cs.Raylib;

namespace Vorda.ContentTool.Cards;

/// <summary>
/// The house banners' pictures (content/Ads/Banner{network}.png): a strip of painted country with
/// one monster standing at its left and the right two thirds darkened for the words the banner
/// lays over it. Each network promotes its own monster, so a fallback can be told apart. Needs a display.
/// </summary>
internal sealed class BannerJob : IContentJob
{
    public const int Width = 1280;
    public const int Height = 200;

    /// <summary>The network key (as the house ads name it), the monster it shows and that monster's card id.</summary>
    public static readonly (string Network, string Prefab, int Id)[] Banners = [("Primary", "Monster31", 31), ("Ovra", "Monster00", 0)];

    public string Verb => "banner";

    public string Summary => "the house banners' pictures (Ads/Banner*.png) with their monsters; needs a display";

    public int Run(string contentFolder, TextWriter output)
    {
        if (!CardStudio.TryOpen(output, out var renderer, out var fonts)) return 1;
        using (renderer)
        {
            using var _ = fonts;
            var folder = Path.Combine(contentFolder, "Ads");
            Directory.CreateDirectory(folder);
            foreach (var (network, prefab, id) in Banners)
            {
                var png = Compose(renderer, Recipes.All[prefab](), id);
                AtomicFile.WriteAllBytes(Path.Combine(folder, $"Banner{network}.png"), png);
                output.WriteLine($"Ads/Banner{network}.png  {png.Length / 1024,4} KiB");
            }
        }
        return 0;
    }

    private static byte[] Compose(MonsterRenderer renderer, MonsterModel model, int id)
    {
        var accent = Palette.Accent(model);
        const int artW = 300;
        var intro = model.Clips.Find(c => c.Name == "Intro");
        var art = renderer.Render(model, intro, 0.4f, artW, Height, (_, _) => Rl.ClearBackground(new Color(0, 0, 0, 0)),
            new Vector3(accent.X, accent.Y, accent.Z) * 0.6f + new Vector3(0.35f), shadow: false);
        var artTexture = Palette.Texture(art, artW, Height);

        var strip = Rl.LoadRenderTexture(Width, Height);
        Rl.BeginTextureMode(strip);
        Landscape.Paint(Width, Height, accent, id);
        // The words' side: a dark wash from a third of the way across.
        Rl.DrawRectangleGradientH(Width / 4, 0, Width / 3, Height, new Color(8, 8, 18, 0), new Color(8, 8, 18, 190));
        Rl.DrawRectangle(Width / 4 + Width / 3, 0, Width, Height, new Color(8, 8, 18, 190));
        // A warm pool of light where the monster stands.
        var glow = Palette.ToColor(Vector4.Lerp(accent, Vector4.One, 0.3f) with { W = 1 });
        Rl.DrawCircleGradient(40 + artW / 2, Height / 2, Height * 0.9f, glow with { A = 90 }, glow with { A = 0 });
        Rl.DrawTexturePro(artTexture, new Rectangle(0, 0, artW, Height), new Rectangle(40, 0, artW, Height), Vector2.Zero, 0, Color.White);
        // A thin gold edge along the top, like a card's frame.
        Rl.DrawRectangle(0, 0, Width, 4, new Color(246, 218, 130, 255));
        Rl.DrawRectangle(0, 4, Width, 2, new Color(112, 80, 24, 255));
        Rl.EndTextureMode();

        var png = Palette.Png(strip, Width, Height);
        Rl.UnloadTexture(artTexture);
        return png;
    }
}
