using Vorda.Engine.Core;
using Vorda.Game.Scenes;
using Vorda.Game.Stage.Scan;
using Vorda.Platform;
using Vorda.Platform.Camera.Scene;
using Vorda.Platform.Scanning.Desktop;

namespace Vorda.Bench;

/// <summary>
/// Camera mode with two monsters standing on two cards, in the real window, against the empty
/// raylib frame in alternating blocks: the painted scene camera films a duel (cards 0 and 5) at
/// 30 pictures a second, the recogniser follows both cards on its worker, and the main thread
/// uploads the picture, places both monsters and draws. Its frame is the main thread's cost.
/// </summary>
public static class ArFrameBenchmark
{
    public static int Run(int frames)
    {
        var miss = false;
        var exit = WindowRig.Run("Vorda camera-mode bench", "vorda-bench-ar", rig =>
        {
            var runtime = rig.Runtime;
            var settings = AppSettings.Empty.Set("camera.scene.path", "duel").Set("camera.scene.cards", "0,5");
            var recogniser = new OpenCvCardRecogniser(runtime, WindowRig.ContentFolder(), Path.Combine(Path.GetTempPath(), "vorda-bench-scan"));
            PlatformServices.Install(new PlatformServices { Settings = settings, Cameras = new SceneCamera(runtime, settings), CardRecogniser = recogniser });
            // The stage scene brings the catalogue, the model pool and the templates.
            runtime.Scenes.Register(new StageScene());
            runtime.Scenes.LoadScene(StageScene.SceneName);
            while (runtime.Scenes.ActiveScene.Name != StageScene.SceneName) runtime.Frame();
            // Only the stage is wanted: its canvas (the review popup and the card strip) goes.
            SceneObject.Find("Canvas")?.SetActive(false);
            var camera = CameraBackground.Build(GameplayScene.CameraOrder);
            var stage = SceneObject.Find("ArStage")!.GetComponent<ArCardStage>()!;
            for (var i = 0; i < 600 && stage.CardCount < 2; i++) runtime.Frame();
            Console.WriteLine($"Cards on the table: {stage.CardCount}");
            if (stage.CardCount < 2) return 1;
            miss |= ModesBenchmark.Measure(rig, frames, "two monsters on cards", "ar-duel", 2.5, () => camera.backCam?.Frame.Sequence ?? 0, null);
            recogniser.Dispose();
            return 0;
        });
        if (exit != 0) return exit;
        Console.WriteLine(miss ? "Camera mode: at least one target missed." : "Camera mode: every target met.");
        return miss ? 1 : 0;
    }
}
