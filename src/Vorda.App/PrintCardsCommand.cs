using Vorda.Game.Config;
using Vorda.Game.Core;
using Vorda.Game.Ui.Catalogue;
using Vorda.Platform.Printing;

namespace Vorda.App;

/// <summary>
/// vorda-ar --print-cards FILE.pdf: the owned cards of the data folder's profile (a new
/// player's where there is none) as a sheet to print, without opening the window.
/// </summary>
internal static class PrintCardsCommand
{
    public static int Run(AppOptions options, string file)
    {
        var dataDir = Path.GetFullPath(options.DataDir ?? SystemConventions.Current.DefaultDataDir(Environment.GetEnvironmentVariable));
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        if (!CatalogueAssets.TryReadMonsters(Path.Combine(content, CatalogueAssets.MontersFile), out var catalogue, out var error))
        {
            Console.Error.WriteLine($"vorda-ar: the catalogue could not be read: {error}");
            return 1;
        }
        var profile = ReadProfile(Path.Combine(dataDir, "settings.json"));
        var cards = catalogue.ListMonterConfig;
        var pictures = CardPrinting.Pictures(content, cards, CardPrinting.OwnedBy(profile, cards));
        if (pictures.Count == 0)
        {
            Console.Error.WriteLine("vorda-ar: there are no owned cards to print.");
            return 1;
        }
        try
        {
            var paper = options.Paper ?? CardSheet.PaperOfLocale(Environment.GetEnvironmentVariable);
            var pages = CardSheet.Write(file, pictures, paper);
            Console.WriteLine($"Wrote {pictures.Count} cards on {pages} {(pages == 1 ? "page" : "pages")} ({paper}) to {Path.GetFullPath(file)}.");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vorda-ar: {e.Message}");
            return 1;
        }
    }

    /// <summary>The stored profile, or null when there is none or it cannot be read (then a new player's cards are printed).</summary>
    private static ProfileData? ReadProfile(string settingsPath)
    {
        if (!File.Exists(settingsPath)) return null;
        try
        {
            // Read only: the running program's own reader would set a damaged file aside.
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(settingsPath));
            if (!doc.RootElement.TryGetProperty(GameModel.KEY_USER, out var value) || value.ValueKind != System.Text.Json.JsonValueKind.String) return null;
            return CardPrinting.ReadProfile(value.GetString()!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine($"vorda-ar: the profile in {settingsPath} could not be read ({e.Message}); a new player's cards are printed.");
            return null;
        }
    }
}
