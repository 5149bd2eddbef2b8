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
    // The camera control: its mode has no screen of its own yet, so it raises the notice.
    private const int CardsX = 270, CardsY = 800;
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
    public async Task A_mode_control_raises_a_notice_that_fades_within_a_second()
    {
        using var app = Start("--quit-after", "12");
        var window = WaitForWindow(app);
        Assert.True(DesktopSession.WaitFor(() => Logged("Scene '1.Gameplay' is active."), 20), Output());
        await DesktopSession.PauseAsync(800);
        var before = Grab(window, "before.png");

        await desktop.PressAsync(window, CardsX, CardsY);
        await DesktopSession.PauseAsync(250);
        var rising = Grab(window, "rising.png");
        await DesktopSession.PauseAsync(1500);
        var gone = Grab(window, "gone.png");

        // The notice plate darkens the band where the notice ends its rise, then leaves it as it was.
        const int x = 60, y = 130;
        Assert.True(Darker(rising.Shot.At(x, y), before.Shot.At(x, y)), $"{rising.Shot.Describe(x, y)} against {before.Shot.Describe(x, y)}");
        Assert.True(gone.Shot.IsNear(x, y, before.Shot.At(x, y), 8), $"{gone.Shot.Describe(x, y)} against {before.Shot.Describe(x, y)}");
        if (rising.Text is { } text) Assert.Contains("Coming soon", text, StringComparison.Ordinal);
        if (gone.Text is { } later) Assert.DoesNotContain("Coming soon", later, StringComparison.Ordinal);
        Finish(app);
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

    private static bool Darker((int R, int G, int B) a, (int R, int G, int B) b) => a.R + a.G + a.B + 60 < b.R + b.G + b.B;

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
