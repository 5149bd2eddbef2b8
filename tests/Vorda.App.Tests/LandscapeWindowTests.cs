namespace Vorda.App.Tests;

/// <summary>
/// The main screen in real windows of a desktop's shapes, driven with the mouse: the catalogue in
/// a 1280 x 720 window shows two full rows of named cards under its collection header, and the
/// calculator's confirmation board leaves both players' totals readable.
/// </summary>
[Collection("desktop 3")]
public sealed class LandscapeWindowTests(DesktopSession desktop) : IDisposable
{
    // Window pixels at 1280 x 720: the mode buttons stand in the rail at the left.
    private const int RailX = 90, CardsY = 128, CalculatorY = 354;

    private static readonly string[] FirstRow = ["Aethon", "Cindrel", "Mossgrave", "Voltarch", "Bramblet", "Frostling", "Duskmane", "Pelagor"];
    private static readonly string[] SecondRow = ["Emberclaw", "Rivenhorn", "Glimmerfang", "Thornwick", "Ashvane", "Prime", "Noctyra", "Galeborn"];

    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-landscape-").FullName;

    [DesktopFact]
    public async Task The_catalogue_at_1280_x_720_shows_two_rows_of_named_cards_under_its_header()
    {
        var window = await StartAsync("1280x720");
        await desktop.PressAsync(window, RailX, CardsY);
        await DesktopSession.PauseAsync(800);
        var path = Path.Combine(_folder, "cards.png");
        desktop.GrabWindow(window, path);
        var words = SparseWords(path);
        // Small names on card-coloured ground: the reader may miss one or two of a row, not more.
        Assert.True(Read(words, FirstRow) >= 6, $"first row: {Read(words, FirstRow)} of 8 names in:\n{words}");
        Assert.True(Read(words, SecondRow) >= 6, $"second row: {Read(words, SecondRow)} of 8 names in:\n{words}");
        Assert.Contains("Collection", words, StringComparison.Ordinal);
        Assert.Matches(@"10\s*/\s*32", words);
    }

    [DesktopTheory]
    // Window size, the mode button and the first player's -500 step (window pixels), and how many
    // totals read "8000": both in landscape; in portrait the second player's is upside down.
    [InlineData("1280x720", RailX, CalculatorY, 431, 496, 2)]
    [InlineData("540x960", 440, 815, 314, 712, 1)]
    public async Task The_calculators_board_leaves_the_totals_readable(string size, int modeX, int modeY, int stepX, int stepY, int totals)
    {
        var window = await StartAsync(size);
        await desktop.PressAsync(window, modeX, modeY);
        await DesktopSession.PauseAsync(1500); // the step rows have slid in
        await desktop.PressAsync(window, stepX, stepY);
        await DesktopSession.PauseAsync(800);
        var path = Path.Combine(_folder, "board.png");
        desktop.GrabWindow(window, path);
        var words = SparseWords(path);
        // The board shows the step and the total it leads to, written as the totals are.
        Assert.Contains("-500", words, StringComparison.Ordinal);
        Assert.Contains("= 7500", words, StringComparison.Ordinal);
        Assert.True(System.Text.RegularExpressions.Regex.Count(words, @"\b8000\b") >= totals, $"fewer than {totals} totals of 8000 in:\n{words}");
    }

    private async Task<string> StartAsync(string size)
    {
        // A safety net, not a lifetime: a loaded machine can take most of 14 s to reach the grab.
        var app = desktop.StartApp("--window", size, "--data-dir", Path.Combine(_folder, "data"), "--quit-after", "60");
        _app = app;
        var window = desktop.WaitForWindow(app);
        Assert.True(DesktopSession.WaitFor(() => desktop.Logged("Scene '1.Gameplay' is active."), 20), desktop.Printed());
        await DesktopSession.PauseAsync(800);
        return window;
    }

    private System.Diagnostics.Process? _app;

    /// <summary>Every word tesseract finds, read as scattered text (the screen is no page of prose).</summary>
    private string SparseWords(string png) => desktop.Tool("tesseract", png, "-", "--psm", "11");

    private static int Read(string words, string[] names) => names.Count(n => words.Contains(n, StringComparison.Ordinal));

    public void Dispose()
    {
        if (_app is { } app)
        {
            if (!app.HasExited) app.Kill();
            app.Dispose();
        }
        Directory.Delete(_folder, recursive: true);
    }
}
