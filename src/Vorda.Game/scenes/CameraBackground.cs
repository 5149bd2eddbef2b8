using Vorda.Engine.Core;
using Vorda.Engine.Ui;
using Vorda.Game.Stage;

namespace Vorda.Game.Scenes;

/// <summary>
/// The camera picture's canvas: behind the stage and every popup, in front of the theme, filling
/// the window. The picture keeps its proportions and covers the window, cropping what overhangs.
/// </summary>
public static class CameraBackground
{
    public static PhoneCamera Build(int sortOrder)
    {
        var canvas = Canvas.Create("CanvasCamera", sortOrder, CanvasLayer.Back).SceneObject;
        canvas.AddComponent<AddCameraToCanvas>();
        var frame = UiLayout.Fill("Frame", canvas);
        var picture = UiLayout.Fill("background", frame).AddComponent<RawImage>();
        picture.RaycastTarget = false;
        var fit = picture.AddComponent<RatioFitter>();
        fit.Mode = RatioMode.EnvelopeParent;
        fit.AspectRatio = PhoneCamera.DefaultAspect;
        var camera = canvas.AddComponent<PhoneCamera>();
        camera.background = picture;
        camera.fit = fit;
        camera.frame = frame.RectTransform;
        return camera;
    }
}
