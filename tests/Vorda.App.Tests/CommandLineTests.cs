/*
 * Starts the built program as a child process with chosen arguments and display variables, and
 * checks its exit code and printed text. In these tests 0 means the request was answered, 1 that
 * no display could be used and 2 that the command line was refused. Run is the one path to the
 * child process. The tests of the data folder, the system conventions and the option parser call
 * those classes directly, and the version theory loads assemblies into the test process.
 */
using System.Diagnostics;

namespace Vorda.App.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Each row breaks a different rule: a size without its height, a word for a number, a negative
    /// time, an unknown flag, and a setting without "=".
    /// </summary>
    [Theory]
    [InlineData("--window", "12x")]
    [InlineData("--fps", "fast")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--bogus", "")]
    [InlineData("--set", "novalue")]
    public void Bad_arguments_print_the_usage_and_exit_2(string flag, string value)
    {
        // An empty value stands for a flag given alone, so "--bogus" is passed as one argument and
        // not followed by an empty one.
        var (code, output) = Run(null, value.Length == 0 ? [flag] : [flag, value]);
        Assert.Equal(2, code);
        Assert.Contains("Usage: vorda-ar", output);
    }

    [Fact]
    public void A_screenshot_into_a_folder_that_does_not_exist_is_refused_before_the_run_and_creates_nothing()
    {
        // The fresh GUID keeps the name from existing beforehand, so finding the folder after the
        // run could only mean that the run made it.
        var missing = Path.Combine(Path.GetTempPath(), "vorda-no-such-" + Guid.NewGuid().ToString("N"));
        var (code, output) = Run(null, ["--screenshot", Path.Combine(missing, "deeper", "x.png"), "--quit-after", "1"]);
        Assert.True(code == 2, $"exit {code}: {output}");
        // Two levels are missing, and the message must name the direct parent of the picture.
        Assert.Contains($"the folder {Path.Combine(missing, "deeper")} does not exist", output);
        // Looking at the upper folder is enough: "deeper" could not have been created without it.
        Assert.False(Directory.Exists(missing));
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var (code, output) = Run(null, ["--help"]);
        Assert.Equal(0, code);
        Assert.Contains("--data-dir DIR", output);
    }

    [Fact]
    public void Version_prints_the_one_version_of_Directory_Build_props()
    {
        var (code, output) = Run(display: "", ["--version"]);
        Assert.Equal(0, code);
        // Output joins both streams, so one extra line on either of them, a warning for instance,
        // fails this.
        Assert.Equal($"Vorda AR {RepositoryFiles.Version}", output.Trim());
    }

    // The About line of the settings panel reads its own assembly's informational version: every
    // assembly carries the one version, without a source revision appended ("1.0.0+3b65db2...").
    [Theory]
    [InlineData("vorda-ar")]
    [InlineData("Vorda.Game")]
    [InlineData("Vorda.Engine")]
    public void Every_assembly_carries_the_one_version(string assembly)
    {
        var loaded = System.Reflection.Assembly.LoadFrom(Path.Combine(AppContext.BaseDirectory, assembly + ".dll"));
        // Single throws when the attribute is absent or doubled, so an assembly without a version
        // fails here.
        var informational = loaded.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .Cast<System.Reflection.AssemblyInformationalVersionAttribute>().Single().InformationalVersion;
        Assert.Equal(RepositoryFiles.Version, informational);
    }

    [Fact]
    public void Without_a_display_it_says_so_instead_of_crashing()
    {
        var (code, output) = Run(display: "", ["--quit-after", "1"]);
        Assert.Equal(1, code);
        Assert.Contains("DISPLAY", output);
        Assert.Contains("xvfb-run", output);
    }

    [Fact]
    public void A_display_nobody_listens_on_is_reported()
    {
        // Unlike the test before, a display is named here, so the message must speak of the
        // missing server and not of the missing variable.
        var (code, output) = Run(display: ":777", ["--quit-after", "1"]);
        Assert.Equal(1, code);
        Assert.Contains("no X server listens", output);
    }

    /// <summary>Displays the window library cannot open: each must give the message and exit 1, not a crash (exit 139).</summary>
    [Theory]
    [InlineData("127.0.0.1:55", null, "cannot be opened")]
    [InlineData("unix:77", null, "cannot be opened")]
    [InlineData("no display at all", null, "cannot be opened")]
    [InlineData("", "wayland-0", "Wayland")]
    public void A_display_that_cannot_be_opened_is_reported_instead_of_crashing(string display, string? wayland, string expected)
    {
        // Run clears an inherited WAYLAND_DISPLAY before it sets the row's own, so the first three
        // rows never see the Wayland session of the machine running the tests.
        var (code, output) = Run(display, ["--quit-after", "1"], wayland);
        Assert.True(code == 1, $"exit {code}: {output}");
        Assert.Contains(expected, output);
        Assert.Contains("xvfb-run", output);
    }

    // Windows paths cannot be built on Linux, so the Windows rows give the variables rooted Unix paths.
    [Theory]
    [InlineData(false, "/xdg", "/home/u", "/local", "/xdg/vorda-ar")]
    [InlineData(false, "", "/home/u", "/local", "/home/u/.local/share/vorda-ar")]
    [InlineData(false, "relative/path", "/home/u", "/local", "/home/u/.local/share/vorda-ar")]
    [InlineData(true, "/xdg", "/home/u", "/local", "/local/VordaAR")]
    [InlineData(true, "", "", "/users/u/appdata/local", "/users/u/appdata/local/VordaAR")]
    public void The_data_folder_follows_XDG_on_Linux_and_LOCALAPPDATA_on_Windows(bool windows, string xdg, string home, string localAppData, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home, ["LOCALAPPDATA"] = localAppData };
        // The variables come through a lookup, so the test process's own environment stays
        // untouched. A relative XDG_DATA_HOME counts as unset: "relative/path" with HOME "/home/u"
        // gives "/home/u/.local/share/vorda-ar".
        Assert.Equal(expected, new SystemConventions(windows, MacOS: false).DefaultDataDir(k => env.GetValueOrDefault(k)));
    }

    /// <summary>
    /// Linux is the row with both flags false. A null opener means that the conventions name no
    /// program for opening links.
    /// </summary>
    [Theory]
    [InlineData(false, false, "xdg-open", true, false)]
    [InlineData(false, true, "open", true, false)]
    [InlineData(true, false, null, false, true)]
    public void Links_diagnostics_files_and_the_console_follow_the_system(bool windows, bool macOS, string? opener, bool diagnosticsFiles, bool joinsConsole)
    {
        var conventions = new SystemConventions(windows, macOS);
        Assert.Equal((opener, diagnosticsFiles, joinsConsole), (conventions.LinkOpener, conventions.DiagnosticsEndpointsAreFiles, conventions.JoinsParentConsole));
    }

    [Fact]
    public void Options_read_every_flag()
    {
        // Covers both spellings of a value, "--window=800x600" and "--fps 30". An override is
        // split at its first "=" only: "a.b=c=d" gives key "a.b" and value "c=d".
        var o = AppOptions.Parse(["--data-dir", "/d", "--window=800x600", "--fullscreen", "--fps", "30", "--quit-after", "2.5", "--screenshot", "s.png", "--set", "a.b=c=d"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(("/d", 800, 600, true, 30, 2.5, "s.png"), (o.DataDir, o.Width, o.Height, o.Fullscreen, o.Fps, o.QuitAfter!.Value, o.Screenshot));
        Assert.Equal(new KeyValuePair<string, string>("a.b", "c=d"), Assert.Single(o.Overrides));
    }

    /// <summary>
    /// Runs the program to its end and returns its exit code with standard output followed by
    /// standard error, so callers cannot tell which stream a text came from.
    /// </summary>
    private static (int Code, string Output) Run(string? display, string[] args, string? wayland = null)
    {
        var start = DesktopSession.ProgramStart(display, [], args);
        // A null display leaves WAYLAND_DISPLAY as inherited. The removal must come before the
        // next line, or it would undo the value a caller passes.
        if (display is not null) start.Environment.Remove("WAYLAND_DISPLAY");
        if (wayland is not null) start.Environment["WAYLAND_DISPLAY"] = wayland;
        using var p = Process.Start(start)!;
        // Both reads start before the wait: a child that fills an unread pipe blocks, and would
        // then never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the program did not end");
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
