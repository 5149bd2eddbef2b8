/*
 * Checks how the program behaves towards the system around it, by running it on the collection's
 * display. A long run started through the session is watched by its log and then signalled or
 * killed, while Run starts a short one and waits for its exit code and text. The tests first wait
 * for a log line, since acting earlier would hit a program still starting. Tests share the session
 * but not the data, as xUnit builds a new instance, and so a new folder, for each case.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Vorda.App.Tests;

/// <summary>The data folder's lock, quitting on signals, mistakes on the command line, files outside the data folder.</summary>
[Collection("desktop")]
public sealed class DesktopConventionTests(DesktopSession desktop) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-desk-").FullName;

    /// <summary>
    /// Only the parent is made beforehand; the data folder itself is left for the program to
    /// create.
    /// </summary>
    private string Data => Path.Combine(_folder, "data");

    [DesktopFact]
    public void A_second_start_on_a_data_folder_in_use_says_so_and_exits_without_touching_it()
    {
        using var first = desktop.StartApp("--data-dir", Data, "--quit-after", "60");
        Assert.True(DesktopSession.WaitFor(() => desktop.Logged("Vorda AR starting"), 20), desktop.Printed());
        var log = Path.Combine(Data, "logs", "vorda-ar.log");
        var logBefore = File.ReadAllText(log);

        var (code, output) = Run("--data-dir", Data, "--quit-after", "1");
        // Code 3 sets a folder in use apart from a refused command line, which exits with 2.
        Assert.Equal(3, code);
        Assert.Contains("already running with the data folder " + Data, output);
        Assert.False(File.Exists(Path.Combine(Data, "logs", "vorda-ar.previous.log")), "the second start turned the first one's log over");
        // The first run is still going and may add lines, so its log has to begin with the earlier
        // text, not equal it.
        Assert.StartsWith(logBefore, File.ReadAllText(log));

        // A crash releases the folder.
        first.Kill();
        // Kill only asks for the end; the next start has to wait until the process is gone and its
        // hold on the folder with it.
        Assert.True(first.WaitForExit(10_000));
        var (again, againOutput) = Run("--data-dir", Data, "--quit-after", "0.5");
        Assert.True(again == 0, againOutput);
    }

    [DesktopTheory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    [InlineData("INT")]
    public void A_signal_quits_through_the_normal_quit_path_even_when_the_runner_ignores_it(string signal)
    {
        // A test runner may ignore the signal itself and start its children so (a background job
        // of a non-interactive shell ignores SIGINT): the shell here stands for such a runner.
        string[] ignoring = ["sh", "-c", $"trap '' {signal}; exec \"$@\"", "sh"];
        // The last "sh" fills $0, so the program's command line becomes "$@". An ignored signal
        // stays ignored across exec, and exec keeps the process id, so the signal sent below
        // reaches the program and not a shell around it.
        using var app = desktop.StartAppUnder(ignoring, "--data-dir", Data, "--quit-after", "60");
        Assert.True(DesktopSession.WaitFor(() => desktop.Logged("Scene '1.Gameplay' is active."), 20), desktop.Printed());
        DesktopSession.Signal(app, signal);
        Assert.True(app.WaitForExit(30_000), $"SIG{signal} did not end the program"); // generous: a loaded machine quits slowly
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}\n{desktop.Printed()}");
        Assert.Contains($"SIG{signal} received: quitting.", desktop.Printed());
        Assert.Contains("Vorda AR closed.", desktop.Printed());
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "settings.json")));
        // The profile is stored as a JSON text inside a JSON string, hence the second parse.
        using var profile = JsonDocument.Parse(settings.RootElement.GetProperty("KEY_USER").GetString()!);
        Assert.True(profile.RootElement.GetProperty("TimePlayedInGame").GetSingle() > 0, "the run's play time was not saved");
    }

    [DesktopTheory]
    [InlineData("--set", "ads.primary.fillrate=1", "there is no app setting 'ads.primary.fillrate'")]
    [InlineData("--scene", "2.Nowhere", "there is no scene named '2.Nowhere'; the scenes are: 0.Boot, 1.Gameplay, ")]
    public void Unknown_names_on_the_command_line_exit_2_and_say_what_exists(string flag, string value, string expected)
    {
        // The display is a working one, so the exit can be put down to the unknown name.
        var (code, output) = Run("--data-dir", Data, flag, value, "--quit-after", "1");
        Assert.Equal(2, code);
        Assert.Contains(expected, output);
    }

    [DesktopFact]
    public void The_runtime_leaves_no_diagnostics_endpoints_in_the_temporary_folder()
    {
        var cache = Path.Combine(_folder, "cache");
        // A cache folder of the test's own shows what this run alone wrote there.
        using var app = desktop.StartApp(new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache }, "--data-dir", Data, "--quit-after", "60");
        Assert.True(DesktopSession.WaitFor(() => desktop.Logged("Scene '1.Gameplay' is active."), 20), desktop.Printed());
        var pid = app.Id.ToString(CultureInfo.InvariantCulture);
        var temp = Path.GetTempPath();
        // The pattern finds names that hold the process id between dashes, such as
        // "dotnet-diagnostic-4242-..." for process 4242; the prefixes then drop other programs'
        // files that happen to hold the same number.
        string[] Left() => [.. Directory.EnumerateFileSystemEntries(temp, $"*-{pid}-*").Where(p => Path.GetFileName(p).StartsWith("dotnet-diagnostic-", StringComparison.Ordinal) || Path.GetFileName(p).StartsWith("clr-debug-pipe-", StringComparison.Ordinal))];
        Assert.Empty(Left());
        app.Kill();
        Assert.True(app.WaitForExit(10_000));
        // A killed process cannot tidy up, so this second look would also find an endpoint made
        // after the first.
        Assert.Empty(Left());
        // The driver's shader cache went into the user's cache folder, out of the data folder.
        Assert.True(Directory.Exists(Path.Combine(cache, "vorda-ar")) && Directory.EnumerateFileSystemEntries(Path.Combine(cache, "vorda-ar")).Any(), "no shader cache under " + cache);
        Assert.False(Directory.Exists(Path.Combine(Data, "shader-cache")), "the shader cache is still in the data folder");
    }

    /// <summary>
    /// Runs a second program on the session's display to its end; both pipes are drained during the
    /// wait so that a long output cannot stall it.
    /// </summary>
    private (int Code, string Output) Run(params string[] args)
    {
        using var p = Process.Start(DesktopSession.ProgramStart(desktop.Display, [], args))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the program did not end");
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
