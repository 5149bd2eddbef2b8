using System.Diagnostics;

namespace Vorda.App.Tests;

/// <summary>
/// A private X display for the window tests: an Xvfb of its own (with openbox, when installed,
/// so windows can be minimized), and the program started on it. Skipped when there is no Xvfb.
/// </summary>
public sealed class DesktopSession : IDisposable
{
    private readonly Process? _xvfb;
    private readonly Process? _windowManager;

    public DesktopSession()
    {
        var xvfb = Which("Xvfb");
        if (xvfb is null || Which("xdotool") is null)
        {
            SkipReason = "Window tests skipped: Xvfb and xdotool are needed (apt-get install xvfb xdotool).";
            return;
        }
        // Sessions of one run start side by side; each takes its own number.
        lock (Numbers)
        {
            for (var n = 91; n < 140 && Display is null; n++)
            {
                if (InUse(n)) continue;
                if (StartServer(xvfb, n) is not { } p) continue;
                _xvfb = p;
                Display = $":{n}";
            }
        }
        if (Display is null)
        {
            SkipReason = "Window tests skipped: no Xvfb display could be started.";
            return;
        }
        if (Which("openbox") is { } openbox) _windowManager = Start(openbox, [], Display);
    }

    private static readonly object Numbers = new();

    /// <summary>
    /// An Xvfb on display <paramref name="n"/>, once it says it accepts clients (it writes the
    /// number to its standard output then); null when it ends first, as it does when another
    /// server took the number in the meantime.
    /// </summary>
    private static Process? StartServer(string xvfb, int n)
    {
        var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { $":{n}", "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        var ready = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) => { if (e.Data?.Trim() == n.ToString(System.Globalization.CultureInfo.InvariantCulture)) ready.Set(); };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (WaitFor(() => ready.IsSet || p.HasExited, 10) && ready.IsSet && !p.HasExited) return p;
        Stop(p);
        p.Dispose();
        return null;
    }

    public string? Display { get; }
    public string? SkipReason { get; }
    public bool HasWindowManager => _windowManager is { HasExited: false };

    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "vorda-ar.dll");

    /// <summary>Starts the program on this display with its output captured.</summary>
    public Process StartApp(params string[] args) => Launch(ProgramStart(Display, [], args));

    /// <summary>Starts the program on this display with these environment variables set too.</summary>
    public Process StartApp(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = ProgramStart(Display, [], args);
        foreach (var (name, value) in environment) start.Environment[name] = value;
        return Launch(start);
    }

    /// <summary>
    /// Starts the program as the child of another command on this display, e.g. a shell that
    /// ignores signals the way some test runners start their children.
    /// </summary>
    public Process StartAppUnder(string[] parent, params string[] args) => Launch(ProgramStart(Display, parent, args));

