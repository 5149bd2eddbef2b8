using Raylib_cs;
using Vorda.Engine.Backend;
using Vorda.Engine.Logging;
using Vorda.Engine.Stage;

namespace Vorda.Engine.Raylib;

/// <summary>One frame on screen: clear, render targets, back canvases, the 3D pass, front canvases, an optional screenshot, present.</summary>
public sealed class RaylibRenderer : IRenderBackend, IDisposable
{
    private readonly RaylibPainter _painter;
    private readonly RaylibStage _stage = new();

    public RaylibRenderer() => _painter = new RaylibPainter(_stage);
    private string? _screenshotPath;

    public IUiPainter Ui => _painter;

    /// <summary>Measures text with the fonts the UI pass draws with; hand it to the runtime's layout pass.</summary>
    public IFontMetrics FontMetrics => _painter.Fonts;

    /// <summary>The next frame is also written to <paramref name="path"/> as PNG, just before it is shown.</summary>
    public void CaptureNextFrame(string path) => _screenshotPath = path;

    public void BeginFrame(Mathematics.Color clear)
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(RaylibPainter.ToRl(clear));
    }

    public void DrawStageTargets(StageView stage) => _stage.DrawTargets(stage);

    public void DrawStage(StageView stage) => _stage.DrawMain(stage);

    public void EndFrame()
    {
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            Capture(path);
        }
        Raylib_cs.Raylib.EndDrawing();
    }

    private static void Capture(string path)
    {
        try
        {
            // Draws are batched until presented; flush them so the capture holds this frame.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            var ok = Raylib_cs.Raylib.ExportImage(image, path);
            Raylib_cs.Raylib.UnloadImage(image);
            if (ok) Log.Info($"Screenshot written to {path}");
            else Log.Error($"Screenshot could not be written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        _stage.Dispose();
        _painter.Dispose();
    }
}
