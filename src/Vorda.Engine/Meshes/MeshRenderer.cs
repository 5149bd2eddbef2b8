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

    protected internal override void OnEnable() => SceneObject.Runtime.Stage.Renderers.Add(this);

    protected internal override void OnDisable() => SceneObject.Runtime.Stage.Renderers.Remove(this);
}
