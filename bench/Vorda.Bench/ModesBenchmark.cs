using System.Globalization;
using Vorda.Engine.Core;
using Vorda.Engine.Ui;
using Vorda.Game.Scenes;
using Vorda.Game.Stage;
using Vorda.Game.Ui;
using Vorda.Game.Ui.Calculator;
using Vorda.Platform;
using Vorda.Platform.Camera;

namespace Vorda.Bench;

/// <summary>
/// The main screen's two busy modes in the real window, each against the empty raylib frame in
/// alternating blocks: the calculator while a count runs (a change is accepted just before each
/// block's warm-up, so the whole block counts, as a player's count does after the tap), and the camera picture from a 1280x720 test pattern at 30
/// pictures a second, uploaded and drawn behind the stage. Both draw through the program's pacer,
/// as the program does, told to draw every frame: the cost of a frame that changes. At 540x960
/// and 1280x720; the last frame of each is written as a PNG to look at.
/// </summary>
public static class ModesBenchmark
{
    /// <summary>Runs the suite; its figures also go into <paramref name="report"/> when one is given.</summary>
    public static int Run(int frames, Desktop.Report? report = null)
    {
        var miss = false;
        var exit = WindowRig.Run("Vorda modes bench", "vorda-bench-modes", rig =>
        {
            var runtime = rig.Runtime;
            var settings = AppSettings.Empty
                .Set("camera.testPattern.width", "1280").Set("camera.testPattern.height", "720").Set("camera.testPattern.fps", "30");
            PlatformServices.Install(new PlatformServices { Settings = settings, Cameras = new TestPatternCamera(runtime, settings) });

            // The calculator first, alone: the camera would otherwise make its pictures under it.
            var canvas = Canvas.Create("Canvas").SceneObject;
            var area = SceneObject.CreateUi("BoardArea", canvas);
            area.RectTransform.Stretch(0, BoardLayout.ModeBarHeight, 0, BoardLayout.TopBarHeight);
            var panel = CalculatorBuilder.Build(area);
            panel.InitPanel();
            var counter = canvas.AddComponent<Counter>();
            counter.Panel = panel;
            miss |= Measure(rig, frames, "calculator, counting", "calculator", 1.5, () => counter.Changes, report, counter.Next);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  each accepted change (the tap that starts a count, outside the timed frames): {(double)counter.Bytes / Math.Max(1, counter.Changes):0} managed bytes"));
            canvas.Destroy();

            var camera = CameraBackground.Build(GameplayScene.CameraOrder);
            for (var i = 0; i < 30 && !camera.background!.Enabled; i++) runtime.Frame();
            miss |= Measure(rig, frames, "camera, 1280x720 at 30/s", "camera", 2, () => camera.backCam?.Frame.Sequence ?? 0, report);
            return 0;
        }, paced: true);
        if (exit != 0) return exit;
        Console.WriteLine(miss ? "Modes: at least one target missed." : "Modes: every target met.");
        return miss ? 1 : 0;
    }

    /// <returns>True when the mode missed its target ratio or allocated in its frames.</returns>
    /// <param name="beforeBlock">Runs before each of the mode's blocks (and its warm-up).</param>
    internal static bool Measure(WindowRig rig, int frames, string label, string shotName, double target, Func<long> events, Desktop.Report? report, Action? beforeBlock = null)
    {
        var miss = false;
        void Drawn()
        {
            rig.Paced!.RequestRedraw();
            rig.Runtime.Frame();
        }
        Action drawn = Drawn;
        foreach (var (w, h) in WindowRig.Sizes)
        {
            rig.Resize(w, h);
            var perBlock = WindowRig.PerBlock(frames);
            var times = new double[perBlock];
            var empty = new List<double>();
            var mode = new List<double>();
            long bytes = 0, mainBytes = 0;
            var before = events();
            for (var b = 0; b < WindowRig.Blocks; b++)
            {
                empty.AddRange(rig.Block(times, WindowRig.EmptyFrame, out _));
                beforeBlock?.Invoke();
                mode.AddRange(rig.Block(times, drawn, out var blockBytes));
                bytes += blockBytes;
                mainBytes += rig.LastMainThreadBytes;
            }
            var happened = events() - before;
            var shot = rig.Screenshot(shotName, w, h);
            var e = WindowRig.Stats(empty);
            var m = WindowRig.Stats(mode);
            WindowRig.PrintBlocks(w, h, perBlock);
            WindowRig.PrintEmpty(30, e);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {label,-30} mean {m.Mean * 1000,7:0.000} ms   p95 {m.P95 * 1000,7:0.000} ms   ratio {m.Mean / e.Mean:0.00} (target <= {target:0.0})"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  managed bytes: {(double)bytes / mode.Count:0.##} per frame on all threads, {(double)mainBytes / mode.Count:0.##} on the main thread, over {mode.Count} frames (target 0), {happened} {(shotName == "camera" ? "pictures" : "changes")} in them and their warm-ups; screenshot {shot}"));
            miss |= m.Mean / e.Mean > target || bytes > 0;
            var at = string.Create(CultureInfo.InvariantCulture, $"{label} {w}x{h}");
            report?.Add($"frame ratio, {at}", string.Create(CultureInfo.InvariantCulture, $"{m.Mean * 1000:0.00} ms"), string.Create(CultureInfo.InvariantCulture, $"{e.Mean * 1000:0.00} ms (empty frame)"),
                string.Create(CultureInfo.InvariantCulture, $"{m.Mean / e.Mean:0.00} x"), string.Create(CultureInfo.InvariantCulture, $"<= {target:0.0} x"), m.Mean / e.Mean <= target);
            report?.Add($"managed bytes per frame, {at}", string.Create(CultureInfo.InvariantCulture, $"{(double)bytes / mode.Count:0.##} B"), "0 B", "-", "0 B", bytes == 0);
        }
        return miss;
    }

    /// <summary>Accepts a change when asked, alternating players, adding below 4,000 and taking above.</summary>
    private sealed class Counter : Component
    {
        private static readonly int[] Steps = [500, 1000, 100, 50];

        public long Changes { get; private set; }

        /// <summary>What the changes allocated, all told.</summary>
        public long Bytes { get; private set; }

        public CaculatorPanel? Panel { get; set; }

        public void Next()
        {
            if (Panel is null) return;
            var before = GC.GetTotalAllocatedBytes(precise: true);
            var player = Panel._listPlayer[(int)(Changes % 2)];
            player.ChangeOption(isAdd: player.LifePoint < 4000);
            var step = Steps[(int)(Changes / 2 % Steps.Length)];
            foreach (var item in player._listItemOption)
                if (item._value == step) item._btnClick?.Click();
            player._btnAccept?.Click();
            Changes++;
            Bytes += GC.GetTotalAllocatedBytes(precise: true) - before;
        }
    }
}
