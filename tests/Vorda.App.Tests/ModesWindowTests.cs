using System.Diagnostics;

namespace Vorda.App.Tests;

/// <summary>
/// The main screen's three modes in a real window, switched with the mouse, over the test-pattern
/// camera delivered turned a quarter and upside down (so only the program's own turn and flip
/// show it upright), and with no camera at all.
/// </summary>
[Collection("desktop 3")]
public sealed class ModesWindowTests(DesktopSession desktop) : IDisposable
{
    private static readonly (int, int, int) Orange = (255, 128, 0), Black = (0, 0, 0), White = (255, 255, 255), Blue = (0, 0, 255);

    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-modes-").FullName;

    /// <summary>The mode bar's controls in window pixels, with the house banner below them.</summary>
    private sealed record Layout(int Width, int Height, int CardsX, int CameraX, int CalculatorX, int BarY);

    private static Layout LayoutOf(int width, int height)
    {
        // The canvas is 1080 units across its short side; the controls sit 340 units apart about the centre.
        var scale = Math.Min(width, height) / 1080.0;
        var centre = width / 2;
        return new Layout(width, height, centre - (int)(340 * scale), centre, centre + (int)(340 * scale), height - (int)(300 * scale));
    }

    private static readonly string[] TurnedCamera =
        ["--set", "camera.source=testPattern", "--set", "camera.testPattern.rotation=90", "--set", "camera.testPattern.mirrored=true"];

    /// <summary>
    /// Upright and the right way round: the orange mark at the top left of a black band, then
    /// white bars on the left and blue on the right. The tip stays clear of the window's edges.
    /// </summary>
    private static void AssertUpright(Screenshot shot)
    {
        var barsY = shot.Height * 3 / 10;
        Assert.True(shot.IsNear(6, 6, Orange, 30), shot.Describe(6, 6));
        Assert.True(shot.IsNear(shot.Width - 6, 6, Black, 30), shot.Describe(shot.Width - 6, 6));
        Assert.True(shot.IsNear(6, barsY, White, 30), shot.Describe(6, barsY));
        Assert.True(shot.IsNear(shot.Width - 6, barsY, Blue, 30), shot.Describe(shot.Width - 6, barsY));
    }

    [DesktopFact]
    public void In_a_landscape_window_the_turned_picture_covers_it_with_its_bars_upright_and_the_debug_level_logs_each_frame()
    {
        // The program's own picture of its last frame, without the window manager's frame around it.
        var path = Path.Combine(_folder, "camera-landscape.png");
        using var app = Start(1200, 675, [.. TurnedCamera, "--set", "log.level=debug", "--quit-after", "60", "--screenshot", path]);
        Assert.True(DesktopSession.WaitFor(() => desktop.Logged("Scene '1.Gameplay' is active."), 20), desktop.Printed());
        // The per-frame line, let through by the debug level.
        Assert.True(DesktopSession.WaitFor(() => desktop.Logged("Update Camera"), 5), desktop.Printed());
        DesktopSession.PauseAsync(800).Wait();
        desktop.End(app);
        var shot = new Screenshot(path);
        Keep(path);
        Assert.Equal((1200, 675), (shot.Width, shot.Height));
        // The upright picture stands taller than the window: it covers it, cropped to the middle of its bars, which stand upright.
        // At the top left the gold and the mode rail stand over it; below the rail it shows again.
        Assert.True(shot.IsNear(6, shot.Height - 6, White, 30), shot.Describe(6, shot.Height - 6));
        foreach (var y in new[] { 6, shot.Height - 6 })
            Assert.True(shot.IsNear(shot.Width - 6, y, Blue, 30), shot.Describe(shot.Width - 6, y));
    }

    [DesktopFact]
    public async Task The_camera_shows_a_turned_and_mirrored_picture_upright_and_the_modes_cover_and_uncover_it()
    {
        const int width = 540, height = 960;
        var at = LayoutOf(width, height);
        using var app = Start(width, height, [.. TurnedCamera, "--quit-after", "60"]);
        var window = desktop.WaitForWindow(app);
        Assert.True(DesktopSession.WaitFor(() => desktop.Logged("Scene '1.Gameplay' is active."), 20), desktop.Printed());
        await DesktopSession.PauseAsync(800);

        var barsY = height * 3 / 10;
        AssertUpright(Grab(window, "camera.png"));

        await desktop.PressAsync(window, at.CalculatorX, at.BarY);
        await DesktopSession.PauseAsync(1300);
        var calculator = Grab(window, "calculator.png");
        // Past the calculator's margin from the window's edge, on the second player's half.
        Assert.False(calculator.IsNear(20, barsY, White, 30), calculator.Describe(20, barsY));

        await desktop.PressAsync(window, at.CardsX, at.BarY);
        await DesktopSession.PauseAsync(300);
        await desktop.PressAsync(window, at.CameraX, at.BarY);
        await DesktopSession.PauseAsync(800);
        var back = Grab(window, "camera-again.png");
        AssertUpright(back);
        desktop.End(app);
        // At the default level the per-frame line stays out of the log.
        Assert.False(desktop.Logged("Update Camera"));
    }

    [DesktopFact]
    public async Task With_no_camera_the_log_says_so_and_the_theme_fills_the_window()
    {
        if (Directory.GetFiles("/dev", "video*").Length > 0)
        {
            Console.WriteLine("This machine has a camera node; the no-camera window test needs a machine without one and was not run.");
            return;
        }
        using var app = Start(540, 960, "--quit-after", "60");
        var window = desktop.WaitForWindow(app);
        Assert.True(DesktopSession.WaitFor(() => desktop.Logged("Scene '1.Gameplay' is active."), 20), desktop.Printed());
        Assert.True(DesktopSession.WaitFor(() => desktop.Logged("No camera detected!!!"), 5), desktop.Printed());
        await DesktopSession.PauseAsync(800);

        // A painted theme down the window's left edge: not one flat colour, and nowhere the bare clear colour.
        var shot = Grab(window, "theme.png");
        var column = Enumerable.Range(1, 14).Select(i => shot.At(6, i * 50)).ToList();
        Assert.True(column.Max(Sum) - column.Min(Sum) > 60, string.Join(" ", column));
        Assert.DoesNotContain(column, c => Sum(c) < 15);
        desktop.End(app);
    }

    private static int Sum((int R, int G, int B) c) => c.R + c.G + c.B;


    private Process Start(int width, int height, params string[] args)
    {
        var app = desktop.StartApp([.. args, "--window", $"{width}x{height}", "--data-dir", Path.Combine(_folder, $"data-{width}")]);
        return app;
    }

    /// <summary>The window as it is on screen now.</summary>
    private Screenshot Grab(string window, string name)
    {
        var path = Path.Combine(_folder, name);
        var shot = desktop.GrabWindow(window, path);
        Keep(path);
        return shot;
    }

    /// <summary>Copies a picture to the folder named by VORDA_KEEP_GRABS, for a person to look at.</summary>
    private void Keep(string path)
    {
        var keep = Environment.GetEnvironmentVariable("VORDA_KEEP_GRABS");
        if (!string.IsNullOrEmpty(keep)) File.Copy(path, Path.Combine(keep, Path.GetFileName(_folder) + "-" + Path.GetFileName(path)), overwrite: true);
    }

    public void Dispose()
    {
        // A failed test must not leave its window over the next test's, nor its files open here.
        desktop.EndLeftovers();
        Directory.Delete(_folder, recursive: true);
    }
}
