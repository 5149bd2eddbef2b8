using System.Numerics;
using Vorda.Engine.Backend;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Ui;

/// <summary>Converts canvas units (y up) to window pixels (y down) for one UI pass.</summary>
public readonly struct UiPaintContext(IUiPainter painter, float scaleFactor, float canvasHeight)
{
    public IUiPainter Painter { get; } = painter;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor { get; } = scaleFactor;

    public float CanvasHeight { get; } = canvasHeight;

    public Rect ToScreen(Rect r) => new(r.X * ScaleFactor, (CanvasHeight - r.YMax) * ScaleFactor, r.Width * ScaleFactor, r.Height * ScaleFactor);

    public Vector2 ToScreen(Vector2 p) => new(p.X * ScaleFactor, (CanvasHeight - p.Y) * ScaleFactor);
}
