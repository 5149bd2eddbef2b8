using System.Diagnostics;
using System.Globalization;
using Vorda.Engine.Raylib;

namespace Vorda.Bench.Desktop;

/// <summary>
/// Whole-process figures of the real program next to bare raylib windows (.NET processes that
/// open a window and clear it at a frame rate, or only read input): start-up to the first frame
/// drawn after the main scene is active against the bare window's first frame plus the loading
/// bar's second; then, screen by screen, idle CPU from /proc against the screen's floor and
/// resident memory against the bare window's. Every measure runs in alternating pairs (floor,
/// program, floor, program ...), so a machine that speeds up or slows down moves both alike.
/// </summary>
public static class ProcessMeasures
{
    public const string MainSceneLine = "Scene '1.Gameplay' is on screen.";
    public const string BareReadyLine = "bare window ready";
    public const string ReviewAtRestLine = "Preview: the review popup is at rest.";

    /// <summary>The loading bar's floor: the main scene never shows before this.</summary>
    public const double BarFloorSeconds = 1.0;

    /// <summary>The program built in this repository.</summary>
    public static string BuiltProgram => Path.Combine(Path.GetDirectoryName(DesktopBench.Content())!, "src", "Vorda.App", "bin", "Release", "net10.0", "vorda-ar.dll");

    /// <summary>
    /// A screen of the real program: how to reach it, the line that says it shows, its floor's frame
    /// rate (0: still, a loop that only polls), its CPU target, and the window size when not the
    /// default (the program keeps the last size, so such a screen comes last).
    /// </summary>
    private sealed record Screen(string Name, string[] Args, string ReadyLine, int FloorFps, double CpuTarget, string? Window = null);

    private static readonly Screen[] Screens =
    [
        new("main screen", [], MainSceneLine, 0, 10),
        new("catalogue", ["--set", "dev.popup=cards"], "Preview: the cards popup is open.", 0, 10),
        // At rest once the monster's entrance (drawn at the full rate) has played and only its idle loop plays on.
        new("review popup at rest", ["--set", "dev.popup=review"], ReviewAtRestLine, 30, 40),
        new("calculator", ["--set", "dev.popup=calculator"], "Preview: the calculator popup is open.", 0, 10),
        new("review popup after all monsters opened", ["--set", "dev.popup=allmonsters"], "monsters were opened.", 30, 40),
        new("camera, 30 pictures/s", ["--set", "camera.source=testPattern"], MainSceneLine, 30, 40),
        new("review popup at rest, 1920x1080", ["--set", "dev.popup=review"], ReviewAtRestLine, 30, 80, "1920x1080"),
    ];

