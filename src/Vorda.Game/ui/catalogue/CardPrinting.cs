using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Game.Config;
using Vorda.Game.Core;
using Vorda.Platform.Printing;

namespace Vorda.Game.Ui.Catalogue;

/// <summary>
/// Prints the player's owned cards to scan with the camera: their pictures from the content, in
/// catalogue order, nine to a page at card size. From the catalogue the sheet goes to the data
/// folder, and the notice says where it is. (The link opener opens web and store links only.)
/// </summary>
public static class CardPrinting
{
    public const string FileName = "cards.pdf";
    public const string PrintedNotice = "Your cards are ready to print: ";
    public const string FailedNotice = "The cards could not be printed.";

    /// <summary>The picture files of the catalogue's cards that <paramref name="isOwned"/> accepts, in catalogue order.</summary>
    public static List<string> Pictures(string contentRoot, IReadOnlyList<MonterConfig> catalogue, Func<int, bool> isOwned)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(isOwned);
        var pictures = new List<string>();
        foreach (var entry in catalogue)
        {
            if (!isOwned(entry.Id) || string.IsNullOrEmpty(entry.imgSpr)) continue;
            var path = Path.Combine(contentRoot, entry.imgSpr + ".png");
            if (File.Exists(path)) pictures.Add(path);
            else Log.Warning($"Card picture {path} is missing; card {entry.Id} is left off the printed sheet.");
        }
        return pictures;
    }

    /// <summary>
    /// The owned cards of a stored profile; without one, the cards a new player owns (the first
    /// <see cref="GameModel.FreeCardCount"/> of the catalogue).
    /// </summary>
    public static Func<int, bool> OwnedBy(ProfileData? profile, IReadOnlyList<MonterConfig> catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        if (profile is null)
        {
            var free = new HashSet<int>();
            for (var i = 0; i < catalogue.Count && i < GameModel.FreeCardCount; i++) free.Add(catalogue[i].Id);
            return free.Contains;
        }
        var owned = new HashSet<int>();
        foreach (var pref in profile.ListMonterPref)
            if (pref.IsUnlocked) owned.Add(pref.Id);
        return owned.Contains;
    }

    /// <summary>A stored profile's text (the "KEY_USER" setting) read as the game reads it.</summary>
    /// <exception cref="System.Text.Json.JsonException">The text is not a profile.</exception>
    public static ProfileData ReadProfile(string text) => ProfileJson.Read(text);

    /// <summary>The catalogue's control: writes the sheet of the owned cards into the data folder.</summary>
    public static void PrintForPlayer()
    {
        SoundManager.Instance?.PlaySoundFx(TypeSound.tap);
        if (ConfigManager.Instance is not { } config || GameModel.Instance is not { } model) return;
        var path = Path.Combine(Application.DataFolder, FileName);
        try
        {
            var pictures = Pictures(Runtime.Current.Content.Root, config.MontersConfigManager.ListMonterConfig, model.IsCardUnlocked);
            var pages = CardSheet.Write(path, pictures, CardSheet.PaperOfLocale(Environment.GetEnvironmentVariable));
            Log.Info($"Printed {pictures.Count} cards on {pages} pages to {path}.");
            GameController.Instance.RequestShowNotify(PrintedNotice + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"The card sheet {path} could not be written: {e.Message}");
            GameController.Instance.RequestShowNotify(FailedNotice);
        }
    }
}
