using System.Diagnostics;

namespace Vorda.App.Tests;

/// <summary>
/// The life-point calculator in a real 540 x 960 window (its developer scene), driven with real
/// X input: a step shows the confirmation board, accept counts down, undo counts back.
/// </summary>
[Collection("desktop")]
public sealed class CalculatorWindowTests(DesktopSession desktop) : IDisposable
{
    // Window pixels of the first player's controls at 540 x 960 (half a canvas unit each).
    private const int StepX = 417, StepY = 817;     // "-1000"
    private const int AcceptX = 359, AcceptY = 723;
    private const int UndoX = 364, UndoY = 583;
    private const int BoardX = 400, BoardY = 600;   // inside the board, above its texts

    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-calc-").FullName;

    [DesktopFact]
    public async Task A_step_shows_the_board_accept_counts_down_and_undo_counts_back()
    {
        lock (desktop.Output) desktop.Output.Clear();
        using var app = desktop.StartApp("--scene", "Calculator", "--window", "540x960", "--data-dir", Path.Combine(_folder, "data"), "--quit-after", "14");
        var window = WaitForWindow(app);
        Assert.True(DesktopSession.WaitFor(() => Logged("Scene 'Calculator' is active."), 20), Output());
        await DesktopSession.PauseAsync(1500); // the rows have slid in
        var before = Grab(window, "before.png");

        await desktop.PressAsync(window, StepX, StepY);
        await DesktopSession.PauseAsync(700);
        var board = Grab(window, "board.png");
        Assert.True(Darker(board.Shot.At(BoardX, BoardY), before.Shot.At(BoardX, BoardY)), $"{board.Shot.Describe(BoardX, BoardY)} against {before.Shot.Describe(BoardX, BoardY)}");
        if (board.Text is { } asked) Assert.Contains("-1000", asked, StringComparison.Ordinal);

        await desktop.PressAsync(window, AcceptX, AcceptY);
        await DesktopSession.PauseAsync(1600);
        var counted = Grab(window, "counted.png");
        Assert.True(counted.Shot.IsNear(BoardX, BoardY, before.Shot.At(BoardX, BoardY), 10), $"{counted.Shot.Describe(BoardX, BoardY)} against {before.Shot.Describe(BoardX, BoardY)}");
        if (counted.Text is { } total) Assert.Contains("7000", total, StringComparison.Ordinal);

        await desktop.PressAsync(window, UndoX, UndoY);
        await DesktopSession.PauseAsync(1600);
        var undone = Grab(window, "undone.png");
        if (undone.Text is { } back)
        {
            Assert.Contains("8000", back, StringComparison.Ordinal);
            Assert.DoesNotContain("7000", back, StringComparison.Ordinal);
        }
        Assert.True(app.WaitForExit(60_000), "the program did not quit");
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}:\n{Output()}");
    }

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

    /// <summary>The window as it is on screen now, and the words on it when an OCR tool is installed.</summary>
    private (Screenshot Shot, string? Text) Grab(string window, string name)
    {
        var path = Path.Combine(_folder, name);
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

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
