using System.Globalization;
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Raylib;
using Rl = Raylib_cs.Raylib;

namespace Vorda.Bench;

/// <summary>
/// Frame times in the real window: an empty raylib frame (clear and swap), the runtime with an
/// empty world, and the widget scene (200 widgets, 100 running tweens). Prints mean, p95, the
/// widget scene's ratio to the empty frame, and managed bytes per frame.
/// </summary>
public static class WindowFrameBenchmark
{
    private const int Width = 540;
    private const int Height = 960;
    private static readonly Raylib_cs.Color Clear = new(20, 20, 26, 255);

    public static int Run(int frames)
    {
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        using var logs = LogSetup.Create(console: true, logFolder: null, now: null);
        Log.Use(logs.CreateLogger(LogSetup.Category));
        var clock = new SystemClock();
        var times = new double[frames];
        using var window = new RaylibWindow(Width, Height, "Vorda bench", fullscreen: false, fps: 0);
        using var renderer = new RaylibRenderer();

        var empty = Measure(clock, times, static () =>
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(Clear);
            Rl.EndDrawing();
        });

        Result runtimeEmpty, widgets;
        var data = Path.Combine(Path.GetTempPath(), "vorda-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        using (var runtime = new Runtime(new RuntimeOptions
        {
            Clock = clock,
            Calendar = new SystemCalendar(),
            Screen = window,
            Input = window,
            Renderer = renderer,
            FontMetrics = renderer.FontMetrics,
            Resources = new RaylibResources(),
            Audio = new NullAudio(),
            App = new AppServices { DataFolder = data },
        }))
        {
            runtimeEmpty = Measure(clock, times, runtime.Frame);
            Scenarios.Widgets();
            widgets = Measure(clock, times, runtime.Frame);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Window {window.Width}x{window.Height}, {frames} measured frames each after {Warmup} of warm-up; {runtime.Tweens.Count} tweens running."));
        }
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);

        Print("empty raylib frame (clear + swap)", empty);
        Print("runtime frame, empty world", runtimeEmpty);
        Print("200 widgets + 100 tweens", widgets);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ratio widgets / empty: mean {widgets.Mean / empty.Mean:0.00}, p95 {widgets.P95 / empty.P95:0.00}"));
        return 0;
    }

    private const int Warmup = 120;

    private readonly record struct Result(double Mean, double P95, double BytesPerFrame);

    private static Result Measure(SystemClock clock, double[] times, Action frame)
    {
        for (var i = 0; i < Warmup; i++) frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < times.Length; i++)
        {
            var start = clock.Seconds;
            frame();
            times[i] = clock.Seconds - start;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var sum = 0.0;
        foreach (var t in times) sum += t;
        Array.Sort(times);
        var p95 = times[Math.Min(times.Length - 1, (int)Math.Ceiling(times.Length * 0.95) - 1)];
        return new Result(sum / times.Length, p95, (double)bytes / times.Length);
    }

    private static void Print(string name, Result r) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name,-36} mean {r.Mean * 1000,7:0.000} ms   p95 {r.P95 * 1000,7:0.000} ms   {r.BytesPerFrame,8:0.##} B/frame"));
}
