using System.Diagnostics;
using System.Globalization;
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Raylib;
using Vorda.Game.Scenes;
using Vorda.Game.Stage;
using Rl = Raylib_cs.Raylib;

namespace Vorda.Bench;

/// <summary>
/// The review popup of the stage scene in the real window: its frame while Grimhelm (card 21)
/// attacks with its three bursts of fire, against the empty raylib frame in alternating blocks,
/// at 540x960 and 1280x720; the time to open a card once its model waits in the pool (show, then
/// the first frame), in frames of 60 a second; resident memory once every monster has been shown.
/// </summary>
public static class ReviewPopupBenchmark
{
    private const int Blocks = 4;
    private const int Warmup = 120;
    private const int AttackingCard = 21;
    private const double FrameSeconds = 1.0 / 60;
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
        var data = Path.Combine(Path.GetTempPath(), "vorda-bench-review-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var miss = false;
        using var window = new RaylibWindow(Sizes[0].W, Sizes[0].H, "Vorda review bench", fullscreen: false, fps: 0);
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
            for (var i = 0; i < 5; i++) runtime.Frame();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Resident memory with the window open, before the stage: {ResidentMegabytes():0.0} MB, of it managed heap {ManagedMegabytes():0.0} MB"));
            runtime.Scenes.Register(new StageScene());
            runtime.Scenes.LoadScene(StageScene.SceneName);
            while (runtime.Scenes.ActiveScene.Name != StageScene.SceneName) runtime.Frame();
            for (var i = 0; i < 5; i++) runtime.Frame();
            var popup = SceneObject.Find(ReviewPopupBuilder.Name)!.GetComponent<PopupReviewMonter>()!;
            var cards = Game.Config.ConfigManager.Instance!.MontersConfigManager.ListMonterConfig;

            // Every card once (the pool's copies meet the renderer), then each again, timed.
            foreach (var card in cards) OpenAndDraw(runtime, popup, card.Id, 10);
            var opens = new List<double>();
            var shows = new List<double>();
            foreach (var card in cards)
            {
                var start = clock.Seconds;
                popup.ShowPopupMonter(card.Id);
                var shown = clock.Seconds;
                runtime.Frame();
                shows.Add((shown - start) * 1000);
                opens.Add((clock.Seconds - start) / FrameSeconds);
                for (var i = 0; i < 5; i++) runtime.Frame();
            }
            opens.Sort();
            shows.Sort();
            var worstOpen = opens[^1];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Open a card from the warm pool, {opens.Count} cards: the show call median {shows[shows.Count / 2]:0.000} ms, worst {shows[^1]:0.000} ms; with the first frame median {opens[opens.Count / 2]:0.00} frames, worst {worstOpen:0.00} frames of 1/60 s (target <= 2)"));
            miss |= worstOpen > 2;

            var resident = ResidentMegabytes();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Resident memory after showing all {cards.Count} monsters: {resident:0.0} MB (target <= 200), of it managed heap {ManagedMegabytes():0.0} MB"));
            miss |= resident > 200;

            popup.ShowPopupMonter(AttackingCard);
            new SceneObject("Attacker").AddComponent<Attacker>().Popup = popup;
            // The card strip belongs to the developer's scene, not to the popup: timed with and without it.
            var strip = SceneObject.Find("Cards")!;
            foreach (var (w, h) in Sizes)
            {
                Rl.SetWindowSize(w, h);
                for (var i = 0; i < 10; i++) runtime.Frame();
                var perBlock = Math.Max(60, frames / Blocks);
                var times = new double[perBlock];
                var empty = new List<double>();
                var review = new List<double>();
                var alone = new List<double>();
                long bytes = 0;
                var attacks = Attacker.Count;
                for (var b = 0; b < Blocks; b++)
                {
                    empty.AddRange(Measure(clock, times, EmptyFrame, out _));
                    review.AddRange(Measure(clock, times, runtime.Frame, out var blockBytes));
                    bytes += blockBytes;
                    strip.SetActive(false);
                    alone.AddRange(Measure(clock, times, runtime.Frame, out blockBytes));
                    bytes += blockBytes;
                    strip.SetActive(true);
                }
                attacks = Attacker.Count - attacks;
                var shot = Path.Combine(Path.GetTempPath(), string.Create(CultureInfo.InvariantCulture, $"vorda-bench-review-{w}x{h}.png"));
                renderer.CaptureNextFrame(shot);
                runtime.Frame();
                var e = Stats(empty);
                var r = Stats(review);
                var a = Stats(alone);
                var frameCount = review.Count + alone.Count;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"Window {window.Width}x{window.Height}, {Blocks} alternating blocks of {perBlock} frames, {Warmup} frames of warm-up before each"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {"empty raylib frame",-44} mean {e.Mean * 1000,7:0.000} ms   p95 {e.P95 * 1000,7:0.000} ms"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {"stage scene: popup + card strip, attacking",-44} mean {r.Mean * 1000,7:0.000} ms   p95 {r.P95 * 1000,7:0.000} ms   ratio {r.Mean / e.Mean:0.00}"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {"review popup alone, attacking",-44} mean {a.Mean * 1000,7:0.000} ms   p95 {a.P95 * 1000,7:0.000} ms   ratio {a.Mean / e.Mean:0.00} (target <= 3)"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  managed bytes: {(double)bytes / frameCount:0.##} per frame over {frameCount} frames, {attacks} attacks started ({(attacks == 0 ? 0 : (double)bytes / attacks):0} B each); screenshot {shot}"));
                miss |= a.Mean / e.Mean > 3;
            }
        }
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        Console.WriteLine(miss ? "Review popup: at least one target missed." : "Review popup: every target met.");
        return miss ? 1 : 0;
    }

    private static void OpenAndDraw(Runtime runtime, PopupReviewMonter popup, int id, int frames)
    {
        popup.ShowPopupMonter(id);
        for (var i = 0; i < frames; i++) runtime.Frame();
    }

    /// <summary>Attacks the shown monster every 3.5 s: the three bursts and their smoke, then a breath.</summary>
    private sealed class Attacker : Component
    {
        private double _next;

        public static int Count { get; private set; }

        public PopupReviewMonter? Popup { get; set; }

        protected override void OnUpdate()
        {
            var now = SceneObject.Runtime.Time.GameTime;
            if (now < _next) return;
            _next = now + 3.5;
            Count++;
            Popup?._currentMonter?.SceneObject.GetComponent<MonterView>()?.MonterAttack();
        }
    }

    /// <summary>What the collector holds committed after a full collection: the managed share of the resident figure.</summary>
    private static double ManagedMegabytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0);
    }

    private static double ResidentMegabytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / (1024.0 * 1024.0);
    }

    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "Monsters"))) return Path.Combine(dir.FullName, "content");
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    private static void EmptyFrame()
    {
        Rl.BeginDrawing();
        Rl.ClearBackground(Clear);
        Rl.EndDrawing();
    }

    private static double[] Measure(SystemClock clock, double[] times, Action frame, out long bytes)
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
