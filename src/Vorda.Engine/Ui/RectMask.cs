using Vorda.Engine.Core;

namespace Vorda.Engine.Ui;

/// <summary>Clips the drawing and the pointer hits of the subtree to this rectangle (scroll views).</summary>
public sealed class RectMask : Component
{
}
