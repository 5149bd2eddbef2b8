using System.Globalization;
using Vorda.Engine.Core;
using Vorda.Game.Scenes;
using Vorda.Game.Stage.Scan;
using Vorda.Platform;
using Vorda.Platform.Camera.Scene;
using Vorda.Platform.Scanning;
using Vorda.Platform.Scanning.Desktop;

namespace Vorda.Bench;

/// <summary>
/// Camera mode in the real window. First, how soon a card that slides back into the picture is
/// found: the painted scene camera plays its enter-and-leave path (card 0 in view for four
/// seconds, out for one and a half, sliding back in over one and a half), and each return is
/// timed from the picture in which the card first lies wholly in view to the report that names
/// it. Then two monsters standing on two cards, against the empty raylib frame in alternating
/// blocks: the scene camera films a duel (cards 0 and 5) at 30 pictures a second, the recogniser
/// follows both cards on its worker, and the main thread uploads the picture, places both
/// monsters and draws through the program's pacer, told to draw every frame. Its frame is the
/// main thread's cost.
/// </summary>
public static class ArFrameBenchmark
{
    /// <summary>The enter-and-leave path's period and the moment within it the card starts back into view.</summary>
    private const double Period = 8, SlideInStarts = 6.5;

    public static int Run(int frames)
    {
        var miss = false;
        var exit = WindowRig.Run("Vorda camera-mode bench", "vorda-bench-ar", rig =>
        {
            var runtime = rig.Runtime;
            var cache = Path.Combine(Path.GetTempPath(), "vorda-bench-scan");
            // The stage scene brings the catalogue, the model pool and the templates.
            runtime.Scenes.Register(new StageScene());
            runtime.Scenes.LoadScene(StageScene.SceneName);
            while (runtime.Scenes.ActiveScene.Name != StageScene.SceneName) runtime.Frame();
            // Only the stage is wanted: its canvas (the review popup and the card strip) goes.
            SceneObject.Find("Canvas")?.SetActive(false);

            MeasureReturns(rig, cache, passes: frames >= 1200 ? 6 : 3);

            var settings = AppSettings.Empty.Set("camera.scene.path", "duel").Set("camera.scene.cards", "0,5");
            using var recogniser = new OpenCvCardRecogniser(runtime, WindowRig.ContentFolder(), cache);
            PlatformServices.Install(new PlatformServices { Settings = settings, Cameras = new SceneCamera(runtime, settings), CardRecogniser = recogniser });
            var camera = CameraBackground.Build(GameplayScene.CameraOrder);
            var stage = SceneObject.Find("ArStage")!.GetComponent<ArCardStage>()!;
            // By the clock, not by frames: an unpaced frame is short, and a loaded machine finds the cards later.
            for (var start = runtime.Time.RealTime; stage.CardCount < 2 && runtime.Time.RealTime - start < 30;) runtime.Frame();
            Console.WriteLine($"Cards on the table: {stage.CardCount}");
            if (stage.CardCount < 2) return 1;
            miss |= ModesBenchmark.Measure(rig, frames, "two monsters on cards", "ar-duel", 2.5, () => camera.backCam?.Frame.Sequence ?? 0, null);
            return 0;
        }, paced: true);
        if (exit != 0) return exit;
        Console.WriteLine(miss ? "Camera mode: at least one target missed." : "Camera mode: every target met.");
        return miss ? 1 : 0;
    }

    /// <summary>Plays the enter-and-leave path for <paramref name="passes"/> returns and prints how long each took to be found.</summary>
    private static void MeasureReturns(WindowRig rig, string cache, int passes)
    {
        var runtime = rig.Runtime;
        var settings = AppSettings.Empty.Set("camera.scene.path", "enterLeave").Set("camera.scene.cards", "0");
        var wholly = FirstWhollyInView(settings);
        var recogniser = new OpenCvCardRecogniser(runtime, WindowRig.ContentFolder(), cache);
        PlatformServices.Install(new PlatformServices { Settings = settings, Cameras = new SceneCamera(runtime, settings), CardRecogniser = recogniser });
        var found = double.NaN;
        recogniser.Scanned += report =>
        {
            if (report.Cards.Count > 0 && double.IsNaN(found)) found = runtime.Time.RealTime;
        };
        var camera = CameraBackground.Build(GameplayScene.CameraOrder);
        var stage = SceneObject.Find("ArStage")!;
        // From the next time the card is out of view: passes of out, back in, found.
        var start = (Math.Floor(runtime.Time.RealTime / Period) + 1) * Period;
        var times = new List<double>();
        for (var pass = 0; pass < passes; pass++)
        {
            var cycle = start + pass * Period;
            while (runtime.Time.RealTime < cycle + SlideInStarts) runtime.Frame();
            found = double.NaN;
            while (double.IsNaN(found) && runtime.Time.RealTime < cycle + Period + 4) runtime.Frame();
            times.Add(found - (cycle + wholly));
        }
        times.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Card sliding back into view, found after it lies wholly in view (s): {string.Join(", ", times.Select(t => t.ToString("0.000", CultureInfo.InvariantCulture)))}; median {times[times.Count / 2]:0.000} s"));
        camera.SceneObject.Destroy();
        stage.Destroy();
        runtime.Frame();
        recogniser.Dispose();
    }

    /// <summary>The moment within the path's period at which the returning card's four corners first lie inside the picture.</summary>
    private static double FirstWhollyInView(AppSettings settings)
    {
        var painter = new ScenePainter(CardPictures.Load(WindowRig.ContentFolder()), settings.GetInt("camera.scene.width", 1280), settings.GetInt("camera.scene.height", 720));
        var fps = settings.GetFloat("camera.scene.fps", 30);
        var shot = new SceneShot();
        for (var index = (long)Math.Ceiling(SlideInStarts * fps); index < Period * fps; index++)
        {
            SceneShots.Live(painter, "enterLeave", [0], index / fps, false, shot);
            if (CardGeometry.ProjectCorners(shot.Items[0].Pose, painter.Focal, painter.Centre).IsInside(painter.Width, painter.Height)) return index / fps;
        }
        return Period;
    }
}
