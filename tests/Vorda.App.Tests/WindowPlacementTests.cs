using System.Globalization;
using System.Text.RegularExpressions;

namespace Vorda.App.Tests;

/// <summary>The window opens where the last run left it, and F11 switches full screen.</summary>
[Collection("desktop 2")]
public sealed partial class WindowPlacementTests(DesktopSession desktop) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-place-").FullName;

    private string Data => Path.Combine(_folder, "data");

    [DesktopFact]
    public async Task Size_place_and_full_screen_are_kept_for_the_next_run()
    {
        var first = await Run(async w =>
        {
            desktop.XDo("windowsize", w, "600", "800");
            desktop.XDo("windowmove", w, "300", "100");
            await DesktopSession.PauseAsync(400);
        });
        Assert.Equal((600, 800), (first.W, first.H));

        // Twice, so a place that creeps by a title bar's height each run would show.
        Assert.Equal(first, await Run(_ => Task.CompletedTask));
        Assert.Equal(first, await Run(_ => Task.CompletedTask));

        // F11 goes full screen; the next run starts full screen, and F11 there returns to the kept window.
        var full = await Run(async w =>
        {
            desktop.XDo("key", "--window", w, "F11");
            await DesktopSession.PauseAsync(500);
        });
        Assert.Equal((1280, 1024), (full.W, full.H));
        var back = await Run(async w =>
        {
            Assert.Equal((1280, 1024), (Geometry(w).W, Geometry(w).H));
            desktop.XDo("key", "--window", w, "F11");
            await DesktopSession.PauseAsync(500);
        });
        Assert.Equal(first, back);
        Assert.Contains("\"fullscreen\": false", File.ReadAllText(Path.Combine(Data, "window.json")));
    }

    [DesktopFact]
    public async Task A_window_kept_off_every_screen_opens_on_the_primary_one()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "window.json"), """{ "x": 5000, "y": -3000, "width": 500, "height": 700, "fullscreen": false }""");
        var g = await Run(_ => Task.CompletedTask);
        Assert.Equal((500, 700), (g.W, g.H));
        Assert.True(g.X >= 0 && g.Y >= 0 && g.X + g.W <= 1280 && g.Y + g.H <= 1024, g.ToString());
    }

    /// <summary>Starts the program, acts on its window, and returns the window's geometry just after; the program then quits, keeping its place.</summary>
    private async Task<(int X, int Y, int W, int H)> Run(Func<string, Task> act)
    {
        lock (desktop.Output) desktop.Output.Clear();
        using var app = desktop.StartApp("--scene", "Widgets", "--data-dir", Data, "--quit-after", "60");
        var window = desktop.WaitForWindow();
        await DesktopSession.PauseAsync(800);
        await act(window);
        var geometry = Geometry(window);
        desktop.End(app);
        return geometry;
    }

    private (int X, int Y, int W, int H) Geometry(string window)
    {
        var text = desktop.XDo("getwindowgeometry", window);
        var m = GeometryText().Match(text);
        Assert.True(m.Success, text);
        int At(int i) => int.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        return (At(1), At(2), At(3), At(4));
    }

    [GeneratedRegex(@"Position: (-?\d+),(-?\d+).*\n\s*Geometry: (\d+)x(\d+)")]
    private static partial Regex GeometryText();

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
