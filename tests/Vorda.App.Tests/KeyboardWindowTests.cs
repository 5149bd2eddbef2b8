using System.Text.Json;

namespace Vorda.App.Tests;

/// <summary>
/// Escape and the keyboard in a real 540 x 960 window, with real X key presses: Escape closes the
/// popup on top and the program runs on; a card is unlocked without touching the mouse.
/// </summary>
[Collection("desktop")]
public sealed class KeyboardWindowTests(DesktopSession desktop) : IDisposable
{
    // Window pixels at 540 x 960: half a canvas unit each.
    private const int CardsX = 100, CardsY = 800;
    private const int LockedX = 241, LockedY = 217;
    private const int FirstCardX = 81, FirstCardY = 330;
    private const string GoldRegion = "120x64+230+10";

    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-keyboard-").FullName;

    [DesktopFact]
    public async Task Escape_closes_the_unlock_popup_then_the_catalogue_then_asks_and_Enter_quits()
    {
        using var app = desktop.StartApp("--window", "540x960", "--data-dir", Path.Combine(_folder, "data"), "--quit-after", "40");
        var window = await Ready(app);

        await desktop.PressAsync(window, CardsX, CardsY);
        await DesktopSession.PauseAsync(500);
        await desktop.PressAsync(window, LockedX, LockedY);
        await DesktopSession.PauseAsync(400);
        await desktop.PressAsync(window, FirstCardX, FirstCardY);
        await DesktopSession.PauseAsync(500);
        Assert.Contains("Unlock this card", Words(window, "popup.png"), StringComparison.Ordinal);

        await Key("Escape");
        var catalogue = Words(window, "escaped.png");
        Assert.DoesNotContain("Unlock this card", catalogue, StringComparison.Ordinal);
        Assert.Contains("Glimmerfang", catalogue, StringComparison.Ordinal);
        Assert.False(app.HasExited, "Escape on a popup ended the program");

        await Key("Escape");
        Assert.DoesNotContain("Glimmerfang", Words(window, "board.png"), StringComparison.Ordinal);
        await Key("Escape");
        Assert.Contains("Quit Vorda AR?", Words(window, "ask.png"), StringComparison.Ordinal);
        Assert.False(app.HasExited);

        await Key("Return");
        desktop.Finish(app);
        Assert.True(desktop.Logged("Quit confirmed."), desktop.Printed());
    }

    [DesktopFact]
    public async Task A_card_is_unlocked_and_claimed_with_the_keyboard_alone()
    {
        var data = Path.Combine(_folder, "data");
        using var app = desktop.StartApp("--window", "540x960", "--data-dir", data, "--quit-after", "40");
        var window = await Ready(app);

        // Past the gear to Cards in the mode bar; past Camera, Calculator, the gear, the two tabs,
        // Print cards, All and Owned to Locked; through the search field to the first locked card,
        // card 10; from Watch video to the gold.
        await Key("Tab", "Tab", "Return");
        await Key("Tab", "Tab", "Tab", "Tab", "Tab", "Tab", "Tab", "Tab", "Tab", "Return");
        await Key("Tab", "Tab", "Return");
        Assert.Contains("Unlock this card", Words(window, "unlock.png"), StringComparison.Ordinal);
        await Key("Tab", "Return");
        await DesktopSession.PauseAsync(1200);
        var reward = Words(window, "reward.png");
        Assert.Contains("New card", reward, StringComparison.Ordinal);
        Assert.Contains("Glimmerfang", reward, StringComparison.Ordinal);
        Assert.Equal("3", desktop.ReadRegion(Path.Combine(_folder, "reward.png"), GoldRegion, Path.Combine(_folder, "crop.png"), negate: true, "-c", "tessedit_char_whitelist=0123456789"));

        await Key("Return");
        await DesktopSession.PauseAsync(700);
        var after = Words(window, "claimed.png");
        Assert.DoesNotContain("New card", after, StringComparison.Ordinal);
        Assert.DoesNotContain("Unlock this card", after, StringComparison.Ordinal);
        Assert.Contains("Thornwick", after, StringComparison.Ordinal);

        await Key("Escape", "Escape", "Return");
        desktop.Finish(app);
        var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json"))).RootElement.GetProperty("KEY_USER").GetString()!;
        using var profile = JsonDocument.Parse(stored);
        Assert.Contains(profile.RootElement.GetProperty("ListMonterPref").EnumerateArray(), c => c.GetProperty("Id").GetInt32() == 10);
    }

    /// <summary>The main screen is up and its window has the keyboard.</summary>
    private async Task<string> Ready(System.Diagnostics.Process app)
    {
        var window = desktop.WaitForWindow(app);
        Assert.True(DesktopSession.WaitFor(() => desktop.Logged("Scene '1.Gameplay' is active."), 20), desktop.Printed());
        // A new window has the keyboard only once the window manager (or, without one, xdotool) gives it.
        if (desktop.RunTool("xdotool", "windowactivate", "--sync", window).Exit != 0) desktop.RunTool("xdotool", "windowfocus", "--sync", window);
        await DesktopSession.PauseAsync(800);
        return window;
    }

    /// <summary>Real key presses, a tenth of a second apart, then time for the screen to follow.</summary>
    private async Task Key(params string[] keys)
    {
        desktop.XDo(["key", "--delay", "100", .. keys]);
        await DesktopSession.PauseAsync(500);
    }

    private string Words(string window, string name)
    {
        var path = Path.Combine(_folder, name);
        desktop.GrabWindow(window, path);
        return desktop.Tool("tesseract", path, "-");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
