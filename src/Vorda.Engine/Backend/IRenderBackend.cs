using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Backend;

/// <summary>
/// A frame on screen: clear; the cameras that draw into render targets; the canvases behind
/// the stage; the stage through its main camera; the canvases in front; present.
/// </summary>
public interface IRenderBackend
{
    IUiPainter Ui { get; }

    void BeginFrame(Color clear);

    /// <summary>Draws the stage for every active camera with a render target, into its texture.</summary>
    void DrawStageTargets(Stage.StageView stage);

    /// <summary>Draws the stage for the main camera into the window: opaque meshes, then particles without depth writes.</summary>
    void DrawStage(Stage.StageView stage);

    void EndFrame();
}
