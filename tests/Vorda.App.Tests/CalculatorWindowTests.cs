namespace Vorda.App.Tests;

/// <summary>
/// The life-point calculator in a real 540 x 960 window (its developer scene), driven with real
/// X input: a step shows the confirmation board, accept counts down, undo counts back.
/// </summary>
[Collection("desktop 2")]
public sealed class CalculatorWindowTests(DesktopSession desktop) : IDisposable
{
    // Window pixels of the first player's controls at 540 x 960 (half a canvas unit each).
    private const int StepX = 410, StepY = 795;     // "-1000"
    private const int AcceptX = 452, AcceptY = 712; // the board stands right of the total
    private const int UndoX = 362, UndoY = 598;
    private const int BoardX = 400, BoardY = 633;   // inside the board, above its texts

    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-calc-").FullName;

    [DesktopFact]
    public async Task A_step_shows_the_board_accept_counts_down_and_undo_counts_back()
    {
        using var app = desktop.StartApp("--scene", "Calculator", "--window", "540x960", "--data-dir", Path.Combine(_folder, "data"), "--quit-after", "60");
        var window = desktop.WaitForWindow(app);
        Assert.True(DesktopSession.WaitFor(() => desktop.Logged("Scene 'Calculator' is active."), 20), desktop.Printed());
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
        desktop.End(app);
    }

    /// <summary>The window as it is on screen now, and the words on it when an OCR tool is installed.</summary>
    private (Screenshot Shot, string? Text) Grab(string window, string name) => desktop.GrabWithWords(window, Path.Combine(_folder, name));

    private static bool Darker((int R, int G, int B) a, (int R, int G, int B) b) => a.R + a.G + a.B + 60 < b.R + b.G + b.B;

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
