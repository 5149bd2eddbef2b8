using System.Numerics;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Stage;

/// <summary>What the 3D pass draws: the cameras and the pointer's hit shapes. Meshes join it later.</summary>
public sealed class StageView
{
    public List<StageCamera> Cameras { get; } = [];
    public List<HitShape> HitShapes { get; } = [];

    public Color Ambient { get; set; } = new(0.35f, 0.35f, 0.4f);
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));

    public StageCamera? MainCamera
    {
        get
        {
            StageCamera? best = null;
            foreach (var c in Cameras)
                if (best is null || c.Depth > best.Depth) best = c;
            return best;
        }
    }

    /// <summary>The nearest hit shape along a ray from the main camera through a window pixel.</summary>
    public (HitShape Shape, Vector3 Point)? Raycast(Vector2 pixel, float width, float height)
    {
        if (MainCamera is not { } camera) return null;
        var ray = camera.ScreenPointToRay(pixel, width, height);
        HitShape? best = null;
        var bestDistance = float.MaxValue;
        foreach (var shape in HitShapes)
        {
            if (shape.Intersect(ray) is { } d && d < bestDistance)
            {
                bestDistance = d;
                best = shape;
            }
        }
        return best is null ? null : (best, ray.Origin + ray.Direction * bestDistance);
    }
}
