namespace Vorda.App.Tests;

/// <summary>
/// What a player sees in the terminal that started the program: warnings, errors and the data
/// folder; with --verbose the info lines too. The log file keeps everything either way. The
/// terminal is script's (util-linux, on every Debian system).
/// </summary>
[Collection("desktop")]
public sealed class ConsoleOutputTests(DesktopSession desktop) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-console-").FullName;

    [DesktopTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_terminal_shows_the_data_folder_and_warnings_and_with_verbose_the_info_lines(bool verbose)
    {
        var data = Path.Combine(_folder, verbose ? "verbose" : "quiet");
        var command = $"dotnet {DesktopSession.ProgramDll} --data-dir {data} --window 540x960 --quit-after 4" + (verbose ? " --verbose" : "");
        var (exit, printed) = desktop.RunTool("script", "-qec", command, "/dev/null");
        Assert.Equal(0, exit);

        var log = File.ReadAllText(Directory.GetFiles(Path.Combine(data, "logs"))[0]);
        Assert.Contains("Scene '1.Gameplay' is active.", log, StringComparison.Ordinal);
        Assert.Equal(verbose, printed.Contains("info:", StringComparison.Ordinal));
        Assert.Contains(data, printed, StringComparison.Ordinal);
        Assert.DoesNotContain("Texture Card", printed, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
