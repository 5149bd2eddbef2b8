using Vorda.Engine.Core;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Stage;

/// <summary>
/// Keeps the render target shown by the raw image on this object as many pixels as the image
/// covers in the window, so its supersampling averages exactly and nothing is drawn that is not
/// seen; follows window resizes and layout changes.
/// </summary>
public sealed class RenderTargetFitter : Component
{
    protected internal override void OnLateUpdate()
    {
        if (GetComponent<RawImage>() is not { Texture: RenderTarget target } image) return;
        var size = image.RectTransform.WorldRect.Size * SceneObject.Runtime.Ui.ScaleFactor;
        var w = Math.Max(1, (int)MathF.Round(size.X));
        var h = Math.Max(1, (int)MathF.Round(size.Y));
        if (w != target.Width || h != target.Height) target.Resize(w, h);
    }
}
