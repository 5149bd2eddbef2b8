using System.Numerics;
using Vorda.Engine.Core;

namespace Vorda.Engine.Meshes;

/// <summary>Draws a mesh with a material at its object's world transform, while active.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = Material.Default;

    /// <summary>
    /// Part of a set that stands still (a floor, a backdrop): a camera drawing into a target may
    /// draw such renderers once into a layer of its own and reuse it until the camera, the
    /// target's size or any still renderer changes, so each frame pays only for what moves.
    /// </summary>
    public bool Still { get; set; }

    /// <summary>A sphere in world space that holds the whole mesh as placed (none without a mesh).</summary>
    public (Vector3 Centre, float Radius) WorldSphere
    {
        get
        {
            if (Mesh is not { } mesh) return (Transform.Position, 0);
            var (min, max) = mesh.Bounds;
            var world = Transform.WorldMatrix;
            var scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
            return (Vector3.Transform((min + max) / 2, world), (max - min).Length() / 2 * scale);
        }
    }

    protected internal override void OnEnable() => SceneObject.Runtime.Stage.Renderers.Add(this);

    protected internal override void OnDisable() => SceneObject.Runtime.Stage.Renderers.Remove(this);
}
