using System.Numerics;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Meshes;
using Vorda.Engine.Particles;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Stage;

/// <summary>
/// What the 3D pass draws: the cameras, the meshes, the particle systems and the lights, plus
/// the pointer's hit shapes. The backend reads it once a frame.
/// </summary>
public sealed class StageView
{
    public List<StageCamera> Cameras { get; } = [];
    public List<HitShape> HitShapes { get; } = [];
    public List<MeshRenderer> Renderers { get; } = [];
    public List<ParticleSystem> ParticleSystems { get; } = [];
    public List<GroundShadow> GroundShadows { get; } = [];

    /// <summary>Light from the sky above; undersides get <see cref="GroundBounce"/> instead, so no surface goes black.</summary>
    public Color Ambient { get; set; } = new(0.35f, 0.35f, 0.4f);

    /// <summary>The light the ground throws back up onto undersides.</summary>
    public Color GroundBounce { get; set; } = new(0.2f, 0.19f, 0.2f);

    /// <summary>The direction the key light shines in (world space).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));

    public Color LightColor { get; set; } = new(1f, 0.96f, 0.9f);

    /// <summary>The direction a softer fill light shines in, from the side the key light leaves in shade.</summary>
    public Vector3 FillDirection { get; set; } = Vector3.Normalize(new Vector3(0.6f, -0.3f, 0.4f));

    public Color FillColor { get; set; } = Color.Black;

    /// <summary>A light from behind that outlines the silhouette, so models read against dark and bright backgrounds.</summary>
    public Color RimColor { get; set; } = new(0.55f, 0.65f, 0.9f);

    /// <summary>The camera that draws to the window: the active one with the highest depth and no target.</summary>
    public StageCamera? MainCamera
    {
        get
        {
            StageCamera? best = null;
            foreach (var c in Cameras)
                if (c.Target is null && (best is null || c.Depth > best.Depth)) best = c;
            return best;
        }
    }

    /// <summary>The nearest hit shape along a ray from the main camera through a window pixel.</summary>
    public (HitShape Shape, Vector3 Point)? Raycast(Vector2 pixel, float width, float height) =>
        MainCamera is { } camera ? Raycast(camera.ScreenPointToRay(pixel, width, height)) : null;

    /// <summary>
    /// The nearest hit shape behind a point over a raw image that shows a camera's render
    /// target (the point in canvas units, y up), through that camera; null over any other graphic.
    /// </summary>
    public (HitShape Shape, Vector3 Point)? RaycastThrough(Graphic graphic, Vector2 canvasPoint)
    {
        if (graphic is not RawImage { Texture: RenderTarget { Camera: { IsActiveAndEnabled: true } camera } target } image) return null;
        var rect = image.RectTransform.WorldRect;
        if (rect.Width <= 0 || rect.Height <= 0) return null;
        var u = (canvasPoint.X - rect.X) / rect.Width;
        var vUp = (canvasPoint.Y - rect.Y) / rect.Height;
        var uv = image.UvRect;
        // Canvas y grows upwards, texture rows downwards.
        var px = (uv.X + u * uv.Width) * target.Width;
        var py = (uv.Y + (1 - vUp) * uv.Height) * target.Height;
        return Raycast(camera.ScreenPointToRay(new Vector2(px, py), target.Width, target.Height));
    }

    public (HitShape Shape, Vector3 Point)? Raycast(Ray ray)
    {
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
