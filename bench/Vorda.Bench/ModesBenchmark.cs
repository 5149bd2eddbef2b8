using System.Globalization;
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Raylib;
using Vorda.Engine.Ui;
using Vorda.Game.Scenes;
using Vorda.Game.Stage;
using Vorda.Game.Ui.Calculator;
using Vorda.Platform;
using Vorda.Platform.Camera;
using Rl = Raylib_cs.Raylib;

namespace Vorda.Bench;

/// <summary>
/// The main screen's two busy modes in the real window, each against the empty raylib frame in
/// alternating blocks: the calculator while a count runs (a new change accepted every 1.1 s,
/// so a count is always under way), and the camera picture from a 1280x720 test pattern at 30
/// pictures a second, uploaded and drawn behind the stage. At 540x960 and 1280x720; the last
/// frame of each is written as a PNG to look at.
/// </summary>
public static class ModesBenchmark
{
    private const int Blocks = 4;
    private const int Warmup = 120;
    private static readonly (int W, int H)[] Sizes = [(540, 960), (1280, 720)];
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
        var data = Path.Combine(Path.GetTempPath(), "vorda-bench-modes-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var miss = false;
        using var window = new RaylibWindow(Sizes[0].W, Sizes[0].H, "Vorda modes bench", fullscreen: false, fps: 0);
        using var renderer = new RaylibRenderer();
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
            App = new AppServices { DataFolder = data, ContentFolder = ContentFolder() },
        }))
        {
            var settings = AppSettings.Empty
                .Set("camera.testPattern.width", "1280").Set("camera.testPattern.height", "720").Set("camera.testPattern.fps", "30");
            PlatformServices.Install(new PlatformServices { Settings = settings, Cameras = new TestPatternCamera(runtime, settings) });

            // The calculator first, alone: the camera would otherwise make its pictures under it.
            var canvas = Canvas.Create("Canvas").SceneObject;
            var area = SceneObject.CreateUi("BoardArea", canvas);
            area.RectTransform.Stretch(0, GameplayScene.ModeBarHeight, 0, GameplayScene.TopBarHeight);
            var panel = CalculatorBuilder.Build(area);
            panel.InitPanel();
            canvas.AddComponent<Counter>().Panel = panel;
            miss |= Measure(runtime, renderer, clock, frames, "calculator, counting", "calculator", 1.5, () => Counter.Changes);
            canvas.Destroy();

            var camera = CameraBackground.Build(GameplayScene.CameraOrder);
            for (var i = 0; i < 30 && !camera.background!.Enabled; i++) runtime.Frame();
            miss |= Measure(runtime, renderer, clock, frames, "camera, 1280x720 at 30/s", "camera", 2, () => camera.backCam?.Frame.Sequence ?? 0);
        }
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        Console.WriteLine(miss ? "Modes: at least one target missed." : "Modes: every target met.");
        return miss ? 1 : 0;
    }

    /// <returns>True when the mode missed its target ratio or allocated in its frames.</returns>
    private static bool Measure(Runtime runtime, RaylibRenderer renderer, SystemClock clock, int frames, string label, string shotName, double target, Func<long> events)
    {
        var miss = false;
        foreach (var (w, h) in Sizes)
        {
            Rl.SetWindowSize(w, h);
            for (var i = 0; i < 10; i++) runtime.Frame();
            var perBlock = Math.Max(60, frames / Blocks);
            var times = new double[perBlock];
            var empty = new List<double>();
            var mode = new List<double>();
            long bytes = 0;
            var before = events();
            for (var b = 0; b < Blocks; b++)
            {
                empty.AddRange(Block(clock, times, EmptyFrame, out _));
                mode.AddRange(Block(clock, times, runtime.Frame, out var blockBytes));
                bytes += blockBytes;
            }
            var happened = events() - before;
            var shot = Path.Combine(Path.GetTempPath(), string.Create(CultureInfo.InvariantCulture, $"vorda-bench-{shotName}-{w}x{h}.png"));
            renderer.CaptureNextFrame(shot);
            runtime.Frame();
            var e = Stats(empty);
            var m = Stats(mode);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Window {w}x{h}, {Blocks} alternating blocks of {perBlock} frames, {Warmup} frames of warm-up before each"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {"empty raylib frame",-30} mean {e.Mean * 1000,7:0.000} ms   p95 {e.P95 * 1000,7:0.000} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {label,-30} mean {m.Mean * 1000,7:0.000} ms   p95 {m.P95 * 1000,7:0.000} ms   ratio {m.Mean / e.Mean:0.00} (target <= {target:0.0})"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  managed bytes: {(double)bytes / mode.Count:0.##} per frame over {mode.Count} frames (target 0), {happened} {(shotName == "camera" ? "pictures" : "changes")} in them and their warm-ups; screenshot {shot}"));
            miss |= m.Mean / e.Mean > target || bytes > 0;
        }
        return miss;
    }

    /// <summary>Accepts a change every 1.1 s, alternating players, adding below 4,000 and taking above.</summary>
    private sealed class Counter : Component
    {
        private static readonly int[] Steps = [500, 1000, 100, 50];
        private double _next;

        public static long Changes { get; private set; }

        public CaculatorPanel? Panel { get; set; }

        protected override void OnUpdate()
        {
            var now = SceneObject.Runtime.Time.GameTime;
            if (now < _next || Panel is null) return;
            _next = now + 1.1;
            var player = Panel._listPlayer[(int)(Changes % 2)];
            player.ChangeOption(isAdd: player.LifePoint < 4000);
            var step = Steps[(int)(Changes / 2 % Steps.Length)];
            foreach (var item in player._listItemOption)
                if (item._value == step) item._btnClick?.Click();
            player._btnAccept?.Click();
            Changes++;
        }
    }

    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vorda.slnx"))) return Path.Combine(dir.FullName, "content");
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    private static void EmptyFrame()
    {
        Rl.BeginDrawing();
        Rl.ClearBackground(Clear);
        Rl.EndDrawing();
    }

    private static double[] Block(SystemClock clock, double[] times, Action frame, out long bytes)
    {
        for (var i = 0; i < Warmup; i++) frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < times.Length; i++)
        {
            var start = clock.Seconds;
            frame();
            times[i] = clock.Seconds - start;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (double[])times.Clone();
    }

    private static (double Mean, double P95) Stats(List<double> samples)
    {
        samples.Sort();
        var sum = 0.0;
        foreach (var t in samples) sum += t;
        return (sum / samples.Count, samples[Math.Min(samples.Count - 1, (int)Math.Ceiling(samples.Count * 0.95) - 1)]);
    }
}
