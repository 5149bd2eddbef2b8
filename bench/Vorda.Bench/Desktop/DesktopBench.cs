using System.Globalization;
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Pacing;
using Vorda.Engine.Raylib;
using Vorda.Game.Scenes;
using Vorda.Platform;
using Vorda.Platform.Ads.Desktop;
using Vorda.Platform.Cloud.Desktop;
using Vorda.Platform.Review.Desktop;
using Rl = Raylib_cs.Raylib;

namespace Vorda.Bench.Desktop;

/// <summary>
/// Frame times of the game's real screens in the real window, at each chosen size, in
/// alternating blocks (empty frame, screen, empty frame, screen ...) so that a machine that
/// speeds up or slows down during the run moves both sides alike. The screen is drawn through the
/// same frame pacing as the program, told to draw every frame: this is the cost of a frame that
/// changes. Also counts the managed bytes the screen's frames allocate, drawn and left undrawn.
/// Each screen is measured as a returning player sees it: in a data folder that a first start
/// (not measured) has made the profile in, so the first-run tutorial does not play over it.
/// </summary>
public static class DesktopBench
{
    public const int Blocks = 8;
    public const int FramesPerBlock = 60;
    private const int WarmupFrames = 60;
    private const double RestSeconds = 5;
    private static readonly Raylib_cs.Color Clear = new(20, 20, 26, 255);

