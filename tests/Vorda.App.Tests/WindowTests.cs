using System.Diagnostics;

namespace Vorda.App.Tests;

/// <summary>The real program in a window, driven by real X input and read back from screenshots.</summary>
[Collection("desktop")]
public sealed class WindowTests(DesktopSession desktop) : IDisposable
{
    private static readonly (int, int, int) Backdrop = (31, 36, 56);
    private static readonly (int, int, int) ButtonFace = (89, 115, 242);
    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-window-").FullName;

    private string Shot => Path.Combine(_folder, "shot.png");

    [DesktopFact]
    public void The_first_scene_fills_the_window()
    {
        using var app = Start("--scene", "Widgets", "--quit-after", "1.5");
        var shot = Finish(app);
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Assert.True(shot.IsNear(20, 940, Backdrop), shot.Describe(20, 940));
        // The button's left part: its centre is 250 units right of the middle and 760 below the top.
        Assert.True(shot.IsNear(340, 380, ButtonFace), shot.Describe(340, 380));
        // The ring (centred at 80, 360 px) fills clockwise from the top over 3 s: at 1.5 s its right half shows, its upper left does not.
        Assert.True(shot.IsNear(100, 340, (250, 191, 51)), shot.Describe(100, 340));
        Assert.True(shot.IsNear(60, 335, Backdrop), shot.Describe(60, 335));
    }

    [DesktopFact]
    public async Task A_held_press_tints_the_button_under_the_pointer()
    {
        using var app = Start("--scene", "Widgets", "--quit-after", "60");
        var window = desktop.WaitForWindow();
        desktop.XDo("mousemove", "--window", window, "340", "380");
        await DesktopSession.PauseAsync(100);
        desktop.XDo("mousedown", "1");
        await DesktopSession.PauseAsync(400);
        var shot = End(app);
        desktop.XDo("mouseup", "1");
        var pressed = (89 * 78 / 100, 115 * 78 / 100, 242 * 78 / 100);
        Assert.True(shot.IsNear(340, 380, pressed), shot.Describe(340, 380));
    }

    [DesktopFact]
    public async Task A_resized_window_keeps_the_layout()
    {
        using var app = Start("--scene", "Widgets", "--quit-after", "60");
        var window = desktop.WaitForWindow();
        desktop.XDo("windowsize", window, "960", "540");
        await DesktopSession.PauseAsync(600);
        var shot = End(app);
        Assert.Equal((960, 540), (shot.Width, shot.Height));
        // Landscape: the widgets stand in the left half and the list in the right half. The button
        // is 250 units right of the left half's middle and 760 below the top, at 0.5 px per unit:
        // its left part at (300, 380). The list's first row starts at the right half's left edge.
        Assert.True(shot.IsNear(300, 380, ButtonFace), shot.Describe(300, 380));
        Assert.True(shot.IsNear(950, 530, Backdrop), shot.Describe(950, 530));
        Assert.True(shot.IsNear(510, 70, (51, 59, 87), tolerance: 4), shot.Describe(510, 70));
    }

    [DesktopFact]
    public async Task The_wheel_scrolls_the_list_by_a_row_and_the_mirrored_card_shows_its_badge_on_the_right()
    {
        var rowEven = (51, 59, 87);
        var rowOdd = (61, 69, 102);
        using var app = Start("--scene", "Widgets", "--quit-after", "60");
        var window = desktop.WaitForWindow();
        // The first row's left end, 70 units below the top of the list.
        desktop.XDo("mousemove", "--window", window, "38", "465");
        await DesktopSession.PauseAsync(1000);
        desktop.XDo("click", "5");
        await DesktopSession.PauseAsync(400);
        var shot = End(app);
        // One notch down is one row (110 units and 10 of spacing): the second, lighter row is there now.
        Assert.True(shot.IsNear(38, 465, rowOdd, tolerance: 4), shot.Describe(38, 465));
        Assert.True(shot.IsNear(38, 525, rowEven, tolerance: 4), shot.Describe(38, 525));
        // The middle card is mirrored: its corner badge is drawn at the top right, not the top left.
        Assert.True(shot.IsNear(308, 176, (250, 191, 51)), shot.Describe(308, 176));
        Assert.True(shot.IsNear(231, 176, rowEven, tolerance: 4), shot.Describe(231, 176));
    }

    [DesktopFact]
    public async Task Minimizing_pauses_and_restoring_resumes()
    {
        Assert.True(desktop.HasWindowManager, "openbox is needed to minimize (apt-get install openbox)");
        using var app = Start("--scene", "Widgets", "--quit-after", "60");
        var window = desktop.WaitForWindow();
        await DesktopSession.PauseAsync(500);
        desktop.XDo("windowminimize", window);
        Assert.True(DesktopSession.WaitFor(() => desktop.Logged("Window minimized"), 4), desktop.Printed());
        desktop.XDo("windowactivate", window);
        Assert.True(DesktopSession.WaitFor(() => desktop.Logged("Window restored"), 4), desktop.Printed());
        End(app);
    }

    private Process Start(params string[] args)
    {
        return desktop.StartApp([.. args, "--data-dir", Path.Combine(_folder, "data"), "--screenshot", Shot]);
    }

    private Screenshot Finish(Process app) => Shown(() => desktop.Finish(app));

    /// <summary>Ends the program now; its screenshot is this moment's frame.</summary>
    private Screenshot End(Process app) => Shown(() => desktop.End(app));

    private Screenshot Shown(Action quit)
    {
        quit();
        Assert.True(File.Exists(Shot), "no screenshot was written");
        return new Screenshot(Shot);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
