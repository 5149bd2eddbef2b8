/*
 * Turns the command line into a set of benchmark suites, runs them and folds their outcomes into
 * one exit code. Main first hands the verbs that have their own arguments to their own runners,
 * then parses everything else completely before any suite starts, so a bad argument costs no
 * measuring time. Suites run in the fixed order of the code below, not in the order typed. The
 * BenchmarkDotNet suites share one run and one configuration, while the desktop suite collects its
 * figures in a single report that decides its result.
 */
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Vorda.Bench;

/// <summary>
/// Runs the chosen suites: dotnet run -c Release --project bench/Vorda.Bench -- [suite ...] [--quick].
/// </summary>
public static class Program
{
    /// <summary>
    /// Written by hand, apart from the parser: a new suite or option has to be added here as well
    /// as in Main. It goes to standard output when asked for and to standard error after an unknown
    /// argument.
    /// </summary>
    private const string Usage = """
        usage: Vorda.Bench [suite ...] [--quick] [--sizes WxH,WxH] [--startups N] [--idle-seconds S]
          empty       headless frame of an empty world (BenchmarkDotNet)
          components  headless frame of 1,000 components (BenchmarkDotNet)
          tweens      headless frame of 1,000 running tweens (BenchmarkDotNet)
          routines    headless frame of 1,000 routines (BenchmarkDotNet)
          widgets     headless frame of the window benchmark's widget scene (BenchmarkDotNet)
          alloc       managed bytes per headless frame of each world, without the harness
          stage       real window: empty frame vs a lit animated model with a running effect, 540x960 and 1280x720
          review      real window: the review popup while card 21 attacks vs the empty frame, 540x960 and 1920x1080;
                      opening a card from the warm pool; resident memory after all 32 monsters (exit 1 on a miss)
          modes       real window: the calculator during a count and the camera picture (1280x720 at 30/s)
                      vs the empty frame, 540x960 and 1280x720 (exit 1 on a miss)
          scan        the card recogniser on painted pictures: recognition, wrong cards, false reports,
                      corner error, jitter, search and tracking time (exit 1 on a miss);
                      scan [--pictures N] [--without N] [--dump FOLDER]
          scan-images the card recogniser on the PNG files of a folder, each played as a still camera
                      for two seconds: which cards it found (FILE.found.jpg shows where); scan-images FOLDER
          arframe     real window: camera mode with two monsters on two painted cards vs the empty frame
                      at 540x960 and 1280x720 (exit 1 on a miss)
          runtime     alloc, then empty components tweens routines widgets (the default)
          all         runtime, then desktop
          desktop     the real game (needs a display): each screen's frame time against the empty frame
                      at each size, in alternating blocks, with the review and modes suites; start-up to the first frame drawn after the
                      main scene is active against a bare window's first frame plus the 1 s bar; idle
                      CPU of the real program on every screen against its floor (a loop that only
                      polls input for a still screen, a bare window at the same frame rate for an
                      animated one) and its resident memory there against the bare window's; one
                      table of every figure, floor, ratio, target, pass or miss (exit 1 on a miss)
          --quick     short runs, in process: the whole set in a few minutes
          --sizes     window sizes of the desktop suite (default 540x960,960x540)
          --startups  start-up pairs of the desktop suite (default 5)
          --idle-seconds  how long idle CPU is sampled (default 20)
          --program   the program whose start-up, idle CPU and memory are measured (default: this
                      repository's Release build), e.g. an older build to compare with
          --no-frames the desktop suite without the in-window frame measurements
          --screens   only these screens' frame rows of the desktop suite, by the start of their
                      names (e.g. --screens catalogue,main), without the other measures
        """;

    /// <summary>
    /// The keys are the suite names accepted on the command line, matched with case. An entry added
    /// here is also picked up by "runtime", "all" and the default set, which all spread these keys.
    /// </summary>
    private static readonly Dictionary<string, Type> Harnessed = new(StringComparer.Ordinal)
    {
        ["empty"] = typeof(EmptyFrame),
        ["components"] = typeof(Components1000),
        ["tweens"] = typeof(Tweens1000),
        ["routines"] = typeof(Routines1000),
        ["widgets"] = typeof(Widgets200),
    };

