using System.Numerics;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Ui;

/// <summary>
/// A component that places its object's children (and may size its own rectangle to hold them).
/// The layout pass calls it once the object's own layout controllers have run and before the
/// children are visited.
/// </summary>
public interface IChildLayout
{
    /// <param name="parentRect">The parent's rectangle in canvas units.</param>
    /// <param name="parentScale">Scale accumulated down to the parent.</param>
    void LayOutChildren(Rect parentRect, Vector2 parentScale);
}
