namespace Vorda.App.Tests;

/// <summary>Real keystrokes into the widgets scene's text field, read back from the screen.</summary>
[Collection("desktop")]
public sealed class TypingTests(DesktopSession desktop) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-typing-").FullName;

    [DesktopFact]
    public async Task Typed_keys_reach_the_text_field_that_a_click_focused()
    {
        var shot = Path.Combine(_folder, "typed.png");
        using var app = desktop.StartApp("--scene", "Widgets", "--quit-after", "60", "--data-dir", Path.Combine(_folder, "data"), "--screenshot", shot);
        var window = desktop.WaitForWindow();
        await DesktopSession.PauseAsync(800);
        // The text field: 940x96 units, 200 below the top, at 0.5 px per unit.
        await desktop.PressAsync(window, 270, 100);
        desktop.XDo("type", "--delay", "40", "Dragons");
        desktop.XDo("key", "BackSpace");
        await DesktopSession.PauseAsync(400);
        desktop.End(app);
        // The caret may be showing at the end: tesseract reads it as a bar.
        Assert.Equal("Dragon", Read(shot, "250x44+44+78").Replace("|", "", StringComparison.Ordinal).Trim());
    }

    /// <summary>Dark text on a light ground in a region of a screenshot, read by tesseract.</summary>
    private string Read(string png, string region) => desktop.ReadRegion(png, region, Path.Combine(_folder, "crop.png"), negate: false);

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
