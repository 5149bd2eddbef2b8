using System.Diagnostics;
using System.Text.Json;

namespace Vorda.App.Tests;

/// <summary>The real start: loading screen, main scene, the stored profile, and a killed process.</summary>
[Collection("desktop")]
public sealed class StartTests(DesktopSession desktop) : IDisposable
{
    private static readonly (int, int, int) BarGold = (250, 194, 56);

    // The loading bar's row in the 540 x 960 window.
    private const int BarY = 565;
    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-start-").FullName;

    private string Data => Path.Combine(_folder, "data");

    [DesktopFact]
    public void The_loading_bar_fills_then_the_main_scene_shows_the_gold()
    {
        // Late enough that a slow start on a loaded machine has begun the fill, early enough that a
        // fast start has not filled the bar past its last tenth.
        // The bar runs across the middle of the centred loading content, 85 pixels below the window's centre.
        var boot = Capture(0.7, "boot.png");
        Assert.True(boot.IsNear(150, BarY, BarGold), boot.Describe(150, BarY));
        Assert.False(boot.IsNear(430, BarY, BarGold), boot.Describe(430, BarY));

        var main = Capture(2.5, "main.png");
        // The coin of the gold pill at the top of the 540 x 960 main screen.
        Assert.True(main.IsNear(191, 46, BarGold, 30), main.Describe(191, 46));
        Assert.Contains("Scene '1.Gameplay' is active.", desktop.Printed());
    }

    [DesktopFact]
    public void A_first_start_killed_after_the_main_scene_shows_keeps_its_profile()
    {
        using (var app = desktop.StartApp("--data-dir", Data))
        {
            Assert.True(DesktopSession.WaitFor(() => desktop.Logged("Scene '1.Gameplay' is active."), 20), desktop.Printed());
            app.Kill();
            Assert.True(app.WaitForExit(10_000));
        }
        var profile = StoredProfile();
        Assert.Equal(5, profile.GetProperty("Gold").GetInt32());
        Assert.Equal(Enumerable.Range(0, 10), profile.GetProperty("ListMonterPref").EnumerateArray().Select(c => c.GetProperty("Id").GetInt32()));

        Capture(2.5, "again.png");
        Assert.DoesNotContain("could not be read", desktop.Printed());
        Assert.Equal(5, StoredProfile().GetProperty("Gold").GetInt32());
    }

    [DesktopFact]
    public async Task The_escape_key_asks_and_then_quits_through_the_normal_quit_path()
    {
        var path = Path.Combine(_folder, "escape.png");
        using var app = desktop.StartApp("--data-dir", Data, "--quit-after", "30", "--screenshot", path);
        Assert.True(DesktopSession.WaitFor(() => desktop.Logged("Scene '1.Gameplay' is active."), 20), desktop.Printed());
        var window = desktop.WaitForWindow();
        desktop.XDo("windowactivate", "--sync", window);
        await DesktopSession.PauseAsync(200);
        desktop.XDo("key", "--window", window, "Escape");
        // With nothing open, Escape asks first ("Quit Vorda AR?"); Escape again is the answer.
        Assert.False(app.WaitForExit(1500), "a single Escape ended the program");
        desktop.XDo("key", "--window", window, "Escape");
        Assert.True(app.WaitForExit(15_000), "escape did not end the program");
        Assert.Equal(0, app.ExitCode);
        // The quit path ran: the last frame was kept and the profile saved with this run's play time.
        Assert.True(File.Exists(path), desktop.Printed());
        Assert.Contains("Vorda AR closed.", desktop.Printed());
        Assert.True(StoredProfile().GetProperty("TimePlayedInGame").GetSingle() > 0);
    }

    private Screenshot Capture(double seconds, string name)
    {
        var path = Path.Combine(_folder, name);
        using var app = desktop.StartApp("--data-dir", Data, "--quit-after", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", path);
        Assert.True(app.WaitForExit(60_000), "the program did not quit");
        Assert.True(app.ExitCode == 0, desktop.Printed());
        return new Screenshot(path);
    }

    private JsonElement StoredProfile()
    {
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "settings.json")));
        Assert.Equal(1, settings.RootElement.GetProperty("FIRST_INIT").GetInt32());
        return JsonDocument.Parse(settings.RootElement.GetProperty("KEY_USER").GetString()!).RootElement.Clone();
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
