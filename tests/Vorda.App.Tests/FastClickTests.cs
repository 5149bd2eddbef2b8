namespace Vorda.App.Tests;

/// <summary>Clicks whose press and release reach the program between two of its input polls.</summary>
[Collection("desktop")]
public sealed class FastClickTests(DesktopSession desktop) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-click-").FullName;

    [DesktopFact]
    public async Task Instant_clicks_all_reach_the_button()
    {
        var shot = Path.Combine(_folder, "shot.png");
        using var app = desktop.StartApp("--scene", "Widgets", "--quit-after", "60", "--data-dir", Path.Combine(_folder, "data"), "--screenshot", shot);
        var window = desktop.WaitForWindow();
        desktop.XDo("mousemove", "--window", window, "395", "380");
        await DesktopSession.PauseAsync(1500);
        // xdotool's click sends the press and the release back to back, with no hold between them.
        for (var i = 0; i < 3; i++)
        {
            desktop.XDo("click", "1");
            await DesktopSession.PauseAsync(300);
        }
        desktop.End(app);
        Assert.Equal("Tapped 3", Read(shot, "220x70+285+345"));
    }

    /// <summary>The text in a region of a screenshot, read by tesseract.</summary>
    private string Read(string png, string region) => desktop.ReadRegion(png, region, Path.Combine(_folder, "crop.png"), negate: true);

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