    /// <summary>
    /// Reflection finds the suites, so a new one needs a public parameterless constructor and no
    /// registration. Ordinal order by type name keeps the rows in the same order on every run. Each
    /// call makes new instances, which matters because suites remember when they landed; a reused
    /// one would carry that time into the next size.
    /// </summary>
    public static IReadOnlyList<ScreenSuite> Suites() =>
        [.. typeof(ScreenSuite).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(ScreenSuite)) && !t.IsAbstract)
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .Select(t => (ScreenSuite)Activator.CreateInstance(t)!)];

    /// <param name="only">When given, only the suites whose names start with one of these.</param>
    public static void Run(IReadOnlyList<(int W, int H)> sizes, Report report, string[]? only = null)
    {
        var clock = new SystemClock();
        using var logs = LogSetup.Create(console: false, logFolder: null, now: null);
        Log.Use(logs.CreateLogger(LogSetup.Category));
        foreach (var (w, h) in sizes)
        {
            using var window = new RaylibWindow(w, h, "Vorda bench", fullscreen: false, fps: 0);
            using var renderer = new RaylibRenderer();
            // Fresh suites for each size: a suite keeps the state of its own run.
            foreach (var suite in Suites().Where(s => only is null || only.Any(o => s.Name.StartsWith(o, StringComparison.Ordinal))))
            {
                var result = Measure(suite, window, renderer, clock);
                var label = string.Create(CultureInfo.InvariantCulture, $"{suite.Name} {w}x{h}");
                if (result is not { } r)
                {
                    report.Add($"frame ratio, {label}", "did not land", suite.RatioTarget is { } t0 ? $"<= {t0:0.0##} x" : "-", pass: null);
                    continue;
                }
                report.Add($"frame ratio, {label}", string.Create(CultureInfo.InvariantCulture, $"{r.Ratio:0.00} x ({r.Scene * 1000:0.00} / {r.Empty * 1000:0.00} ms, {r.Blocks} blocks)"),
                    suite.RatioTarget is { } t ? string.Create(CultureInfo.InvariantCulture, $"<= {t:0.0#} x") : "-", suite.RatioTarget is { } t2 ? r.Ratio <= t2 : null);
                report.Add($"managed bytes per frame, {label}", string.Create(CultureInfo.InvariantCulture, $"{r.BytesPerFrame:0.##} B{(suite.SteadyState ? "" : " (loading)")}"),
                    suite.SteadyState ? "0 B" : "-", suite.SteadyState ? r.BytesPerFrame == 0 : null);
                if (suite.SteadyState)
                    report.Add($"still frames, {label}", string.Create(CultureInfo.InvariantCulture, $"{r.StillDrawn} of {r.StillFrames} drawn, {r.StillBytesPerFrame:0.##} B each"), "0 B", r.StillBytesPerFrame == 0);
            }
        }
    }

    /// <summary>
    /// Empty and Scene are medians in seconds per frame, converted to milliseconds only when
    /// printed. Blocks is the number of pairs that were timed, at most the constant of the same
    /// name.
    /// </summary>
    private readonly record struct Result(double Empty, double Scene, double Ratio, double BytesPerFrame, int Blocks, long StillFrames, long StillDrawn, double StillBytesPerFrame);

    private static Result? Measure(ScreenSuite suite, RaylibWindow window, RaylibRenderer renderer, SystemClock clock)
    {
        var data = Directory.CreateTempSubdirectory("vorda-bench-").FullName;
        try
        {
            // A returning player's start: the first one makes the profile and types the first-run
            // tutorial over the main screen, which would keep the still screen moving.
            using (var first = Start(new PacedRenderer(renderer), window, renderer, clock, data))
            {
                first.Scenes.LoadScene(GameScenes.Boot);
                var begun = clock.Seconds;
                while (first.Scenes.ActiveScene.Name != GameScenes.Gameplay)
                {
                    if (clock.Seconds - begun > 30) return null;
                    first.Frame();
                }
            }
            var paced = new PacedRenderer(renderer);
            using var runtime = Start(paced, window, renderer, clock, data);
            runtime.Scenes.LoadScene(suite.StartScene);
            var start = clock.Seconds;
            while (!suite.Landed(runtime))
            {
                if (clock.Seconds - start > 30) return null;
                suite.Drive(runtime);
                runtime.Frame();
            }
            for (var i = 0; i < WarmupFrames && suite.StillShowing(runtime); i++) runtime.Frame();

            void Drawn()
            {
                paced.RequestRedraw();
                runtime.Frame();
            }
            var empty = new List<double>();
            var scene = new List<double>();
            long bytes = 0;
            var sceneFrames = 0;
            for (var b = 0; b < Blocks && suite.StillShowing(runtime); b++)
            {
                empty.Add(Block(clock, EmptyFrame, out _));
                scene.Add(Block(clock, Drawn, out var allocated));
                bytes += allocated;
                sceneFrames += FramesPerBlock;
            }
            if (scene.Count == 0) return null;
            // Then left alone, as a player leaves it, with nothing moving the view: frames that
            // change nothing are not drawn.
            suite.StopMoving(runtime);
            // What was running by itself ends first (a banner sliding in, a notice fading): the
            // row is for a screen at rest. What never rests (an idle loop) shows in the count.
            var resting = clock.Seconds;
            while (runtime.Activity.Moved && clock.Seconds - resting < RestSeconds) runtime.Frame();
            Block(clock, runtime.Frame, out _);
            const int stillFrames = FramesPerBlock * 4;
            var stillBefore = GC.GetTotalAllocatedBytes(precise: true);
            var drawnBefore = paced.FramesDrawn;
            for (var i = 0; i < stillFrames; i++) runtime.Frame();
            var stillBytes = GC.GetTotalAllocatedBytes(precise: true) - stillBefore;
            var e = Median(empty);
            var s = Median(scene);
            return new Result(e, s, s / e, (double)bytes / sceneFrames, scene.Count, stillFrames, paced.FramesDrawn - drawnBefore, (double)stillBytes / stillFrames);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The game over the real window and renderer, with the desktop's services and a data folder of its own.</summary>
    private static Runtime Start(PacedRenderer paced, RaylibWindow window, RaylibRenderer renderer, SystemClock clock, string data)
    {
        var runtime = new Runtime(WindowRig.Options(clock, window, paced, renderer, data));
        var settings = AppSettings.Load(Path.Combine(Content(), "appsettings.json"));
        PlatformServices.Install(new PlatformServices
        {
            Settings = settings,
            PrimaryAds = new HousePrimaryAds(settings),
            OvraAds = new HouseOvraAds(settings),
            CloudDependencies = new DesktopCloudDependencies(settings),
            Analytics = new JsonLinesAnalytics(data),
            PushMessaging = new DesktopPushMessaging(),
            InAppReview = new DesktopInAppReview(),
        });
        GameScenes.Register(runtime.Scenes);
        return runtime;
    }

    private static void EmptyFrame()
    {
        // Calls raylib directly, past the runtime and the pacing, so the baseline holds only the
        // clear and the presentation of a frame.
        Rl.BeginDrawing();
        Rl.ClearBackground(Clear);
        Rl.EndDrawing();
    }

    /// <summary>Mean seconds per frame of one block.</summary>
    private static double Block(SystemClock clock, Action frame, out long allocated)
    {
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var start = clock.Seconds;
        for (var i = 0; i < FramesPerBlock; i++) frame();
        var seconds = clock.Seconds - start;
        allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        return seconds / FramesPerBlock;
    }

    /// <summary>
    /// Works on a sorted copy and leaves the caller's list as it was. With 8 values it averages the
    /// sorted items at index 3 and 4; with 5 it takes index 2. The list must not be empty.
    /// </summary>
    internal static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>
    /// Walks up from the folder of the binaries to the first one holding the solution file, so it
    /// works from any build output depth inside the repository, whatever the working directory is.
    /// </summary>
    internal static string Content()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vorda.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("The repository's content folder was not found above the benchmark.");
    }
}
