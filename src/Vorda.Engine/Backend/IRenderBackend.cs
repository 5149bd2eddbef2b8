using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Backend;

/// <summary>A frame on screen: clear, the 3D pass, the UI pass, present.</summary>
public interface IRenderBackend
{
    IUiPainter Ui { get; }

    void BeginFrame(Color clear);

    void DrawStage(Stage.StageView stage);

    void EndFrame();
}
