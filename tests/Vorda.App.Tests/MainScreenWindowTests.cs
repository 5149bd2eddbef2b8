using System.Diagnostics;

namespace Vorda.App.Tests;

/// <summary>
/// The main screen in a real 540 x 960 window: a popup opened and closed with the mouse, and a
/// notice that rises and fades, read back from grabs of the window while it runs.
/// </summary>
[Collection("desktop 3")]
public sealed class MainScreenWindowTests(DesktopSession desktop) : IDisposable
{
    // Window pixels at 540 x 960 (half a canvas unit each), with the house banner's 205 units at the bottom.
    private const int CloseX = 458, CloseY = 284;
    private const int CardsX = 100, CardsY = 800;
    private const int LockedX = 241, LockedY = 217;
    private const int ThirdCardX = 333, ThirdCardY = 330;
    private const int PayX = 345, PayY = 518;
    private static readonly (int, int, int) CloseFace = (61, 69, 102);

    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-main-").FullName;

    [DesktopFact]
    public async Task A_popup_opens_over_a_dimmed_screen_and_its_close_control_closes_it()
    {
        using var app = Start("--set", "dev.popup=rate", "--quit-after", "60");
        var window = desktop.WaitForWindow(app);
        Assert.True(DesktopSession.WaitFor(() => desktop.Logged("Preview: the rate popup is open."), 20), desktop.Printed());
        await DesktopSession.PauseAsync(400);

        var open = Grab(window, "open.png");
        Assert.True(open.Shot.IsNear(CloseX, CloseY, CloseFace), open.Shot.Describe(CloseX, CloseY));
        if (open.Text is { } text) Assert.Contains("Enjoying Vorda AR?", text, StringComparison.Ordinal);

        await desktop.PressAsync(window, CloseX, CloseY);
        await DesktopSession.PauseAsync(400);
        var closed = Grab(window, "closed.png");
        Assert.False(closed.Shot.IsNear(CloseX, CloseY, CloseFace, 6), closed.Shot.Describe(CloseX, CloseY));
        if (closed.Text is { } after) Assert.DoesNotContain("Enjoying", after, StringComparison.Ordinal);
        desktop.End(app);
    }

    [DesktopFact]
    public async Task A_refusal_raises_a_notice_over_the_open_popup_that_fades_within_a_second()
    {
        using var app = Start("--quit-after", "60");
        var window = desktop.WaitForWindow(app);
        Assert.True(DesktopSession.WaitFor(() => desktop.Logged("Scene '1.Gameplay' is active."), 20), desktop.Printed());
        await DesktopSession.PauseAsync(800);
        // The catalogue's locked cards; the third is card 12, whose 8 gold the first run's 5 do not cover.
        await desktop.PressAsync(window, CardsX, CardsY);
        await DesktopSession.PauseAsync(800);
        await desktop.PressAsync(window, LockedX, LockedY);
        await DesktopSession.PauseAsync(600);
        await desktop.PressAsync(window, ThirdCardX, ThirdCardY);
        await DesktopSession.PauseAsync(800);
        var before = Grab(window, "before.png");
        if (before.Text is { } open) Assert.Contains("Unlock this card", open, StringComparison.Ordinal);

        await desktop.PressAsync(window, PayX, PayY);
        await DesktopSession.PauseAsync(250);
        var rising = Grab(window, "rising.png");
        await DesktopSession.PauseAsync(1500);
        var gone = Grab(window, "gone.png");

        // The notice's white text crosses the dimmed band above the popup where it ends its rise, then leaves it as it was
        // (under a window manager the grab starts a title bar higher, so the band is generous).
        Assert.True(Brightest(before.Shot) < 450, $"before: {Brightest(before.Shot)}");
        Assert.True(Brightest(rising.Shot) > 650, $"rising: {Brightest(rising.Shot)}");
        Assert.True(Brightest(gone.Shot) < 450, $"gone: {Brightest(gone.Shot)}");
        if (rising.Text is { } text) Assert.Contains("enough piece", text, StringComparison.Ordinal);
        if (gone.Text is { } later) Assert.DoesNotContain("enough piece", later, StringComparison.Ordinal);
        desktop.End(app);
    }

    /// <summary>The largest R + G + B in the band where the notice ends its rise, across the width its plate covers.</summary>
    private static int Brightest(Screenshot shot)
    {
        var most = 0;
        for (var y = 95; y < 165; y += 2)
            for (var x = 54; x < 482; x++)
            {
                var (r, g, b) = shot.At(x, y);
                most = Math.Max(most, r + g + b);
            }
        return most;
    }

    /// <summary>The window as it is on screen now, and the words on it when an OCR tool is installed.</summary>
    [DesktopFact]
    public void Stepping_the_review_popup_through_every_monster_ends_on_the_last_card_with_nothing_logged_wrong()
    {
        using var app = Start("--set", "dev.popup=allmonsters", "--quit-after", "60");
        var window = desktop.WaitForWindow(app);
        Assert.True(DesktopSession.WaitFor(() => desktop.Logged("Preview: all 32 monsters were opened."), 40), desktop.Printed());
        var last = Grab(window, "last.png");
        desktop.End(app);
        Assert.DoesNotContain("fail:", desktop.Printed(), StringComparison.Ordinal);
        if (last.Text is { } text) Assert.Contains("Dravok", text, StringComparison.Ordinal);
    }

    private (Screenshot Shot, string? Text) Grab(string window, string name) => desktop.GrabWithWords(window, Path.Combine(_folder, name));

    private Process Start(params string[] args) =>
        desktop.StartApp([.. args, "--window", "540x960", "--data-dir", Path.Combine(_folder, "data")]);

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