    /// <summary>
    /// Reads the scan options as name and value pairs, then returns the scan's own exit code; an
    /// unknown option gives 2 before anything is scanned.
    /// </summary>
    private static int RunScan(string[] args)
    {
        int withCards = 2000, without = 1000;
        string? dump = null;
        // Starts at 1 to step over the verb itself and moves two at a time. For "scan --pictures
        // 500 --dump out", i is 1 and then 3, which leaves the default of 1000 for --without.
        for (var i = 1; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--pictures": withCards = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--without": without = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--dump": dump = args[i + 1]; break;
                default: Console.Error.WriteLine($"scan: unknown option {args[i]}"); return 2;
            }
        }
        return ScanBenchmark.Run(withCards, without, dump);
    }

    public static int Main(string[] args)
    {
        // These three checks come before the general parser because the words after such a verb
        // are not suite names and would be rejected there. The verb counts only as the first
        // argument.
        if (args is [Desktop.BareWindow.Verb, ..]) return Desktop.BareWindow.Run(args[1..]);
        // Matches exactly two arguments. With any other number the verb reaches the loop below and
        // is reported as an unknown suite.
        if (args is ["scan-images", var folder]) return ScanBenchmark.Images(folder);
        if (args is ["scan", ..]) return RunScan(args);
        var quick = false;
        var suites = new List<string>();
        var sizes = new List<(int, int)> { (540, 960), (960, 540) };
        var startups = 5;
        var idleSeconds = 20.0;
        string? program = null;
        var framesToo = true;
        string[]? screens = null;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                // The guard on each option with a value keeps args[++i] inside the array. An
                // option typed last, without its value, falls to the default case and ends with
                // exit code 2.
                case "--sizes" when i + 1 < args.Length:
                    // "540x960,960x540" is split at the commas, then at each x, giving (540, 960)
                    // and (960, 540). The list replaces the default sizes rather than adding to
                    // them.
                    sizes = [.. args[++i].Split(',').Select(static t => t.Split('x')).Select(static p => (int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture)))];
                    break;
                case "--startups" when i + 1 < args.Length: startups = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                // The invariant culture makes "2.5" mean two and a half on every machine, also
                // where the comma is the decimal sign.
                case "--idle-seconds" when i + 1 < args.Length: idleSeconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "desktop": suites.Add(arg); break;
                case "--program" when i + 1 < args.Length: program = args[++i]; break;
                case "--no-frames": framesToo = false; break;
                case "--screens" when i + 1 < args.Length: screens = args[++i].Split(','); break;
                case "--quick": quick = true; break;
                // Returns at once, so suites named earlier on the line do not run.
                case "-h" or "--help": Console.WriteLine(Usage); return 0;
                case "runtime": suites.AddRange(["alloc", .. Harnessed.Keys]); break;
                case "all": suites.AddRange(["alloc", .. Harnessed.Keys, "desktop"]); break;
                // A name given twice is harmless: these suites are looked up with Contains below
                // and so run once.
                case "alloc" or "stage" or "review" or "modes" or "arframe": suites.Add(arg); break;
                default:
                    if (!Harnessed.ContainsKey(arg))
                    {
                        Console.Error.WriteLine($"Unknown suite '{arg}'.");
                        Console.Error.WriteLine(Usage);
                        return 2;
                    }
                    suites.Add(arg);
                    break;
            }
        }
        // Also reached when only options were given, so "--quick" alone means a quick run of the
        // default set.
        if (suites.Count == 0) suites.AddRange(["alloc", .. Harnessed.Keys]);

        // Codes are combined bit by bit, so one failing suite makes the result non-zero and later
        // suites still run.
        var exit = 0;
        var frames = quick ? 300 : 1200;
        if (suites.Contains("alloc")) exit |= AllocationCheck.Run(frames);
        // Distinct is needed because "runtime empty" lists "empty" twice, and the type would
        // otherwise be passed to the runner twice.
        var types = suites.Where(Harnessed.ContainsKey).Distinct().Select(s => Harnessed[s]).ToArray();
        // The returned summaries are not read, so these timings have no influence on the exit
        // code.
        if (types.Length > 0) BenchmarkRunner.Run(types, Config(quick));
        if (suites.Contains("stage")) exit |= StageFrameBenchmark.Run(frames);
        if (suites.Contains("review")) exit |= ReviewPopupBenchmark.Run(frames);
        if (suites.Contains("modes")) exit |= ModesBenchmark.Run(frames);
        if (suites.Contains("arframe")) exit |= ArFrameBenchmark.Run(frames);
        if (suites.Contains("desktop")) exit |= RunDesktop(sizes, startups, idleSeconds, program ?? Desktop.ProcessMeasures.BuiltProgram, framesToo, screens);
        return exit;
    }

    /// <summary>
    /// Returns 1 when there is no usable display or a row missed its target, otherwise 0. The
    /// --quick switch is not passed in, so it does not shorten this suite.
    /// </summary>
    private static int RunDesktop(List<(int, int)> sizes, int startups, double idleSeconds, string program, bool framesToo, string[]? screens)
    {
        // Checked before any window is opened; a non-null answer is the message to show.
        if (Engine.Raylib.DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        var report = new Desktop.Report();
        // A choice of screens narrows the run to their frame rows. It is tested before framesToo,
        // so --no-frames has no effect together with it.
        if (screens is not null)
        {
            Desktop.DesktopBench.Run(sizes, report, screens);
            report.Print(Console.Out);
            return report.AllPass ? 0 : 1;
        }
        if (framesToo)
        {
            Desktop.DesktopBench.Run(sizes, report);
            // The return codes of these two are dropped because each target they check also
            // becomes a row, which AllPass reads at the end.
            ReviewPopupBenchmark.Run(QuickFrames, report);
            ModesBenchmark.Run(QuickFrames, report);
        }
        Desktop.ProcessMeasures.Run(program, startups, idleSeconds, report);
        report.Print(Console.Out);
        return report.AllPass ? 0 : 1;
    }

    /// <summary>Frames per measure of the review and modes suites inside the desktop table.</summary>
    private const int QuickFrames = 300;

    /// <summary>
    /// Quick runs use the short job inside this process, which saves building and starting a
    /// separate one for each benchmark. The memory diagnoser adds allocation figures, and
    /// JoinSummary puts all the benchmark types into one table.
    /// </summary>
    private static ManualConfig Config(bool quick)
    {
        var job = quick ? Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance) : Job.Default;
        return ManualConfig.Create(DefaultConfig.Instance)
            .AddJob(job.WithId(quick ? "quick" : "default"))
            .AddDiagnoser(MemoryDiagnoser.Default)
            .WithOptions(ConfigOptions.JoinSummary);
    }
}
