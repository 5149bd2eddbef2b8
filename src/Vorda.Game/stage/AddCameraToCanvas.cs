using Vorda.Engine.Core;
using Vorda.Engine.Ui;

namespace Vorda.Game.Stage;

/// <summary>
/// Hands the canvas it sits on to the stage's drawing: from its first frame the canvas is drawn
/// in the stage's pass, beneath the models, as the camera picture must be.
/// </summary>
public sealed class AddCameraToCanvas : Component
{
    protected override void OnStart()
    {
        if (GetComponent<Canvas>() is { } canvas) canvas.Layer = CanvasLayer.Back;
    }
}
