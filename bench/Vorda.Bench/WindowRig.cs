using System.Globalization;
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Pacing;
using Vorda.Engine.Raylib;
using Rl = Raylib_cs.Raylib;

namespace Vorda.Bench;

/// <summary>
/// What every real-window suite stands on: the display check, console logs, a 540x960 window,
/// its renderer and a runtime over them with a throw-away data folder; and the timing pieces
/// the suites share: warmed-up blocks timed frame by frame with their managed bytes, the empty
/// raylib frame they are held against, mean and p95, the sizes they run at and their screenshots.
/// </summary>
internal sealed class WindowRig
{
    public const int Blocks = 4;
    public const int Warmup = 120;
    public static readonly (int W, int H)[] Sizes = [(540, 960), (1280, 720)];
    private static readonly Raylib_cs.Color Clear = new(20, 20, 26, 255);

    private WindowRig(SystemClock clock, RaylibWindow window, RaylibRenderer renderer)
    {
        Clock = clock;
        Window = window;
        Renderer = renderer;
    }

    public SystemClock Clock { get; }
    public RaylibWindow Window { get; }
    public RaylibRenderer Renderer { get; }

    /// <summary>Null until the runtime is made, that is inside <c>body</c> only.</summary>
    public Runtime Runtime { get; private set; } = null!;

    /// <summary>The pacer the runtime draws through, as in the program, when the suite asked for one.</summary>
    public PacedRenderer? Paced { get; private set; }

    /// <summary>
    /// Opens the window and runs <paramref name="body"/> with the runtime up; <paramref name="beforeRuntime"/>
    /// runs in the window before the runtime exists. The data folder goes once the runtime is disposed.
    /// With <paramref name="paced"/> the frames go through the program's pacer, which keeps a still
    /// UI behind a popup as a picture and skips frames that would show nothing new.
    /// </summary>
    /// <returns>1 without a display, else what <paramref name="body"/> returns.</returns>
    public static int Run(string title, string dataName, Func<WindowRig, int> body, Action<WindowRig>? beforeRuntime = null, bool paced = false)
    {
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        using var logs = LogSetup.Create(console: true, logFolder: null, now: null);
        Log.Use(logs.CreateLogger(LogSetup.Category));
        var data = Path.Combine(Path.GetTempPath(), dataName + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        using var window = new RaylibWindow(Sizes[0].W, Sizes[0].H, title, fullscreen: false, fps: 0);
        using var renderer = new RaylibRenderer();
        var rig = new WindowRig(new SystemClock(), window, renderer) { Paced = paced ? new PacedRenderer(renderer) : null };
        beforeRuntime?.Invoke(rig);
        int exit;
        using (var runtime = new Runtime(Options(rig.Clock, window, rig.Paced is { } pacer ? pacer : renderer, renderer, data)))
        {
            rig.Runtime = runtime;
            exit = body(rig);
        }
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        return exit;
    }

    /// <summary>A runtime in the real window, drawn through <paramref name="drawing"/>, with the repository's content and a data folder of its own.</summary>
    public static RuntimeOptions Options(SystemClock clock, RaylibWindow window, IRenderBackend drawing, RaylibRenderer renderer, string data) => new()
    {
        Clock = clock,
        Calendar = new SystemCalendar(),
        Screen = window,
        Input = window,
        Renderer = drawing,
        FontMetrics = renderer.FontMetrics,
        Resources = new RaylibResources(),
        Audio = new NullAudio(),
        App = new AppServices { DataFolder = data, ContentFolder = ContentFolder() },
    };

    /// <summary>The repository's content folder, above the bench's output.</summary>
    public static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vorda.slnx"))) return Path.Combine(dir.FullName, "content");
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    public static void EmptyFrame()
    {
        Rl.BeginDrawing();
        Rl.ClearBackground(Clear);
        Rl.EndDrawing();
    }

    public static int PerBlock(int frames) => Math.Max(60, frames / Blocks);

    /// <summary>Sets the window's size and lets the scene settle into it.</summary>
    public void Resize(int width, int height)
    {
        Rl.SetWindowSize(width, height);
        for (var i = 0; i < 10; i++) Runtime.Frame();
    }

    /// <summary>
    /// Warms <paramref name="frame"/> up, then times one call per slot of <paramref name="times"/>;
    /// through the pacer, only calls that drew fill a slot (a skipped frame is no frame drawn), up
    /// to four calls a slot.
    /// </summary>
    /// <returns>A copy of the times, in seconds; <paramref name="bytes"/> is what the timed calls allocated, <paramref name="calls"/> how many there were.</returns>
    public double[] Block(double[] times, Action frame, out long bytes, out int calls)
    {
        // The empty frame draws beside the pacer, which then says nothing about it.
        var throughPacer = Paced is not null && frame != (Action)EmptyFrame;
        for (var i = 0; i < Warmup; i++) frame();
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var mainBefore = GC.GetAllocatedBytesForCurrentThread();
        var filled = 0;
        calls = 0;
        while (filled < times.Length && calls < 4 * times.Length)
        {
            var start = Clock.Seconds;
            frame();
            var spent = Clock.Seconds - start;
            calls++;
            if (!throughPacer || Paced!.LastFrameDrawn) times[filled++] = spent;
        }
        // The main thread's share first: the total's own reading allocates on it.
        LastMainThreadBytes = GC.GetAllocatedBytesForCurrentThread() - mainBefore;
        bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        if (!throughPacer) Renderer.WindowDrawnElsewhere();
        return times[..filled];
    }

    /// <summary>What the last block's timed calls allocated on the main thread alone (the bytes <see cref="Block(double[], Action, out long, out int)"/> gives count every thread).</summary>
    public long LastMainThreadBytes { get; private set; }

    public double[] Block(double[] times, Action frame, out long bytes) => Block(times, frame, out bytes, out _);

    /// <summary>Mean and p95 of <paramref name="samples"/>, which it sorts.</summary>
    public static (double Mean, double P95) Stats(List<double> samples)
    {
        samples.Sort();
        var sum = 0.0;
        foreach (var t in samples) sum += t;
        return (sum / samples.Count, samples[Math.Min(samples.Count - 1, (int)Math.Ceiling(samples.Count * 0.95) - 1)]);
    }

    /// <summary>Writes the next frame to a PNG in the temp folder named for the suite and size, and draws it.</summary>
    public string Screenshot(string name, int width, int height)
    {
        var shot = Path.Combine(Path.GetTempPath(), string.Create(CultureInfo.InvariantCulture, $"vorda-bench-{name}-{width}x{height}.png"));
        Renderer.CaptureNextFrame(shot);
        Runtime.Frame();
        return shot;
    }

    public static void PrintBlocks(int width, int height, int perBlock) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Window {width}x{height}, {Blocks} alternating blocks of {perBlock} frames, {Warmup} frames of warm-up before each"));

    /// <summary>The empty frame's line, its label padded to <paramref name="column"/> as the suite's other rows.</summary>
    public static void PrintEmpty(int column, (double Mean, double P95) e) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {"empty raylib frame".PadRight(column)} mean {e.Mean * 1000,7:0.000} ms   p95 {e.P95 * 1000,7:0.000} ms"));
}
