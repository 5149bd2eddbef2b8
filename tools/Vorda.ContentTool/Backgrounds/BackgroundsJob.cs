/*
 * Draws the backdrops one after another, encodes each as PNG and writes it to the BG folder. The
 * list position becomes the file name, so reordering Themes changes which picture a theme id gets.
 */
namespace Vorda.ContentTool.Backgrounds;

/// <summary>Renders content/BG/&lt;theme id&gt;.png for the eight themes of the catalogue at 1920x1080.</summary>
internal sealed class BackgroundsJob : IContentJob
{
    public const int Width = 1920;
    public const int Height = 1080;

    /// <summary>The themes in catalogue order: index = theme id.</summary>
    public static IReadOnlyList<Backdrop> Themes { get; } =
    [
        new StoneArena(), new StarfallSky(), new EmberCanyon(), new FrozenKeep(),
        new SunkenTemple(), new NeonGrid(), new MoonlitGrove(), new StormCitadel(),
    ];

    public string Verb => "backgrounds";

    public string Summary => "render the theme backgrounds (BG/0.png to BG/7.png)";

    public int Run(string contentFolder, TextWriter output)
    {
        var folder = Path.Combine(contentFolder, "BG");
        Directory.CreateDirectory(folder);
        for (var id = 0; id < Themes.Count; id++)
        {
            // The 3 matches the three bytes per pixel that Render returns, 1920 x 1080 x 3 =
            // 6,220,800 bytes in all.
            var png = PngFile.Encode(Themes[id].Render(Width, Height), Width, Height, 3);
            // An existing picture of the same id is overwritten.
            File.WriteAllBytes(Path.Combine(folder, $"{id}.png"), png);
            output.WriteLine($"wrote BG/{id}.png ({Themes[id].Title}, {png.Length / 1024} KB)");
        }
        return 0;
    }
}
