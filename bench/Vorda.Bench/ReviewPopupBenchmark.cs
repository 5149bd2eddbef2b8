using System.Diagnostics;
using System.Globalization;
using Vorda.Engine.Core;
using Vorda.Game.Scenes;
using Vorda.Game.Stage;

namespace Vorda.Bench;

/// <summary>
/// The review popup of the stage scene in the real window, drawn through the pacer as the program
/// draws it (the still UI behind the popup kept as a picture): its frame while Grimhelm (card 21)
/// attacks with its three bursts of fire, against the empty raylib frame in alternating blocks,
/// at 540x960 and 1920x1080; the time to open a card once its model waits in the pool (show, then
/// the first frame), in frames of 60 a second; resident memory once every monster has been shown.
/// </summary>
public static class ReviewPopupBenchmark
{
    private const int AttackingCard = 21;

    /// <summary>A phone's portrait window and a full-HD desktop one.</summary>
    private static readonly (int W, int H)[] Sizes = [(540, 960), (1920, 1080)];
    private const double FrameSeconds = 1.0 / 60;

    /// <summary>Runs the suite; its figures also go into <paramref name="report"/> when one is given.</summary>
    public static int Run(int frames, Desktop.Report? report = null)
    {
        var miss = false;
        var exit = WindowRig.Run("Vorda review bench", "vorda-bench-review", rig =>
        {
            var runtime = rig.Runtime;
            var clock = rig.Clock;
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
            report?.Add("review: open a card from the warm pool, worst", F($"{worstOpen:0.00} frames ({opens.Count} cards)"), "-", "-", "<= 2 frames", worstOpen <= 2);

            var resident = ResidentMegabytes();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Resident memory after showing all {cards.Count} monsters: {resident:0.0} MB (target <= 200), of it managed heap {ManagedMegabytes():0.0} MB"));
            miss |= resident > 200;
            report?.Add("review: resident memory after all monsters (bench process)", F($"{resident:0.0} MB"), "-", "-", "<= 200 MB", resident <= 200);

            popup.ShowPopupMonter(AttackingCard);
            new SceneObject("Attacker").AddComponent<Attacker>().Popup = popup;
            // The card strip belongs to the developer's scene, not to the popup: timed with and without it.
            var strip = SceneObject.Find("Cards")!;
            foreach (var (w, h) in Sizes)
            {
                rig.Resize(w, h);
                var perBlock = WindowRig.PerBlock(frames);
                var times = new double[perBlock];
                var empty = new List<double>();
                var review = new List<double>();
                var alone = new List<double>();
                long bytes = 0;
                var calls = 0;
                var attacks = Attacker.Count;
                var reused = rig.Paced!.LayersReused;
                var changesOnly = rig.Paced.ChangesOnly;
                for (var b = 0; b < WindowRig.Blocks; b++)
                {
                    empty.AddRange(rig.Block(times, WindowRig.EmptyFrame, out _));
                    review.AddRange(rig.Block(times, runtime.Frame, out var blockBytes, out var blockCalls));
                    bytes += blockBytes;
                    calls += blockCalls;
                    strip.SetActive(false);
                    alone.AddRange(rig.Block(times, runtime.Frame, out blockBytes, out blockCalls));
                    bytes += blockBytes;
                    calls += blockCalls;
                    strip.SetActive(true);
                }
                attacks = Attacker.Count - attacks;
                reused = rig.Paced.LayersReused - reused;
                changesOnly = rig.Paced.ChangesOnly - changesOnly;
                var shot = rig.Screenshot("review", w, h);
                var e = WindowRig.Stats(empty);
                var r = WindowRig.Stats(review);
                var a = WindowRig.Stats(alone);
                var frameCount = calls;
                WindowRig.PrintBlocks(rig.Window.Width, rig.Window.Height, perBlock);
                WindowRig.PrintEmpty(44, e);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {"stage scene: popup + card strip, attacking",-44} mean {r.Mean * 1000,7:0.000} ms   p95 {r.P95 * 1000,7:0.000} ms   ratio {r.Mean / e.Mean:0.00}"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {"review popup alone, attacking",-44} mean {a.Mean * 1000,7:0.000} ms   p95 {a.P95 * 1000,7:0.000} ms   ratio {a.Mean / e.Mean:0.00} (target <= 3)"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  drawn {review.Count + alone.Count} of {calls} frames (the rest the pacer skipped, left out of the times), {reused} drawn over the kept picture ({changesOnly} of them only where the stage's picture changed), warm-up included; managed bytes: {(double)bytes / frameCount:0.##} per frame over {frameCount} frames, {attacks} attacks started ({(attacks == 0 ? 0 : (double)bytes / attacks):0} B each); screenshot {shot}"));
                miss |= a.Mean / e.Mean > 3;
                report?.Add($"frame ratio, review popup attacking {w}x{h}", F($"{a.Mean * 1000:0.00} ms"), F($"{e.Mean * 1000:0.00} ms (empty frame)"), F($"{a.Mean / e.Mean:0.00} x"), "<= 3 x", a.Mean / e.Mean <= 3);
                report?.Add($"managed bytes per frame, review popup attacking {w}x{h}", F($"{(double)bytes / frameCount:0.##} B"), "0 B", "-", "0 B", bytes == 0);
            }
            return 0;
        }, paced: true);
        if (exit != 0) return exit;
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
            // Counted from now, not from the old due time, so a late frame delays later attacks
            // instead of bunching them: due at 3.5 but run at 3.51, the next is due at 7.01.
            _next = now + 3.5;
            Count++;
            Popup?._currentMonter?.SceneObject.GetComponent<MonterView>()?.MonterAttack();
        }
    }

    /// <summary>What the collector holds committed after a full collection: the managed share of the resident figure.</summary>
    private static double ManagedMegabytes()
    {
        // The first collection finds objects with finalizers, the wait lets those run, and the
        // second reclaims what they released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0);
    }

    private static double ResidentMegabytes()
    {
        // Garbage is collected first so that it weighs less on the figure. The working set covers
        // the whole process, native memory included, not only the managed heap.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / (1024.0 * 1024.0);
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
