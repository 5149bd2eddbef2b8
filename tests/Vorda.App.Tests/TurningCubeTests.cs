using System.Diagnostics;

namespace Vorda.App.Tests;

/// <summary>The Widgets scene's cube: drawn by the 3D pass into a texture that an image shows, and clickable through it.</summary>
[Collection("desktop")]
public sealed class TurningCubeTests(DesktopSession desktop) : IDisposable
{
    // The cube's view: 244 units square, 330 units right of the centre and 430 below the top, at 0.5 px per unit in a 540x960 window.
    private const int ViewX = 435, ViewY = 215, ViewHalf = 61;
    private static readonly (int, int, int) TargetClear = (13, 15, 26);
    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-cube-").FullName;

    private string Shot => Path.Combine(_folder, "shot.png");

    [DesktopFact]
    public async Task The_cube_shows_lit_in_its_image_and_a_click_on_it_through_the_image_reverses_its_turn()
    {
        using var app = desktop.StartApp("--scene", "Widgets", "--quit-after", "60", "--data-dir", Path.Combine(_folder, "data"), "--screenshot", Shot);
        var window = desktop.WaitForWindow();
        await DesktopSession.PauseAsync(800);
        // A corner of the image is the target's clear colour: nothing of the cube reaches there.
        await desktop.PressAsync(window, ViewX - ViewHalf + 8, ViewY + ViewHalf - 8);
        await desktop.PressAsync(window, ViewX, ViewY);
        Assert.True(DesktopSession.WaitFor(() => desktop.Logged("The cube turns to the right."), 4), desktop.Printed());
        await DesktopSession.PauseAsync(300);
        var shot = End(app);

        Assert.Single(desktop.Output, l => l.Contains("The cube turns", StringComparison.Ordinal));
        Assert.True(shot.IsNear(ViewX - ViewHalf + 6, ViewY - ViewHalf + 6, TargetClear), shot.Describe(ViewX - ViewHalf + 6, ViewY - ViewHalf + 6));
        var centre = shot.At(ViewX, ViewY);
        Assert.False(shot.IsNear(ViewX, ViewY, TargetClear, 30), shot.Describe(ViewX, ViewY));
        // Lit faces differ in brightness: sample a ring around the centre and expect more than one shade.
        var shades = new HashSet<int>();
        for (var a = 0; a < 12; a++)
        {
            var x = ViewX + (int)(25 * Math.Cos(a * Math.PI / 6));
            var y = ViewY + (int)(25 * Math.Sin(a * Math.PI / 6));
            var (r, g, b) = shot.At(x, y);
            shades.Add((r + g + b) / 24);
        }
        Assert.True(shades.Count >= 2, $"one flat shade around the cube's centre {centre}");
    }

    private Screenshot End(Process app)
    {
        desktop.End(app);
        Assert.True(File.Exists(Shot), "no screenshot was written");
        return new Screenshot(Shot);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
