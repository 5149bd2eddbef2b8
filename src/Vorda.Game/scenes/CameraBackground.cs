using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;
using Vorda.Engine.Stage;
using Vorda.Game.Stage;
using Vorda.Game.Stage.Scan;

namespace Vorda.Game.Scenes;

/// <summary>
/// The camera picture's canvas: behind the stage and every popup, in front of the theme, filling
/// the window. The picture keeps its proportions and covers the window, cropping what overhangs.
/// The card scanner sits on it: the monsters on the cards and the status line; the cards'
/// captions have a canvas of their own in front of the monsters.
/// </summary>
public static class CameraBackground
{
    public static PhoneCamera Build(int sortOrder)
    {
        var canvas = Canvas.Create("CanvasCamera", sortOrder, CanvasLayer.Back).SceneObject;
        canvas.AddComponent<AddCameraToCanvas>();
        var frame = UiLayout.Fill("Frame", canvas);
        var picture = UiLayout.Fill("background", frame).AddComponent<RawImage>();
        var fit = picture.AddComponent<RatioFitter>();
        fit.Mode = RatioMode.EnvelopeParent;
        fit.AspectRatio = PhoneCamera.DefaultAspect;
        var camera = canvas.AddComponent<PhoneCamera>();
        camera.background = picture;
        camera.fit = fit;
        camera.frame = frame.RectTransform;
        BuildScanner(canvas, camera, picture, sortOrder);
        return camera;
    }

    private static void BuildScanner(SceneObject canvas, PhoneCamera camera, RawImage picture, int sortOrder)
    {
        var table = new SceneObject("ArStage");
        table.Transform.LocalPosition = ArCardStage.Origin;
        var stage = table.AddComponent<ArCardStage>();
        var lens = new SceneObject("ArCamera", table).AddComponent<StageCamera>();
        lens.Depth = 1;
        lens.Near = 0.05f;
        lens.Far = 80;
        stage.arCamera = lens;
        // In front of the monsters, behind the screen's bars and popups: a caption on its card
        // stays readable where the monster leans over it.
        stage.captions = Canvas.Create("CanvasCaptions", sortOrder).SceneObject.RectTransform;

        var status = UiLayout.Box("txtScanStatus", canvas, UiLayout.Top, new Vector2(0, -(Ui.BoardLayout.TopBarHeight + 40)), new Vector2(980, 80));
        var backing = status.AddComponent<Ui.LabelBacking>();
        backing.Color = new Color(0.04f, 0.05f, 0.1f, 0.7f);
        backing.CornerRadius = 30;
        var line = status.AddComponent<Label>();
        line.FontSize = 34;
        line.Alignment = TextAlign.MiddleCenter;
        line.Color = Color.White;
        backing.Label = line;
        status.SetActive(false);

        // Above the picture: the ring shows where a tap asked the scanner to look.
        var markObject = UiLayout.Box("FocusMark", canvas, Vector2.Zero, Vector2.Zero, new Vector2(150, 150));
        var markImage = markObject.AddComponent<RawImage>();
        markObject.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        markImage.RaycastTarget = false;
        var mark = markObject.AddComponent<FocusMark>();
        mark.image = markImage;
        markObject.SetActive(false);

        var scanner = canvas.AddComponent<CardScanner>();
        scanner.focusMark = mark;
        scanner.phoneCamera = camera;
        scanner.stage = stage;
        scanner.txtStatus = line;
        // Taps on the picture reach it only where no monster stands: the stage takes them first.
        picture.RaycastTarget = true;
        picture.AddComponent<ArFocusTap>().scanner = scanner;
    }
}