    /// <summary>
    /// The command that starts the program on <paramref name="display"/> (null: the one in the
    /// environment), after <paramref name="parent"/> if given. It goes through env, which resets
    /// every signal to its default: a runner that ignores SIGINT (a background job of a
    /// non-interactive shell) would otherwise pass that on, and the program would never hear it.
    /// </summary>
    public static ProcessStartInfo ProgramStart(string? display, string[] parent, string[] args)
    {
        var start = new ProcessStartInfo(parent.Length > 0 ? parent[0] : "env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in parent.Skip(1)) start.ArgumentList.Add(a);
        if (parent.Length > 0) start.ArgumentList.Add("env");
        start.ArgumentList.Add("--default-signal");
        start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(ProgramDll);
        start.ArgumentList.Add("--verbose"); // the tests read the info lines the console leaves out by default
        foreach (var a in args) start.ArgumentList.Add(a);
        if (display is not null) start.Environment["DISPLAY"] = display;
        return start;
    }

    private Process Launch(ProcessStartInfo start)
    {
        EndLeftovers();
        lock (Output) Output.Clear();
        var p = Process.Start(start)!;
        _launched.Add(p);
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (Output) Output.Add(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (Output) Output.Add(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    public List<string> Output { get; } = [];

    private readonly List<Process> _launched = [];

    /// <summary>Ends every program this session started that still runs: one a failed test left must not stand over the next test's window.</summary>
    public void EndLeftovers()
    {
        foreach (var p in _launched)
        {
            try
            {
                if (p.HasExited) continue;
                p.Kill(entireProcessTree: true);
                p.WaitForExit(10_000);
            }
            catch (InvalidOperationException) { } // disposed by its test: it had ended
        }
        _launched.Clear();
    }

    /// <summary>Whether each program this session started still runs, or how it ended, and whether the display is still up.</summary>
    private string Fates()
    {
        var fates = _launched.Select(p =>
        {
            try { return p.HasExited ? $"program {p.Id} ended with {p.ExitCode}" : $"program {p.Id} still runs"; }
            catch (InvalidOperationException) { return "a program already disposed"; }
        });
        return string.Join(", ", fates) + (_xvfb is { HasExited: true } ? "; the display's server has ended" : "; the display is up");
    }

    /// <summary>Runs xdotool on this display and returns what it printed.</summary>
    public string XDo(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Display;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(20_000))
        {
            // A window that never shows must fail the test, not hang the run.
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish within 20 s");
        }
        return output.GetAwaiter().GetResult().Trim();
    }

    /// <summary>The id of the program's window once it is mapped.</summary>
    public string WaitForWindow() =>
        _launched.Count > 0 ? WaitForWindow(_launched[^1]) : XDo("search", "--sync", "--onlyvisible", "--name", "^Vorda AR$").Split('\n')[0];

    /// <summary>Whether any line the program printed so far holds <paramref name="text"/>.</summary>
    public bool Logged(string text)
    {
        lock (Output) return Output.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>What the program printed so far, one line each: the message of a failed assertion.</summary>
    public string Printed()
    {
        lock (Output) return string.Join('\n', Output);
    }

    /// <summary>The id of <paramref name="app"/>'s window once it is mapped; fails with the program's output if it ends first.</summary>
    public string WaitForWindow(Process app)
    {
        var id = "";
        Assert.True(WaitFor(() =>
        {
            if (app.HasExited) return true;
            // By the program's own id too: the window of a program the last test ended may still be
            // on screen for a moment, and it would vanish under this test.
            id = XDo("search", "--all", "--onlyvisible", "--pid", app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Vorda AR$").Split('\n')[0];
            return id.Length > 0;
        }, 30) && !app.HasExited, $"no window appeared:\n{Printed()}");
        return id;
    }

    /// <summary>Waits for the program to quit by itself and fails unless it ended with exit code 0.</summary>
    public void Finish(Process app)
    {
        Assert.True(app.WaitForExit(60_000), "the program did not quit");
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}:\n{Printed()}");
    }

    /// <summary>
    /// Ends the program now through its quit path (SIGTERM), once the test has seen what it needs,
    /// and fails unless it ended with exit code 0; a --screenshot holds this moment's frame.
    /// </summary>
    public void End(Process app)
    {
        Signal(app, "TERM");
        Finish(app);
    }

    /// <summary>Sends SIG<paramref name="name"/> to <paramref name="app"/>.</summary>
    public static void Signal(Process app, string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + name, app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false })!;
        kill.WaitForExit(5000);
    }

    /// <summary>
    /// Writes the window as it is on screen now to <paramref name="path"/>. The grab is of the screen
    /// cropped to the window: a grab of the window itself comes back black under a window manager.
    /// </summary>
    public Screenshot GrabWindow(string window, string path)
    {
        var geometry = XDo("getwindowgeometry", "--shell", window).Split('\n')
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        Assert.True(geometry.ContainsKey("WIDTH"), $"window {window} is gone ({Fates()}):\n{Printed()}");
        var crop = $"{geometry["WIDTH"]}x{geometry["HEIGHT"]}+{geometry["X"]}+{geometry["Y"]}";
        Assert.True(RunTool("import", "-window", "root", "-crop", crop, "+repage", path).Exit == 0 && File.Exists(path), $"the window could not be grabbed into {path}");
        return new Screenshot(path);
    }

    /// <summary>The window as it is on screen now, written to <paramref name="path"/>, and the words on it when an OCR tool is installed.</summary>
    public (Screenshot Shot, string? Text) GrabWithWords(string window, string path) => (GrabWindow(window, path), WordsIfReadable(path));

    /// <summary>Runs a command-line tool on this display; its exit code (-1 when it hangs for 30 s) and what it printed.</summary>
    public (int Exit, string Output) RunTool(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Display;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30_000))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            return (-1, "");
        }
        return (p.ExitCode, output.GetAwaiter().GetResult());
    }

    /// <summary>Runs an image or OCR tool that the test cannot do without; fails the test if it is missing or fails.</summary>
    public string Tool(string file, params string[] args)
    {
        var (exit, output) = RunTool(file, args);
        Assert.True(exit != -1, $"{file} did not finish");
        Assert.True(exit == 0, $"{file} failed (apt-get install imagemagick tesseract-ocr)");
        return output;
    }

    /// <summary>
    /// One line of text in a region (WxH+X+Y) of a picture, read by tesseract from a grey copy at
    /// twice the size; <paramref name="negate"/> turns light text on a dark ground into dark on light.
    /// </summary>
    public string ReadRegion(string png, string region, string scratch, bool negate, params string[] ocrOptions)
    {
        string[] grey = negate ? ["-colorspace", "Gray", "-negate"] : ["-colorspace", "Gray"];
        Tool("convert", [png, "-crop", region, .. grey, "-resize", "200%", scratch]);
        return Tool("tesseract", [scratch, "-", "--psm", "7", .. ocrOptions]).Trim();
    }

    /// <summary>The words tesseract reads in a picture, or null when it is not installed or cannot read it.</summary>
    public string? WordsIfReadable(string png) =>
        OnPath("tesseract") && RunTool("tesseract", png, "-") is (0, var text) ? text : null;

    /// <summary>Whether a program of that name is on the PATH.</summary>
    public static bool OnPath(string name) => Which(name) is not null;

    /// <summary>Presses the left button at a point of the window, holds it briefly, and releases it.</summary>
    public async Task PressAsync(string window, int x, int y, int holdMs = 120)
    {
        XDo("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        await PauseAsync(60);
        XDo("mousedown", "1");
        await PauseAsync(holdMs);
        XDo("mouseup", "1");
    }

    /// <summary>Polls every 50 ms for at most about <paramref name="seconds"/>.</summary>
    public static bool WaitFor(Func<bool> condition, double seconds)
    {
        for (var i = 0; i < seconds * 20; i++)
        {
            if (condition()) return true;
            PauseAsync(50).Wait();
        }
        return condition();
    }

    /// <summary>
    /// Real time passing, for a real X server and a real program: the one wait these tests make
    /// outside the processes they drive.
    /// </summary>
#pragma warning disable RS0030 // the window tests wait on real processes in real time
    public static Task PauseAsync(int milliseconds) => Task.Delay(milliseconds);
#pragma warning restore RS0030

    /// <summary>
    /// A display number is taken while it has a lock file or a socket. Whether their server still
    /// runs is not this test's business: a lock that looks stale may be a live server of someone
    /// else's on a shared machine, so nothing here is ever cleared.
    /// </summary>
    internal static bool InUse(int n, string root = "/tmp") =>
        File.Exists($"{root}/.X{n}-lock") || File.Exists($"{root}/.X11-unix/X{n}");

    /// <summary>Asks a process to end (SIGTERM), so an X server removes its lock and socket; kills it if it will not.</summary>
    private static void Stop(Process p)
    {
        try
        {
            if (p.HasExited) return;
            Signal(p, "TERM");
            if (!p.WaitForExit(5000)) p.Kill(entireProcessTree: true);
            p.WaitForExit(5000);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
    }

    private static Process Start(string file, string[] args, string? display)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (display is not null) start.Environment["DISPLAY"] = display;
        var p = Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static string? Which(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public void Dispose()
    {
        EndLeftovers();
        foreach (var p in new[] { _windowManager, _xvfb })
        {
            if (p is null) continue;
            Stop(p);
            p.Dispose();
        }
    }
}

// Three displays, each with its own session, run their classes side by side; the classes of one
// display run one after another. New window tests join "desktop"; the others even the load out.
[CollectionDefinition("desktop")]
public sealed class DesktopCollection : ICollectionFixture<DesktopSession>;

[CollectionDefinition("desktop 2")]
public sealed class SecondDesktopCollection : ICollectionFixture<DesktopSession>;

[CollectionDefinition("desktop 3")]
public sealed class ThirdDesktopCollection : ICollectionFixture<DesktopSession>;
