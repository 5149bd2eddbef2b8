using Vorda.Engine.Core;

namespace Vorda.Engine.Meshes;

/// <summary>Draws a mesh with a material at its object's world transform, while active.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = Material.Default;

    protected internal override void OnEnable() => SceneObject.Runtime.Stage.Renderers.Add(this);

    protected internal override void OnDisable() => SceneObject.Runtime.Stage.Renderers.Remove(this);
}
