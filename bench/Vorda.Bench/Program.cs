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
    private const string Usage = """
        usage: Vorda.Bench [suite ...] [--quick]
          empty       headless frame of an empty world (BenchmarkDotNet)
          components  headless frame of 1,000 components (BenchmarkDotNet)
          tweens      headless frame of 1,000 running tweens (BenchmarkDotNet)
          routines    headless frame of 1,000 routines (BenchmarkDotNet)
          widgets     headless frame of the window benchmark's widget scene (BenchmarkDotNet)
          alloc       managed bytes per headless frame of each world, without the harness
          frame       real window (needs a display, e.g. xvfb-run): empty frame vs 200 widgets + 100 tweens
          stage       real window: empty frame vs a lit animated model with a running effect, 540x960 and 1280x720
          runtime     alloc, then empty components tweens routines widgets (the default)
          all         runtime, then frame
          --quick     short runs, in process: the whole set in a few minutes
        """;

    private static readonly Dictionary<string, Type> Harnessed = new(StringComparer.Ordinal)
    {
        ["empty"] = typeof(EmptyFrame),
        ["components"] = typeof(Components1000),
        ["tweens"] = typeof(Tweens1000),
        ["routines"] = typeof(Routines1000),
        ["widgets"] = typeof(Widgets200),
    };

    public static int Main(string[] args)
    {
        var quick = false;
        var suites = new List<string>();
        foreach (var arg in args)
        {
            switch (arg)
            {
                case "--quick": quick = true; break;
                case "-h" or "--help": Console.WriteLine(Usage); return 0;
                case "runtime": suites.AddRange(["alloc", .. Harnessed.Keys]); break;
                case "all": suites.AddRange(["alloc", .. Harnessed.Keys, "frame"]); break;
                case "alloc" or "frame" or "stage": suites.Add(arg); break;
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
        if (suites.Count == 0) suites.AddRange(["alloc", .. Harnessed.Keys]);

        var exit = 0;
        var frames = quick ? 300 : 1200;
        if (suites.Contains("alloc")) exit |= AllocationCheck.Run(frames);
        var types = suites.Where(Harnessed.ContainsKey).Distinct().Select(s => Harnessed[s]).ToArray();
        if (types.Length > 0) BenchmarkRunner.Run(types, Config(quick));
        if (suites.Contains("frame")) exit |= WindowFrameBenchmark.Run(frames);
        if (suites.Contains("stage")) exit |= StageFrameBenchmark.Run(frames);
        return exit;
    }

    private static ManualConfig Config(bool quick)
    {
        var job = quick ? Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance) : Job.Default;
        return ManualConfig.Create(DefaultConfig.Instance)
            .AddJob(job.WithId(quick ? "quick" : "default"))
            .AddDiagnoser(MemoryDiagnoser.Default)
            .WithOptions(ConfigOptions.JoinSummary);
    }
}
