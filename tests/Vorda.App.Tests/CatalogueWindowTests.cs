using System.Text.Json;

namespace Vorda.App.Tests;

/// <summary>
/// The catalogue in a real 540 x 960 window, driven with the mouse: open it from the mode bar,
/// show only the locked cards, tap card 10 and pay for it with gold. The reward popup presents
/// the card, the gold label drops from 5 to 3 and the stored profile holds the card.
/// </summary>
[Collection("desktop 3")]
public sealed class CatalogueWindowTests(DesktopSession desktop) : IDisposable
{
    // Window pixels at 540 x 960: half a canvas unit each.
    private const int CardsX = 100, CardsY = 800;
    private const int LockedX = 241, LockedY = 217;
    private const int FirstCardX = 81, FirstCardY = 330;
    private const int PayX = 345, PayY = 518;
    private const string GoldRegion = "120x64+230+10";

    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-catalogue-").FullName;

    [DesktopFact]
    public async Task Card_10_bought_with_gold_in_the_catalogue_shows_the_reward_and_the_gold_drops()
    {
        var data = Path.Combine(_folder, "data");
        using var app = desktop.StartApp("--window", "540x960", "--data-dir", data, "--quit-after", "60");
        var window = desktop.WaitForWindow(app);
        Assert.True(DesktopSession.WaitFor(() => desktop.Logged("Scene '1.Gameplay' is active."), 20), desktop.Printed());
        await DesktopSession.PauseAsync(800);
        Assert.Equal("5", Read(Grab(window, "start.png"), GoldRegion));

        await desktop.PressAsync(window, CardsX, CardsY);
        await DesktopSession.PauseAsync(500);
        await desktop.PressAsync(window, LockedX, LockedY);
        await DesktopSession.PauseAsync(400);
        var locked = Grab(window, "locked.png");
        // The first card shown is the locked card 10: its back, the monster's silhouette in a dark window.
        Assert.True(locked.Shot.IsNear(FirstCardX - 40, FirstCardY - 60, (14, 15, 28), 24), locked.Shot.Describe(FirstCardX - 40, FirstCardY - 60));

        await desktop.PressAsync(window, FirstCardX, FirstCardY);
        await DesktopSession.PauseAsync(500);
        var unlock = Grab(window, "unlock.png");
        Assert.Contains("Unlock this card", Words(unlock), StringComparison.Ordinal);

        await desktop.PressAsync(window, PayX, PayY);
        await DesktopSession.PauseAsync(1500);
        var reward = Grab(window, "reward.png");
        Assert.Contains("New card", Words(reward), StringComparison.Ordinal);
        Assert.Contains("Glimmerfang", Words(reward), StringComparison.Ordinal);
        Assert.Equal("3", Read(reward, GoldRegion));

        // The quit saves the profile.
        desktop.End(app);
        var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json"))).RootElement.GetProperty("KEY_USER").GetString()!;
        using var profile = JsonDocument.Parse(stored);
        Assert.Equal(3, profile.RootElement.GetProperty("Gold").GetInt32());
        Assert.Contains(profile.RootElement.GetProperty("ListMonterPref").EnumerateArray(), c => c.GetProperty("Id").GetInt32() == 10);
    }

    /// <summary>The window as it is on screen now (a grab of the window itself is black under a window manager).</summary>
    private Grab Grab(string window, string name)
    {
        var path = Path.Combine(_folder, name);
        return new Grab(path, desktop.GrabWindow(window, path));
    }

    private string Words(Grab shot) => desktop.Tool("tesseract", shot.Path, "-");

    /// <summary>The digits in a region of a screenshot.</summary>
    private string Read(Grab shot, string region) =>
        desktop.ReadRegion(shot.Path, region, Path.Combine(_folder, "crop.png"), negate: true, "-c", "tessedit_char_whitelist=0123456789");

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}

internal sealed record Grab(string Path, Screenshot Shot);
