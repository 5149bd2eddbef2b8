using System.Numerics;
using Vorda.Engine.Core;

namespace Vorda.Engine.Stage;

/// <summary>
/// A perspective camera of the 3D stage (vertical field of view in degrees, looking along its
/// local -z). Without a target, the active one with the highest depth draws to the window;
/// with a <see cref="Target"/>, it draws into that texture.
/// </summary>
public sealed class StageCamera : Component
{
    private RenderTarget? _target;

    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 100f;
    public int Depth { get; set; }

    /// <summary>The texture this camera draws into instead of the window; its aspect is the target's.</summary>
    public RenderTarget? Target
    {
        get => _target;
        set
        {
            if (_target is not null && _target.Camera == this) _target.Camera = null;
            _target = value;
            if (value is not null) value.Camera = this;
        }
    }

    protected internal override void OnEnable() => SceneObject.Runtime.Stage.Cameras.Add(this);

    protected internal override void OnDisable() => SceneObject.Runtime.Stage.Cameras.Remove(this);

    /// <summary>The ray from the camera through a window pixel (y down).</summary>
    public Ray ScreenPointToRay(Vector2 pixel, float screenWidth, float screenHeight)
    {
        var aspect = screenWidth / Math.Max(1f, screenHeight);
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var nx = (pixel.X / screenWidth * 2 - 1) * tan * aspect;
        var ny = (1 - pixel.Y / screenHeight * 2) * tan;
        var dir = Vector3.Normalize(Vector3.TransformNormal(new Vector3(nx, ny, -1), ViewToWorld));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>The aspect (width over height) this camera draws at in a window of that size: its target's, if it has one.</summary>
    public float AspectIn(int windowWidth, int windowHeight) =>
        _target is { } t ? t.Width / (float)t.Height : windowWidth / (float)Math.Max(1, windowHeight);

    /// <summary>
    /// Whether any of the renderer's mesh may show through this camera at <paramref name="aspect"/>:
    /// false only when a sphere around the mesh's bounds lies wholly outside the view, so a model
    /// that another camera shows is neither drawn nor fingerprinted here.
    /// </summary>
    public bool MaySee(Meshes.MeshRenderer renderer, float aspect)
    {
        if (renderer.Mesh is null) return false;
        var (centre, radius) = renderer.WorldSphere;
        var view = ViewToWorld;
        var d = centre - Transform.Position;
        var x = MathF.Abs(Vector3.Dot(d, new Vector3(view.M11, view.M12, view.M13)));
        var y = MathF.Abs(Vector3.Dot(d, new Vector3(view.M21, view.M22, view.M23)));
        var ahead = -Vector3.Dot(d, new Vector3(view.M31, view.M32, view.M33));
        if (ahead + radius < Near || ahead - radius > Far) return false;
        var tanY = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var tanX = tanY * aspect;
        // Distances outside the side planes, which pass through the eye.
        return (x - ahead * tanX) / MathF.Sqrt(1 + tanX * tanX) <= radius && (y - ahead * tanY) / MathF.Sqrt(1 + tanY * tanY) <= radius;
    }

    /// <summary>The camera's world orientation without scale: columns right, up and back.</summary>
    public Matrix4x4 ViewToWorld
    {
        get
        {
            var world = Transform.WorldMatrix;
            var right = Vector3.Normalize(new Vector3(world.M11, world.M12, world.M13));
            var up = Vector3.Normalize(new Vector3(world.M21, world.M22, world.M23));
            var back = Vector3.Normalize(new Vector3(world.M31, world.M32, world.M33));
            return new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, back.X, back.Y, back.Z, 0, 0, 0, 0, 1);
        }
    }
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction);
