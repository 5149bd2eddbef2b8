using System.Diagnostics;

namespace Vorda.App.Tests;

/// <summary>
/// The main screen in a real 540 x 960 window: a popup opened and closed with the mouse, and a
/// notice that rises and fades, read back from grabs of the window while it runs.
/// </summary>
[Collection("desktop")]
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
        using var app = Start("--set", "dev.popup=rate", "--quit-after", "12");
        var window = WaitForWindow(app);
        Assert.True(DesktopSession.WaitFor(() => Logged("Preview: the rate popup is open."), 20), Output());
        await DesktopSession.PauseAsync(400);

        var open = Grab(window, "open.png");
        Assert.True(open.Shot.IsNear(CloseX, CloseY, CloseFace), open.Shot.Describe(CloseX, CloseY));
        if (open.Text is { } text) Assert.Contains("Enjoying Vorda AR?", text, StringComparison.Ordinal);

        await desktop.PressAsync(window, CloseX, CloseY);
        await DesktopSession.PauseAsync(400);
        var closed = Grab(window, "closed.png");
        Assert.False(closed.Shot.IsNear(CloseX, CloseY, CloseFace, 6), closed.Shot.Describe(CloseX, CloseY));
        if (closed.Text is { } after) Assert.DoesNotContain("Enjoying", after, StringComparison.Ordinal);
        Finish(app);
    }

    [DesktopFact]
    public async Task A_refusal_raises_a_notice_over_the_open_popup_that_fades_within_a_second()
    {
        using var app = Start("--quit-after", "14");
        var window = WaitForWindow(app);
        Assert.True(DesktopSession.WaitFor(() => Logged("Scene '1.Gameplay' is active."), 20), Output());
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
        Finish(app);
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

    /// <summary>The program's window once it is mapped; fails with the program's output if it ends first.</summary>
    private string WaitForWindow(Process app)
    {
        var id = "";
        Assert.True(DesktopSession.WaitFor(() =>
        {
            if (app.HasExited) return true;
            id = desktop.XDo("search", "--onlyvisible", "--name", "^Vorda AR$").Split('\n')[0];
            return id.Length > 0;
        }, 30) && !app.HasExited, $"no window appeared:\n{Output()}");
        return id;
    }


    private Process Start(params string[] args)
    {
        lock (desktop.Output) desktop.Output.Clear();
        return desktop.StartApp([.. args, "--window", "540x960", "--data-dir", Path.Combine(_folder, "data")]);
    }

    /// <summary>The window as it is on screen now, and the words on it when an OCR tool is installed.</summary>
    private (Screenshot Shot, string? Text) Grab(string window, string name)
    {
        var path = Path.Combine(_folder, name);
        // A grab of the window itself comes back black under a window manager; the screen's does not.
        var geometry = desktop.XDo("getwindowgeometry", "--shell", window).Split('\n')
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        var crop = $"{geometry["WIDTH"]}x{geometry["HEIGHT"]}+{geometry["X"]}+{geometry["Y"]}";
        Assert.True(Run("import", "-window", "root", "-crop", crop, "+repage", path) == 0 && File.Exists(path), $"the window could not be grabbed into {path}");
        string? text = null;
        if (OnPath("tesseract"))
        {
            var txt = Path.Combine(_folder, Path.GetFileNameWithoutExtension(name));
            if (Run("tesseract", path, txt) == 0 && File.Exists(txt + ".txt")) text = File.ReadAllText(txt + ".txt");
        }
        return (new Screenshot(path), text);
    }

    private int Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = desktop.Display;
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        return p.WaitForExit(30_000) ? p.ExitCode : -1;
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':').Any(d => File.Exists(Path.Combine(d, name)));

    private bool Logged(string text)
    {
        lock (desktop.Output) return desktop.Output.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    private string Output()
    {
        lock (desktop.Output) return string.Join('\n', desktop.Output);
    }

    private void Finish(Process app)
    {
        Assert.True(app.WaitForExit(60_000), "the program did not quit");
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}:\n{Output()}");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
