using System.Globalization;

namespace Vorda.Bench;

/// <summary>
/// Frame times in the real window: an empty raylib frame (clear and swap), the runtime with an
/// empty world, and the widget scene (200 widgets, 100 running tweens). Prints mean, p95, the
/// widget scene's ratio to the empty frame, and managed bytes per frame.
/// </summary>
public static class WindowFrameBenchmark
{
    public static int Run(int frames)
    {
        Result empty = default, runtimeEmpty = default, widgets = default;
        var times = new double[frames];
        var exit = WindowRig.Run("Vorda bench", "vorda-bench",
            beforeRuntime: rig => empty = Measure(rig, times, WindowRig.EmptyFrame),
            body: rig =>
            {
                runtimeEmpty = Measure(rig, times, rig.Runtime.Frame);
                Scenarios.Widgets();
                widgets = Measure(rig, times, rig.Runtime.Frame);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"Window {rig.Window.Width}x{rig.Window.Height}, {frames} measured frames each after {WindowRig.Warmup} of warm-up; {rig.Runtime.Tweens.Count} tweens running."));
                return 0;
            });
        if (exit != 0) return exit;

        Print("empty raylib frame (clear + swap)", empty);
        Print("runtime frame, empty world", runtimeEmpty);
        Print("200 widgets + 100 tweens", widgets);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ratio widgets / empty: mean {widgets.Mean / empty.Mean:0.00}, p95 {widgets.P95 / empty.P95:0.00}"));
        return 0;
    }

    private readonly record struct Result(double Mean, double P95, double BytesPerFrame);

    private static Result Measure(WindowRig rig, double[] times, Action frame)
    {
        var samples = new List<double>(rig.Block(times, frame, out var bytes));
        var (mean, p95) = WindowRig.Stats(samples);
        return new Result(mean, p95, (double)bytes / times.Length);
    }

    private static void Print(string name, Result r) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name,-36} mean {r.Mean * 1000,7:0.000} ms   p95 {r.P95 * 1000,7:0.000} ms   {r.BytesPerFrame,8:0.##} B/frame"));
}
