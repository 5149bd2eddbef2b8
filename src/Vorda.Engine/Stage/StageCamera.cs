using System.Numerics;
using Vorda.Engine.Core;

namespace Vorda.Engine.Stage;

/// <summary>The perspective camera of the 3D stage; the active one with the highest depth renders.</summary>
public sealed class StageCamera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 100f;
    public int Depth { get; set; }

    protected internal override void OnEnable() => SceneObject.Runtime.Stage.Cameras.Add(this);

    protected internal override void OnDisable() => SceneObject.Runtime.Stage.Cameras.Remove(this);

    /// <summary>The ray from the camera through a window pixel (y down).</summary>
    public Ray ScreenPointToRay(Vector2 pixel, float screenWidth, float screenHeight)
    {
        var aspect = screenWidth / Math.Max(1f, screenHeight);
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var nx = (pixel.X / screenWidth * 2 - 1) * tan * aspect;
        var ny = (1 - pixel.Y / screenHeight * 2) * tan;
        var rotation = Transform.Rotation;
        var dir = Vector3.Normalize(Vector3.Transform(new Vector3(nx, ny, -1), rotation));
        return new Ray(Transform.Position, dir);
    }
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction);