    public static void Run(string program, int startups, double idleSeconds, Report report)
    {
        if (!File.Exists(program))
        {
            report.Add("start-up, idle CPU, memory", $"{program} is not built", "-", pass: false);
            return;
        }
        var clock = new SystemClock();
        var bare = new List<double>();
        var app = new List<double>();
        // One data folder for every start, as a returning player's: the first start, not counted,
        // makes the profile and fills the graphics driver's shader cache as after installing.
        var data = Directory.CreateTempSubdirectory("vorda-bench-app-").FullName;
        TimeToLine(clock, App(program, data, []), MainSceneLine, keep: false);
        TimeToLine(clock, Bare(), BareReadyLine, keep: false);
        for (var i = 0; i < startups; i++)
        {
            bare.Add(TimeToLine(clock, Bare(), BareReadyLine, keep: false).Seconds);
            app.Add(TimeToLine(clock, App(program, data, []), MainSceneLine, keep: false).Seconds);
        }
        var bareStart = DesktopBench.Median(bare);
        var appStart = DesktopBench.Median(app);
        var ratio = appStart / (bareStart + BarFloorSeconds);
        report.Add("start-up to the first drawn main-scene frame", F($"{appStart:0.000} s ({startups} pairs)"), F($"{bareStart + BarFloorSeconds:0.000} s (bare first frame {bareStart:0.000} s + 1 s bar)"), F($"{ratio:0.00} x"), "<= 1.15 x", ratio <= 1.15);

        Resident? bareRss = null;
        foreach (var screen in Screens)
        {
            var floorArgs = screen.FloorFps == 0 ? BareWindow.PollOnly : screen.FloorFps.ToString(CultureInfo.InvariantCulture);
            var (floorCpu, floorRss) = Idle(clock, screen.Window is { } size ? Bare(floorArgs, size) : Bare(floorArgs), BareReadyLine, idleSeconds);
            var (appCpu, appRss) = Idle(clock, App(program, data, screen.Window is { } window ? [.. screen.Args, "--window", window] : screen.Args), screen.ReadyLine, idleSeconds);
            bareRss ??= floorRss;
            var floorName = (screen.FloorFps == 0 ? "input polling only" : F($"bare window at {screen.FloorFps} fps")) + (screen.Window is { } w ? ", " + w : "");
            report.Add($"idle CPU, {screen.Name}", F($"{appCpu:0.0} % of a core"), F($"{floorCpu:0.0} % ({floorName})"), F($"{appCpu / floorCpu:0.0} x"), F($"<= {screen.CpuTarget:0} %"), appCpu <= screen.CpuTarget);
            // Memory is weighed against the bare window at the default size only.
            if (screen.Window is not null) continue;
            var memoryTarget = screen.Name == "main screen" ? 1.5 : 1.8;
            var bareTotal = bareRss.Value.Total;
            report.Add($"resident memory, {screen.Name}", F($"{appRss.Total / 1024.0:0.0} MiB ({appRss.Split})"), F($"{bareTotal / 1024.0:0.0} MiB (bare window: {bareRss.Value.Split})"), F($"{appRss.Total / bareTotal:0.00} x"), F($"<= {memoryTarget:0.0} x"), appRss.Total <= memoryTarget * bareTotal);
        }
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static ProcessStartInfo Bare(params string[] args)
    {
        var start = Dotnet();
        start.ArgumentList.Add(typeof(ProcessMeasures).Assembly.Location);
        start.ArgumentList.Add(BareWindow.Verb);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    private static ProcessStartInfo App(string program, string data, string[] args)
    {
        var start = Dotnet();
        start.ArgumentList.Add(program);
        start.ArgumentList.Add("--verbose"); // the measures wait for info lines
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data);
        start.ArgumentList.Add("--quit-after");
        start.ArgumentList.Add("120");
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    private static ProcessStartInfo Dotnet() => new("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };

    /// <summary>Seconds from launch until the process prints <paramref name="line"/>; the process is ended unless kept.</summary>
    private static (double Seconds, Process Process) TimeToLine(SystemClock clock, ProcessStartInfo start, string line, bool keep)
    {
        var seen = new ManualResetEventSlim();
        var t0 = clock.Seconds;
        var seenAt = double.NaN;
        var p = Process.Start(start)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && e.Data.Contains(line, StringComparison.Ordinal) && !seen.IsSet)
            {
                seenAt = clock.Seconds;
                seen.Set();
            }
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var ok = seen.Wait(TimeSpan.FromSeconds(60));
        if (!keep || !ok) End(p);
        return (ok ? seenAt - t0 : double.NaN, p);
    }

    private static (double CpuPercent, Resident Rss) Idle(SystemClock clock, ProcessStartInfo start, string line, double seconds)
    {
        var (seenAt, p) = TimeToLine(clock, start, line, keep: true);
        // A program that never said it shows the screen was ended already: no figures.
        if (double.IsNaN(seenAt)) return (double.NaN, new Resident(double.NaN, double.NaN, double.NaN, double.NaN));
        try
        {
            if (p.HasExited) return (double.NaN, new Resident(double.NaN, double.NaN, double.NaN, double.NaN));
            Pause(clock, 3);
            var (cpu0, t0) = (CpuTicks(p.Id), clock.Seconds);
            Pause(clock, seconds);
            var (cpu1, t1) = (CpuTicks(p.Id), clock.Seconds);
            var rss = RssKib(p.Id);
            // /proc counts in clock ticks of 1/100 s on Linux.
            return ((cpu1 - cpu0) / 100.0 / (t1 - t0) * 100, rss);
        }
        finally { End(p); }
    }

    private static long CpuTicks(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // Fields after the command name (which may hold spaces) start at the last ')'.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    /// <summary>Resident memory in KiB, with its split: private anonymous pages (heaps, the driver's textures), mapped files (code, libraries) and shared memory (the JIT's code).</summary>
    private static Resident RssKib(int pid)
    {
        double Field(string[] lines, string name)
        {
            foreach (var l in lines)
                if (l.StartsWith(name, StringComparison.Ordinal)) return double.Parse(l[name.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            return double.NaN;
        }
        var status = File.ReadAllLines($"/proc/{pid}/status");
        return new Resident(Field(status, "VmRSS:"), Field(status, "RssAnon:"), Field(status, "RssFile:"), Field(status, "RssShmem:"));
    }

    private readonly record struct Resident(double Total, double Anon, double Files, double Shared)
    {
        public string Split => F($"anon {Anon / 1024:0.0}, files {Files / 1024:0.0}, shared {Shared / 1024:0.0}");
    }

    private static void Pause(SystemClock clock, double seconds)
    {
        var until = clock.Seconds + seconds;
        while (clock.Seconds < until) SystemWait.Sleep(Math.Min(0.1, until - clock.Seconds) + 0.001);
    }

    private static void End(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.StandardInput.Close();
                using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", p.Id.ToString(CultureInfo.InvariantCulture) }, UseShellExecute = false });
                kill?.WaitForExit(5000);
                if (!p.WaitForExit(15_000)) p.Kill(entireProcessTree: true);
            }
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }
}
